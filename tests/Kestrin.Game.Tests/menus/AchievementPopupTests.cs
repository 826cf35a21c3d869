/*
 * Covers how achievements are measured, sorted, shown and paid out. Tests of the popup prepare a
 * save record, open the popup in a MenuScene and then read the record's cleared and collected
 * flags beside AchievementPopup's static progress and order lists. Opening the popup is what fills
 * those lists, so it has to come before reading them. The ranking and reward tests call
 * CheckRankingAchieves and Collect directly. The last test collects in a FieldGame, whose
 * SaveManager writes the record to disk, and loads it back.
 */
using System.Text.Json.Nodes;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Menus;

public class AchievementPopupTests
{
    /// <summary>
    /// Builds a jewel entry as the record stores it. Rank and level vary between the cases; the
    /// three equip fields stay at -1.
    /// </summary>
    private static JsonObject Jewel(int rank, int level) => new() { ["rank"] = rank, ["level"] = level, ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1 };

    /// <summary>One record per kind of measure: what it sets, an achievement it reaches, and the progress of the next one.</summary>
    public static IEnumerable<object[]> Measures()
    {
        // Packs a case in the order of the theory's parameters. MemberData hands the values over
        // by position, so both orders must change together.
        object[] Case(string kind, Action<MainSave> prepare, int[] reached, int next, double progress) => new object[] { kind, prepare, reached, next, progress };
        // Half way at 50 000 puts the next step at 100 000.
        yield return Case("best score 50 000", d => d.realHighscore = 50000d, new[] { 0, 1 }, 2, 0.5);
        yield return Case("sword level 175", d => d.swordLevel = 175, new[] { 16, 17, 18, 19, 20, 21, 22 }, 23, 175 / 200d);
        yield return Case("gold 5 000 000", d => d.realMoney = 5e6, new[] { 40, 41, 42 }, 43, 5e6 / 1e9);
        // Copies are added up: two of one companion and one of another count as 3, which is 0.3 of
        // the next step.
        yield return Case("three companions", d => { d.heros[0] = 2; d.heros[3] = 1; }, new[] { 48, 49 }, 50, 0.3);
        yield return Case("five boss wins", d => d.bossWins = 5, new[] { 55, 56, 57 }, 58, 0.5);
        yield return Case("signed in", d => d.onlineId = "kestrel", new[] { 64 }, 65, 0);
        yield return Case("story level 3", d => d.egoLevel = 3UL, new[] { 88, 89, 90 }, 91, 0.75);
        yield return Case("two million kills", d => d.killedMonster = 2e6, new[] { 104, 105, 106 }, 107, 2e6 / 5e7);
        yield return Case("10^12 kills", d => d.killedMonster = 1e12, new[] { 104, 105, 106, 107, 108, 109, 110 }, 111, 0.01);
        // Three jewels of rank 4 are 3 of the 5 that the next step asks for.
        yield return Case("three legendary jewels", d => { for (int i = 0; i < 3; i++) d.jewels.Add(Jewel(4, 0)); }, new[] { 120, 121 }, 122, 0.6);
        yield return Case("one common jewel", d => d.jewels.Add(Jewel(0, 0)), new[] { 136 }, 137, 1 / 3d);
        // A single jewel can count for separate groups: it reaches 128 as well as the level steps
        // 140 to 142. Level 12 is 0.8 of the next step, 15.
        yield return Case("a jewel at level 12", d => d.jewels.Add(Jewel(2, 12)), new[] { 128, 140, 141, 142 }, 143, 0.8);
    }

    [Theory]
    [MemberData(nameof(Measures))]
    public void Each_kind_of_achievement_is_measured_from_the_record_when_the_popup_opens(string kind, Action<MainSave> prepare, int[] reached, int next, double progress)
    {
        using var scene = new MenuScene(prepare);
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);

