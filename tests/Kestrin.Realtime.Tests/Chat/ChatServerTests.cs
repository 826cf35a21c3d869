/*
 * Tests the chat server over real connections: joining, tickets, readers without a ticket, bans,
 * reports, limits and malformed input. Most tests join through the shared cluster, send messages
 * and check what the clients receive next. A message that must be dropped is usually followed by a
 * good one on the same connection; when the good one is the first to arrive, the other went
 * nowhere. Bans and reports are also checked through a ModerationStore opened on the cluster's
 * data folder.
 */
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Moderation;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Chat;

public sealed class ChatCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        // Three lines may be sent at once, and at 0.5 a second a further one is earned only after
        // two seconds. Tests that send more than three lines in a row from one account will lose
        // some.
        o.ChatBurst = 3;
        o.ChatLinesPerSecond = 0.5;
        o.ChatMaxLength = 50;
        o.MessagesPerSecond = 20;
        // This limit counts messages of all types, apart from the chat line limit above. It is
        // wide enough for the ordinary tests and far below the 200 messages of the flood test.
        o.MessageBurst = 30;
        o.MaxMessageBytes = 2048;
        o.ChatReadersPerAddress = 2;
    }
}

/// <summary>
/// The cluster is one instance for the whole class, so its accounts, bans and reports outlast a
/// single test. Each test therefore uses account names of its own; a reused name could replace a
/// connection that is still open.
/// </summary>
public class ChatServerTests : IClassFixture<ChatCluster>
{
    private readonly ChatCluster _f;

    public ChatServerTests(ChatCluster fixture) => _f = fixture;

    private static async Task<JsonElement> NextChatAsync(WireClient c) => await c.WaitForAsync("chat");

    [Fact]
    public async Task Chat_start_up_through_the_load_balancer_and_a_line_between_two_players()
    {
        List<JsonElement> chat = await _f.ServerListAsync("chat");
        // Single also fails on a second entry, so the load balancer must list exactly one chat
        // server.
        JsonElement entry = Assert.Single(chat);
        Assert.Equal(_f.Cluster.ChatPort, entry.GetProperty("port").GetInt32());

        var (a, chnA, usersA) = await _f.JoinChatAsync("startA");
        var (b, chnB, usersB) = await _f.JoinChatAsync("startB");
        await using (a)
        await using (b)
        {
            // "ch" and "rId" are numbers; the game echoes their text back as strings.
            Assert.Equal(JsonValueKind.Number, chnA.GetProperty("ch").ValueKind);
            Assert.Equal(JsonValueKind.Number, chnA.GetProperty("rId").ValueKind);
            // Raw text is compared, so both messages must write the room id in the same form as
            // well as with the same value.
            Assert.Equal(chnA.GetProperty("rId").GetRawText(), usersA.GetProperty("rId").GetRawText());
            // startB joined second, so its user list must already hold startA.
            Assert.Contains("startA", usersB.GetProperty("ids").EnumerateArray().Select(e => e.GetString()));

            await a.SendAsync("chat", ("from", "startA"), ("msg", "hello \"there\" 🙂"),
                ("rId", chnA.GetProperty("rId").GetRawText()), ("ch", chnA.GetProperty("ch").GetRawText()));
            // The sender is checked too: the server sends a line back to the player who said it.
            foreach (WireClient c in new[] { a, b })
            {
                JsonElement line = await NextChatAsync(c);
                Assert.Equal("startA", line.GetProperty("from").GetString());
                Assert.Equal("hello \"there\" 🙂", line.GetProperty("msg").GetString());
            }
        }
    }

