/*
 * Plays whole boss fights through BossGame and checks what the player ends up with: tickets, hits,
 * the result popup, rewards and the saved state. A test usually prepares the save in the
 * constructor, calls Choose to spend a ticket and bring in the boss, then attacks with Hit, or
 * with Press and Release where the moment in between matters. Waiting is done by stepping frames
 * until a condition holds, with a limit that fails the test. Some tests set the boss's hit points
 * or attacks directly to reach an ending quickly.
 */
using Kestrin.Engine.Localization;
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Boss;

public class BossFightTests
{
    /// <summary>
    /// Popups are found by their index in the scene's enum, so this works whether or not the result
    /// is open.
    /// </summary>
    private static BossSceneResultPopupScript Result(BossGame game) =>
        game.Popups.popupObjects[(int)bossSceneIndex.resultPopup].GetComponent<BossSceneResultPopupScript>();

    /// <summary>
    /// Compares the localization key instead of the shown words, which keeps the tests independent
    /// of the language.
    /// </summary>
    private static string Term(Kestrin.Engine.UI.Text text) => text.GetComponent<Localize>().Term;

    [Fact]
    public void An_easy_boss_falls_to_a_strong_sword_and_the_result_pays_crystals_and_jewels()
    {
        // The prepare action runs after BossGame has set five tickets and before the first frame,
        // so the scene already starts with these values.
        using var game = new BossGame(d => { d.swordLevel = 200; d.cristal = 0; d.heros[0] = 3; });
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.bossSelectPopup), "the selection is open at the start");
        Assert.False(BossAttackSystem.canGetMouseInput, "no charge under the selection");
        Assert.Equal("5 / 5", game.Host.Find("EntranceCountText").GetComponent<Kestrin.Engine.UI.Text>().text);

        game.Choose(1);
        Assert.Equal(4, (int)game.Data.bossEntranceSecond);
        Assert.True(BossAttackSystem.canGetMouseInput);
        Assert.Equal("Boss1", Term(game.Host.Find("BossNameText").GetComponent<Kestrin.Engine.UI.Text>()));

        // Held for 20 frames like Hit, but without its wait for the hero's return, because the
        // sub-hero has to be looked for while the attack is still under way.
        game.Press();
        game.Host.Step(19);
        game.Release();
        // The sub-hero may still wait in the queue or may already have been created, depending on
        // the frame; either shows that it takes part.
        Assert.True(Kestrin.Game.Field.SubHeroesDirectionSystem.instance.subHeroesQueue.Count > 0 || game.Host.Find("heroBoneObject(Clone)") != null, "the sub-hero joins the attack");
        game.Host.StepUntil(() => !game.Attack.isJumped, "the hero is back", 300);
        Assert.False(BossAttackSystem.canGetMouseInput, "the killing hit closes the input");
        game.Host.StepUntil(() => game.ResultOpen, "the result popup opens", 900);
        var sound = EffectSoundManager.instance;
        Assert.Same(sound.sources[BGMIndexes.bossWin], sound.myAudios[EffectSoundManager.MusicSource].clip);
        Assert.Equal(1, game.Boss.endGameCount);
        Assert.Equal(1, (int)game.Data.bossWins);
        var result = Result(game);
        Assert.Equal("Clear", Term(result.clearText));
        // A win on the easy first boss pays 5 crystals, and a jackpot makes it four times as much.
        // The roll is left open here, so the popup's own flag decides which sum is expected.
        Assert.Equal(result.isJackpot ? 20 : 5, (int)game.Data.cristal);
        Assert.Equal(1, result.jewelCount);
        Assert.Single(game.Data.jewels);
        Assert.Same(game.Host.Runtime.Resources.Load<Kestrin.Engine.Rendering.Sprite>("Boss/Panel/Boss1"), result.bossImage.sprite);

        // Leaving returns to the tower with what was won.
        game.Step(40);
        game.Host.Click("BossOkButton");
        game.Host.StepUntil(() => game.Host.Runtime.Scenes.ActiveScene.name == "MainScene", "the main scene is back", 120);
        // The crystals must survive the change of scene unchanged, neither lost nor paid a second
        // time.
        Assert.Equal(result.isJackpot ? 20 : 5, (int)game.Data.cristal);
    }

    [Fact]
    public void A_hit_equal_to_the_hit_points_left_does_not_kill_and_the_next_hit_does()
    {
        using var game = new BossGame();
        game.Choose(2);
        var boss = game.Boss;
        // Damage is dealt by calling GetDamage directly, so the numbers are exact. 1000 - 1000
        // leaves 0 and the boss stands; only going below 0 kills, which the return value reports.
        boss.hp = 1000;
        Assert.False(boss.GetDamage(1000));
        Assert.Equal(0, boss.hp);
        Assert.True(BossAttackSystem.canGetMouseInput, "the boss still stands");
        Assert.True(boss.GetDamage(1));
        Assert.False(BossAttackSystem.canGetMouseInput);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_attacks_with_half_the_charge_factor()
    {
        using var game = new BossGame(d => d.swordLevel = 4);
        game.Choose(1);
        // Uses the host's press and release directly, since the Press of BossGame steps a frame
        // and would already build up charge.
        game.Host.Press(BossGame.FieldX, BossGame.FieldY);
        game.Host.Release();
        game.Step();
        Assert.True(game.Attack.isJumped, "the hero flies");
        // 144 + 144 × 50 % + 144 × 200 % (no critical) or 144 × 400 % (one).
        double damage = game.Attack.myDamage;
        // The critical draw is not fixed in a played game, so both outcomes are allowed: 144 + 72
        // + 288 = 504 without a critical, 144 + 72 + 576 = 792 with one.
        Assert.True(damage == 504 || damage == 792, $"damage {damage}");
        game.Host.StepUntil(() => !game.Attack.isJumped, "the hero is back", 300);
        // The easy first boss starts with 5000, and the hit must take off exactly the damage
        // computed at release: 4496 or 4208 are left.
        Assert.Equal(5000 - damage, game.Boss.hp);
    }

    [Fact]
    public void When_the_last_attack_fails_the_boss_kills_the_hero_once_and_the_fight_ends_lost_once()
    {
        // A sword of level 1 cannot finish the boss in one hit, and the 7 crystals make an
        // unwanted payment visible.
        using var game = new BossGame(d => { d.swordLevel = 1; d.cristal = 7; });
        game.Choose(1);
        // Leaves a single attack, so the next hit decides the fight.
        game.Boss.canAttackCount = 1;
        game.Hit();
        Assert.False(BossAttackSystem.canGetMouseInput, "no input after the last attack");
        // A press now charges nothing.
        game.Press();
        game.Step(5);
        Assert.False(game.Attack.IsCharging);
        game.Release();

        game.Host.StepUntil(() => game.ResultOpen, "the result popup opens", 900);
        Assert.Equal(1, game.Attack.deadDirectionCount);
        Assert.Equal(1, game.Boss.endGameCount);
        // Keeps running well past the popup, so that a second death scene or a second end of the
        // fight would still be counted.
        game.Step(120);
        Assert.Equal(1, game.Attack.deadDirectionCount);
        Assert.Equal(1, game.Boss.endGameCount);
        var sound = EffectSoundManager.instance;
        Assert.Same(sound.sources[BGMIndexes.bossLose], sound.myAudios[EffectSoundManager.MusicSource].clip);

        var result = Result(game);
        Assert.Equal("Fail", Term(result.clearText));
        Assert.Equal("0", result.rewardText.text);
        Assert.Equal(7, (int)game.Data.cristal);
        Assert.Equal(0, (int)game.Data.bossWins);
        // The jewel list may not exist yet when nothing was ever won, which is as good as an empty
        // one.
        Assert.True(game.Data.jewels == null || game.Data.jewels.Count == 0);
    }

    [Fact]
    public void A_hit_during_the_reaction_to_the_last_one_starts_the_reaction_over()
    {
        using var game = new BossGame(d => d.swordLevel = 1);
        game.Choose(1);
        var boss = (Boss1Script)game.Boss;
        game.Hit();
        Assert.Equal(1, boss.moves.attackedStarts);
        // The second hit proves something only if it lands within the first reaction, so this
        // precondition is checked before pressing again.
        Assert.True(boss.moves.IsReacting, "still reacting to the first hit when the hero is back");
        Assert.False(boss.moves.IsIdling);

        game.Press();
        game.Host.Step(5);
        game.Release();
        game.Host.StepUntil(() => boss.moves.attackedStarts == 2, "the second hit lands", 120);
        Assert.False(boss.moves.IsIdling, "the hit stops idle");
        // The reaction takes 1.5 s from its first step: had the first one run on, idle would be back sooner.
        int frames = game.Host.StepUntil(() => boss.moves.IsIdling, "idle is back", 300);
        // Frames are counted from the second hit. A reaction that merely ran on from the first one
        // would end before frame 80.
        Assert.InRange(frames, 80, 120);
    }

    [Fact]
    public void Without_a_ticket_the_bosses_cannot_be_chosen_and_nothing_is_said()
    {
        using var game = new BossGame(d => d.bossEntranceSecond = 0);
        game.Host.Click("BossSelectButton1");
        // Gives a popup time to open, so that the checks below would notice one.
        game.Step(40);
        Assert.Null(game.Boss);
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.bossSelectPopup));
        Assert.False(game.Popups.IsOpen((int)bossSceneIndex.messagePopup));
        Assert.False(BossAttackSystem.canGetMouseInput);
        Assert.Equal(0, (int)game.Data.bossEntranceSecond);
    }

    [Fact]
    public void A_second_tap_after_the_choice_spends_nothing()
    {
        // Two tickets, so the second tap cannot be turned down for want of one. Were it accepted,
        // 0 would be left instead of 1.
        using var game = new BossGame(d => d.bossEntranceSecond = 2);
        game.Host.Click("BossSelectButton1");
        // One frame only: the selection is still shrinking away when the second card is tapped.
        game.Step();
        game.Host.Click("BossSelectButton2");
        game.Step(40);
        Assert.Equal(1, (int)game.Data.bossEntranceSecond);
        Assert.Equal(1, game.Host.Find("Boss").transform.ChildCount);
        Assert.Equal("Boss1(Clone)", game.Boss.name);
    }

    [Fact]
    public void The_difficulty_chooses_the_bosses_hit_points_and_attacks_and_a_retry_starts_over()
    {
        using var game = new BossGame();
        game.Host.Click("BossHardButton");
        game.Step();
        Assert.Equal(2, BossLevelSelecter.level);
        var hp = game.Host.Find("BossHp4").GetComponent<LocalizationParamsManager>().GetParameterValue("params");
        // The object names count bosses from 1 and BossBalance from 0, so BossHp4 belongs to
        // Boss(3) and Choose(3, 2) below to Boss(2). Index 2 of the arrays is the hard difficulty.
        Assert.Equal(Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit2(Kestrin.Content.BossBalance.Boss(3).MaxHp[2]), hp);
        // The chosen difficulty is lit as every tab row shows its choice, the others rest.
        Assert.Equal((false, true), (game.Host.Find("BossEasyButton").GetComponent<TabButton>().isSelected, game.Host.Find("BossHardButton").GetComponent<TabButton>().isSelected));
        game.Choose(3, 2);
        Assert.Equal(Kestrin.Content.BossBalance.Boss(2).MaxHp[2], game.Boss.hp);
        Assert.Equal(Kestrin.Content.BossBalance.Boss(2).Attacks[2], game.Boss.canAttackCount);

        // The scene start selects easy again.
        game.Host.Runtime.Scenes.LoadScene("BossScene");
        game.Step(2);
        Assert.Equal(0, BossLevelSelecter.level);
        Assert.True(game.Host.Find("BossEasyButton").GetComponent<TabButton>().isSelected);
        Assert.True(game.Popups.IsOpen((int)bossSceneIndex.bossSelectPopup));
    }

    [Fact]
    public void The_jackpot_multiplies_the_crystals_and_never_the_jewels()
    {
        using var game = new BossGame(d => d.cristal = 0);
        var popup = Result(game);
        int jackpots = 0;
        // Opens the result again and again until the first jackpot. If none comes in 400 rounds,
        // the count stays 0 and the check after the loop fails.
        for (int i = 0; i < 400 && jackpots == 0; i++)
        {
            // Emptied each round, so that the count below covers this round's jewels alone.
            game.Data.jewels?.Clear();
            int before = game.Data.cristal;
            // The arguments are read as the boss's object name, 10 crystals, a win and 2 jewels.
            game.Popups.Popup((int)bossSceneIndex.resultPopup, new[] { "Boss3(Clone)", "10", "true", "2" }, false);
            Assert.Equal(2, popup.jewelCount);
            Assert.Equal(2, game.Data.jewels.Count);
            Assert.Equal(popup.isJackpot ? 40 : 10, game.Data.cristal - before);
            if (popup.isJackpot) jackpots++;
            game.Popups.HidePopup((int)bossSceneIndex.resultPopup, false);
        }
        Assert.Equal(1, jackpots);
        // The loop ended on the jackpot round, so the texts still hold its values: 10 × 4
        // crystals, but the 2 jewels as handed in.
        Assert.Equal("40", popup.rewardText.text);
        Assert.Equal("2", popup.rewardMoneyText.text);
    }

    [Fact]
    public void Boss4s_death_noise_grows_but_never_reaches_its_full_strength()
    {
        using var game = new BossGame(d => d.swordLevel = 50);
        game.Choose(4);
        var boss = (Boss4Script)game.Boss;
        // One hit point left makes the next hit the killing one.
        boss.hp = 1;
        game.Hit();
        game.Host.StepUntil(() => game.ResultOpen, "the result popup opens", 900);
        Assert.Equal(1, boss.endGameCount);
        // The lower bound proves that noise was shown at all; the upper one is the strength of the
        // last tick before DeathTicks.
        Assert.InRange(boss.moves.deathNoisePeak, 0.01f, (Boss4Moves.DeathTicks - 1) / 29f);
        Assert.False(game.Host.Find("NoiseCanvas").transform.Find("NoiseOverlay").gameObject.activeSelf, "the noise is gone with the boss");
    }

    [Fact]
    public void The_ticket_of_a_fight_is_on_disk_as_soon_as_the_boss_is_chosen()
    {
        using var game = new BossGame(d => d.bossEntranceSecond = 3);
        game.Choose(2);
        game.Hit();
        // The process ends mid-fight: what the disk holds is all that is left.
        Assert.True(Kestrin.Game.Save.SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(5)));
        Kestrin.Game.Save.SaveManager.LoadData();
        Assert.Equal(2, (int)Kestrin.Game.Save.SaveManager.PlayerData.bossEntranceSecond);
        Assert.Equal(0, (int)Kestrin.Game.Save.SaveManager.PlayerData.bossWins);
    }

    [Fact]
    public void The_attacks_left_line_follows_every_hit_and_a_repeated_count_leaves_it_as_shown()
    {
        using var game = new BossGame();
        game.Choose(2);
        var line = game.Host.Find("BossAttackCountText").GetComponent<Kestrin.Engine.UI.Text>();
        var ui = game.Host.Runtime.Scenes.FindObjectOfType<BossSceneUI>();
        int left = game.Boss.canAttackCount;
        Assert.Contains(left.ToString(), line.text);
        // Enough hit points that the boss survives the damage of 1 and only the count of attacks
        // changes.
        game.Boss.hp = 1e12;
        game.Boss.GetDamage(1);
        game.Step();
        Assert.Contains((left - 1).ToString(), line.text);
        string shown = line.text;
        // The count is already shown, so the text must stay exactly the same; the larger count
        // after it proves that the line still reacts.
        ui.SetCount(left - 1);
        Assert.Equal(shown, line.text);
        ui.SetCount(left + 7);
        Assert.Contains((left + 7).ToString(), line.text);
    }
}
