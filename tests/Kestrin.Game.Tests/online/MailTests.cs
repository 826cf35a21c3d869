/*
 * Checks reading the mailbox and claiming mails through the game client against one loopback
 * server that the class fixture shares between the tests. A test registers an account from the
 * fixture's ids, mails it through the server's admin command, then steps frames until the client's
 * request sequence ends and looks at what the callback received. The mailbox arrives as a table
 * with one row per mail: column 0 is the title, 1 the body, 2 the attachment, 3 the end date and 4
 * the mail id. Tests on the shared server are kept apart by the account they register, so mails
 * must be addressed to that account's id.
 */
using Kestrin.Engine.Platform;
using Kestrin.Game.Online;

namespace Kestrin.Game.Tests.Online;

public class MailTests(GameServerFixture fixture) : IClassFixture<GameServerFixture>
{
    private LoopbackGameServer Server => fixture.Server;

    /// <summary>
    /// The caller owns the returned game and has to dispose it. Language and platform are set after
    /// the start-up has finished, so they affect the later mailbox calls and not the start-up
    /// requests.
    /// </summary>
    private (OnlineHarness Game, string Id) LoggedIn(string language = "English", RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var game = new OnlineHarness(Server.BaseAddress).Start();
        game.Runtime.Platform.systemLanguage = language;
        game.Runtime.Platform.platform = platform;
        var id = fixture.NewId("m");
        Assert.True(game.Register(id, "pw-" + id));
        return (game, id);
    }

    /// <summary>
    /// Title and contents carry a Korean and an English part split by a bar, of which the client
    /// shows one. The end date goes in as yyyyMMdd, so 20240229 comes back as "~2024.02.29".
    /// </summary>
    private Task Send(string to, string title, string attachment, string end = "20240229") =>
        Server.Admin("mail", "send", "--to", to, "--title", title, "--contents", "본문|Body", "--attachment", attachment, "--end", end);

    /// <summary>
    /// The callback runs while frames are stepped, so the rows can be read only after the sequence
    /// has ended. A null result means that no table was delivered, which is different from a table
    /// with zero rows.
    /// </summary>
    private static string[,] Mailbox(OnlineHarness game)
    {
        string[,] rows = null;
        Assert.True(game.Online.GetMyMailBox(r => rows = r));
        game.Finish(game.Online.lastSequence);
        return rows;
    }

    private static string[] Column(string[,] rows, int j) => Enumerable.Range(0, rows.GetLength(0)).Select(i => rows[i, j]).ToArray();

    /// <summary>
    /// The sending order matters: the server lists the newest first, so the gift sent first ends up
    /// last. It is also the only one with its own end date, which lets a test tell its row by the
    /// date.
    /// </summary>
    private async Task<(OnlineHarness, string)> WithFourMails(string language = "English", RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var (game, id) = LoggedIn(language, platform);
        await Send(id, "선물|Gift", "cristal/100", "20240131");
        await Send(id, "[공지] 점검|[Notice] Maintenance", "https://example.org/notice?a=1&b=2");
        await Send(id, "[이벤트] 축제|[Event] Party", "https://example.org/event");
        await Send(id, "골드|Gold", "money/500");
        return (game, id);
    }

    [Fact]
    public async Task Notices_then_events_come_first_with_texts_in_the_players_language()
    {
        var (game, _) = await WithFourMails();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal. Disposal also clears the static instances that the next harness would
        // otherwise meet.
        using var _g = game;
        var rows = Mailbox(game);
        // The server lists the newest first (Gold, Event, Notice, Gift); the notice moves to the front.
        Assert.Equal(new[] { "[Notice] Maintenance", "[Event] Party", "Gold", "Gift" }, Column(rows, 0));
        Assert.Equal(new[] { "Body", "Body", "Body", "Body" }, Column(rows, 1));
        Assert.Equal(new[] { "https://example.org/notice?a=1&b=2", "https://example.org/event", "money/500", "cristal/100" }, Column(rows, 2));
        // Row 3 is the gift with its own end date; row 0 is the notice with the default one.
        Assert.Equal("~2024.01.31", rows[3, 3]);
        Assert.Equal("~2024.02.29", rows[0, 3]);
        Assert.All(Column(rows, 4), id => Assert.Matches("^[0-9]+$", id));
        Assert.Equal(4, Column(rows, 4).Distinct().Count());
    }