    [Fact]
    public async Task Outgoing_text_is_not_escaped_beyond_what_json_needs()
    {
        var (a, chn, _) = await _f.JoinChatAsync("rawText");
        await using (a)
        {
            await a.SendAsync("chat", ("msg", "é<>&'한"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            // The game removes backslashes before parsing, so \u escapes would garble the text.
            JsonElement line = await NextChatAsync(a);
            Assert.Equal("é<>&'한", line.GetProperty("msg").GetString());
        }
        byte[] built = Kestrin.Realtime.Net.WireJson.Build("chat", w => w.WriteString("msg", "é<>&'한"));
        Assert.DoesNotContain("\\", Encoding.UTF8.GetString(built));
    }

    [Fact]
    public async Task The_sender_is_the_verified_account_not_from()
    {
        var (a, chn, _) = await _f.JoinChatAsync("honest");
        await using (a)
        {
            // The from member names another account on purpose; the name that comes back must be
            // the one the ticket was checked for.
            await a.SendAsync("chat", ("from", "somebodyElse"), ("msg", "hi"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            Assert.Equal("honest", (await NextChatAsync(a)).GetProperty("from").GetString());
        }
    }

    [Fact]
    public async Task A_line_for_another_channel_is_ignored()
    {
        var (a, chn, _) = await _f.JoinChatAsync("wrongCh");
        await using (a)
        {
            // Sent before the good line, so if it were delivered it would be the first chat
            // message to arrive and the check below would see "lost".
            await a.SendAsync("chat", ("msg", "lost"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", "999"));
            await a.SendAsync("chat", ("msg", "kept"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            Assert.Equal("kept", (await NextChatAsync(a)).GetProperty("msg").GetString());
        }
    }

    /// <summary>
    /// Each case holds a function, so its ticket is made when the test runs and not when the cases
    /// are listed. All are presented for the user "victim"; the third is a well-made ticket, but
    /// for a different user.
    /// </summary>
    public static TheoryData<string, Func<string>> BadTickets => new()
    {
        { "forged", () => TestCluster.Ticket("victim", secret: "not-the-secret") },
        { "expired", () => TestCluster.Ticket("victim", TimeSpan.FromMinutes(-2)) },
        { "other user", () => TestCluster.Ticket("someoneElse") },
        { "garbage", () => "%%%" },
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public async Task A_bad_ticket_is_refused_and_the_connection_closed(string why, Func<string> ticket)
    {
        await using WireClient c = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
        await c.SendAsync("conChat", ("userId", "victim"), ("ticket", ticket()));
        JsonElement reject = await c.WaitForAsync("conReject");
        // Assert.True is used for its message: a failure then names the ticket case.
        Assert.True(reject.GetProperty("due").GetString() == "invalidTicket", why);
        Assert.True(await c.WaitClosedAsync());
    }

    /// <summary>
    /// Joins without userId or ticket, which makes the connection a reader. The channel from
    /// chatChn has to be sent back in conChat2 before the user list comes. The caller owns the
    /// returned client and must dispose it, since an open reader uses up one of the two places of
    /// this address.
    /// </summary>
    private static async Task<(WireClient Client, JsonElement UserList)> JoinAsReaderAsync(int port)
    {
        WireClient c = await WireClient.ConnectAsync(port);
        await c.SendAsync("conChat");
        JsonElement chn = await c.WaitForAsync("chatChn");
        await c.SendAsync("conChat2", ("ch", chn.GetProperty("ch").GetRawText()));
        return (c, await c.WaitForAsync("userList"));
    }

    [Fact]
    public async Task Without_a_ticket_a_reader_receives_the_room_never_speaks_and_one_address_holds_only_a_few()
    {
        var (talker, chn, _) = await _f.JoinChatAsync("roomTalker");
        var (reader, users) = await JoinAsReaderAsync(_f.Cluster.ChatPort);
        await using (talker)
        await using (reader)
        {
            Assert.All(users.GetProperty("ids").EnumerateArray(), id => Assert.Equal(JsonValueKind.String, id.ValueKind));
            // The cast to object gives the tuple the element type that SendAsync takes, so it can
            // be stored and reused for several messages.
            var rId = ("rId", (object)chn.GetProperty("rId").GetRawText());
            var ch = ("ch", (object)chn.GetProperty("ch").GetRawText());
            await talker.SendAsync("chat", ("from", "roomTalker"), ("msg", "hello readers"), rId, ch);
            Assert.Equal("hello readers", (await NextChatAsync(reader)).GetProperty("msg").GetString());

            // The reader's line goes nowhere, whoever it claims to be; the talker's next line is what everyone sees next.
            await reader.SendAsync("chat", ("from", "roomTalker"), ("msg", "forged"), rId, ch);
            await reader.SendAsync("reportChatUser", ("user", "roomTalker"), ("content", Convert.ToBase64String(Encoding.UTF8.GetBytes("x"))));
            // If the forged line had been passed on, it would reach the reader ahead of this
            // marker. The talker has now used two of its three burst lines.
            await talker.SendAsync("chat", ("from", "roomTalker"), ("msg", "marker"), rId, ch);
            Assert.Equal("marker", (await NextChatAsync(reader)).GetProperty("msg").GetString());
            // Collects everything the talker received up to the marker, so the exact comparison
            // below also catches a forged line or a duplicate.
            var talkerLines = new List<string>();
            while (talkerLines.LastOrDefault() != "marker") talkerLines.Add((await NextChatAsync(talker)).GetProperty("msg").GetString());
            Assert.Equal(["hello readers", "marker"], talkerLines);
            // The reader's chat line and report are ignored without costing it the connection.
            Assert.False(reader.ServerClosed);

            // Two readers per address here: a third is turned away, and a place frees when one leaves.
            var (second, _) = await JoinAsReaderAsync(_f.Cluster.ChatPort);
            await using (second)
            {
                // The talker holds a ticket and does not count as a reader, so reader and second
                // fill both places and this third one is over the limit.
                await using WireClient third = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
                await third.SendAsync("conChat");
                Assert.Equal("tooManyReaders", (await third.WaitForAsync("conReject")).GetProperty("due").GetString());
                Assert.True(await third.WaitClosedAsync());
            }
            WireClient again = null;
            // Up to 200 tries with 25 ms between them give the server at least five seconds to
            // notice that second has left.
            for (int attempt = 0; again == null && attempt < 200; attempt++)
            {
                // The server frees the place when it sees the close; until then the new reader may still be turned away.
                var candidate = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
                await candidate.SendAsync("conChat");
                // Takes whichever message comes first, because both chatChn and conReject are
                // possible here; waiting for just one type would hang on the other.
                JsonElement first = await candidate.NextAsync();
                if (first.GetProperty("type").GetString() == "chatChn") again = candidate;
                else { await candidate.DisposeAsync(); await Task.Delay(25); }
            }
            Assert.NotNull(again);
            await again.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_banned_id_is_rejected_on_connect_and_kicked_when_banned_later()
    {
        // A separate store on the same data folder: the server is not called directly and has to
        // pick the ban up from there.
        var store = new ModerationStore(_f.DataFolder);
        var (online, _, _) = await _f.JoinChatAsync("toBan");
        await using (online)
        {
            store.Ban("toBan");
            JsonElement kicked = await online.WaitForAsync("conReject");
            Assert.Equal("rejectByBan", kicked.GetProperty("due").GetString());
            Assert.True(await online.WaitClosedAsync());
        }

        // The second half of the rule: a valid ticket does not help an account that is banned
        // already when it connects.
        await using (WireClient again = await WireClient.ConnectAsync(_f.Cluster.ChatPort))
        {
            await again.SendAsync("conChat", ("userId", "toBan"), ("ticket", TestCluster.Ticket("toBan")));
            Assert.Equal("rejectByBan", (await again.WaitForAsync("conReject")).GetProperty("due").GetString());
        }

        store.Unban("toBan");
        // The lifted ban counts only once the server has reloaded it. Joining before that could
        // still be refused, so the test waits for the server's own view to change.
        await Eventually.UntilAsync(() => !_f.Cluster.Servers.ChatServers[0].IsBanned("toBan"), "the chat server reloaded the lifted ban");
        var (back, _, _) = await _f.JoinChatAsync("toBan");
        await back.DisposeAsync();
    }

    [Fact]
    public async Task A_report_is_stored_with_the_verified_reporter()
    {
        var (a, _, _) = await _f.JoinChatAsync("reporter1");
        await using (a)
        {
            await a.SendAsync("reportChatUser", ("user", "rude1"), ("content", ObjectArrayCodec.EncodeBase64(" you are 🙃")));
            var store = new ModerationStore(_f.DataFolder);
            ChatReport report = null;
            // The test gets no reply to wait for after a report, so it looks in the store up to 50
            // times, 20 ms apart, about a second in all.
            for (int i = 0; i < 50 && report == null; i++)
            {
                report = store.Reports().FirstOrDefault(r => r.ReportedUser == "rude1");
                if (report == null) await Task.Delay(20);
            }
            Assert.NotNull(report);
            Assert.Equal("reporter1", report.Reporter);
            Assert.Equal(" you are 🙃", report.Content);
        }
    }

    [Fact]
    public async Task Lines_over_the_rate_or_the_length_limit_are_dropped()
    {
        var (a, chn, _) = await _f.JoinChatAsync("spammer");
        await using (a)
        {
            string rId = chn.GetProperty("rId").GetRawText(), ch = chn.GetProperty("ch").GetRawText();
            // One character over the limit of 50. It must not use up any of the burst either: if
            // it did, only line0 and line1 would get through below.
            await a.SendAsync("chat", ("msg", new string('x', 51)), ("rId", rId), ("ch", ch));
            for (int i = 0; i < 6; i++) await a.SendAsync("chat", ("msg", "line" + i), ("rId", rId), ("ch", ch));
            // In 400 ms the allowance grows by just 0.2 of a line (0.4 s at 0.5 a second), so
            // line3 to line5 stay dropped and exactly three are expected.
            List<JsonElement> got = (await a.DrainAsync(TimeSpan.FromMilliseconds(400))).Where(m => m.GetProperty("type").GetString() == "chat").ToList();
            Assert.Equal(["line0", "line1", "line2"], got.Select(m => m.GetProperty("msg").GetString()));
            Assert.False(a.ServerClosed);
        }
    }

    /// <summary>
    /// The cases go from bytes that are no JSON at all to valid JSON with the wrong shape. The
    /// nested case has 100 arrays inside each other, beyond the default depth of 64 in
    /// System.Text.Json, and the report case carries content that is not Base64.
    /// </summary>
    public static TheoryData<string, byte[]> BadInput => new()
    {
        { "not json", Encoding.UTF8.GetBytes("{this is not json}") },
        { "no type", Encoding.UTF8.GetBytes("{\"msg\":\"x\"}") },
        { "type not a string", Encoding.UTF8.GetBytes("{\"type\":5}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"type\":\"hack\",\"x\":[1,2]}") },
        { "wrong member kinds", Encoding.UTF8.GetBytes("{\"type\":\"chat\",\"msg\":{\"a\":1},\"ch\":[1]}") },
        { "deep nesting", Encoding.UTF8.GetBytes("{\"type\":\"chat\",\"a\":" + new string('[', 100) + new string(']', 100) + "}") },
        { "bare garbage", [0xFF, 0xFE, 0x00, 0x22, 0x7D] },
        { "report without content", Encoding.UTF8.GetBytes("{\"type\":\"reportChatUser\",\"user\":\"x\",\"content\":\"@@@\"}") },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task Malformed_input_is_dropped_and_the_connection_goes_on(string why, byte[] input)
    {
        // Each case gets its own account, for example "robust-not-json", so one case cannot
        // replace the connection of another.
        var (a, chn, _) = await _f.JoinChatAsync("robust-" + why.Replace(' ', '-'));
        await using (a)
        {
            await a.SendBytesAsync(input);
            await a.SendAsync("chat", ("msg", "still here"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            Assert.Equal("still here", (await NextChatAsync(a)).GetProperty("msg").GetString());
        }
    }

    [Fact]
    public async Task An_oversized_message_or_a_flood_closes_only_that_connection()
    {
        var (bystander, chn, _) = await _f.JoinChatAsync("bystander");
        var (big, _, _) = await _f.JoinChatAsync("bigSender");
        var (flood, _, _) = await _f.JoinChatAsync("flooder");
        await using (bystander)
        await using (big)
        await using (flood)
        {
            // The text alone is 5000 bytes against a limit of 2048, so this message breaks the
            // size rule by itself.
            await big.SendRawAsync("{\"type\":\"chat\",\"msg\":\"" + new string('x', 5000) + "\"}");
            Assert.True(await big.WaitClosedAsync());

            // Each message is only 18 bytes, so size is no issue, but 200 at once are far more
            // than the burst of 30 refilled at 20 a second.
            string many = string.Concat(Enumerable.Repeat("{\"type\":\"unknown\"}", 200));
            await flood.SendRawAsync(many);
            Assert.True(await flood.WaitClosedAsync());

            // Sent after both connections were closed, to show that the server and its room go on
            // for the others.
            await bystander.SendAsync("chat", ("msg", "fine"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            Assert.Equal("fine", (await NextChatAsync(bystander)).GetProperty("msg").GetString());
        }
        // The number in the text is MaxMessageBytes from the cluster's options, so the two have to
        // be changed together.
        lock (_f.LogLines) Assert.Contains(_f.LogLines, l => l.Contains("message over 2048 bytes"));
    }

    [Fact]
    public async Task A_connection_that_never_identifies_is_closed()
    {
        await using WireClient silent = await WireClient.ConnectAsync(_f.Cluster.ChatPort);
        // The client sends nothing at all. Six seconds must stay longer than the time the server
        // gives a connection to identify itself.
        Assert.True(await silent.WaitClosedAsync(TimeSpan.FromSeconds(6)));
    }

    [Fact]
    public async Task A_second_login_of_the_same_account_replaces_the_first()
    {
        // Both logins use the same name on purpose. The first connection is left open, so its
        // closing can only come from the server.
        var (first, _, _) = await _f.JoinChatAsync("twice");
        var (second, chn, _) = await _f.JoinChatAsync("twice");
        await using (first)
        await using (second)
        {
            Assert.True(await first.WaitClosedAsync());
            await second.SendAsync("chat", ("msg", "me again"), ("rId", chn.GetProperty("rId").GetRawText()), ("ch", chn.GetProperty("ch").GetRawText()));
            Assert.Equal("me again", (await NextChatAsync(second)).GetProperty("msg").GetString());
        }
    }
}
