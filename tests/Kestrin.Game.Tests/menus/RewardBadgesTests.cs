/*
 * Checks the count badges on the bottom bar's tabs and on the entries inside their groups, for
 * achievements, free draws and boss tickets. The tests set up a save record, let PowerGame build
 * the scene, and compare either what a recorder saw drawn or the BadgeDot's own state. Badges are
 * recounted when the record is saved, so a test that changes the record by hand must call SaveData
 * before it looks again. Mail counting is tested apart, on a plain array without a game.
 */
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Game.Tests.Menus;

public class RewardBadgesTests
{
    private static string TabBadge(MenuCategory tab) => MainMenuBarBuilder.TabName(tab) + "Badge";

    // The count a badge shows as drawn: null when no dot is drawn.
    private static string DrawnCount(PowerGame game, RecordingBackend recorder, string badge)
    {
        // A missing badge, one hidden by itself or by a parent, and one the recorder did not see
        // drawn all give null. The existence test comes first because the later ones dereference
        // the dot.
        var dot = game.Host.Find(badge);
        if (dot == null || !dot.activeInHierarchy || !recorder.TryFind(dot.GetComponent<Image>(), out var drawn)) return null;
        var count = dot.GetComponent<BadgeDot>().countText;
        Assert.True(recorder.TryFind(count, out var text), $"{badge}'s count is drawn");
        // A and C are taken as opposite corners of the drawn text, so half their sum is its
        // centre; that point has to fall on the dot.
        Assert.True(drawn.Bounds.Contains((text.A + text.C) / 2), $"{badge}'s count sits on its dot");
        return count.text;
    }

    [Fact]
    public void A_reward_waiting_in_the_achievements_shows_on_the_style_tab_and_its_entry_and_goes_once_it_is_taken()
    {
        // On this record a high score of 2000 leaves exactly one achievement reward to take, hence
        // the "1" expected below.
        using var game = new PowerGame(d => d.realHighscore = 2000d);
        var recorder = game.Host.Record();
        game.Host.Step();
        Assert.Equal("1", DrawnCount(game, recorder, TabBadge(MenuCategory.Style)));
        Assert.Null(DrawnCount(game, recorder, TabBadge(MenuCategory.Power)));
        // Kept while the badge is showing, so that its activeSelf can be read after the reward is
        // taken.
        var styleBadge = game.Host.Find(TabBadge(MenuCategory.Style));

        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Style));
        game.Settle();
        Assert.Equal("1", DrawnCount(game, recorder, "MenuAchievementsButtonBadge"));
        Assert.Null(DrawnCount(game, recorder, "MenuStoryButtonBadge"));

        game.Click("MenuAchievementsButton");
        game.Settle();
        var list = game.Host.Find(AchievementScreenBuilder.ListName).GetComponent<ListItemManagerScript>();
        var first = (AchievementContentScript)game.Item(list, 0);
        Assert.Equal(0, first.myIndex);
        var centre = RectTransform.Of(first.button.gameObject).ScreenRect.center;
        game.Host.Tap(centre.X, centre.Y);
        game.Settle();
        Assert.Equal(3, game.Data.cristal.Value);
        Assert.False(styleBadge.activeSelf, "the tab's badge goes with the reward taken");

        game.Restart();
        // Restart has loaded the scene anew, so a new recording and a frame are needed before
        // asking what is drawn.
        recorder = game.Host.Record();
        game.Host.Step();
        Assert.Null(DrawnCount(game, recorder, TabBadge(MenuCategory.Style)));
        Assert.Equal(3, game.Data.cristal.Value);
    }

    /// <summary>
    /// A null expectation means that neither the tab nor its entry draws a dot. Compare the rows
    /// with 5 tickets: one earlier win, or sword level 12 without a win, gives "1", while level 1
    /// without a win gives none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 1, MenuCategory.Power, "MenuSubHeroesButtonBadge", "2")]   // free draws left today
    [InlineData(0, 5, 1, 1, MenuCategory.Boss, "MenuBossFightButtonBadge", "1")]    // refilled tickets, a boss won before: one fight waits
    [InlineData(0, 5, 0, 12, MenuCategory.Boss, "MenuBossFightButtonBadge", "1")]   // refilled tickets, the easy boss winnable today
    [InlineData(0, 5, 0, 1, MenuCategory.Boss, "MenuBossFightButtonBadge", null)]   // tickets full but no fight worth them yet
    [InlineData(0, 3, 1, 1, MenuCategory.Boss, "MenuBossFightButtonBadge", null)]   // tickets spent since the refill
    public void Free_draws_and_refilled_tickets_badge_their_tab_and_entry(int freeDraws, int tickets, int bossWins, int swordLevel, MenuCategory tab, string entryBadge, string expected)
    {
        using var game = new PowerGame(d =>
        {
            d.freeGacha = (short)freeDraws;
            d.bossEntranceSecond = tickets;
            d.bossWins = bossWins;
            d.swordLevel = swordLevel;
        });
        var recorder = game.Host.Record();
        game.Host.Step();
        Assert.Equal(expected, DrawnCount(game, recorder, TabBadge(tab)));
        // The entry sits in the tab's group, and DrawnCount gives null for anything inactive in
        // the hierarchy, so the group has to be opened before the entry's badge can be judged.
        game.Click(MainMenuBarBuilder.TabName(tab));
        game.Settle();
        Assert.Equal(expected, DrawnCount(game, recorder, entryBadge));
    }

    [Fact]
    public void A_badge_follows_the_record_when_it_changes_not_when_a_screen_opens()
    {
        using var game = new PowerGame(d => d.freeGacha = (short)1);
        var badge = game.Host.Find(TabBadge(MenuCategory.Power));
        Assert.NotNull(badge);
        Assert.True(badge.activeSelf);
        game.Data.freeGacha = (short)0;
        game.Host.Step(30);
        Assert.True(badge.activeSelf, "nothing recounts before the change is saved");
        // No frame runs between this call and the check, so the badge must be recounted within
        // SaveData itself.
        SaveManager.SaveData();
        Assert.False(badge.activeSelf);
        game.Data.freeGacha = (short)3;
        SaveManager.SaveData();
        Assert.Equal(3, badge.GetComponent<BadgeDot>().shown);
    }

    [Fact]
    public void More_than_nine_waiting_reads_nine_plus()
    {
        // A high score this large leaves more than nine rewards waiting, which takes the text past
        // its one-digit limit.
        using var game = new PowerGame(d => d.realHighscore = 1e12);
        Assert.Equal("9+", game.Host.Find(TabBadge(MenuCategory.Style)).GetComponent<BadgeDot>().countText.text);
    }

    [Theory]
    [InlineData("cristal/100", 1)]
    [InlineData("boss/2", 1)]
    [InlineData("", 0)]        // a notice
    [InlineData("coupon", 0)]  // no amount
    [InlineData("gems/5", 0)]  // not a kind a take grants
    public void Only_mails_with_something_to_take_count(string attachment, int counted)
    {
        // The attachment goes into column 2, in the form kind/amount; the cells not set here stay
        // null, and counting has to cope with them.
        var rows = new string[2, 5];
        rows[0, 2] = attachment;
        rows[1, 2] = "";
        Assert.Equal(counted, OnlineManager.CountRewardMails(rows));
    }
}