        foreach (int n in reached) Assert.True(scene.Save.isAchievementsCleard[n], $"{kind}: achievement {n} is reached");
        Assert.False(scene.Save.isAchievementsCleard[next], $"{kind}: achievement {next} is not reached yet");
        Assert.Equal(progress, AchievementPopup.achievementProgress[next], 6);
        // Counting the cleared flags proves that the case reached nothing beyond its own list,
        // such as a step of another kind.
        int cleared = 0;
        foreach (var c in scene.Save.isAchievementsCleard) if (c) cleared++;
        Assert.Equal(reached.Length, cleared);
    }

    [Fact]
    public void Gold_stops_measuring_after_the_first_unreached_step_and_a_reached_score_shows_exactly_one()
    {
        // The gold lies between the steps of 42 and 43. Achievements 44 to 47 must stay at 0
        // although 5e6 is a small share of their targets too.
        using var scene = new MenuScene(d => { d.realMoney = 5e6; d.realHighscore = 50000d; });
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);
        for (int n = 44; n <= 47; n++) Assert.Equal(0, AchievementPopup.achievementProgress[n]);
        Assert.Equal(1, AchievementPopup.achievementProgress[0]);
        // A reached gold step keeps its raw ratio, here 5e6 / 100 = 50 000, while a reached score
        // step is held at 1.
        Assert.Equal(5e6 / 100, AchievementPopup.achievementProgress[40]);
    }

    /// <summary>
    /// A rank comes as a percentage or as a place. A place clears the percentage steps too: "7 th"
    /// reaches 65 to 83, which includes the 65 to 72 of "12%". The last column is -1 where no
    /// further step is checked.
    /// </summary>
    [Theory]
    [InlineData("12%", 65, 72, 73)]
    [InlineData("7 th", 65, 83, 84)]
    [InlineData("1 st", 65, 87, -1)]
    public void The_ranking_reports_reach_the_ranking_achievements(string rank, int first, int last, int firstUnreached)
    {
        using var scene = new MenuScene();
        AchievementPopup.CheckRankingAchieves(rank);
        for (int n = first; n <= last; n++) Assert.True(scene.Save.isAchievementsCleard[n], $"{rank}: {n}");
        if (firstUnreached > 0) Assert.False(scene.Save.isAchievementsCleard[firstUnreached]);
    }

    /// <summary>
    /// None of these texts has a number to read; they must neither throw nor clear a flag.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("th")]
    [InlineData("-")]
    public void A_rank_text_without_leading_digits_measures_nothing(string rank)
    {
        using var scene = new MenuScene();
        AchievementPopup.CheckRankingAchieves(rank);
        Assert.DoesNotContain(scene.Save.isAchievementsCleard, c => c.Value);
    }

    [Fact]
    public void Rewards_waiting_come_first_then_unreached_by_falling_progress_then_collected_ones()
    {
        using var scene = new MenuScene(d =>
        {
            d.realHighscore = 50000d;    // 0 and 1 reached
            // Level 15 is 0.75 of the step at 20, the highest progress among the unreached ones,
            // which puts 17 right behind the waiting rewards.
            d.swordLevel = 15;           // 16 reached, 17 at 0.75
            d.isAchievementsCleard[1] = true;
            d.isGetAchievementsReward[1] = true;
        });
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);
        var order = AchievementPopup.achievementListIndex;

        // As many different numbers as there are achievements: sorting lost none of them.
        Assert.Equal(AchievementPopup.Count, order.Distinct().Count());
        // Both rewards are waiting and either may come first, so the pair is sorted before it is
        // compared.
        Assert.Equal(new[] { 0, 16 }, order.Take(2).OrderBy(n => n));
        Assert.Equal(17, order[2]);
        Assert.Equal(1, order[^1]);
        for (int k = 1; k < order.Count; k++)
        {
            // The sort key may stay equal or fall from one position to the next, but not rise.
            int a = AchievementPopup.SortKey(scene.Save, order[k - 1]), b = AchievementPopup.SortKey(scene.Save, order[k]);
            Assert.True(a >= b, $"position {k}: key {b} after {a}");
            // Progress is compared just between neighbours that both have key 0, and differences
            // up to 0.01 may stand in either order.
            if (a == b && a == 0) Assert.True(AchievementPopup.achievementProgress[order[k - 1]] >= AchievementPopup.achievementProgress[order[k]] - 0.01);
        }
    }

    [Fact]
    public void Collecting_by_the_reward_button_grants_once_even_on_a_double_tap_and_the_item_moves_to_the_end()
    {
        // 2000 is past the first score step, so achievement 0 is the one reward waiting and takes
        // the top row.
        using var scene = new MenuScene(d => d.realHighscore = 2000d);
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);
        scene.Wait(0.6f);
        var first = FirstItem(scene);
        Assert.Equal(0, first.myIndex);
        Assert.True(first.button.interactable);

        // Two taps before the list is redrawn: the second finds the reward taken.
        first.ButtonClicked();
        first.ButtonClicked();
        scene.Wait(0.6f);

        // One grant is 3 crystals; a second one would make 6.
        Assert.Equal(3, scene.Save.cristal.Value);
        Assert.True(scene.Save.isGetAchievementsReward[0]);
        Assert.Equal(0, AchievementPopup.achievementListIndex[^1]);
        Assert.True(scene.Popups.IsOpen(objectIndex.achievementPopup));
    }

    [Fact]
    public void An_unreached_achievement_shows_a_partial_bar_and_a_button_that_cannot_be_pressed()
    {
        // 500 is half of the first score step. With no reward waiting, the unreached achievement
        // with the highest progress leads the list, so the top row shows 0 with its bar at half
        // width.
        using var scene = new MenuScene(d => d.realHighscore = 500d);
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);
        var first = FirstItem(scene);
        Assert.Equal(0, first.myIndex);
        Assert.Equal(0.5f, first.graph.transform.LocalScale.X, 3);
        Assert.False(first.button.interactable);
        Assert.Equal("achievement0", first.targetText.GetComponent<Kestrin.Engine.Localization.Localize>().Term);
        // The popup builds its rows through the list on its targetScrollView, with nothing else handed.
        var screen = scene.Popups.popupObjects[(int)objectIndex.achievementPopup].GetComponent<AchievementPopup>();
        Assert.Null(screen.buildList);
        Assert.Equal(147, screen.targetScrollView.GetComponent<ListItemManagerScript>().itemCount);
    }

    [Theory]
    [InlineData(12, 9, 0, 0)]   // kind 2: 9 crystals
    [InlineData(55, 0, 1, 0)]   // kind 3: a boss ticket
    [InlineData(62, 0, 5, 0)]   // kind 5: five tickets
    [InlineData(48, 0, 0, 1)]   // kind 6: one draw
    [InlineData(51, 0, 0, 11)]  // kind 7: the eleven-draw
    public void Each_reward_kind_grants_its_amount(int achievement, int crystals, int tickets, int copies)
    {
        // The flag is set by hand and the popup stays closed, so Collect is tested without any
        // measuring.
        using var scene = new MenuScene(d => d.isAchievementsCleard[achievement] = true);
        // Tickets are compared as a difference, because a new record may already hold some.
        int before = scene.Save.bossEntranceSecond;
        Assert.True(AchievementPopup.Collect(scene.Save, achievement, scene.Host.Runtime.Random));
        Assert.Equal(crystals, scene.Save.cristal.Value);
        Assert.Equal(tickets, scene.Save.bossEntranceSecond - before);
        // Which companions are drawn is random, so the copies are added up over the whole roster.
        Assert.Equal(copies, scene.Save.heros.Sum(h => h.Value));
        Assert.False(AchievementPopup.Collect(scene.Save, achievement, scene.Host.Runtime.Random), "collected twice");
    }

    [Fact]
    public void The_eleven_draw_shows_its_result_panel()
    {
        // 51 pays the eleven-draw. Being the one waiting reward, it is the top row that is pressed
        // below.
        using var scene = new MenuScene(d => d.isAchievementsCleard[51] = true);
        scene.Popups.Popup(objectIndex.achievementPopup, null, true);
        scene.Wait(0.6f);
        FirstItem(scene).ButtonClicked();
        scene.Host.Step();
        // The panels count from 0, so number 10 is the eleventh.
        Assert.NotNull(scene.Host.Find("UpgradeDirectingPanel10"));
        Assert.Equal(11, scene.Save.heros.Sum(h => h.Value));
    }

    [Fact]
    public void A_collected_reward_is_in_the_save_file_after_a_restart()
    {
        using var game = new FieldGame(prepare: d => d.isAchievementsCleard[6] = true);
        // These two checks tell a failed preparation apart from a failed save.
        Assert.True(game.Data.isAchievementsCleard[6], "reached");
        Assert.False(game.Data.isGetAchievementsReward[6], "not collected");
        Assert.True(AchievementPopup.Collect(game.Data, 6, game.Host.Runtime.Random));
        // Nothing here calls SaveData, so collecting has to request the save itself. Flush waits
        // up to ten seconds for the writer; loading earlier could read the file as it was before.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)), "the save reached the disk");
        SaveManager.LoadData();
        Assert.True(SaveManager.PlayerData.isGetAchievementsReward[6]);
        Assert.Equal(5, SaveManager.PlayerData.cristal.Value);
    }

    /// <summary>
    /// Finds the row at list position 0 by its myId, since the order of myScrollContents need not
    /// be the order on screen. myId is the position in the list, while myIndex is the achievement
    /// shown there. Throws when no row holds that position.
    /// </summary>
    private static AchievementContentScript FirstItem(MenuScene scene)
    {
        var list = scene.Host.Find(Kestrin.Game.Scenes.AchievementScreenBuilder.ListName).GetComponent<ListItemManagerScript>();
        foreach (var item in list.myScrollContents)
            if (item.myId == 0) return (AchievementContentScript)item;
        throw new InvalidOperationException("no item shows list position 0");
    }
}
