using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.LoadBalancer;

/// <summary>A balancer with room for 50 connections, 10 of them from one address.</summary>
public sealed class LimitedBalancerCluster : TestCluster
{
    public const int Cap = 50;
    public const int PerAddress = 10;

    protected override void Configure(RealtimeOptions o)
    {
        o.MaxConnectionsPerServer = Cap;
        o.MaxConnectionsPerAddress = PerAddress;
        o.LoadBalancerIdleTimeout = TimeSpan.Zero; // the count below must not change under the test's feet
        o.ManagementPort = 1;
    }
}

/// <summary>A balancer that closes game connections silent for half a second: shorter than the servers' two-second load reports.</summary>
public sealed class IdleBalancerCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.LoadBalancerIdleTimeout = TimeSpan.FromMilliseconds(500);
        o.ManagementPort = 1;
    }
}

internal static class Figures
{
    public static async Task<double> ValueAsync(TestCluster f, string series)
    {
        using HttpClient http = new() { BaseAddress = new Uri($"http://127.0.0.1:{f.Cluster.ManagementPort}/") };
        string text = await http.GetStringAsync("metrics");
        Match m = Regex.Match(text, "^" + Regex.Escape(series) + @" (\S+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no series {series} in:\n{text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Connects and asks for boss servers; true when the list came, false when the server closed the connection instead.</summary>
    public static async Task<bool> AskAsync(WireClient c)
    {
        try
        {
            await c.SendAsync("getServer", ("serverType", "boss"));
            await c.WaitForAsync("serverList");
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { return false; }
    }
}

public class LoadBalancerAddressLimitTests : IClassFixture<LimitedBalancerCluster>
{
    private readonly LimitedBalancerCluster _f;

    public LoadBalancerAddressLimitTests(LimitedBalancerCluster fixture) => _f = fixture;

    [Fact]
    public async Task One_address_cannot_take_the_balancer()
    {
        if (!OperatingSystem.IsLinux()) return; // the whole of 127/8 answers only on Linux
        var attack = new List<WireClient>();
        try
        {
            // More connections than the whole balancer holds, from one address.
            int answered = 0;
            for (int i = 0; i < LimitedBalancerCluster.Cap + 10; i++)
            {
                WireClient c = await WireClient.ConnectFromAsync(IPAddress.Parse("127.0.0.3"), _f.Cluster.LoadBalancerPort);
                attack.Add(c);
                if (await Figures.AskAsync(c)) answered++;
            }
            Assert.Equal(LimitedBalancerCluster.PerAddress, answered);

            // Players elsewhere still get servers, while the attacker's ten stay open.
            for (int p = 0; p < 3; p++)
            {
                await using WireClient player = await WireClient.ConnectFromAsync(IPAddress.Parse("127.0.0." + (10 + p)), _f.Cluster.LoadBalancerPort);
                Assert.True(await Figures.AskAsync(player));
            }

            Assert.Equal(LimitedBalancerCluster.Cap + 10 - LimitedBalancerCluster.PerAddress,
                await Figures.ValueAsync(_f, "kestrin_realtime_refusals_total{server=\"lb\",reason=\"address limit\"}"));
            Assert.Contains(_f.LogLines, l => l.Contains("refused a connection from 127.0.0.3", StringComparison.Ordinal) && l.Contains("address limit", StringComparison.Ordinal));
            // One line for the first refusal, not fifty: the others are counted into the next line.
            Assert.True(_f.LogLines.Count(l => l.Contains("refused a connection", StringComparison.Ordinal)) < 5);
        }
        finally
        {
            foreach (WireClient c in attack) await c.DisposeAsync();
        }
    }
}

public class LoadBalancerIdleTests : IClassFixture<IdleBalancerCluster>
{
    private readonly IdleBalancerCluster _f;

    public LoadBalancerIdleTests(IdleBalancerCluster fixture) => _f = fixture;

    [Fact]
    public async Task Game_connections_silent_past_the_time_out_are_closed_and_registered_servers_are_not()
    {
        var silent = new List<WireClient>();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                WireClient c = await WireClient.ConnectAsync(_f.Cluster.LoadBalancerPort);
                silent.Add(c);
                Assert.True(await Figures.AskAsync(c));
            }
            foreach (WireClient c in silent) Assert.True(await c.WaitClosedAsync(TimeSpan.FromSeconds(30)), "a silent game connection stayed open");
            Assert.True(await Figures.ValueAsync(_f, "kestrin_realtime_refusals_total{server=\"lb\",reason=\"idle\"}") >= silent.Count);

            // The servers' registrations outlive several time-outs; a new game connection gets them listed.
            await Task.Delay(_f.Options.LoadReportInterval + TimeSpan.FromMilliseconds(500));
            Assert.Single(await _f.ServerListAsync("boss"));
            Assert.Single(await _f.ServerListAsync("chat"));
        }
        finally
        {
            foreach (WireClient c in silent) await c.DisposeAsync();
        }
    }
}