    [Fact]
    public async Task A_korean_device_reads_the_korean_part()
    {
        var (game, _) = await WithFourMails("Korean");
        using var _g = game;
        var rows = Mailbox(game);
        Assert.Equal(new[] { "[공지] 점검", "[이벤트] 축제", "골드", "선물" }, Column(rows, 0));
        Assert.Equal("본문", rows[0, 1]);
        Assert.True(game.Online.isKorean);
    }

    [Fact]
    public async Task On_ios_notices_and_events_are_not_listed()
    {
        var (game, _) = await WithFourMails(platform: RuntimePlatform.IPhonePlayer);
        using var _g = game;
        Assert.Equal(new[] { "Gold", "Gift" }, Column(Mailbox(game), 0));
    }

    [Fact]
    public void An_empty_mailbox_arrives_as_an_empty_table()
    {
        var (game, _) = LoggedIn();
        using var _g = game;
        var rows = Mailbox(game);
        Assert.NotNull(rows);
        Assert.Equal(0, rows.GetLength(0));
    }

    [Fact]
    public void Without_a_login_the_mailbox_sends_nothing()
    {
        using var game = new OnlineHarness(Server.BaseAddress).Start();
        // False means the call was turned down before any request began, so there is no sequence
        // to wait for.
        Assert.False(game.Online.GetMyMailBox(_ => { }));
        Assert.Equal(0, game.Online.requestsUnderWay);
    }

    [Fact]
    public async Task A_wrong_credential_gets_no_mailbox()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        await Send(id, "선물|Gift", "cristal/100");
        // Only the client's copy of the password hash changes; the server keeps the registered
        // one. The request therefore still starts, and the refusal shows as a table that never
        // arrives.
        game.Data.onlinePw = OnlineManager.SHA256Hash("guess");
        string[,] rows = null;
        Assert.True(game.Online.GetMyMailBox(r => rows = r));
        game.Finish(game.Online.lastSequence);
        Assert.Null(rows);
    }

    [Fact]
    public async Task A_crystal_mail_is_granted_once_with_its_kind_and_amount()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        await Send(id, "선물|Gift", "cristal/100");
        var rows = Mailbox(game);
        var mailId = rows[0, 4];
        var granted = new List<(string, string)>();
        // The attachment "cristal/100" is split at the slash, and the callback gets the kind
        // "cristal" and the amount "100" as text.
        game.Finish(game.Online.TakeMyMail(mailId, rows[0, 2], (k, a) => granted.Add((k, a))));
        Assert.Equal(new[] { ("cristal", "100") }, granted);
        // The second claim reuses the same mail id and adds to the same list, so a repeated grant
        // would show as a second entry.
        game.Finish(game.Online.TakeMyMail(mailId, rows[0, 2], (k, a) => granted.Add((k, a))));
        Assert.Single(granted);
        Assert.Equal(0, Mailbox(game).GetLength(0));
    }

    [Fact]
    public async Task Two_claims_of_one_mail_at_the_same_time_grant_once()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        await Send(id, "선물|Gift", "money/500");
        var mailId = Mailbox(game)[0, 4];
        int granted = 0;
        // Both claims start before a frame is stepped, so neither has been answered when the other
        // is sent. The count of two requests under way proves the overlap.
        var first = game.Online.TakeMyMail(mailId, "money/500", (_, _) => granted++);
        var second = game.Online.TakeMyMail(mailId, "money/500", (_, _) => granted++);
        Assert.Equal(2, game.Online.requestsUnderWay);
        game.Finish(first);
        game.Finish(second);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void An_unknown_attachment_kind_is_refused_with_cannotReceive_and_no_request()
    {
        var (game, _) = LoggedIn();
        using var _g = game;
        bool called = false;
        // A null sequence tells the caller that nothing was started. The two frames stepped below
        // give a late callback the chance to show itself.
        Assert.Null(game.Online.TakeMyMail("1", "gold/5", (_, _) => called = true));
        Assert.Equal(0, game.Online.requestsUnderWay);
        game.Host.Step(2);
        Assert.False(called);
        Assert.True(game.LogContains("Message: cannotReceive"));
    }
}
