/*
 * Drives the first-time guide through whole games and checks which hint is due, where it points
 * and what the save remembers. Each test prepares a save, steps frames, and reads the guide's
 * shownStep next to the GuideBubble and GuideHint objects. AssertPointsAt does the visual part,
 * comparing the recorded ring and arrow with the target's screen rectangle. A step counts as done
 * only once IsShown is true for the save, which is why several tests restart the game and look
 * again.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Menus;

public class FirstTimeGuideTests
{
    /// <summary>
    /// Reads the static instance at each use, so the checks after Restart ask the guide that is
    /// current then.
    /// </summary>
    private static FirstTimeGuide Guide => FirstTimeGuide.instance;

    /// <summary>
    /// Null when no GuideHint is found; the term is compared rather than the text, so the checks do
    /// not depend on a language.
    /// </summary>
    private static string HintTerm(PowerGame game) => game.Host.Find("GuideHint")?.GetComponent<Localize>().Term;

    // The ring is drawn around the target, behind it (the target stays on top at its centre); an entry of an open
    // group also gets the arrow just above it (a tab has the upgrade button above it, so it has none).
    private static void AssertPointsAt(PowerGame game, RecordingBackend recorder, string target)
    {
        var targetObject = game.Host.Find(target);
        var aim = RectTransform.Of(targetObject).ScreenRect;
        Assert.True(recorder.TryFind(Guide.ring.gameObject.GetComponent<Image>(), out var ring), "the ring is drawn");
        Assert.True(ring.Bounds.Contains(aim.center), $"the ring is around {target}");
        // Four units left of the target's edge must still lie within the ring's bounds; a ring no
        // wider than its target would be hidden behind it.
        Assert.True(ring.Bounds.Contains(new Vector2(aim.x - 4, aim.center.Y)), $"the ring's rim shows beside {target}");
        // The topmost object at the centre may be a child of the target, such as its label, so the
        // walk climbs the parents until it meets the target. Ending at null means something else,
        // or nothing, is on top.
        var top = recorder.ObjectAt(aim.center)?.transform;
        while (top != null && top != targetObject.transform) top = top.Parent;
        Assert.True(top != null, $"{target} is on top of the ring at its centre");
        // The name decides the case: a target ending in "Tab" must have no arrow, and one such as
        // "MenuBossFightButton" must have one.
        bool entry = !target.EndsWith("Tab", StringComparison.Ordinal);
        bool arrowDrawn = recorder.TryFind(Guide.arrow.gameObject.GetComponent<Image>(), out var arrow);
        Assert.Equal(entry, arrowDrawn);
        if (!entry) return;
        var tip = (arrow.A + arrow.C) / 2;
        Assert.InRange(tip.X, aim.x, aim.x + aim.width);
        // The quad's centre stands for the arrow's place: within the target's width, and from its
        // upper edge to at most 150 units above.
        Assert.InRange(tip.Y, aim.yMax, aim.yMax + 150);
    }

    [Fact]
    public void After_the_first_run_the_guide_points_to_the_waiting_achievement_once_and_remembers_it()
    {
        // The high score alone makes the achievement step due; the new-player test below leaves it
        // out and gets no hint.
        using var game = new PowerGame(d => d.realHighscore = 2000d);
        var recorder = game.Host.Record();
        game.Host.Step();
        Assert.Equal(FirstTimeGuide.AchievementStep, Guide.shownStep);
        Assert.Equal("GuideAchievement", HintTerm(game));
        Assert.True(recorder.TryFind(game.Host.Find("GuideHint").GetComponent<Text>(), out _), "the hint is drawn");
        AssertPointsAt(game, recorder, MainMenuBarBuilder.TabName(MenuCategory.Style));

        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Style));
        game.Settle();
        AssertPointsAt(game, recorder, "MenuAchievementsButton");
        game.Click("MenuAchievementsButton");
        game.Settle();
        Assert.True(game.Popups.IsOpen(objectIndex.achievementPopup));
        // Opening the achievement popup ends the step by itself, with no tap on the guide's own
        // buttons. -1 means that no step is showing.
        Assert.Equal(-1, Guide.shownStep);
        Assert.True(FirstTimeGuide.IsShown(game.Data, FirstTimeGuide.AchievementStep));

        game.Restart();
        game.Host.Step(3);
        Assert.True(FirstTimeGuide.IsShown(SaveManager.PlayerData, FirstTimeGuide.AchievementStep), "kept in the save file");
        Assert.Equal(-1, Guide.shownStep);
        Assert.Null(game.Host.Find("GuideBubble"));
    }

    [Fact]
    public void A_new_player_sees_no_hint_before_the_first_run()
    {
        using var game = new PowerGame();
        game.Host.Step(3);
        Assert.Equal(-1, Guide.shownStep);
        Assert.Null(game.Host.Find("GuideBubble"));
    }

    [Fact]
    public void The_hint_never_covers_a_run_in_progress()
    {
        using var game = new PowerGame(d => d.realHighscore = 2000d);
        game.Host.Step();
        Assert.Equal(FirstTimeGuide.AchievementStep, Guide.shownStep);
        game.Host.Press(FieldGame.FieldX, 1400);
        game.Host.Step(2);
        Assert.True(game.Game.Attack.IsCharging);
        Assert.Null(game.Host.Find("GuideBubble"));
        game.Host.Release();
        // Thirty frames after the release the bubble must still be away, so letting go does not
        // bring it straight back over the run.
        game.Host.Step(30);
        Assert.Null(game.Host.Find("GuideBubble"));
        Assert.False(FirstTimeGuide.IsShown(game.Data, FirstTimeGuide.AchievementStep), "a hint a run pushed away comes again");
    }

    [Fact]
    public void Skip_guide_ends_every_step_for_good()
    {
        // Two steps are prepared at once: the high score makes the achievement hint due, and sword
        // level 12 is enough for the boss hint. Skipping must therefore silence the one waiting
        // behind as well as the one on screen.
        using var game = new PowerGame(d => { d.realHighscore = 2000d; d.swordLevel = 12; });
        game.Host.Step();
        Assert.Equal(FirstTimeGuide.AchievementStep, Guide.shownStep);
        game.Click("GuideSkipButton");
        game.Host.Step(3);
        Assert.Equal(FirstTimeGuide.AllSteps, game.Data.guideSteps.Value);
        Assert.Null(game.Host.Find("GuideBubble"));
        game.Restart();
        game.Host.Step(3);
        Assert.Equal(-1, Guide.shownStep);
        Assert.Equal(FirstTimeGuide.AllSteps, SaveManager.PlayerData.guideSteps.Value);
    }

    [Fact]
    public void Then_the_boss_tab_when_the_easy_boss_can_be_won_and_then_the_power_screens()
    {
        // The first reward taken already: the achievement hint's moment has passed.
        using var game = new PowerGame(d => { d.realHighscore = 2000d; d.isAchievementsCleard[0] = true; d.isGetAchievementsReward[0] = true; d.swordLevel = 1; });
        var recorder = game.Host.Record();
        game.Host.Step(2);
        Assert.Equal(-1, Guide.shownStep); // level 1 cannot win the easy boss

        // Only the sword level changes between the two checks, so it alone turns the boss step
        // from not due to due.
        game.Data.swordLevel = 12;
        SaveManager.SaveData();
        game.Host.Step(3); // a picture shown in a frame is drawn from the frame after next
        Assert.Equal(FirstTimeGuide.BossStep, Guide.shownStep);
        Assert.Equal("GuideBoss", HintTerm(game));
        AssertPointsAt(game, recorder, MainMenuBarBuilder.TabName(MenuCategory.Boss));
        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Boss));
        game.Settle();
        AssertPointsAt(game, recorder, "MenuBossFightButton");
        // OK marks the boss step as shown without a fight, so the win that the power step waits
        // for is written into the save below.
        game.Click("GuideOKButton");
        game.Host.Step();
        Assert.True(FirstTimeGuide.IsShown(game.Data, FirstTimeGuide.BossStep));

        game.Data.bossWins = 1;
        SaveManager.SaveData();
        game.Click("MenuBarCatcher");
        game.Host.Step(3);
        Assert.Equal(FirstTimeGuide.PowerStep, Guide.shownStep);
        Assert.Equal("GuidePower", HintTerm(game));
        AssertPointsAt(game, recorder, MainMenuBarBuilder.TabName(MenuCategory.Power));
        // The power step ends at the tab itself, unlike the achievement and boss steps, which go
        // on to point at an entry in the opened group.
        game.Click(MainMenuBarBuilder.TabName(MenuCategory.Power));
        game.Host.Step();
        Assert.Equal(-1, Guide.shownStep);
        Assert.True(FirstTimeGuide.IsShown(game.Data, FirstTimeGuide.PowerStep));
    }

    [Fact]
    public void A_save_from_before_the_guide_loads_with_no_step_shown()
    {
        // The JSON lacks both guideSteps and reduceFlashing, so they must come out as 0 and false
        // while the stored sword level is kept.
        var record = SaveRecordJson.Deserialize<MainSave>("{\"swordLevel\":30,\"cristal\":4}");
        Assert.Equal(0, record.guideSteps.Value);
        Assert.False(record.reduceFlashing.Value);
        Assert.Equal(30, record.swordLevel.Value);
    }
}
