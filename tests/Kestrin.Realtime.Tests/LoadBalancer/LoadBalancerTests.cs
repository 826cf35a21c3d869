/*
 * Talks to the balancer over its wire protocol to check what it lists, how it treats a request it
 * does not know and whom it lets register. The tests share one cluster through the class fixture,
 * so a test that changes a server's state has to put it back.
 */
using System.Text.Json;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.LoadBalancer;

public sealed class BalancerCluster : TestCluster;

public class LoadBalancerTests : IClassFixture<BalancerCluster>
{
    private readonly BalancerCluster _f;

    public LoadBalancerTests(BalancerCluster fixture) => _f = fixture;

    [Fact]
    public async Task Servers_are_listed_with_their_status_and_draining_shows_as_2()
    {
        JsonElement boss = Assert.Single(await _f.ServerListAsync("boss"));
        Assert.Equal(0, boss.GetProperty("status").GetInt32());
        Assert.Equal(JsonValueKind.Number, boss.GetProperty("port").ValueKind);

        _f.Cluster.Servers.ChatServers[0].Draining = true;
        try
        {
            // The status travels with the chat server's next load report.
            int status = -1;
            // Three report intervals are the expected wait, and the extra ten seconds allow for a
            // slow machine. The loop ends as soon as the status is 2.
            DateTime until = DateTime.UtcNow + _f.Options.LoadReportInterval * 3 + TimeSpan.FromSeconds(10);
            while (status != 2 && DateTime.UtcNow < until)
            {
                await Task.Delay(50);
                status = Assert.Single(await _f.ServerListAsync("chat")).GetProperty("status").GetInt32();
            }
            Assert.Equal(2, status);
        }
        finally
        {
            _f.Cluster.Servers.ChatServers[0].Draining = false;
        }
    }

    [Fact]
    public async Task An_unknown_server_type_gets_no_answer_and_the_connection_stays()
    {
        await using WireClient lb = await WireClient.ConnectAsync(_f.Cluster.LoadBalancerPort);
        await lb.SendAsync("getServer", ("serverType", "mail"));
        // One request split over two sends, so the balancer has to join the pieces before it can
        // answer. Its reply also proves the silence about "mail": an answer to that request would
        // have come first and failed the role check.
        await lb.SendRawAsync("{\"type\":\"getServer\",\"serverType\":\"boss\"");
        await lb.SendRawAsync("}");
        JsonElement list = await lb.WaitForAsync("serverList");
        Assert.Equal("boss", list.GetProperty("role").GetString());
    }

    [Fact]
    public async Task A_registration_without_the_cluster_signature_is_refused()
    {
        await using WireClient rogue = await WireClient.ConnectAsync(_f.Cluster.LoadBalancerPort);
        // The ticket names exactly the role, host and port being registered, so a matching name is
        // not enough: a user ticket does not pass for the cluster's signature.
        await rogue.SendAsync("register", ("role", "boss"), ("host", "evil.example"), ("port", 1), ("auth", TestCluster.Ticket("boss@evil.example:1")));
        Assert.Equal("invalidAuth", (await rogue.WaitForAsync("conReject")).GetProperty("due").GetString());
        // The refusal must also leave no trace in the list that clients receive.
        Assert.DoesNotContain(await _f.ServerListAsync("boss"), e => e.GetProperty("host").GetString() == "evil.example");
    }
}
