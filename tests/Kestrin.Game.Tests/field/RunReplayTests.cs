/*
 * Checks that a recorded run can be watched in the live field without touching the player's
 * progress. Recorded plays a run, keeps its recording and takes the gold, so each test starts in a
 * reloaded scene. RunReplay then puts another record in SaveManager's place and plays the
 * recording until the hero's result is due, where the score must equal the recorded one. Closing
 * the banner reloads the scene and brings the player's own record back.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Tests.Field;

public class RunReplayTests
{
    /// <summary>A strong run with a rebirth, recorded, and the field reloaded for the next run.</summary>
    private static (FieldGame Game, RunRecording Recording) Recorded()
    {
        var game = new FieldGame(31, d => { d.swordLevel = 12; d.elementRank[3] = 30; });
        game.ChargeAndRelease(44);
        game.PlayUntilResult(6000);
        // The recording is taken before the gold is, because the click reloads the scene.
        var rec = RunRecorder.instance.lastRun;
        game.Step(40);
        game.Host.Click("GetMoneyOKButton");
        game.Step(2);
        return (game, rec);
    }

    private static string SaveFile(FieldGame game) => Path.Combine(game.Host.Runtime.Platform.persistentDataPath, "SaveManager.PlayerData");

    [Fact]
    public void A_watched_run_climbs_as_recorded_under_its_banner_and_leaves_the_players_record_and_save_alone()
    {
        var (game, rec) = Recorded();
        using var _ = game;
        // The record is held by reference, to prove later that the same object returns, while
        // best, money and sword are copied as plain numbers so that a change inside that object
        // would show.
        var player = game.Data;
        double best = player.realHighscore, money = player.realMoney;
        int sword = player.swordLevel;

        // Watching starts by saving the player's record as it is; from then on nothing is written.
        var replay = RunReplay.instance;
        replay.Play(rec, "someone");
        // Saves go through a writer that may still be busy; without waiting for it, the bytes read
        // next could be older than the save that starts the replay.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
        byte[] onDisk = File.ReadAllBytes(SaveFile(game));
        Assert.True(SaveManager.IsReplaying);
        Assert.NotSame(player, game.Data);
        Assert.True(replay.banner.activeSelf);
        Assert.Equal("someone", replay.playerText.text);
        // The player's finger does nothing to the watched run.
        game.Press();
        game.Release();
        game.Host.StepUntil(() => game.Hero.isResultShown, "the watched run ends", 6000);
        Assert.True(replay.hasEnded);
        Assert.Equal(rec.score, game.Data.realScore.Value);
        Assert.Equal(ToStringWithUnitText(rec.score), replay.scoreText.text);
        Assert.Equal(game.Hero.wasReborn, RunRules.Rerun(rec).Reborn);
        // No result popup and no gold: the banner stays until closed.
        Assert.False(Kestrin.Game.Menus.PopupManager.instance.IsOpen(Kestrin.Game.Menus.objectIndex.getMoneyPopup));
        game.Step(700); // longer than the automatic save's period
        // Flushing again brings any save queued during the replay to disk, so a stray write cannot
        // arrive after the comparison and go unnoticed.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(onDisk, File.ReadAllBytes(SaveFile(game)));

        // Kept to show that closing builds a new scene: the attack system afterwards must be
        // another object.
        var oldAttack = game.Attack;
        game.Host.Click("ReplayCloseButton");
        game.Step(2);
        Assert.False(SaveManager.IsReplaying);
        Assert.Same(player, game.Data);
        Assert.NotSame(oldAttack, game.Attack);
        Assert.False(RunReplay.instance.banner.activeSelf);
        Assert.Equal((best, money, sword), (player.realHighscore.Value, player.realMoney.Value, (int)player.swordLevel));
        // Best, money and sword survive, but the score of the run starts from 0 as in any reloaded
        // scene.
        Assert.Equal(0, player.realScore.Value);
        Assert.Equal(1, game.Host.Runtime.FramesPerTick);

        // The next run is the player's own again, and recorded.
        game.ReleaseAtBottom();
        game.PlayUntilResult(6000);
        Assert.Equal(RunRecorder.instance.lastRun.score, game.Data.realScore.Value);
    }

    private static string ToStringWithUnitText(double v) => Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit2(v);

    [Theory]
    [InlineData("ReplaySpeed2Button", 2)]
    [InlineData("ReplaySpeed4Button", 4)]
    public void Watching_faster_plays_more_frames_a_tick_and_reaches_the_same_score(string button, int speed)
    {
        var (game, rec) = Recorded();
        using var _ = game;
        RunReplay.instance.Play(rec, "me");
        int normal = rec.frames;
        game.Host.Click(button);
        Assert.Equal(speed, game.Host.Runtime.FramesPerTick);
        Assert.Equal(speed, RunReplay.instance.speed);
        // Speeds, speedTexts and speedPlates share one index, so the place of the speed in the
        // array finds its label and plate. The plate at index 0 must then show the unchosen look.
        int chosen = Array.IndexOf(RunReplay.Speeds, speed);
        Assert.Equal(RunReplay.instance.chosenSpeedColour, RunReplay.instance.speedTexts[chosen].color);
        Assert.Same(RunReplay.instance.chosenSpeedPlate, RunReplay.instance.speedPlates[chosen].sprite);
        Assert.Same(RunReplay.instance.otherSpeedPlate, RunReplay.instance.speedPlates[0].sprite);
        int ticks = game.Host.StepUntil(() => game.Hero.isResultShown, "the watched run ends", 6000);
        Assert.Equal(rec.score, game.Data.realScore.Value);
        // A tick plays several frames, so ticks × speed is about the run's length; the margin
        // allows for the lead-in and 20 more ticks.
        Assert.True(ticks * speed < normal + (RunReplay.LeadInFrames + 20) * speed, $"{ticks} ticks at ×{speed} for a run of {normal} frames");
        // This bound proves the speed-up itself. A run of 600 frames must end in fewer than 400
        // ticks at ×2 (600 / 1.5) and in at most 171 at ×4 (600 / 3.5).
        Assert.True(ticks < normal / (speed - 0.5), $"{ticks} ticks at ×{speed} for a run of {normal} frames");
    }

    [Fact]
    public void Watch_my_best_run_plays_the_recording_kept_in_the_data_folder()
    {
        var (game, rec) = Recorded();
        using var _ = game;
        // No recording is passed in. The run from Recorded was the first in a fresh data folder,
        // so it is the kept best and its score can be expected.
        RunReplay.instance.WatchMine();
        Assert.True(RunReplay.instance.isPlaying);
        game.Host.StepUntil(() => game.Hero.isResultShown, "the watched run ends", 6000);
        Assert.Equal(rec.score, game.Data.realScore.Value);
    }
}
