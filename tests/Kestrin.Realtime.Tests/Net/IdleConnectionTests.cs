using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Net;

/// <summary>Boss and chat servers with room for six connections per address and one second to make oneself known.</summary>
public sealed class SilentSocketsCluster : TestCluster
{
    public const int PerAddress = 6;

    protected override void Configure(RealtimeOptions o)
    {
        o.MaxConnectionsPerAddress = PerAddress;
        o.HandshakeTimeout = TimeSpan.FromSeconds(1);
        o.ManagementPort = 1;
    }
}

/// <summary>No handshake time-out, so only the idle time-out (half a second) closes a connection that stops short of a room.</summary>
public sealed class IdleOnlyCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.HandshakeTimeout = TimeSpan.Zero;
        o.IdleTimeout = TimeSpan.FromMilliseconds(500);
        o.ManagementPort = 1;
    }
}

internal static class Refusals
{
    /// <summary>The refusals of one reason summed over the servers of one role ("boss", "chat").</summary>
    public static async Task<double> OfAsync(TestCluster f, string role, string reason)
    {
        using HttpClient http = new() { BaseAddress = new Uri($"http://127.0.0.1:{f.Cluster.ManagementPort}/") };
        string text = await http.GetStringAsync("metrics");
        return Regex.Matches(text, "^kestrin_realtime_refusals_total\\{server=\"" + role + "#\\d+\",reason=\"" + Regex.Escape(reason) + "\"\\} (\\S+)$", RegexOptions.Multiline)
            .Sum(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }
}

public class SilentSocketsTests : IClassFixture<SilentSocketsCluster>
{
    private readonly SilentSocketsCluster _f;

    public SilentSocketsTests(SilentSocketsCluster fixture) => _f = fixture;

    private int Port(string role) => role == "boss" ? _f.Cluster.BossPort : _f.Cluster.ChatPort;

    /// <summary>The game's first step on each server, and the answer that says the player is in.</summary>
    internal static async Task EnterAsync(WireClient c, string role, string user)
    {
        if (role == "boss")
        {
            await c.SendAsync("con", ("userId", user), ("ticket", TestCluster.Ticket(user)), ("target", "Boss1"));
            await c.WaitForAsync("selectCh");
        }
        else
        {
            await c.SendAsync("conChat", ("userId", user), ("ticket", TestCluster.Ticket(user)));
            var channel = await c.WaitForAsync("chatChn");
            await c.SendAsync("conChat2", ("userId", user), ("ch", channel.GetProperty("ch").GetInt32().ToString(CultureInfo.InvariantCulture)));
            await c.WaitForAsync("userList");
        }
    }

    /// <summary>A player who joins the chat and says one line.</summary>
    internal static async Task SaysAsync(int chatPort, string user, string line)
    {
        await using WireClient c = await WireClient.ConnectAsync(chatPort);
        await EnterAsync(c, "chat", user);
        await c.SendAsync("chat", ("from", user), ("msg", line));
        await c.WaitForAsync("chat");
    }

    private Task SaysAsync(string user, string line) => SaysAsync(_f.Cluster.ChatPort, user, line);

    [Theory]
    [InlineData("boss", "127.0.0.41")]
    [InlineData("chat", "127.0.0.42")]
    public async Task One_address_cannot_hold_the_server_with_idle_sockets(string role, string attacker)
    {
        if (!OperatingSystem.IsLinux()) return; // the whole of 127/8 answers only on Linux
        IPAddress from = IPAddress.Parse(attacker);
        var idle = new List<WireClient>();
        try
        {
            double timedOutBefore = await Refusals.OfAsync(_f, role, "handshake timed out");
            // More sockets than the address may hold: silent ones, ones that chatter without "con", and on the chat a
            // reader that takes a place in a channel ("conChat" without a ticket) and never joins it.
            for (int i = 0; i < SilentSocketsCluster.PerAddress + 3; i++)
            {
                WireClient c = await WireClient.ConnectFromAsync(from, Port(role));
                idle.Add(c);
                try
                {
                    if (i % 3 == 1) await c.SendAsync(role == "boss" ? "con2" : "chat", ("ch", "1"), ("msg", "hello"));
                    if (i % 3 == 2 && role == "chat") await c.SendAsync("conChat");
                }
                catch (IOException) { } // refused for the address limit before it could write
            }

            // Meanwhile a player elsewhere gets in.
            await using (WireClient player = await WireClient.ConnectFromAsync(IPAddress.Parse("127.0.0.43"), Port(role)))
                await EnterAsync(player, role, role + "Player");

            // Every idle socket is closed: the ones past the limit at once, the others at the handshake time-out.
            foreach (WireClient c in idle) Assert.True(await c.WaitClosedAsync(TimeSpan.FromSeconds(30)), "an idle socket stayed open");
            Assert.True(await Refusals.OfAsync(_f, role, "handshake timed out") - timedOutBefore >= SilentSocketsCluster.PerAddress);
            Assert.True(await Refusals.OfAsync(_f, role, "address limit") >= 3);

            // Their places are free again: the same address gets in, and once in, its silence is its own business.
            await using WireClient back = await WireClient.ConnectFromAsync(from, Port(role));
            await EnterAsync(back, role, role + "Back");
            if (role == "chat")
            {
                // A socket that arrives after it is closed at the handshake time-out: by then the joined one has been silent longer.
                await using (WireClient later = await WireClient.ConnectFromAsync(IPAddress.Parse("127.0.0.44"), Port(role)))
                    Assert.True(await later.WaitClosedAsync(TimeSpan.FromSeconds(30)));
                await SaysAsync(role + "Player2", "still there?");
                Assert.Equal("still there?", (await back.WaitForAsync("chat")).GetProperty("msg").GetString());
            }
        }
        finally
        {
            foreach (WireClient c in idle) await c.DisposeAsync();
        }
    }
}

public class IdleTimeoutTests : IClassFixture<IdleOnlyCluster>
{
    private readonly IdleOnlyCluster _f;

    public IdleTimeoutTests(IdleOnlyCluster fixture) => _f = fixture;

    [Fact]
    public async Task A_chat_session_that_never_joins_its_channel_is_closed_and_a_silent_reader_in_the_channel_is_not()
    {
        await using WireClient reader = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
        await reader.SendAsync("conChat");
        var channel = await reader.WaitForAsync("chatChn");
        await reader.SendAsync("conChat2", ("ch", channel.GetProperty("ch").GetInt32().ToString(CultureInfo.InvariantCulture)));
        await reader.WaitForAsync("userList");
        // Takes its place after the reader joined, so once it is closed the reader has been silent longer.
        await using WireClient stopsShort = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
        await stopsShort.SendAsync("conChat");
        await stopsShort.WaitForAsync("chatChn");

        Assert.True(await stopsShort.WaitClosedAsync(TimeSpan.FromSeconds(30)), "a session outside any channel stayed open");
        Assert.True(await Refusals.OfAsync(_f, "chat", "idle") >= 1);
        // The reader, silent longer, still hears the room.
        await SilentSocketsTests.SaysAsync(_f.Cluster.ChatPort, "speaker", "anyone reading?");
        Assert.Equal("anyone reading?", (await reader.WaitForAsync("chat")).GetProperty("msg").GetString());
    }
}
