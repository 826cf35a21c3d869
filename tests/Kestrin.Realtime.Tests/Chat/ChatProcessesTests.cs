using System.Text.Json;
using Kestrin.Realtime.Shared;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Chat;

/// <summary>
/// Two chat servers as two processes of their own sharing one Redis (scripts/start-redis.sh), as a deployment runs them:
/// one global room, bans made anywhere hold everywhere, and the room outlives a server that dies.
/// </summary>
public sealed class ChatProcessesTests : IAsyncLifetime
{
    private readonly List<RealtimeProcess> _servers = new();
    /// <summary>
    /// Random for each test, so runs on the same Redis do not see each other's bans or lines, and
    /// the cleanup can delete by prefix without touching other keys.
    /// </summary>
    private readonly string _prefix = "tp_" + Guid.NewGuid().ToString("N") + ":";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrin-rtp-" + Guid.NewGuid().ToString("N"));
    private string _redis;

    public async Task InitializeAsync()
    {
        _redis = Environment.GetEnvironmentVariable(SharedRealtimeTests.RedisVariable);
        if (string.IsNullOrWhiteSpace(_redis)) return;
        // Started together: each takes a second or two to come up.
        RealtimeProcess[] started = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => RealtimeProcess.StartChatAsync(Settings(i))));
        _servers.AddRange(started);
    }

    public async Task DisposeAsync()
    {
        // Servers stop before the keys are deleted, so none of them can write a new key under the
        // prefix afterwards.
        foreach (RealtimeProcess p in _servers) await p.DisposeAsync();
        if (string.IsNullOrWhiteSpace(_redis)) return;
        RealtimeRedis r = RealtimeRedis.Connect(_redis, "");
        await using (r) await r.DeleteKeysAsync(_prefix);
        // A folder that is missing or still in use raises an IOException, and that must not fail a
        // test that has passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Arguments for one server. Both get the same secret, Redis and prefix, but each has a data
    /// folder of its own, so a ban cannot pass between them through files. The limits of 1000 keep
    /// the quick bursts of these tests from being dropped as spam.
    /// </summary>
    private string[] Settings(int server) =>
    [
        "--TicketSecret", TestCluster.Secret, "--RedisConnection", _redis, "--RedisKeyPrefix", _prefix,
        "--DataFolder", Path.Combine(_data, server.ToString()),
        // A ban must travel by message, not by the reload.
        "--BanReloadInterval", "00:00:30",
        "--ChatLinesPerSecond", "1000", "--ChatBurst", "1000", "--MessagesPerSecond", "1000", "--MessageBurst", "1000",
    ];

    /// <summary>
    /// Reads chat messages until it has count of them, in order of arrival. It stops there, so any
    /// surplus line stays on the connection for a later DrainAsync to find.
    /// </summary>
    private static async Task<List<string>> LinesAsync(WireClient c, int count)
    {
        var seen = new List<string>();
        while (seen.Count < count) seen.Add((await c.WaitForAsync("chat")).GetProperty("msg").GetString());
        return seen;
    }

    [SkippableFact]
    public async Task Every_line_said_on_either_process_reaches_every_member_on_both_once_and_in_order_per_sender()
    {
        Skip.If(_servers.Count == 0, $"{SharedRealtimeTests.RedisVariable} is not set (run scripts/start-redis.sh).");
        var clients = new List<WireClient>();
        // Even numbers join the first server and odd ones the second. Clients 0 to 3 speak, two on
        // each server, while 4 and 5 only listen.
        for (int i = 0; i < 6; i++) clients.Add((await TestCluster.JoinChatAsync(_servers[i % 2].Port, "proc" + i)).Client);
        try
        {
            // Two senders on each server, interleaved and quick enough that lines meet in the servers' write windows.
            const int Lines = 30;
            for (int n = 0; n < Lines; n++)
                for (int s = 0; s < 4; s++)
                    await clients[s].SendAsync("chat", ("msg", $"{n} from {s}"), ("ch", "1"));
            foreach (WireClient c in clients)
            {
                // 30 lines from each of 4 senders make 120, and senders receive their own lines
                // too.
                List<string> seen = await LinesAsync(c, Lines * 4);
                Assert.Empty(await c.DrainAsync(TimeSpan.FromMilliseconds(300))); // nothing twice
                // Order is promised per sender only, so the lines are split by their ending before
                // the comparison. Sender 2 must give "0 from 2" up to "29 from 2", which also
                // shows a missing or doubled line that the total of 120 would hide.
                for (int s = 0; s < 4; s++)
                    Assert.Equal(Enumerable.Range(0, Lines).Select(n => $"{n} from {s}"), seen.Where(l => l.EndsWith($" from {s}")));
            }
        }
        finally
        {
            foreach (WireClient c in clients) await c.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_ban_made_with_the_operators_command_line_silences_the_player_on_one_process_and_rejects_on_both()
    {
        Skip.If(_servers.Count == 0, $"{SharedRealtimeTests.RedisVariable} is not set (run scripts/start-redis.sh).");
        await using WireClient online = (await TestCluster.JoinChatAsync(_servers[1].Port, "rudeProc")).Client;
        await using WireClient other = (await TestCluster.JoinChatAsync(_servers[0].Port, "politeProc")).Client;

        // Without the Redis setting the command would write only files no server reads: it says so and bans no one.
        (int code, string output) = await RealtimeProcess.AdminAsync("ban", "rudeProc", "--DataFolder", Path.Combine(_data, "1"));
        Assert.True(code == 3, output);
        Assert.Contains("RedisConnection", output);
        Assert.False(File.Exists(Path.Combine(_data, "1", "bans.json")));

        // The operator bans with the servers' settings; the command line only writes Redis and tells the servers.
        (code, output) = await RealtimeProcess.AdminAsync("ban", "rudeProc", "--RedisConnection", _redis, "--RedisKeyPrefix", _prefix);
        Assert.True(code == 0, output);
        Assert.Contains("banned rudeProc", output);

        // The open session on the other process closes within the second (the reload runs every 30 s here).
        Assert.Equal("rejectByBan", (await online.WaitForAsync("conReject", TimeSpan.FromSeconds(3))).GetProperty("due").GetString());
        Assert.True(await online.WaitClosedAsync());
        foreach (RealtimeProcess server in _servers)
        {
            await using WireClient again = await WireClient.ConnectAsync(server.Port);
            await again.SendAsync("conChat", ("userId", "rudeProc"), ("ticket", TestCluster.Ticket("rudeProc")));
            Assert.Equal("rejectByBan", (await again.WaitForAsync("conReject")).GetProperty("due").GetString());
        }
        // Nobody else was touched.
        await other.SendAsync("chat", ("msg", "still here"), ("ch", "1"));
        Assert.Equal("still here", (await other.WaitForAsync("chat")).GetProperty("msg").GetString());

        (code, output) = await RealtimeProcess.AdminAsync("unban", "rudeProc", "--RedisConnection", _redis, "--RedisKeyPrefix", _prefix);
        Assert.True(code == 0, output);
        await Eventually.UntilAsync(() =>
        {
            try
            {
                WireClient back = TestCluster.JoinChatAsync(_servers[0].Port, "rudeProc").GetAwaiter().GetResult().Client;
                back.DisposeAsync().AsTask().GetAwaiter().GetResult();
                return true;
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException) { return false; }
        }, "the lifted ban let the player back in");
    }

    [SkippableFact]
    public async Task When_one_process_is_killed_mid_chat_the_other_keeps_the_room()
    {
        Skip.If(_servers.Count == 0, $"{SharedRealtimeTests.RedisVariable} is not set (run scripts/start-redis.sh).");
        await using WireClient speaker = (await TestCluster.JoinChatAsync(_servers[0].Port, "stayProc")).Client;
        await using WireClient listener = (await TestCluster.JoinChatAsync(_servers[0].Port, "listenProc")).Client;
        await using WireClient doomed = (await TestCluster.JoinChatAsync(_servers[1].Port, "goneProc")).Client;

        await doomed.SendAsync("chat", ("msg", "before"), ("ch", "1"));
        // Shows that lines cross between the processes before one is killed. It also takes
        // "before" off the listener's connection, so that the ten lines read later start with
        // "after 0".
        Assert.Equal("before", (await listener.WaitForAsync("chat")).GetProperty("msg").GetString());
        Assert.Equal("before", (await speaker.WaitForAsync("chat")).GetProperty("msg").GetString());

        // The killed server stays in _servers, so DisposeAsync is still called on it and has to
        // cope with a process that is gone.
        _servers[1].Kill();
        Assert.True(await doomed.WaitClosedAsync());
        for (int n = 0; n < 10; n++) await speaker.SendAsync("chat", ("msg", "after " + n), ("ch", "1"));
        Assert.Equal(Enumerable.Range(0, 10).Select(n => "after " + n), await LinesAsync(listener, 10));
        // A newcomer still joins the room that is left.
        await (await TestCluster.JoinChatAsync(_servers[0].Port, "newProc")).Client.DisposeAsync();
    }
}
