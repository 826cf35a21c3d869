/*
 * Checks that the health endpoint follows the ban list file while the cluster keeps running: 200
 * while the file parses, 503 with a reason while it does not, and 200 again once it is repaired.
 */
using System.Net;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Hosting;

public sealed class HealthCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o) => o.HealthPort = 1; // any free port
}

public class HealthProbeTests : IClassFixture<HealthCluster>
{
    private readonly HealthCluster _f;

    public HealthProbeTests(HealthCluster fixture) => _f = fixture;

    [Fact]
    public async Task Healthz_says_ok_only_while_the_ban_list_reads()
    {
        using HttpClient http = new() { BaseAddress = new Uri($"http://127.0.0.1:{_f.Cluster.HealthPort}/") };
        async Task<(HttpStatusCode, string)> Probe()
        {
            using HttpResponseMessage res = await http.GetAsync("healthz");
            return (res.StatusCode, await res.Content.ReadAsStringAsync());
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe());
        string bans = Path.Combine(_f.DataFolder, "bans.json");
        // Cut off inside a string in an open array, so it cannot parse as JSON.
        await File.WriteAllTextAsync(bans, "[\"half");
        try
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "moderation store: ban list unreadable"), await Probe());
        }
        finally
        {
            // Restored even when the assertion fails, since the last probe and the shared cluster
            // need a readable list.
            await File.WriteAllTextAsync(bans, "[]");
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe());
    }
}
