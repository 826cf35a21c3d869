/*
 * Runs two clusters in one process against a single Redis and checks that chat lines, bans,
 * reports and server listings cross from one to the other. InitializeAsync takes the Redis address
 * from an environment variable; when it is blank the options stay null, which is the sign for each
 * test to skip. Otherwise both clusters start from the same options object and so share ticket
 * secret, data folder and key prefix. xUnit creates a new instance of the class for each test, so
 * a test may take a cluster down without harming the next one, and DisposeAsync clears the keys
 * and the folder.
 */
using System.Text.Json;
using Kestrin.Realtime.Moderation;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Shared;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Chat;

/// <summary>Two realtime clusters (each a balancer, a boss and a chat server) sharing one Redis, as a deployment of several machines runs them.</summary>
public sealed class SharedRealtimeTests : IAsyncLifetime
{
    public const string RedisVariable = "KESTRIN_TEST_REDIS";

    /// <summary>
    /// Holds the clusters that DisposeAsync still has to stop; a test that stops one itself must
    /// also remove it from here.
    /// </summary>
    private readonly List<RealtimeCluster> _clusters = new();
    private RealtimeOptions _options;

    public async Task InitializeAsync()
    {
        string redis = Environment.GetEnvironmentVariable(RedisVariable);
        if (string.IsNullOrWhiteSpace(redis)) return;
        // The GUIDs in the folder and the key prefix keep runs apart that use the same Redis. The
        // limits of 1000 lie far above the 40 lines a test sends, so throttling cannot drop a line
        // that a test waits for.
        _options = new RealtimeOptions
        {
            TicketSecret = TestCluster.Secret,
            DataFolder = Path.Combine(Path.GetTempPath(), "kestrin-rts-" + Guid.NewGuid().ToString("N")),
            RedisConnection = redis,
            RedisKeyPrefix = "t_" + Guid.NewGuid().ToString("N") + ":",
            LoadReportInterval = TimeSpan.FromMilliseconds(200),
            BanReloadInterval = TimeSpan.FromSeconds(30), // a ban must travel by message, not by the reload
            ChatBurst = 1000,
            ChatLinesPerSecond = 1000,
            MessagesPerSecond = 1000,
            MessageBurst = 1000,
        };
        for (int i = 0; i < 2; i++) _clusters.Add(await RealtimeCluster.StartAsync(_options));
    }

