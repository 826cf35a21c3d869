/*
 * Plays the ranking, daily reward and coupon screens from button press to shown text, mostly
 * against a loopback server and, where exact or broken replies are needed, a scripted one. A test
 * starts its server, builds an OnlineGame on it, presses buttons and steps frames until the reply
 * has changed the screen, then reads the popup's fields or the save record. The game keeps its
 * managers in static instances, so one game must be disposed before the next is built. Calendar
 * days pass by moving the server's clock and restarting the game, which keeps its data folder.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;

namespace Kestrin.Game.Tests.Online;

/// <summary>The ranking, the daily reward campaign and the coupon forms, played through their buttons against the real servers.</summary>
public class RankingAndRewardScreenTests
{
    /// <summary>
    /// Scores fall in steps of 10: Descending(9, 10_000) gives 10000, 9990 and so on down to 9920.
    /// </summary>
    private static double[] Descending(int count, double top) => Enumerable.Range(0, count).Select(i => top - 10 * i).ToArray();

    /// <summary>
    /// The popup array is indexed by the objectIndex enum, so the cast relies on both having the
    /// same order.
    /// </summary>
    private static rankingPopupScript Ranking(OnlineGame game) => game.Popups.popupObjects[(int)objectIndex.rankingPopup].GetComponent<rankingPopupScript>();

    private static DailyRewardPopup Daily(OnlineGame game) => game.Popups.popupObjects[(int)objectIndex.dailyrewardPopup].GetComponent<DailyRewardPopup>();

    private static void OpenRanking(OnlineGame game)
    {
        game.OpenMenu("MenuRanking");
        // The loading text goes inactive once the list is in. Settle then waits for requests still
        // under way, so that the own rank and a save upload can be checked straight after this
        // helper.
        game.StepUntil(() => !Ranking(game).loadingText.gameObject.activeSelf, "the ranking arrives");
        game.Settle();
    }

    private static RankingItemScript Row(OnlineGame game, int id)
    {
        // myId counts from zero, so rank 1 is id 0. The scroll list can also hold items scaled to
        // zero, which are not visible and must not match even if their id does.
        foreach (var item in Ranking(game).List.myScrollContents)
            if (item.myId == id && item.transform.LocalScale != Vector3.Zero) return (RankingItemScript)item;
        throw new InvalidOperationException($"No live row shows rank {id + 1}.");
    }

    [Fact]
    public async Task The_ranking_shows_the_top_list_and_the_own_rank_after_a_run_and_hands_it_to_the_achievements()
    {
        // Sixty seeded scores against a list size of 50 make sure that the server cuts the list.
        await using var server = await LoopbackGameServer.StartAsync(o => o.TopListSize = 50, LoopbackGameServer.Scores("s", Descending(60, 10_000)));
        var (game, id) = MailBoxScreenTests.LoggedIn(server, "me");
        using var _ = game;
        // The best score of a run: between the 6th and the 7th seeded player.
        game.Data.realHighscore = 9_945;
        OpenRanking(game);

        Assert.Equal(50, rankingPopupScript.rankingId.Length);
        // Players s0 to s5 hold 10000 down to 9950, so six scores beat 9945 and the player is 7th,
        // found below as row id 6.
        Assert.Equal("7 th", Ranking(game).myRankText.text);
        Assert.True(Ranking(game).myRankPanel.activeSelf);
        // A place in the top list reaches the ranking achievements (the first of them at once).
        Assert.True(game.Data.isAchievementsCleard[AchievementPopup.PercentStart]);
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }, Enumerable.Range(0, 4).Select(i => Row(game, i).rankingText.text));
        Assert.Equal("s0", Row(game, 0).rankingIdText.text);
        var own = Row(game, 6);
        Assert.Equal(id, own.rankingIdText.text);
        // Only the player's own row carries the highlighted plate; the neighbour at id 5 is
        // checked to have kept the plain one.
        Assert.Same(own.ownRowImage, own.plate.sprite);
        Assert.Same(Row(game, 5).rowImage, Row(game, 5).plate.sprite);
    }

    [Fact]
    public async Task A_player_outside_the_top_list_sees_a_standing_and_a_due_daily_backup_is_uploaded_once()
    {
        // Nine seeded scores with a list size of 5 leave the player off the list. The lowest seed
        // is 9920, so a best of 5 comes last, and the standing is given as 100% instead of a
        // place.
        await using var server = await LoopbackGameServer.StartAsync(o => o.TopListSize = 5, LoopbackGameServer.Scores("s", Descending(9, 10_000)));
        var (game, id) = MailBoxScreenTests.LoggedIn(server, "low");
        using var _ = game;
        game.Data.realHighscore = 5;
        game.Data.realMoney = 4321;
        // Marks a backup as due. Opening the ranking uploads the save and clears the flag, so it
        // has to be set before that.
        game.Data.isSaveUpdate = true;
        OpenRanking(game);
        Assert.Equal("100%", Ranking(game).myRankText.text);
        Assert.Equal(5, rankingPopupScript.rankingId.Length);
        Assert.False(game.Data.isSaveUpdate);
        // The server is asked directly, with the test account's password of "pw-" plus its id; a
        // reply of "-1" would mean that no save had arrived.
        Assert.NotEqual("-1", await server.GetAsync("getSave?id=" + id, id, "pw-" + id));

        game.Click("RankingCloseButton");
        OpenRanking(game);
        // The log covers both openings, so exactly one matching line proves that the first one
        // uploaded and the second did not.
        Assert.Single(game.Runtime.Log.Recent, l => l.Contains("uploadSavePostSecure"));
    }

    [Fact]
    public async Task With_the_server_stopped_the_ranking_says_so()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        var (game, _) = MailBoxScreenTests.LoggedIn(server, "offline");
        using var __ = game;
        // Stopped only after the login, because a player without an account would get the login
        // request instead of the failure.
        await server.StopAsync();
        game.OpenMenu("MenuRanking");
        game.StepUntil(() => Ranking(game).loadingText.GetComponent<Localize>().Term == OnlineManager.RequestFailedTerm, "the failure is shown");
    }

    [Fact]
    public async Task The_daily_reward_opens_by_itself_once_on_a_new_server_day_with_its_days_and_reached_marks()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // The rewards are seven comma-separated days, each a kind with an amount, or "none". The
        // title holds two languages split by a bar, and the game runs in English, so "Attendance"
        // is expected.
        await server.Admin("campaign", "set", "--title", "출석|Attendance", "--end", "20240207",
            "--rewards", "cristal/10,money/100,none,boss/2,hero/1,none,cristal/50");
        var (game, _) = MailBoxScreenTests.LoggedIn(server, "daily");
        using var __ = game;
        // The first start of the account's device already had its day: the next start on the same day opens nothing.
        game.Restart();
        Assert.False(game.IsOpen(objectIndex.dailyrewardPopup));

        // The day is judged by the server's date, so its clock moves and the game restarts to ask
        // for it again.
        server.Clock.Advance(TimeSpan.FromDays(1));
        game.Restart();
        game.StepUntil(() => game.IsOpen(objectIndex.dailyrewardPopup), "the daily reward opens by itself");
        // The popup can be open before its campaign is filled in, so the main panel is waited for
        // separately.
        game.StepUntil(() => Daily(game).mainPanel.activeSelf, "the campaign arrives");
        var daily = Daily(game);
        Assert.Equal("Attendance", daily.titleText.text);
        Assert.Equal("~2024.02.07", daily.dueText.text);
        // Each day's slot is read by child position: 0 is the caption, 1 the picture, 2 the amount
        // and 3 the reached mark. Reordering those children breaks these checks.
        string[] terms = daily.rewardPanel.Select(s => s.transform.GetChild(0).gameObject.GetComponent<Localize>().Term).ToArray();
        Assert.Equal(new[] { "loc_cristal", "loc_money", "loc_", "loc_boss", "loc_hero", "loc_", "loc_cristal" }, terms);
        // Index 3 is the fourth day, "boss/2", hence "x2" and picture 3; index 2 is a "none" day,
        // which uses picture 0.
        Assert.Equal("x2", daily.rewardPanel[3].transform.GetChild(2).gameObject.GetComponent<Text>().text);
        Assert.Same(daily.rewardImages[3], daily.rewardPanel[3].transform.GetChild(1).gameObject.GetComponent<Image>().sprite);
        Assert.Same(daily.rewardImages[0], daily.rewardPanel[2].transform.GetChild(1).gameObject.GetComponent<Image>().sprite);
        // A reached mark is shown by its scale being 1. The total is only held within 1 to 7,
        // while the first day's mark must be on.
        int reached = daily.rewardPanel.Count(s => s.transform.GetChild(3).LocalScale.X == 1);
        Assert.InRange(reached, 1, 7);
        Assert.Equal(1, daily.rewardPanel[0].transform.GetChild(3).LocalScale.X);

        game.Restart();
        // Something that must not happen cannot be waited for, so 30 frames give the popup time to
        // open wrongly.
        game.Host.Step(30);
        Assert.False(game.IsOpen(objectIndex.dailyrewardPopup));
    }

    [Fact]
    public async Task Without_a_campaign_nothing_opens_by_itself_and_opened_by_hand_it_says_there_is_none()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // The block disposes this game before the second device is built further down, since both
        // would share the static managers.
        using (var game = new OnlineGame(server.BaseAddress, server.CouponBaseAddress))
        {
            // A new player registers: no campaign runs, so no empty panel greets them.
            game.SendAccount(register: true, "nocampaign", "pw-nocampaign");
            game.StepUntil(() => game.Data.onlineId == "nocampaign", "the account is linked");
            game.Settle();
            Assert.False(game.IsOpen(objectIndex.dailyrewardPopup));

            // Nor on the first start of a new server day, and no badge waits for it.
            server.Clock.Advance(TimeSpan.FromDays(1));
            game.Restart();
            Assert.False(game.IsOpen(objectIndex.dailyrewardPopup));
            Assert.False(game.Online.dailyRewardWaiting);

            game.OpenMenu("MenuDailyReward");
            var daily = Daily(game);
            // The loopback reply may already be in by the time the panel stands open: until it is, the title reads
            // "Loading...", never an emptied line.
            var titles = new List<string> { daily.titleText.text };
            // The condition runs before every frame and records the title each time, so a wrong
            // title shown for a single frame still fails the check below.
            game.StepUntil(() =>
            {
                titles.Add(daily.titleText.text);
                return daily.titleText.text == DailyRewardPopup.NoCampaignTitle;
            }, "the title says there is none");
            Assert.All(titles, t => Assert.Contains(t, new[] { DailyRewardPopup.LoadingTitle, DailyRewardPopup.NoCampaignTitle }));
            Assert.Equal("There is no reward campaign right now.", daily.dueText.text);
            Assert.False(daily.mainPanel.activeSelf);
            Assert.False(daily.loginPanel.activeSelf);
        }

        // Once a campaign runs, a login on another device opens it by itself, with the reply it was opened for.
        await server.Admin("campaign", "set", "--title", "출석|Attendance", "--end", "20240207", "--rewards", "cristal/10,none,none,none,none,none,none");
        // No data path is given, so this game gets a new folder and acts as a device that has
        // never seen the account.
        using var second = new OnlineGame(server.BaseAddress, server.CouponBaseAddress);
        second.SendAccount(register: false, "nocampaign", "pw-nocampaign");
        second.StepUntil(() => second.IsOpen(objectIndex.dailyrewardPopup), "the daily reward opens after the login");
        // Read without waiting for the main panel: the popup must already hold the campaign at the
        // moment it opens.
        Assert.Equal("Attendance", Daily(second).titleText.text);
        Assert.Equal("~2024.02.07", Daily(second).dueText.text);
        Assert.True(Daily(second).mainPanel.activeSelf);
    }

    [Fact]
    public void Without_a_login_the_ranking_asks_for_one_without_an_empty_own_rank_strip()
    {
        // No server is started; the login request has to appear without any answer from one.
        using var game = new OnlineGame("http://127.0.0.1:9/game/");
        game.OpenMenu("MenuRanking");
        game.Settle();
        Assert.Equal("loginRequired", Ranking(game).loadingText.GetComponent<Localize>().Term);
        Assert.False(Ranking(game).myRankPanel.activeSelf);
    }

    [Fact]
    public void Without_a_login_the_daily_reward_asks_for_one_under_the_loading_title()
    {
        using var game = new OnlineGame("http://127.0.0.1:9/game/");
        game.OpenMenu("MenuDailyReward");
        game.Settle();
        Assert.True(Daily(game).loginPanel.activeSelf);
        Assert.False(Daily(game).mainPanel.activeSelf);
        Assert.Equal(DailyRewardPopup.LoadingTitle, Daily(game).titleText.text);
        Assert.Equal("", Daily(game).dueText.text);
    }

    /// <summary>
    /// Enters a code through the settings popup and waits for the verdict. Animations are finished
    /// because Shown needs a form's final scale. A result form must be closed with its OK button
    /// before the next call.
    /// </summary>
    private static void Redeem(OnlineGame game, string code)
    {
        if (!game.IsOpen(objectIndex.settingPopup)) game.OpenMenu("MenuSettings");
        game.Click("CouponButton");
        game.TypeInto("CouponInput", code);
        game.Click("CouponConfirmButton");
        game.Settle();
        game.Host.FinishAnimations();
    }

    /// <summary>
    /// Forms are shown and hidden by scale, so one that is still growing or shrinking does not
    /// count as shown.
    /// </summary>
    private static bool Shown(OnlineGame game, string form) => game.Find(form).transform.LocalScale == Vector3.One;

    [Fact]
    public async Task A_coupon_pays_once_then_shows_the_invalid_form_and_a_stopped_server_gets_a_message()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // GOLD5000 may be used once in all, so its second use is refused. OLD is never redeemed
        // before it is tried, so its refusal comes from the expiry date.
        await server.Admin("coupon", "add", "GOLD5000", "--kind", "m", "--amount", "5000", "--expires", "20240301", "--limit", "1");
        await server.Admin("coupon", "add", "OLD", "--kind", "c", "--amount", "30", "--expires", "20240130");
        using var game = new OnlineGame(server.BaseAddress, server.CouponBaseAddress);
        // Payments are checked against this starting amount, so the test does not depend on what a
        // new save holds.
        double gold = game.Data.realMoney;

        var frame = game.Host.Record();
        Redeem(game, "GOLD5000");
        Assert.True(Shown(game, "ValidCouponForm"));
        Assert.Equal("5000 gold", game.TextOf("CouponReward"));
        game.Host.Step(2);
        Kestrin.Game.Tests.Scenes.ScreenLayout.AssertClean(frame, "The coupon result", game.Find("ValidCouponForm"));
        Assert.Equal(gold + 5000, (double)game.Data.realMoney);
        game.Click("ValidCouponOKButton");

        Redeem(game, "GOLD5000");
        Assert.True(Shown(game, "InvalidCouponForm"));
        Assert.Equal(gold + 5000, (double)game.Data.realMoney);
        game.Click("InvalidCouponOKButton");
        Redeem(game, "OLD");
        Assert.True(Shown(game, "InvalidCouponForm"));
        game.Click("InvalidCouponOKButton");
        // A form left open goes away with the settings popup (its shade keeps taps off the popup: Escape closes it).
        game.Click("CouponButton");
        Assert.True(Shown(game, "CristalCodeForm"));
        game.Host.PressKey(Kestrin.Engine.Input.KeyCode.Escape);
        game.Settle();
        // The form may be gone from the scene once the popup has closed; not being found counts as
        // hidden, just like a zero scale.
        Assert.Equal(Vector3.Zero, game.Find("CristalCodeForm")?.transform.LocalScale ?? Vector3.Zero);
        game.OpenMenu("MenuSettings");
        Assert.False(Shown(game, "CristalCodeForm"));

        // The restart reads the save back from the data folder, which proves that the payment was
        // stored and not just held in memory.
        game.Restart();
        Assert.Equal(gold + 5000, (double)game.Data.realMoney);

        await server.StopAsync();
        Redeem(game, "ANY");
        // With no answer the code has been neither accepted nor refused, so a message appears and
        // both result forms stay hidden.
        game.WaitForMessage(couponSystem.RequestFailedTerm);
        Assert.False(Shown(game, "InvalidCouponForm"));
        Assert.False(Shown(game, "ValidCouponForm"));
    }

    /// <summary>
    /// The three replies fail in different ways: not JSON at all, JSON cut off in the middle, and
    /// valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[{\"id\": 3")]
    [InlineData("{\"unexpected\": true}")]
    public void Replies_that_cannot_be_read_show_a_failure_on_every_list_screen_and_grant_nothing(string garbage)
    {
        // Registration and the date get proper answers so that the player can log in; other
        // requests receive the unreadable text.
        using var server = new ScriptedHttpServer(r =>
            r.Target.Contains("register") ? "1" : r.Target.Contains("getDate") ? "20240131" : garbage);
        using var game = new OnlineGame(server.BaseAddress);
        bool ok = false;
        var sequence = game.Online.Register("reader", "pw", () => ok = true, null);
        game.StepUntil(() => !sequence.IsRunning, "the registration is answered");
        Assert.True(ok);
        // Taken after the registration, so a change found at the end can only come from the three
        // screens.
        var data = (cristal: (int)game.Data.cristal, money: (double)game.Data.realMoney);

        game.OpenMenu("MenuMail");
        var box = game.Popups.popupObjects[(int)objectIndex.mailPopup].GetComponent<MailBoxPopup>();
        game.StepUntil(() => box.loadingText.GetComponent<Localize>().Term == OnlineManager.RequestFailedTerm, "the mailbox shows the failure");
        game.Click("MailCloseButton");

        game.OpenMenu("MenuRanking");
        game.StepUntil(() => Ranking(game).loadingText.GetComponent<Localize>().Term == OnlineManager.RequestFailedTerm, "the ranking shows the failure");
        game.Click("RankingCloseButton");

        game.OpenMenu("MenuDailyReward");
        // This title holds finished text rather than a term, so the failure term is translated
        // before comparing.
        string failed = game.Runtime.Localization.GetTranslation(OnlineManager.RequestFailedTerm);
        game.StepUntil(() => Daily(game).titleText.text == failed, "the daily reward shows the failure");
        Assert.False(Daily(game).mainPanel.activeSelf);
        Assert.Equal(data, ((int)game.Data.cristal, (double)game.Data.realMoney));
    }

    [Fact]
    public void A_best_the_server_could_not_verify_shows_grey_and_says_unverified_and_the_others_as_always()
    {
        // The three entries cover verified false, verified true and the field left out.
        using var server = new ScriptedHttpServer(r =>
            r.Target.Contains("register") ? "1" :
            r.Target.Contains("getDate") ? "20240131" :
            r.Target.Contains("getTopRanking") ? "[{\"id\":\"cheat\",\"score\":\"900\",\"verified\":false},{\"id\":\"honest\",\"score\":\"800\",\"verified\":true},{\"id\":\"old\",\"score\":\"700\"}]" :
            r.Target.Contains("getRanking") ? "50" : "1");
        using var game = new OnlineGame(server.BaseAddress);
        bool ok = false;
        var sequence = game.Online.Register("viewer", "pw", () => ok = true, null);
        game.StepUntil(() => !sequence.IsRunning, "the registration is answered");
        Assert.True(ok);
        OpenRanking(game);
        var cheat = Row(game, 0);
        Assert.Equal("cheat (unverified)", cheat.rankingIdText.text);
        Assert.Equal(cheat.unverifiedColour, cheat.rankingScoreText.color);
        // An entry without the verified field, like "old", must look the same as a verified one:
        // plain name and normal score colour.
        foreach (var (row, id) in new[] { (Row(game, 1), "honest"), (Row(game, 2), "old") })
        {
            Assert.Equal(id, row.rankingIdText.text);
            Assert.Equal(row.scoreColour, row.rankingScoreText.color);
        }
    }
}
