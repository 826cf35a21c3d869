/*
 * Checks that the game listener and the management listener each answer only their own paths, and
 * that bad listener settings stop the server from starting. Paths go through RawHttp as strings,
 * because HttpClient would collapse dot segments such as "/game/../metrics" before sending.
 */
using System.Net;

namespace Kestrin.Server.Tests;

/// <summary>Metrics and health are served on the management listener alone, however the path is spelled.</summary>
public class ManagementPortTests
{
    /// <summary>
    /// Varies letter case, trailing and doubled slashes, dot segments and percent escapes;
    /// "/%6detrics" decodes to "/metrics".
    /// </summary>
    public static TheoryData<string> Spellings() =>
    [
        "/metrics", "/METRICS", "/Metrics", "/metrics/", "/game/../metrics", "/game/%2e%2e/metrics", "/game/%2E%2E/metrics",
        "/./metrics", "/%6detrics", "/%6Detrics", "//metrics", "/metrics?x=1", "/coupon/../metrics", "/%2e/metrics",
        "/healthz", "/HEALTHZ", "/game/../healthz", "/livez", "/%6civez",
    ];

    [Theory]
    [MemberData(nameof(Spellings))]
    public async Task No_spelling_of_a_management_path_is_answered_on_the_game_port_and_each_is_on_the_management_port(string path)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        (int status, string reply) = await RawHttp.GetAsync(s.Host.RootAddress, path);
        Assert.Equal(404, status);
        Assert.DoesNotContain("kestrin_", reply);
        // Only the body is searched, since headers might contain "ok" by chance. The limit of 2
        // splits at the first blank line and keeps the rest of the body whole.
        Assert.DoesNotContain("ok", reply.Split("\r\n\r\n", 2)[1]);

        // The same spelling on the management port reaches what it names, so the refusal above is the port's doing.
        (int managed, string answer) = await RawHttp.GetAsync(s.Host.ManagementAddress, path);
        if (path == "//metrics") return; // routing reads "//metrics" as another path on either port
        Assert.Equal(200, managed);
        // Metrics paths are recognised by a metric name, health paths by a reply ending in "ok".
        Assert.True(answer.Contains("kestrin_request_duration_seconds", StringComparison.Ordinal) || answer.EndsWith("ok", StringComparison.Ordinal), answer);
    }

    [Fact]
    public async Task The_management_port_answers_no_game_request_and_the_game_port_still_does()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.Equal(404, (await RawHttp.GetAsync(s.Host.ManagementAddress, "/game/getDate")).Status);
        Assert.Equal(404, (await RawHttp.GetAsync(s.Host.ManagementAddress, "/coupon/checkCouponNumber?couponString=X")).Status);
        Assert.Equal(200, (await RawHttp.GetAsync(s.Host.RootAddress, "/game/getDate")).Status);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(s.Host.ManagementAddress.Host)));
        Assert.NotEqual(s.Host.RootAddress.Port, s.Host.ManagementAddress.Port);
    }

    /// <summary>
    /// The second case allows insecure HTTP and must still fail, as the address cannot be parsed.
    /// The third uses a valid loopback address, so only the port clash is left to cause the error.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", false, "ManagementAddress")]
    [InlineData("not-an-address", true, "ManagementAddress")]
    [InlineData("127.0.0.1", false, "ManagementPort")] // the game's own port
    public async Task A_management_listener_that_would_be_public_or_clash_is_a_start_up_error(string address, bool insecure, string named)
    {
        GameServerOptions o = TestServer.Prepare(StoreKind.Sqlite, out _, out _);
        o.ManagementAddress = address;
        o.AllowInsecureHttp = insecure;
        if (named == "ManagementPort")
        {
            // Both listeners are given port 5999 to force the clash.
            o.ListenUrl = "http://127.0.0.1:5999";
            o.ManagementPort = 5999;
        }
        InvalidOperationException e = await Assert.ThrowsAsync<InvalidOperationException>(async () => await GameServerHost.StartAsync(o));
        // The message must name the setting at fault, which also proves that the start failed for
        // the expected reason.
        Assert.Contains(named, e.Message);
    }
}
