/*
 * Checks boss and raid screens frame by frame in a headless game. Recording starts before the
 * first steps, and ScreenLayout.AssertClean then judges the latest recorded frame after each step.
 * Selection screens are checked with their popup as the modal panel, which also demands a
 * full-screen shade right under it; fight frames are checked without one. The last test compares
 * the names of reward pictures instead of layout.
 */
using Kestrin.Engine.UI;
using Kestrin.Game.Boss;
using Kestrin.Game.Menus;
using Kestrin.Game.Tests.Boss;
using Kestrin.Game.Tests.Raid;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>
/// The boss fight and the raid as a player sees them: the selection cards keep their lines inside, and a hit's
/// rising damage number never runs into the boss's name, hit points, attacks left or the raid's timer.
/// </summary>
public class BossScreenLayoutTests
{
    [Fact]
    public void The_boss_selection_cards_and_the_fights_read_outs_stay_clear_of_each_other_and_the_damage_numbers()
    {
        using var game = new BossGame(d => { d.swordLevel = 1240; d.pets[10] = d.pets[12] = true; });
        var frame = game.Host.Record();
        game.Host.FinishAnimations();
        game.Step(2);
        ScreenLayout.AssertClean(frame, "The boss selection", game.Popups.popupObjects[(int)bossSceneIndex.bossSelectPopup]);

        game.Choose(4, difficulty: 2);
        game.Press();
        game.Host.Step(19);
        game.Release();
        // Every frame of the flight and of the number's rise and fade.
        bool shown = false;
        // Checks each of 150 frames, two and a half seconds at 60 steps a second, because an
        // overlap may last only a moment while the number rises.
        for (int i = 0; i < 150; i++)
        {
            game.Step();
            shown |= frame.TryFind("DamageText(Clone)", out _);
            ScreenLayout.AssertClean(frame, $"The boss fight, frame {i} after the release");
        }
        // Without this the loop could pass on frames that never held a damage number.
        Assert.True(shown, "the hit showed its damage number");
    }

    [Fact]
    public void The_raid_shows_its_timer_in_place_of_an_attacks_left_line_it_never_lowers_and_the_numbers_stay_under_it()
    {
        using var game = new RaidGame("127.0.0.1", 0, "unused", "solo", 1240, 2);
        var frame = game.Host.Record();
        game.Host.FinishAnimations();
        game.Step(2);
        ScreenLayout.AssertClean(frame, "The raid selection", game.Popups.popupObjects[(int)bossSceneIndex.bossSelectPopup]);

        game.BeginRaid(1, 1e15, "friend", "bot7");
        game.Host.FinishAnimations();
        // Accepts the line being either absent from the scene or present but inactive.
        Assert.False(game.Host.Find("BossAttackCountText")?.activeInHierarchy ?? false, "no attacks-left line in a raid");
        game.Raid.StartAttack("friend", 1e15 - 2e12);
        game.Host.Press(540, 700);
        game.Host.Step(19);
        game.Host.Release();
        bool shown = false;
        for (int i = 0; i < 150; i++)
        {
            game.Step(1);
            // Accumulates over the loop, since the number is gone again in some frames.
            shown |= frame.TryFind("DamageText(Clone)", out _);
            ScreenLayout.AssertClean(frame, $"The raid, frame {i} after the release");
        }
        Assert.True(shown, "the hits showed their damage numbers");
        // The screen is 1920 high with y growing upwards, so the timer's lower edge must lie in
        // the top 420 units.
        Assert.True(game.Host.Find("RaidTimeText").GetComponent<Text>().rectTransform.ScreenRect.y > 1500, "the timer sits where the attacks line was");
    }

    [Fact]
    public void The_raid_result_shows_powder_with_the_powder_picture_and_jewels_with_the_jewel_picture_as_elsewhere()
    {
        // Compares pictures by sprite name, so two popups from different games can be matched.
        string Picture(Kestrin.Engine.Objects.GameObject popup, string child) => popup.transform.Find(child).gameObject.GetComponent<Image>().sprite.name;
        string bossJewel;
        // The boss game is closed before the raid game opens; only the picture's name is carried
        // over as the reference.
        using (var boss = new BossGame())
            bossJewel = Picture(boss.Popups.popupObjects[(int)bossSceneIndex.resultPopup], "RewardJewelIcon");
        using var raid = new RaidGame("127.0.0.1", 0, "unused", "solo", 600, 2);
        var result = raid.Popups.popupObjects[(int)bossSceneIndex.resultPopup];
        Assert.Equal((Kestrin.Game.Scenes.JewelScreensBuilder.PowderPicture, bossJewel), (Picture(result, "RewardPowderIcon"), Picture(result, "RewardJewelIcon")));
        // Guards the comparison above: if both rewards used one picture, it would pass even with
        // the icons swapped.
        Assert.NotEqual(bossJewel, Kestrin.Game.Scenes.JewelScreensBuilder.PowderPicture);
    }
}
