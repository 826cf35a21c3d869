/*
 * Walks one admin through the console in chromium and checks the results on its pages and also
 * from outside, through the game client, the chat port or the admin tool. A chat cluster and a
 * game server run side by side and share one realtime data folder, which carries the reports to
 * the console and the bans to the chat. The steps build on each other: the players, scores and
 * backups made at the start are used by later pages, and the audit page near the end lists the
 * actions taken. GotoAsync opens a page and Row finds the table line to act on.
 */
using System.Text.RegularExpressions;
using Kestrin.Realtime;
using Kestrin.Realtime.Moderation;
using Microsoft.Playwright;

namespace Kestrin.Server.Tests.Operators;

/// <summary>The console in a real browser: what an operator does, and what the console refuses.</summary>
public class ConsoleBrowserTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    private const string Password = ConsoleSignInTests.Password;

    private static async Task<IPage> SignInAsync(IBrowserContext context, Uri root, string name)
    {
        IPage page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(root, "console/").ToString());
        await page.GetByLabel("Operator name").FillAsync(name);
        await page.GetByLabel("Password").FillAsync(Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // Returns only once the navigation names the operator, so later visits are made with the
        // session in place.
        await Assertions.Expect(page.Locator("nav .who")).ToContainTextAsync(name);
        return page;
    }

    /// <summary>
    /// The path is appended to console and so starts with a slash: /mail?to=hana becomes
    /// console/mail?to=hana. An error status does not throw; it comes back as text.
    /// </summary>
    private static async Task<string> GotoAsync(IPage page, Uri root, string path, string shot)
    {
        IResponse res = await page.GotoAsync(new Uri(root, "console" + path).ToString());
        await BrowserFixture.ShotAsync(page, shot);
        return $"{res.Status}";
    }

    /// <summary>
    /// HasText matches any part of a row and ignores case. The locator is looked up again at each
    /// use, so it also finds rows of a page loaded later.
    /// </summary>
    private static ILocator Row(IPage page, string text) => page.Locator("tr", new() { HasText = text });

    [SkippableFact]
    public async Task An_operator_runs_the_live_game_from_the_browser()
    {
        Skip.IfNot(BrowserFixture.Available, "Debian's chromium is not installed (apt-get install chromium).");
        // The chat server, the console and the ModerationStore calls below work on this one
        // folder; the Guid keeps runs apart.
        string realtimeFolder = Path.Combine(Path.GetTempPath(), "kestrin-tests", Guid.NewGuid().ToString("N"));
        // The chat server starts first because its management port is chosen at start and the game
        // server's options need it. It reloads its ban list every 100 ms, so the ban near the end
        // takes effect soon.
        await using RealtimeCluster chat = await RealtimeCluster.StartAsync(new RealtimeOptions
        {
            DataFolder = realtimeFolder,
            TicketSecret = GameServerOptions.DevelopmentRealtimeTicketSecret,
            BanReloadInterval = TimeSpan.FromMilliseconds(100),
            ManagementPort = 1, // any free port
        });
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite, o =>
        {
            o.RealtimeDataFolder = realtimeFolder;
            // The part before the equals sign is a name, which the status page is expected to
            // show.
            o.RealtimeManagementUrls = $"realtime=http://127.0.0.1:{chat.ManagementPort}";
            o.ConsoleStatusSampleSeconds = 1;
        });
        Assert.Equal(0, (await ConsoleSignInTests.AdminAsync(s, Password, "operator", "add", "kim", "--role", "admin")).Code);

        // The game: players with scores and cloud backups, and a reported chat line.
        var hana = await s.Client.NewAccountAsync("hana");
        var cheat = await s.Client.NewAccountAsync("speedy");
        Assert.Equal("1", await s.Client.PostTopScoreAsync("hana", "123456", 640, hana));
        // speedy outscores hana at sword level 12, which puts this account at the top of the
        // ranking until it is removed.
        Assert.Equal("1", await s.Client.PostTopScoreAsync("speedy", "999999999", 12, cheat));
        string good = SaveText.Pack(640, 1_250_000, 320, 123456, ("bossTicket", "int", "4"));
        // The figures all fall in this save, the sword level from 640 to 1 and bossTicket from 4
        // to 0, which gives the roll-back something to undo.
        string broken = SaveText.Pack(1, 0, 0, 0, ("bossTicket", "int", "0"));
        Assert.Equal("1", await s.Client.UploadAsync("hana", good, hana));
        // The server's clock is moved instead of waiting, so the second backup is two hours
        // younger than the first.
        s.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal("1", await s.Client.UploadAsync("hana", broken, hana));
        // Reports are written straight to the store, so no chat session is needed. The second name
        // is the player reported, the one a ban from that row falls on.
        new ModerationStore(realtimeFolder).AddReport(new ChatReport(DateTimeOffset.UtcNow, "hana", "speedy", "buy cheap crystals at my site", "chat-1"));
        new ModerationStore(realtimeFolder).AddReport(new ChatReport(DateTimeOffset.UtcNow, "speedy", "hana", "you are slow", "chat-1"));

        Uri root = ConsoleSignInTests.ConsoleRoot(s);
        await using IBrowserContext context = await browser.Browser.NewContextAsync(new() { ViewportSize = new() { Width = 1280, Height = 900 } });
        IPage page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(root, "console/").ToString());
        await BrowserFixture.ShotAsync(page, "01-sign-in");
        // Signing in opens a new tab; the first one served only for the picture of the form.
        page = await SignInAsync(context, root, "kim");
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Status");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("SQLite (embedded)");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("this console");
        await Assertions.Expect(page.Locator("main svg[aria-label='Time to answer']")).ToHaveCountAsync(1);
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("realtime");
        await BrowserFixture.ShotAsync(page, "02-status");

        // Players: search, the player's page, the difference, the roll-back.
        await GotoAsync(page, root, "/players?q=an", "03-players-search");
        // The search takes part of a name: "an" is in hana. The score 123456 is shown with a
        // thousands separator.
        await Assertions.Expect(Row(page, "hana")).ToContainTextAsync("123,456");
        await page.GetByRole(AriaRole.Link, new() { Name = "hana", Exact = true }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Player hana");
        await Assertions.Expect(page.Locator(".cards")).ToContainTextAsync("Rank");
        await BrowserFixture.ShotAsync(page, "04-player");
        // A click fails when its locator finds more than one element, so of the two backups just
        // one may have this link.
        await page.GetByRole(AriaRole.Link, new() { Name = "What changes / roll back" }).ClickAsync();
        // 640 and, in the next row, 4 are the figures of the older backup, which the roll-back
        // brings back.
        await Assertions.Expect(Row(page, "swordLevel")).ToContainTextAsync("640");
        await Assertions.Expect(Row(page, "bossTicket")).ToContainTextAsync("4");
        await Assertions.Expect(page.Locator("tr", new() { HasText = "axeCount" })).ToHaveCountAsync(0);
        await BrowserFixture.ShotAsync(page, "05-backup-diff");
        // The button's name goes on after the player's, hence a pattern for its start only.
        await page.GetByRole(AriaRole.Button, new() { NameRegex = new Regex("^Roll back hana") }).ClickAsync();
        await Assertions.Expect(page.Locator(".note.ok")).ToContainTextAsync("newest again");
        // The client gets the first upload back character for character, not just a save with the
        // same figures.
        Assert.Equal(good, await s.Client.GetSaveAsync("hana", hana));

        // A mail the game client receives.
        await GotoAsync(page, root, "/mail?to=hana", "06-mail");
        await page.GetByLabel("Title (English)").FillAsync("Sorry for the trouble");
        await page.GetByLabel("Title (Korean)").FillAsync("불편을 드려 죄송합니다");
        await page.Locator("input[name=reward_amount]").FillAsync("300");
        await page.GetByRole(AriaRole.Button, new() { Name = "Send mail" }).ClickAsync();
        await Assertions.Expect(page.Locator(".note.ok")).ToContainTextAsync("sent to hana");
        var box = ClientReading.Mailbox(await s.Client.MailboxAsync("hana", hana));
        // No reward kind was chosen in the form, so its default applies, and the client reads it
        // as cristal/300.
        Assert.Contains(box, m => m.Attachments == "cristal/300");
        await GotoAsync(page, root, "/player?id=hana", "06b-player-after-roll-back-and-mail");
        // Reading the mailbox did not collect the reward, so the mail still counts as waiting.
        await Assertions.Expect(Row(page, "300 crystals")).ToContainTextAsync("waiting");
        await Assertions.Expect(page.Locator("tbody").Last).ToContainTextAsync("backup rollback");
        await GotoAsync(page, root, "/mail", "06c-mail");
        await page.GetByLabel("every player").CheckAsync();
        await page.GetByLabel("Title (English)").FillAsync("[Notice] Maintenance on Friday");
        await page.GetByLabel("a notice page").CheckAsync();
        await page.Locator("input[name=page]").FillAsync("https://example.org/notice/7");
        await page.GetByRole(AriaRole.Button, new() { Name = "Send mail" }).ClickAsync();
        await Assertions.Expect(Row(page, "Maintenance")).ToContainTextAsync("active");
        await BrowserFixture.ShotAsync(page, "07-mail-sent");
        // A notice carries its address where a reward would carry kind and amount. speedy was not
        // named in the form, so this shows that mail to every player arrives.
        Assert.Contains(ClientReading.Mailbox(await s.Client.MailboxAsync("speedy", cheat)), m => m.Attachments == "https://example.org/notice/7");
        await Row(page, "Maintenance").GetByRole(AriaRole.Button, new() { Name = "Withdraw" }).ClickAsync();
        await Assertions.Expect(Row(page, "Maintenance")).ToContainTextAsync("withdrawn");
        // Withdrawing must also take the mail out of a player's mailbox, not only change its label
        // in the console.
        Assert.DoesNotContain(ClientReading.Mailbox(await s.Client.MailboxAsync("hana", hana)), m => m.Attachments == "https://example.org/notice/7");

        // A coupon a client redeems, and a batch.
        await GotoAsync(page, root, "/coupons", "08-coupons");
        // Typed in small letters, the code is listed and redeemed as SPRING.
        await page.GetByRole(AriaRole.Textbox, new() { NameRegex = new Regex("^Code") }).FillAsync("spring");
        await page.GetByLabel("Amount").FillAsync("50");
        await page.GetByLabel("Last valid day").FillAsync("2024-02-29");
        await page.GetByRole(AriaRole.Button, new() { Name = "Make coupons" }).ClickAsync();
        await Assertions.Expect(Row(page, "SPRING")).ToContainTextAsync("0 of 1");
        // The answer is the kind letter and the amount, c and 50, and it uses up the coupon's one
        // redemption.
        Assert.Equal("c50", await s.Client.CouponAsync("SPRING"));
        // The redemption happened outside this page, so the new count shows only after a reload.
        await page.ReloadAsync();
        await Assertions.Expect(Row(page, "SPRING")).ToContainTextAsync("1 of 1");
        await page.GetByRole(AriaRole.Textbox, new() { NameRegex = new Regex("^Code") }).FillAsync("GIFT");
        // The count makes this a batch: 5 codes, each with its own row worth gold 10,000 under
        // reward m.
        await page.Locator("input[name=count]").FillAsync("5");
        await page.GetByLabel("Reward").SelectOptionAsync("m");
        await page.GetByLabel("Amount").FillAsync("10000");
        await page.GetByLabel("Last valid day").FillAsync("2024-03-31");
        await page.GetByRole(AriaRole.Button, new() { Name = "Make coupons" }).ClickAsync();
        await Assertions.Expect(page.Locator(".note.ok")).ToContainTextAsync("5 codes made");
        await Assertions.Expect(page.Locator("tr", new() { HasText = "gold 10,000" })).ToHaveCountAsync(5);
        await BrowserFixture.ShotAsync(page, "09-coupons-made");
        await Row(page, "SPRING").GetByRole(AriaRole.Button, new() { Name = "Delete" }).ClickAsync();
        await Assertions.Expect(Row(page, "SPRING")).ToHaveCountAsync(0);

        // The daily reward campaign.
        await GotoAsync(page, root, "/campaign", "10-campaign-none");
        await page.GetByLabel("Title (English)").FillAsync("Welcome week");
        await page.GetByLabel("Last day").FillAsync("2024-02-15");
        // Day i gets (i + 1) * 10, so day0 is 10 and day6 is 70.
        for (int i = 0; i < 7; i++) await page.Locator($"input[name=day{i}_amount]").FillAsync($"{(i + 1) * 10}");
        // The day at index 3 has 40 filled in; choosing none covers a campaign in which one day
        // gives nothing.
        await page.Locator("select[name=day3_kind]").SelectOptionAsync("none");
        await page.GetByRole(AriaRole.Button, new() { Name = "Start campaign" }).ClickAsync();
        // 70 crystals belongs to the day at index 6, so the amounts must have been kept through to
        // the last day.
        await Assertions.Expect(page.Locator("table")).ToContainTextAsync("70 crystals");
        await BrowserFixture.ShotAsync(page, "11-campaign");
        // The admin tool reads the campaign separately, which shows that it was stored and not
        // only drawn on the page.
        Assert.Contains("Welcome week", (await ConsoleSignInTests.AdminAsync(s, null, "campaign", "show")).Out);

        // Rankings: the cheat's entry goes, with a reason.
        await GotoAsync(page, root, "/rankings", "12-rankings");
        // The highest score comes first, 999999999 before 123456. The remove link is taken from
        // this first row, so the order is checked before the click.
        await Assertions.Expect(page.Locator("tbody tr").First).ToContainTextAsync("speedy");
        await page.Locator("tbody tr").First.GetByRole(AriaRole.Link, new() { Name = "remove…" }).ClickAsync();
        await page.GetByLabel("Reason").FillAsync("score far beyond the sword level");
        await BrowserFixture.ShotAsync(page, "13-rankings-standing");
        await page.GetByRole(AriaRole.Button, new() { Name = "Remove speedy from the ranking" }).ClickAsync();
        await Assertions.Expect(page.Locator(".note.ok")).ToContainTextAsync("out of the ranking");
        await Assertions.Expect(page.Locator("tbody tr").First).ToContainTextAsync("hana");
        // The game's own top list must lose the entry too, not only the console's table.
        Assert.DoesNotContain("speedy", await s.Client.TopAsync());

        // Moderation: ban from the report queue, and the chat refuses the player.
        // The test server's clock stands in 2024; the chat server checks tickets against the real one.
        string Ticket() => Kestrin.Realtime.Protocol.Tickets.RealtimeTicket.Create("speedy", DateTimeOffset.UtcNow.AddMinutes(5), s.Options.RealtimeTicketSecret);
        // Being accepted before the ban ties the later refusal to the ban and not to the ticket or
        // the port. Each call of Ticket makes a new one, valid for five minutes.
        Assert.Equal("chatChn", await ChatProbe.ConnectAsync(chat.ChatPort, "speedy", Ticket()));
        await GotoAsync(page, root, "/moderation", "14-moderation");
        await Assertions.Expect(Row(page, "buy cheap crystals")).ToContainTextAsync("speedy");
        // Both reports name hana and speedy, so the rows are told apart by their chat text.
        await Row(page, "you are slow").GetByRole(AriaRole.Button, new() { Name = "Dismiss" }).ClickAsync();
        await Assertions.Expect(Row(page, "you are slow")).ToHaveCountAsync(0);
        await Row(page, "buy cheap crystals").GetByRole(AriaRole.Button, new() { Name = "Ban" }).ClickAsync();
        await Assertions.Expect(page.Locator(".note.ok")).ToContainTextAsync("speedy is banned");
        await BrowserFixture.ShotAsync(page, "15-moderation-banned");
        // The chat server re-reads its ban list on its own schedule; a refusal arrives within a few of its reloads.
        string answer = "";
        // The first try goes out at once, then up to 99 more follow with 100 ms before each, so
        // the ban has about ten seconds to reach the chat server. Each try opens a new connection.
        for (int i = 0; i < 100 && answer != "conReject rejectByBan"; i++)
        {
            if (i > 0) await Task.Delay(100);
            answer = await ChatProbe.ConnectAsync(chat.ChatPort, "speedy", Ticket());
        }
        // If the tries run out, the check fails here and shows the chat server's last answer.
        Assert.Equal("conReject rejectByBan", answer);

        await GotoAsync(page, root, "/player?id=speedy", "16-player-banned");
        await Assertions.Expect(page.Locator("dl.facts")).ToContainTextAsync("banned");
        await GotoAsync(page, root, "/audit", "17-audit");
        // Each name is the action of a step above, so leaving out a step or renaming its action
        // makes this fail.
        foreach (string action in new[] { "backup rollback", "mail send", "mail withdraw", "coupon add", "coupon batch", "coupon delete", "campaign set", "ranking remove", "report dismiss", "chat ban" })
            await Assertions.Expect(page.Locator("tbody")).ToContainTextAsync(action);
        // The reason typed before the removal must be kept with its audit entry.
        await Assertions.Expect(Row(page, "ranking remove")).ToContainTextAsync("score far beyond the sword level");
        await GotoAsync(page, root, "/operators", "18-operators");
        // After the work: the requests of the last minute and the realtime server's samples on the status page.
        await GotoAsync(page, root, "/", "20-status-after-the-work");
        // This chart depends on samples from the realtime server, so the one-second sampling set
        // at the start matters here.
        await Assertions.Expect(page.Locator("main svg[aria-label='Chat lines per second']")).ToHaveCountAsync(1);
    }
}
