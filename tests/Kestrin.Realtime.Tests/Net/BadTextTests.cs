/*
 * Sends undecodable text to the chat and boss servers over real connections and checks that only
 * the bad message is lost. Each test follows the bad messages with a good one on the same
 * connection and waits for its effect, which shows that the connection survived. Both tests share
 * one cluster and its LogLines, which are searched afterwards for stack traces.
 */
using System.Text;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Net;

/// <summary>
/// Adds no settings, so these tests run with TestCluster's own.
/// </summary>
public sealed class BadTextCluster : TestCluster;

/// <summary>Messages whose text does not decode are dropped one by one; the connection and its later messages go on.</summary>
public class BadTextTests : IClassFixture<BadTextCluster>
{
    private readonly BadTextCluster _f;

    public BadTextTests(BadTextCluster fixture) => _f = fixture;

    // Each is one message: raw bytes that are not UTF-8, and escapes that name half a character.
    private static readonly byte[][] BadMessages =
    [
        [.. "{\"type\":\""u8, 0xFF, 0xFE, .. "\"}"u8],
        [.. "{\"type\":\"chat\",\"msg\":\""u8, 0xC3, 0x28, .. "\"}"u8],
        [.. "{\"type\":\"chat\",\"msg\":\"a"u8, 0xED, 0xA0, 0x80, .. "\"}"u8],
        Encoding.UTF8.GetBytes("{\"type\":\"chat\",\"msg\":\"\\ud800\"}"),
        Encoding.UTF8.GetBytes("{\"type\":\"\\udc00\"}"),
        Encoding.UTF8.GetBytes("{\"type\":\"reportChatUser\",\"user\":\"\\ud800\",\"content\":\"eA==\"}"),
    ];

    [Fact]
    public async Task Bad_text_in_any_member_drops_that_message_with_one_log_line_and_the_chat_goes_on()
    {
        var (sender, _, _) = await _f.JoinChatAsync("badTextSender");
        var (reader, _, _) = await _f.JoinChatAsync("badTextReader");
        await using (sender)
        await using (reader)
        {
            // Four rounds of six messages make 24 bad ones, enough to show below that the log does
            // not grow with each of them.
            for (int round = 0; round < 4; round++)
                foreach (byte[] message in BadMessages) await sender.SendBytesAsync(message);
            await sender.SendAsync("chat", ("msg", "still here"));
            // The reader is a second client, so the line has passed through the server and its
            // channel. Its text shows that none of the bad messages was delivered as chat before
            // it.
            var line = await reader.WaitForAsync("chat");
            Assert.Equal("still here", line.GetProperty("msg").GetString());
            Assert.Equal("badTextSender", line.GetProperty("from").GetString());
            Assert.False(sender.ServerClosed);
        }
        string[] log;
        // The servers go on logging from other threads, so the list is copied under its lock
        // before it is searched.
        lock (_f.LogLines) log = _f.LogLines.ToArray();
        // The 24 drops may leave one or two lines, so a line for each message fails, and so does
        // complete silence.
        Assert.InRange(log.Count(l => l.Contains("message dropped", StringComparison.Ordinal)), 1, 2);
        Assert.DoesNotContain(log, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Bad_text_in_a_raid_message_is_dropped_and_the_raid_goes_on()
    {
        var raid = await _f.JoinBossAsync("badTextRaider", "Boss1");
        await using (raid.Client)
        {
            // The first message is valid UTF-8 whose escape names half a surrogate pair, the
            // second holds a raw byte that UTF-8 never uses. They fail at different stages of
            // decoding.
            await raid.Client.SendBytesAsync(Encoding.UTF8.GetBytes("{\"type\":\"forceStart\",\"ch\":\"\\ud800\"}"));
            await raid.Client.SendBytesAsync([.. "{\"type\":\"forceStart\",\"ch\":\""u8, 0xFF, .. "\"}"u8]);
            // The same message type with the raid's real channel: gameStart can only come if the
            // player still has a place in the raid.
            await raid.Client.SendAsync("forceStart", ("ch", raid.Ch));
            await raid.Client.WaitForAsync("gameStart");
            Assert.False(raid.Client.ServerClosed);
        }
        string[] log;
        lock (_f.LogLines) log = _f.LogLines.ToArray();
        Assert.DoesNotContain(log, l => l.Contains("   at ", StringComparison.Ordinal));
    }
}
