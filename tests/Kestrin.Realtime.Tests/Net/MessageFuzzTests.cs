/*
 * Generates random messages and sends them to the load balancer, boss and chat servers, up to 40
 * on each of ten connections per server. Message picks between broken bytes and the JSON built by
 * Obj and Value, which call each other to nest objects and arrays. One seeded Random passes
 * through all of them, so the order of calls decides what is sent. Afterwards the test checks the
 * servers' state and log, then lets two new players chat.
 */
using System.Text;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Net;

public sealed class FuzzCluster : TestCluster;

/// <summary>A bounded, seeded fuzz of the three servers: odd messages are dropped or end their own connection, and nothing else.</summary>
public class MessageFuzzTests : IClassFixture<FuzzCluster>
{
    private static readonly string[] Types =
        ["con", "con2", "myData", "ready", "attack", "forceStart", "conChat", "conChat2", "chat", "reportChatUser", "getServer", "register", "load", "x", ""];

    /// <summary>
    /// Drawn with repetition and including "type", so an object can hold the same member twice,
    /// even a second "type" that contradicts the first.
    /// </summary>
    private static readonly string[] Names =
        ["type", "ch", "rId", "damage", "msg", "data", "userId", "ticket", "target", "serverType", "role", "host", "port", "auth", "status", "connections", "user", "content", "id", "myLv"];

    private readonly FuzzCluster _f;

    public MessageFuzzTests(FuzzCluster fixture) => _f = fixture;

    private static string Value(Random r, int depth)
    {
        // Cases 6 to 8 nest further and are open only up to depth 3. From depth 4 only the plain
        // values 0 to 5 remain, which ends the recursion.
        switch (r.Next(depth > 3 ? 6 : 9))
        {
            // The upper bound is exclusive, so this repeats one printable ASCII character up to 19
            // times. A backslash or quote would break the JSON string, so these two are removed
            // and leave it empty.
            case 0: return "\"" + new string((char)r.Next(32, 127), r.Next(0, 20)).Replace("\\", "").Replace("\"", "") + "\"";
            // Valid JSON numbers at the edges: the row of nines overflows a 64-bit integer, 1.5 is
            // no integer, and 1e-320 is below the normal range of a double.
            case 1: return new[] { "1e308", "-1", "0", "1.5", "-0", "1e-320", "99999999999999999999", "7" }[r.Next(8)];
            case 2: return new[] { "true", "false", "null" }[r.Next(3)];
            case 3: return "\"" + new[] { "\\ud800", "\\udc00x", "\\u0000", "\\n\\r\\t", "가나다", "😀", "\\\"", "Boss1", "chat", "boss", "NaN", "Infinity" }[r.Next(12)] + "\"";
            // Base64 around a small JSON object, so a server that decodes the member finds
            // readable content with levels from -5 to 2999.
            case 4: return "\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"myLv\":" + r.Next(-5, 3000) + ",\"mySkin\":\"" + r.Next() + "\"}")) + "\"";
            case 5: return "\"" + r.Next(1, 4) + "\"";
            case 6: return "[" + string.Join(",", Enumerable.Range(0, r.Next(0, 4)).Select(_ => Value(r, depth + 1))) + "]";
            case 7: return Obj(r, depth + 1);
            default: return "{\"a\":" + new string('[', 10) + new string(']', 10) + "}"; // deeper than the servers read
        }
    }

    private static string Obj(Random r, int depth)
    {
        var members = new List<string>();
        // Only the outermost object is sure to have a type, which lets most messages get past the
        // choice of handler.
        if (depth == 0) members.Add("\"type\":\"" + Types[r.Next(Types.Length)] + "\"");
        for (int i = r.Next(0, 5); i > 0; i--) members.Add("\"" + Names[r.Next(Names.Length)] + "\":" + Value(r, depth));
        return "{" + string.Join(",", members) + "}";
    }

    /// <summary>
    /// One message in ten has a bad byte, one is cut short and one is bare brackets with a control
    /// character. The other seven are complete JSON.
    /// </summary>
    private static byte[] Message(Random r)
    {
        switch (r.Next(10))
        {
            // A byte from 0x80 to 0xFF directly before an ASCII quote is never valid UTF-8,
            // whichever one is drawn.
            case 0: return [.. "{\"type\":\"chat\",\"msg\":\""u8, (byte)r.Next(0x80, 0x100), .. "\"}"u8];
            case 1:
            {
                string whole = Obj(r, 0);
                // Keeps at least one character and loses at least the closing brace, so the JSON
                // is always incomplete.
                return Encoding.UTF8.GetBytes(whole[..r.Next(1, whole.Length)]); // cut off
            }
            case 2: return Encoding.UTF8.GetBytes("}{][" + (char)r.Next(0, 32));
            default: return Encoding.UTF8.GetBytes(Obj(r, 0));
        }
    }

    [Fact]
    public async Task Twelve_hundred_odd_messages_to_the_three_servers_fault_nothing()
    {
        // The fixed seed repeats the same draws on each run. A connection that ends early uses
        // fewer of them, which shifts the messages of those after it.
        Random r = new(23);
        int sent = 0, closed = 0;
        foreach (int port in new[] { _f.Cluster.LoadBalancerPort, _f.Cluster.BossPort, _f.Cluster.ChatPort })
        {
            for (int c = 0; c < 10; c++)
            {
                await using WireClient client = await WireClient.ConnectAsync(port);
                string id = $"fuzz{port}x{c}";
                // Half of them get past the ticket check first, so the odd messages reach the servers' later steps.
                if (c % 2 == 0 && port == _f.Cluster.BossPort) await client.SendAsync("con", ("target", "Boss1"), ("userId", id), ("ticket", TestCluster.Ticket(id)));
                if (c % 2 == 0 && port == _f.Cluster.ChatPort)
                {
                    await client.SendAsync("conChat", ("userId", id), ("ticket", TestCluster.Ticket(id)));
                    await client.SendAsync("conChat2", ("ch", "1"));
                }
                for (int m = 0; m < 40; m++)
                {
                    try { await client.SendBytesAsync(Message(r)); }
                    catch (IOException) { break; } // the server ended this connection (a message it could not frame)
                    // Reached only when the write succeeded, so the total can stay below 3 x 10 x
                    // 40 = 1200.
                    sent++;
                }
                // Gives the server a moment to answer or hang up before ServerClosed is read.
                await client.DrainAsync(TimeSpan.FromMilliseconds(50));
                if (client.ServerClosed) closed++;
            }
        }
        Assert.Empty(_f.Cluster.Servers.Check());
        string[] log;
        lock (_f.LogLines) log = _f.LogLines.ToArray();
        // An exception that was caught and logged counts as a fault too, so the log is searched
        // for stack frames and for " failed".
        Assert.DoesNotContain(log, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains(" failed", StringComparison.Ordinal));

        // The servers serve as before.
        Assert.Single(await _f.ServerListAsync("chat"));
        var (a, _, _) = await _f.JoinChatAsync("afterFuzzA");
        var (b, _, _) = await _f.JoinChatAsync("afterFuzzB");
        await using (a)
        await using (b)
        {
            await a.SendAsync("chat", ("msg", "still fine"));
            Assert.Equal("still fine", (await b.WaitForAsync("chat")).GetProperty("msg").GetString());
        }
        // The number of closed connections is printed but not asserted, because ending the
        // sender's own connection is an allowed answer to an odd message.
        Console.WriteLine($"message fuzz: {sent} messages on 30 connections, {closed} connections ended by a server");
    }
}
