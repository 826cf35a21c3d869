/*
 * Tests the management listener over HTTP: its health answer and its metrics text. The health test
 * damages the ban list on disk, expects the probe to fail, then repairs the file and probes again.
 * The metrics test reads chat counters, causes known events in chat and in a raid, and reads the
 * text again to compare. Value picks a single figure out of that text for both readings.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Hosting;

public sealed class ManagementCluster : TestCluster
{
    /// <summary>
    /// The port in use is read from Cluster.ManagementPort, not from this option.
    /// </summary>
    protected override void Configure(RealtimeOptions o) => o.ManagementPort = 1; // any free port
}

/// <summary>The management listener: health, and figures that count what the servers did.</summary>
public class ManagementTests : IClassFixture<ManagementCluster>
{
    private readonly ManagementCluster _f;

    public ManagementTests(ManagementCluster fixture) => _f = fixture;

    /// <summary>
    /// The base address ends in a slash so that "healthz" and "metrics" resolve below it. The
    /// caller disposes the client.
    /// </summary>
    private HttpClient Management() => new() { BaseAddress = new Uri($"http://127.0.0.1:{_f.Cluster.ManagementPort}/") };

    /// <summary>
    /// Finds the line that is exactly the series name with its labels, a space and a value: for the
    /// series a{b="c"}, the line a{b="c"} 3 gives 3. The name is escaped because braces are special
    /// in a regex. A missing series gives NaN, and since any &gt;= with NaN is false, the checks
    /// that use it fail instead of passing as zero.
    /// </summary>
    private static double Value(string text, string series)
    {
        Match m = Regex.Match(text, "^" + Regex.Escape(series) + @" (\S+)$", RegexOptions.Multiline);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    [Fact]
    public async Task Healthz_says_ok_only_while_the_ban_list_reads()
    {
        using HttpClient http = Management();
        async Task<(HttpStatusCode, string)> Probe()
        {
            using HttpResponseMessage res = await http.GetAsync("healthz");
            // GetAsync does not throw on a 503, so status and body can be compared together for
            // the failing case as well.
            return (res.StatusCode, await res.Content.ReadAsStringAsync());
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe());
        string bans = Path.Combine(_f.DataFolder, "bans.json");
        // An array cut off inside its first string, as a half-written file would look.
        await File.WriteAllTextAsync(bans, "[\"half");
        try
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "moderation store: ban list unreadable"), await Probe());
        }
        finally
        {
            // The folder is shared with the other test of this class, so a readable list is put
            // back even when the probe above fails.
            await File.WriteAllTextAsync(bans, "[]");
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe());
    }

    [Fact]
    public async Task Metrics_count_connections_by_role_rooms_raid_seconds_chat_fan_out_and_refusals()
    {
        using HttpClient http = Management();
        var (a, _, _) = await _f.JoinChatAsync("m-a");
        var (b, _, _) = await _f.JoinChatAsync("m-b");
        await using (a)
        await using (b)
        {
            // The counters run for the life of the shared cluster, so the chat figures are
            // compared with this earlier reading and not with fixed numbers.
            string before = await http.GetStringAsync("metrics");
            double lines = Value(before, "kestrin_realtime_chat_lines_total{server=\"chat#1\",origin=\"here\"}");
            double deliveries = Value(before, "kestrin_realtime_chat_deliveries_total{server=\"chat#1\"}");
            // One character over the limit: it must count as a refusal and not as a line, which is
            // why the line counter may rise by just one below.
            await a.SendAsync("chat", ("msg", new string('x', _f.Options.ChatMaxLength + 1)));
            await a.SendAsync("chat", ("msg", "hello"));
            await b.WaitForAsync("chat");

            await using WireClient forged = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
            await forged.SendAsync("conChat", ("userId", "m-c"), ("ticket", "forged"));
            // Waiting for the rejection makes sure the refusal has happened before the metrics are
            // read.
            await forged.WaitForAsync("conReject");

            var raid = await _f.JoinBossAsync("m-raider", "Boss1");
            await using (raid.Client)
            {
                await raid.Client.SendAsync("forceStart", ("ch", raid.Ch));
                await raid.Client.WaitForAsync("gameStart");
                await TestCluster.SendMyDataAsync(raid.Client, raid.Ch, 700, 1);
                await raid.Client.WaitForAsync("playerData");
                await raid.Client.SendAsync("ready", ("ch", raid.Ch));
                await raid.Client.WaitForAsync("gameStart2");
                // Three countdown messages are awaited but only two are asked for below, so the
                // test does not depend on the third being counted already.
                for (int i = 0; i < 3; i++) await raid.Client.WaitForAsync("leftTime");

                string text = await http.GetStringAsync("metrics");
                Assert.True(Value(text, "kestrin_realtime_connections{server=\"chat#1\",role=\"chat\"}") >= 2, text);
                Assert.True(Value(text, "kestrin_realtime_connections{server=\"boss#1\",role=\"boss\"}") >= 1, text);
                // Only the presence of the series matters here; a value of zero passes, as no
                // client needs to be on the load balancer at this moment.
                Assert.False(double.IsNaN(Value(text, "kestrin_realtime_connections{server=\"lb\",role=\"lb\"}")), text);
                Assert.True(Value(text, "kestrin_realtime_raid_rooms{server=\"boss#1\"}") >= 1, text);
                Assert.True(Value(text, "kestrin_realtime_raid_second_lateness_seconds_count{server=\"boss#1\"}") >= 2, text);
                Assert.Equal(lines + 1, Value(text, "kestrin_realtime_chat_lines_total{server=\"chat#1\",origin=\"here\"}"));
                // One line to a channel of at least the two members: at least two writes.
                Assert.True(Value(text, "kestrin_realtime_chat_deliveries_total{server=\"chat#1\"}") >= deliveries + 2, text);
                Assert.True(Value(text, "kestrin_realtime_refusals_total{server=\"chat#1\",reason=\"ticket\"}") >= 1, text);
                Assert.True(Value(text, "kestrin_realtime_refusals_total{server=\"chat#1\",reason=\"chat line too long\"}") >= 1, text);
            }
        }
    }
}