    public async Task DisposeAsync()
    {
        foreach (RealtimeCluster c in _clusters) await c.DisposeAsync();
        if (_options == null) return;
        // The keys go only after the clusters have stopped, so that no running server writes new
        // ones behind the deletion. This connection has an empty prefix because the run's prefix
        // is passed in full as the argument.
        RealtimeRedis r = RealtimeRedis.Connect(_options.RedisConnection, "");
        await using (r) await r.DeleteKeysAsync(_options.RedisKeyPrefix);
        // A folder that was never created ends up here too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_options.DataFolder, true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task Every_line_reaches_every_member_on_both_servers_once_and_in_order_per_sender()
    {
        Skip.If(_options == null, $"{RedisVariable} is not set (run scripts/start-redis.sh).");
        var clients = new List<WireClient>();
        // Even numbers join the first server and odd ones the second, so the two senders, 0 and 1,
        // sit on different servers and each server has three members.
        for (int i = 0; i < 6; i++) clients.Add((await TestCluster.JoinChatAsync(_clusters[i % 2].ChatPort, "member" + i)).Client);
        try
        {
            // Senders on both servers, interleaved.
            for (int n = 0; n < 20; n++)
                for (int s = 0; s < 2; s++)
                    await clients[s].SendAsync("chat", ("msg", $"line {n} from {s}"), ("ch", "1"));
            foreach (WireClient c in clients)
            {
                // Two senders with 20 lines each make 40, and the senders are in the loop too, so
                // they must receive their own lines. Order is checked per sender by filtering on
                // the end of the text; how the two senders' lines interleave is left open.
                var seen = new List<string>();
                while (seen.Count < 40) seen.Add((await c.WaitForAsync("chat")).GetProperty("msg").GetString());
                Assert.Empty(await c.DrainAsync(TimeSpan.FromMilliseconds(300))); // nothing twice
                for (int s = 0; s < 2; s++)
                    Assert.Equal(Enumerable.Range(0, 20).Select(n => $"line {n} from {s}"), seen.Where(l => l.EndsWith($"from {s}")));
            }
        }
        finally
        {
            foreach (WireClient c in clients) await c.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task When_one_chat_server_dies_mid_chat_the_other_keeps_its_room()
    {
        Skip.If(_options == null, $"{RedisVariable} is not set (run scripts/start-redis.sh).");
        WireClient here = (await TestCluster.JoinChatAsync(_clusters[0].ChatPort, "stays")).Client;
        WireClient listener = (await TestCluster.JoinChatAsync(_clusters[0].ChatPort, "listens")).Client;
        WireClient there = (await TestCluster.JoinChatAsync(_clusters[1].ChatPort, "goes")).Client;
        try
        {
            // Shows that lines do cross between the servers before one is stopped. Reading it here
            // also takes it off the listener's queue, so the next chat message seen there is
            // "after 0".
            await there.SendAsync("chat", ("msg", "before"), ("ch", "1"));
            Assert.Equal("before", (await listener.WaitForAsync("chat")).GetProperty("msg").GetString());

            await _clusters[1].DisposeAsync();
            // Removed so that DisposeAsync does not stop the same cluster a second time; index 0
            // remains the surviving one.
            _clusters.RemoveAt(1);
            Assert.True(await there.WaitClosedAsync());
            for (int n = 0; n < 10; n++) await here.SendAsync("chat", ("msg", "after " + n), ("ch", "1"));
            for (int n = 0; n < 10; n++) Assert.Equal("after " + n, (await listener.WaitForAsync("chat")).GetProperty("msg").GetString());
            // A newcomer still joins the room that is left, and the balancer no longer lists the dead server.
            await (await TestCluster.JoinChatAsync(_clusters[0].ChatPort, "newcomer")).Client.DisposeAsync();
            await Eventually.UntilAsync(() => ListChatPorts(_clusters[0].LoadBalancerPort).GetAwaiter().GetResult().SequenceEqual([_clusters[0].ChatPort]),
                "the balancer listed only the chat server that is left");
        }
        finally
        {
            await here.DisposeAsync();
            await listener.DisposeAsync();
            await there.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_ban_made_anywhere_rejects_on_every_server_and_silences_open_sessions()
    {
        Skip.If(_options == null, $"{RedisVariable} is not set (run scripts/start-redis.sh).");
        await using WireClient online = (await TestCluster.JoinChatAsync(_clusters[1].ChatPort, "rude")).Client;
        // The ban is made through a store of the test's own, outside both clusters. It must use
        // their key prefix, or it would land in keys that neither of them reads.
        await using RealtimeRedis admin = RealtimeRedis.Connect(_options.RedisConnection, _options.RedisKeyPrefix);
        var store = new RedisModerationStore(admin, listen: false);
        Assert.True(store.Ban("rude"));
        // The reload runs every 30 s here, so only the ban message can close the session this soon (it takes milliseconds;
        // the bound leaves room for a busy machine).
        Assert.Equal("rejectByBan", (await online.WaitForAsync("conReject", TimeSpan.FromSeconds(3))).GetProperty("due").GetString());
        foreach (RealtimeCluster c in _clusters)
        {
            // A new connection with a valid ticket for the same user: the ticket alone would let
            // the user in, so the rejection comes from the ban, on the server that had the open
            // session as well as on the other.
            await using WireClient again = await WireClient.ConnectAsync(c.ChatPort);
            await again.SendAsync("conChat", ("userId", "rude"), ("ticket", TestCluster.Ticket("rude")));
            Assert.Equal("rejectByBan", (await again.WaitForAsync("conReject")).GetProperty("due").GetString());
        }
        Assert.Equal(["rude"], store.Bans());

        // Reports from either server land in the one list.
        await using WireClient reporter = (await TestCluster.JoinChatAsync(_clusters[0].ChatPort, "reporter")).Client;
        await reporter.SendAsync("reportChatUser", ("user", "rude"), ("content", ObjectArrayCodec.EncodeBase64("bad words")));
        await Eventually.UntilAsync(() => store.Reports().Any(r => r.Reporter == "reporter" && r.ReportedUser == "rude"), "the report reached Redis");

        Assert.True(store.Unban("rude"));
        // Waits until both servers have dropped the ban, because a join sent earlier could still
        // meet the old ban and be rejected.
        await Eventually.UntilAsync(() => _clusters.All(c => !c.Servers.ChatServers[0].IsBanned("rude")), "every server heard of the lifted ban");
        await (await TestCluster.JoinChatAsync(_clusters[0].ChatPort, "rude")).Client.DisposeAsync();
    }

    [SkippableFact]
    public async Task Each_load_balancer_lists_the_servers_registered_with_the_other()
    {
        Skip.If(_options == null, $"{RedisVariable} is not set (run scripts/start-redis.sh).");
        foreach (RealtimeCluster lb in _clusters)
        {
            // Sorted because ListChatPorts returns its ports sorted, and SequenceEqual compares by
            // position.
            var expected = _clusters.Select(c => c.ChatPort).OrderBy(p => p).ToList();
            List<int> listed = null;
            await Eventually.UntilAsync(() =>
            {
                listed = ListChatPorts(lb.LoadBalancerPort).GetAwaiter().GetResult();
                return listed.SequenceEqual(expected);
            }, $"the balancer on {lb.LoadBalancerPort} listed both chat servers");
        }
    }

    /// <summary>
    /// Asks one balancer over a fresh connection for its chat servers. The reply's "data" is a
    /// base64 array whose entries are read out as JSON text and parsed once more to get the port.
    /// </summary>
    private static async Task<List<int>> ListChatPorts(int lbPort)
    {
        await using WireClient lb = await WireClient.ConnectAsync(lbPort);
        await lb.SendAsync("getServer", ("serverType", "chat"));
        JsonElement list = await lb.WaitForAsync("serverList");
        using JsonDocument array = JsonDocument.Parse(ObjectArrayCodec.TryDecodeBase64(list.GetProperty("data").GetString()));
        return ObjectArrayCodec.ReadArray(array.RootElement).Select(t => JsonDocument.Parse(t).RootElement.GetProperty("port").GetInt32()).OrderBy(p => p).ToList();
    }
}
