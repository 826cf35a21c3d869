using System.Text.Json;
using Microsoft.Extensions.Logging;
using Kestrin.Realtime.Protocol.Tickets;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Tests.Support;

/// <summary>An in-process cluster with short timings, plus helpers that walk the game's start-up exchanges.</summary>
public abstract class TestCluster : IAsyncLifetime
{
    public const string Secret = "test-secret-of-the-realtime-suite";

    public RealtimeCluster Cluster { get; private set; }

    public RealtimeOptions Options { get; private set; }

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "kestrin-rt-" + Guid.NewGuid().ToString("N"));

    public List<string> LogLines { get; } = new();

    protected virtual void Configure(RealtimeOptions options) { }

    public async Task InitializeAsync()
    {
        Options = new RealtimeOptions
        {
            TicketSecret = Secret,
            DataFolder = DataFolder,
            MatchWaitTime = TimeSpan.FromMilliseconds(300),
            PlayerDataTimeout = TimeSpan.FromSeconds(3),
            RaidSeconds = 10,
            RaidTick = TimeSpan.FromMilliseconds(60),
            RoomLinger = TimeSpan.FromMilliseconds(300),
            BanReloadInterval = TimeSpan.FromMilliseconds(100),
            // LoadReportInterval keeps its default: the balancer lists a server for three report intervals after its
            // last report, and a shorter one drops servers that a busy machine holds up for a moment.
            HandshakeTimeout = TimeSpan.FromSeconds(3),
            BotAttackInterval = TimeSpan.FromHours(1),
            // Rooms spread over several clock threads, as on a standalone server.
            RaidClockThreads = 3,
        };
        Configure(Options);
        Cluster = await RealtimeCluster.StartAsync(Options, l => l.AddProvider(new LineLoggerProvider(line => { lock (LogLines) LogLines.Add(line); })));
    }

    public async Task DisposeAsync()
    {
        await Cluster.DisposeAsync();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }

    public static string Ticket(string userId, TimeSpan? validFor = null, string secret = Secret)
        => RealtimeTicket.Create(userId, DateTimeOffset.UtcNow + (validFor ?? TimeSpan.FromMinutes(5)), secret);

    /// <summary>Asks the load balancer for servers of one role and returns the decoded entries.</summary>
    internal async Task<List<JsonElement>> ServerListAsync(string role)
    {
        await using WireClient lb = await WireClient.ConnectAsync(Cluster.LoadBalancerPort);
        await lb.SendAsync("getServer", ("serverType", role));
        JsonElement list = await lb.WaitForAsync("serverList");
        Assert.Equal(role, list.GetProperty("role").GetString());
        string arrayText = ObjectArrayCodec.TryDecodeBase64(list.GetProperty("data").GetString());
        using JsonDocument array = JsonDocument.Parse(arrayText);
        return ObjectArrayCodec.ReadArray(array.RootElement).Select(t => JsonDocument.Parse(t).RootElement.Clone()).ToList();
    }

    /// <summary>The chat start-up of the game: "conChat" → "chatChn" → "conChat2" (with "ch" echoed as text) → "userList".</summary>
    internal Task<(WireClient Client, JsonElement ChatChn, JsonElement UserList)> JoinChatAsync(string userId) => JoinChatAsync(Cluster.ChatPort, userId);

    /// <summary>The same start-up against the chat server on <paramref name="port"/>.</summary>
    internal static async Task<(WireClient Client, JsonElement ChatChn, JsonElement UserList)> JoinChatAsync(int port, string userId)
    {
        WireClient c = await WireClient.ConnectAsync(port);
        c.UserId = userId;
        await c.SendAsync("conChat", ("userId", userId), ("ticket", Ticket(userId)));
        JsonElement chn = await c.WaitForAsync("chatChn");
        await c.SendAsync("conChat2", ("userId", userId), ("ch", chn.GetProperty("ch").GetRawText()));
        JsonElement users = await c.WaitForAsync("userList");
        return (c, chn, users);
    }

    /// <summary>"con" → "selectCh" → "con2"; returns the client and the raw "ch" and "rId" texts.</summary>
    internal async Task<(WireClient Client, string Ch, string RoomId)> JoinBossAsync(string userId, string target)
    {
        WireClient c = await WireClient.ConnectAsync(Cluster.BossPort);
        c.UserId = userId;
        await c.SendAsync("con", ("target", target), ("userId", userId), ("ticket", Ticket(userId)));
        JsonElement select = await c.WaitForAsync("selectCh");
        string ch = select.GetProperty("ch").GetRawText();
        string rId = select.GetProperty("rId").GetRawText();
        await c.SendAsync("con2", ("userId", userId), ("ch", ch));
        return (c, ch, rId);
    }

    /// <summary>The game's "myData": Base64 of {"id","myLv","mySkin"}.</summary>
    internal static Task SendMyDataAsync(WireClient c, string ch, int level, int skin)
    {
        string data = ObjectArrayCodec.EncodeBase64(WireClient.Message("x", ("id", c.UserId), ("myLv", level), ("mySkin", skin)).Replace("{\"type\":\"x\",", "{"));
        return c.SendAsync("myData", ("data", data), ("ch", ch));
    }
}
