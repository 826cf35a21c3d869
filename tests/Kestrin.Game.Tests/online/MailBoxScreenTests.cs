/*
 * Plays the mailbox as a player would: register, receive mails sent by operator command, open the
 * box, tap a row and compare the save before and after. OpenMailBox waits for the list, Row finds
 * the visible row for a list position, and the tests then wait on MailBoxPopup.mails, a static
 * array with one line per mail. Most tests share the fixture's server and use fresh account ids;
 * the one that stops its server starts its own. One test binds a single row without any server.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

/// <summary>The mailbox played through its buttons against the real server, mails sent with its operator command line.</summary>
public class MailBoxScreenTests(GameServerFixture fixture) : IClassFixture<GameServerFixture>
{
    private LoopbackGameServer Server => fixture.Server;

    /// <summary>A game logged in as a fresh account.</summary>
    internal static (OnlineGame Game, string Id) LoggedIn(LoopbackGameServer server, string id)
    {
        // The wait ends when the registration sequence stops, whether or not it succeeded, so a
        // refusal fails at the assertion instead of running into a timeout. The caller disposes
        // the game.
        var game = new OnlineGame(server.BaseAddress, server.CouponBaseAddress);
        bool ok = false;
        var sequence = game.Online.Register(id, "pw-" + id, () => ok = true, null);
        game.StepUntil(() => !sequence.IsRunning, "the registration is answered");
        Assert.True(ok, "the account was not created");
        return (game, id);
    }

    /// <summary>
    /// The bar in titles and contents separates two language versions; this game shows the part
    /// after it, so "선물|A gift" appears as "A gift". The end date 20240229 appears as
    /// "~2024.02.29".
    /// </summary>
    private static Task Send(LoopbackGameServer server, string to, string title, string attachment) =>
        server.Admin("mail", "send", "--to", to, "--title", title, "--contents", "본문|Body text", "--attachment", attachment, "--end", "20240229");

    private static MailBoxPopup Box(OnlineGame game) => game.Popups.popupObjects[(int)objectIndex.mailPopup].GetComponent<MailBoxPopup>();

    /// <summary>
    /// Waits for the expected number of mails and also for the scroll list to be set up, because
    /// rows cannot be looked up before both are there.
    /// </summary>
    private static void OpenMailBox(OnlineGame game, int rows)
    {
        game.OpenMenu("MenuMail");
        game.StepUntil(() => MailBoxPopup.mails.GetLength(0) == rows && Box(game).List.isInit, $"the mailbox lists {rows} mails");
        game.Settle();
    }

    /// <summary>The live row that shows mail <paramref name="id"/>.</summary>
    private static MailContentScript Row(OnlineGame game, int id)
    {
        // The id is the position in the mails array, not the server's number for the mail. Pooled
        // rows out of use have zero scale and may keep an old id, so they are passed over.
        foreach (var item in Box(game).List.myScrollContents)
            if (item.myId == id && item.transform.LocalScale != Vector3.Zero) return (MailContentScript)item;
        throw new InvalidOperationException($"No live row shows mail {id}.");
    }

    /// <summary>
    /// Compares the translation term, which stays the same whatever language the caption is shown
    /// in.
    /// </summary>
    private static string Label(MailContentScript row) => row.buttonText.GetComponent<Localize>().Term;

    /// <summary>
    /// A hero mail of 1 gives one draw and one of 10 gives eleven. A hero mail of 5 matches
    /// neither: it shows no amount, grants nothing and gives no message, yet it still leaves the
    /// list.
    /// </summary>
    [Theory]
    [InlineData("cristal/300", "×300", MailContentScript.TakenCrystalTerm)]
    [InlineData("money/5000", "gold", MailContentScript.TakenGoldTerm)]
    [InlineData("boss/2", "×2", MailContentScript.TakenTicketTerm)]
    [InlineData("hero/1", "×1", null)]
    [InlineData("hero/10", "×11", null)]
    [InlineData("hero/5", "", null)]
    public async Task A_mail_from_the_operator_is_granted_once_even_with_a_double_tap_and_leaves_the_list(string attachment, string shown, string told)
    {
        var (game, id) = LoggedIn(Server, fixture.NewId("mail"));
        using var _ = game;
        await Send(Server, id, "선물|A gift", attachment);
        // Later checks add to these starting values, so they do not depend on what a new account
        // owns.
        var before = (cristal: (int)game.Data.cristal, money: (double)game.Data.realMoney, tickets: (int)game.Data.bossEntranceSecond, heroes: Heroes(game.Data));

        OpenMailBox(game, 1);
        var row = Row(game, 0);
        Assert.Equal("A gift", row.title.text);
        Assert.Equal("Body text", row.content.text);
        Assert.Equal("~2024.02.29", row.duration.text);
        Assert.Equal(MailContentScript.TakeTerm, Label(row));
        Assert.True(row.attachmentImage.enabled);
        // The row says how much it holds; gold with its unit.
        Assert.Equal(shown == "gold" ? Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(5000) : shown, row.attachmentAmount.text);

        // Two taps before the answer: one claim.
        game.Tap(row.button.gameObject);
        game.Tap(row.button.gameObject);
        game.StepUntil(() => MailBoxPopup.mails.GetLength(0) == 0, "the list is read again without the mail");
        game.Settle();

        // The claim request's name may appear in the log once, which proves that the second tap
        // sent nothing.
        Assert.Single(game.Runtime.Log.Recent, l => l.Contains("getItemFromMailBox"));
        var (kind, amount) = (attachment.Split('/')[0], int.Parse(attachment.Split('/')[1]));
        Assert.Equal(before.cristal + (kind == "cristal" ? amount : 0), (int)game.Data.cristal);
        Assert.Equal(before.money + (kind == "money" ? amount : 0), (double)game.Data.realMoney);
        Assert.Equal(before.tickets + (kind == "boss" ? amount : 0), (int)game.Data.bossEntranceSecond);
        // Traced for the three hero rows: amount 1 gives 1, amount 10 gives 11 and amount 5 gives
        // 0. Other kinds give 0.
        int drawn = kind != "hero" ? 0 : amount == 1 ? 1 : amount == 10 ? 11 : 0;
        Assert.Equal(before.heroes + drawn, Heroes(game.Data));
        var panel = game.Find(amount == 10 ? MailContentScript.DrawPanel10Name : MailContentScript.DrawPanelName);
        // A panel that is missing and one that is inactive both count as not shown.
        Assert.Equal(drawn > 0, panel != null && panel.activeInHierarchy);
        // A taken gift says what it gave (a draw shows its heroes instead).
        var said = game.Popups.IsOpen(objectIndex.messagePopup) ? game.Find("MessageText").GetComponent<Localize>().Term : null;
        // For the hero rows told is null, which requires that no message popup is open.
        Assert.Equal(told, said);
        game.StepUntil(() => Box(game).loadingText.GetComponent<Localize>().Term == "MailNoMail", "the mailbox says it is empty");

        // The grant was saved on the device, and the server holds the mail no more.
        game.Restart();
        // After the restart the values come from the stored save, so a grant held just in memory
        // would fail here.
        Assert.Equal(before.cristal + (kind == "cristal" ? amount : 0), (int)game.Data.cristal);
        Assert.Equal(before.heroes + drawn, Heroes(game.Data));
        OpenMailBox(game, 0);
    }

    /// <summary>
    /// Adds up the copies of every hero, so drawing one that is already owned still raises the
    /// total.
    /// </summary>
    private static int Heroes(MainSave data) => data.heros.Sum(h => (int)h);

    [Fact]
    public async Task A_waiting_mail_badges_the_online_tab_and_its_entry_from_the_start_until_it_is_taken()
    {
        var (game, id) = LoggedIn(Server, fixture.NewId("badge"));
        using var _ = game;
        await Send(Server, id, "Gift", "cristal/7");
        await Send(Server, id, "[Notice] News", "https://example.com/news");
        // The mails were sent while the game was running; restarting it makes the badge depend on
        // what is fetched at start, not on opening the mailbox.
        game.Restart();
        var tab = game.Find(Kestrin.Game.Scenes.MainMenuBarBuilder.TabName(Kestrin.Game.Scenes.MenuCategory.Online) + "Badge").GetComponent<BadgeDot>();
        game.StepUntil(() => tab.shown == 1, "the Online tab counts the one gift (the notice holds nothing to take)");

        OpenMailBox(game, 2);
        // Picks the gift by its attachment, so the test does not rely on which of the two mails is
        // listed first.
        var gift = Row(game, 0).attachmentId == "cristal/7" ? Row(game, 0) : Row(game, 1);
        game.Tap(gift.button.gameObject);
        game.StepUntil(() => MailBoxPopup.mails.GetLength(0) == 1, "the list is read again without the gift");
        game.Settle();
        Assert.Equal(0, tab.shown);
        Assert.False(tab.gameObject.activeSelf);

        game.Restart();
        game.Settle();
        Assert.Equal(0, OnlineManager.instance.mailsWaiting);
        // The restart builds new objects, so the badge is looked up afresh instead of through the
        // earlier tab variable.
        var onlineTab = Kestrin.Game.Scenes.MainMenuBarBuilder.TabName(Kestrin.Game.Scenes.MenuCategory.Online);
        Assert.False(game.Find(onlineTab).transform.Find(onlineTab + "Badge").gameObject.activeSelf, "no badge once the gift is taken");
    }

    [Fact]
    public async Task A_claim_that_fails_with_the_server_stopped_is_told_and_the_mail_is_still_there_afterwards()
    {
        // This test stops its server, which would break other tests on the shared one, so it
        // starts its own.
        await using var server = await LoopbackGameServer.StartAsync();
        var (game, id) = LoggedIn(server, "keeper");
        using var _ = game;
        await Send(server, id, "Gift", "cristal/50");
        OpenMailBox(game, 1);

        await server.StopAsync();
        game.Tap(Row(game, 0).button.gameObject);
        game.WaitForMessage(MailContentScript.TakeFailedTerm);
        Assert.Equal(0, (int)game.Data.cristal);
        // After the failed claim the list is read again, and that request fails too. Waiting for
        // its text makes sure it is over before the server returns.
        game.StepUntil(() => Box(game).loadingText.GetComponent<Localize>().Term == OnlineManager.RequestFailedTerm, "the failed reload is shown");

        await server.StartAgainAsync();
        // The restarted server listens on a new port, so the game has to be given the new
        // addresses before it can reach the same store.
        game.Online.ApplySettings(new OnlineSettings { ServerAddress = server.BaseAddress, CouponServerAddress = server.CouponBaseAddress });
        game.Click("MessageOKButton");
        game.Click("MailCloseButton");
        // Closing and reopening the box makes it read the list again; one row shows that the
        // failed claim did not use up the mail.
        OpenMailBox(game, 1);
        game.Tap(Row(game, 0).button.gameObject);
        game.StepUntil(() => MailBoxPopup.mails.GetLength(0) == 0, "the mail is taken");
        game.Settle();
        Assert.Equal(50, (int)game.Data.cristal);
    }

    /// <summary>
    /// The scene may label the button by a translation term or by plain text, and both kinds must
    /// survive the row being reused.
    /// </summary>
    [Theory]
    [InlineData("Claim", null)]
    [InlineData(null, "Get it")]
    public void A_reward_mail_keeps_the_label_its_scene_gave_the_button_and_only_a_notice_changes_it(string sceneTerm, string sceneText)
    {
        using var host = new Kestrin.Engine.Hosting.HeadlessHost();
        var row = host.Runtime.CreateObject("MailRow").AddComponent<MailContentScript>();
        var caption = host.Runtime.CreateObject("Caption", row.transform);
        row.buttonText = caption.AddComponent<Text>();
        var localize = caption.AddComponent<Localize>();
        if (sceneTerm != null) localize.SetTerm(sceneTerm);
        else row.buttonText.text = sceneText;
        string shown = sceneTerm ?? sceneText;
        // The mails array is static, so the old one is kept and put back in the finally block;
        // otherwise the two made-up mails would reach later tests.
        var before = MailBoxPopup.mails;
        MailBoxPopup.mails = new[,]
        {
            { "[Event] Spring", "", "https://example.org/e", "", "1" },
            { "Gift", "", "cristal/5", "", "2" },
        };
        try
        {
            // The order matters: the reward mail first, so the scene's label is seen unchanged,
            // then the notice, which sets "More", then the reward mail again, which must undo it.
            row.SetId(1);
            Assert.Equal(shown, row.buttonText.text);
            row.SetId(0);
            Assert.Equal("More", localize.Term);
            // The same row drawn for a reward mail again: the scene's label, not one of the row's own.
            row.SetId(1);
            Assert.Equal(shown, row.buttonText.text);
            // In the plain text case the expected term is null, so the notice's "More" term must
            // be cleared and not merely covered by the old text.
            Assert.Equal(sceneTerm, localize.Term);
        }
        finally { MailBoxPopup.mails = before; }
    }

    [Fact]
    public async Task Notices_come_first_say_More_and_open_their_page_and_a_reused_row_is_a_reward_row_again()
    {
        var (game, id) = LoggedIn(Server, fixture.NewId("notice"));
        using var _ = game;
        // Twelve gifts are sent before the notice, so its place in row 0 comes from sorting, not
        // from arrival. The long list also makes rows get reused while scrolling.
        for (int i = 0; i < 12; i++) await Send(Server, id, "Gift " + i, "cristal/" + (i + 1));
        await Send(Server, id, "[Notice] Maintenance", "https://example.org/notice");
        OpenMailBox(game, 13);
        var notice = Row(game, 0);
        Assert.Equal("[Notice] Maintenance", notice.title.text);
        Assert.Equal("More", Label(notice));

        game.Tap(notice.button.gameObject);
        game.Host.FinishAnimations();
        Assert.True(game.IsOpen(objectIndex.webviewPopup));
        Assert.Equal("https://example.org/notice", game.TextOf("WebViewAddress"));
        // The flag stays set while the notice's page is open and is released by the page's close
        // button.
        Assert.True(MailBoxPopup.isTaking);
        game.Click("NoticeCloseButton");
        Assert.False(MailBoxPopup.isTaking);

        // Scroll until the row that showed the notice shows a reward mail.
        var list = Box(game).List;
        var content = RectTransform.Of(list.targetContent);
        // Moves 60 units at a time, with one step after each so the list can reassign its rows. It
        // stops when this row object gets another mail, or after 40 moves, and then the check
        // below fails.
        for (int step = 0; step < 40 && notice.myId == 0; step++)
        {
            content.anchoredPosition += new Vector2(0, 60);
            game.Host.Step();
        }
        Assert.NotEqual(0, notice.myId);
        Assert.StartsWith("Gift", notice.title.text);
        // The notice state has to be reset along with the title, or the reused row would still act
        // as a link to a page.
        Assert.False(notice.isNotice);
        Assert.Equal(MailContentScript.TakeTerm, Label(notice));
    }

    [Fact]
    public void Logged_out_the_mailbox_asks_for_a_login_and_its_button_opens_the_account_screen()
    {
        // No account is registered, so opening the mailbox takes the logged-out path at once,
        // without waiting for a list.
        using var game = new OnlineGame(Server.BaseAddress);
        game.OpenMenu("MenuMail");
        Assert.Equal("loginRequired", Box(game).loadingText.GetComponent<Localize>().Term);
        game.Click("MailLoginButton");
        Assert.True(game.IsOpen(objectIndex.settingPopup));
        // The login button replaces the mailbox with the account screen; it does not stack one on
        // the other.
        Assert.False(game.IsOpen(objectIndex.mailPopup));
    }
}
