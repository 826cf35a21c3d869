/*
 * Plays whole runs in the headless field and checks that their recordings, re-run by
 * RunRules.Rerun without the scene, reach the same score. Play does the field half: it prepares a
 * save record, charges for a number of bar steps, waits for the result and hands back the
 * recording together with the still open game. The tests then send the recording through its
 * encoded form, edit copies of it, or look at the one RunRecorder's store keeps on disk. Byte
 * arrays that are no whole recording must be refused.
 */
using Kestrin.Game.Field;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Tests.Field;

public class RunRecordingTests
{
    /// <summary>Plays one whole run in the headless field and returns its recording and the score the field reached.</summary>
    private static (RunRecording Recording, double Score, FieldGame Game) Play(int seed, Action<MainSave> prepare, int steps)
    {
        // The game is returned open because callers still read its hero and data; they own it and
        // must dispose it, which also resets the static save state.
        var game = new FieldGame(seed, prepare);
        game.ChargeAndRelease(steps);
        game.PlayUntilResult(6000);
        return (RunRecorder.instance.lastRun, game.Data.realScore, game);
    }

    /// <summary>
    /// The bar gains 0.02 a step, tops out at step 51 and falls again. So 49 reads 97, just under
    /// the window that begins at 98, 50 and 51 lie inside it, and 75 is about halfway down.
    /// </summary>
    public static TheoryData<string, int, int> Runs => new()
    {
        // what, seed, bar steps
        { "sword 1, released at the bottom", 7, 100 },
        { "sword 1, one step short of correct timing", 7, 49 },
        { "sword 3, correct timing", 8, 50 },
        { "sword 20, the top of the bar", 9, 51 },
        { "sword 40, criticals and story level", 10, 30 },
        { "rebirth with a fly-up", 11, 75 },
        { "rebirth without a fly-up", 12, 20 },
        { "pet 4: 15 fights and a shorter fly-up", 13, 50 },
        { "companions, jewels and abilities", 14, 64 },
    };

    /// <summary>
    /// The labels must match the rows of Runs letter for letter. A label without a case, such as
    /// both "sword 1" rows, plays the neutral record that FieldGame sets up just before calling
    /// this.
    /// </summary>
    private static void Prepare(string what, MainSave d)
    {
        switch (what)
        {
            case "sword 3, correct timing": d.swordLevel = 3; break;
            case "sword 20, the top of the bar": d.swordLevel = 20; break;
            case "sword 40, criticals and story level": d.swordLevel = 40; d.egoLevel = 7UL; d.elementRank[4] = 20; break;
            case "rebirth with a fly-up": d.swordLevel = 12; d.elementRank[3] = 30; break;
            case "rebirth without a fly-up": d.elementRank[3] = 2; break;
            case "pet 4: 15 fights and a shorter fly-up": d.swordLevel = 30; d.pets[4] = true; break;
            case "companions, jewels and abilities":
                d.swordLevel = 25;
                for (int i = 0; i < 10; i++) d.heros[i] = i + 1;
                // FieldGame fills the slots with 4 and up so that no ability counts; a 0 in the
                // first slot brings one into play.
                d.abilityIndex[0] = 0;
                d.pets[5] = true;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_re_run_headless_reaches_the_score_the_field_reached(string what, int seed, int steps)
    {
        var (rec, score, game) = Play(seed, d => Prepare(what, d), steps);
        using (game)
        {
            Assert.NotNull(rec);
            Assert.True(rec.IsOffline); // no ticket: not logged in
            // Scores are compared as doubles with no tolerance, here and for the re-run, so both
            // sides must do the same arithmetic in the same order.
            Assert.Equal(score, rec.score);
            Assert.Equal(steps, rec.chargeSteps);
            Assert.Equal(RunInputKind.Press, rec.inputs[0].Kind);
            Assert.Equal(RunInputKind.Release, rec.inputs[^1].Kind);
            // For 50 steps: the press lands on frame f, the hold runs to f + 49, and the release
            // is seen on f + 50.
            Assert.Equal(steps, rec.inputs[^1].Frame - rec.inputs[0].Frame); // the bar steps once on the press frame and once a frame after

            // Through its encoded form, as it travels to the server.
            var back = RunRecording.FromText(rec.ToText());
            var rerun = RunRules.Rerun(back);
            Assert.Equal(score, rerun.Score);
            Assert.Equal(rec.barReading, rerun.Dash.BarReading);
            Assert.Equal(rec.criticals, rerun.Dash.Criticals);
            Assert.Equal(game.Hero.wasReborn, rerun.Reborn);
            // The encoded recording may take at most 8 KiB, a limit to keep in mind when adding
            // fields.
            Assert.InRange(rec.Encode().Length, 1, 8 * 1024);
        }
    }

    [Fact]
    public void An_edited_input_or_state_changes_what_the_re_run_reaches()
    {
        var (rec, score, game) = Play(21, d => d.swordLevel = 15, 30);
        using (game)
        {
            Assert.Equal(score, RunRules.Rerun(rec).Score);

            // Each variant is decoded afresh from the bytes, so an edit stays out of rec, which
            // the later checks still compare against.
            var laterRelease = RunRecording.Decode(rec.Encode());
            laterRelease.chargeSteps = 50; // the correct-timing window
            // Only chargeSteps was changed and the input list was left alone, so the new bar
            // reading shows that the re-run takes the charge from that field.
            var edited = RunRules.Rerun(laterRelease);
            Assert.NotEqual(rec.barReading, edited.Dash.BarReading);
            Assert.True(edited.Score > score);

            var strongerSword = RunRecording.Decode(rec.Encode());
            strongerSword.state.swordLevel = 60;
            Assert.True(RunRules.Rerun(strongerSword).Score > score);

            var otherSeed = RunRecording.Decode(rec.Encode());
            otherSeed.seed ^= 0x5555;
            Assert.Equal(rec.state.swordLevel, otherSeed.state.swordLevel);
        }
    }

    [Fact]
    public void The_best_runs_recording_stays_in_the_data_folder_and_a_lesser_run_does_not_replace_it()
    {
        using var game = new FieldGame(3, d => d.swordLevel = 10);
        var store = RunRecorder.instance.store;
        // The game has its own temporary data folder, so nothing is kept before the first run
        // ends.
        Assert.Null(store.ReadKept());
        game.ChargeAndRelease(40);
        game.PlayUntilResult(6000);
        double best = game.Data.realScore;
        var kept = store.ReadKept();
        Assert.NotNull(kept);
        Assert.Equal(best, kept.score);
        Assert.Equal(Path.Combine(game.Host.Runtime.Platform.persistentDataPath, RunRecordingStore.FileName), store.FilePath);

        // The next run, in a reloaded scene, is worse: the kept recording stays the best's.
        game.Step(40);
        // Taking the gold reloads the scene. The 40 frames before let the popup grow in, and the
        // two after let the new scene start before its data is edited.
        game.Host.Click("GetMoneyOKButton");
        game.Step(2);
        game.Data.swordLevel = 1;
        game.ReleaseAtBottom();
        game.PlayUntilResult(6000);
        Assert.True(game.Data.realScore < best);
        // The store is reached through the recorder's instance again, not through the variable
        // taken before the reload.
        Assert.Equal(best, RunRecorder.instance.store.ReadKept().score);

        // Once the server has it, the file goes.
        RunRecorder.instance.store.Forget(kept);
        Assert.Null(RunRecorder.instance.store.ReadKept());
    }

    /// <summary>
    /// The cases are no bytes at all, the letters KRUN and a 1 with nothing after them, and bytes
    /// that do not begin with those letters. Assert.Throws wants exactly InvalidDataException, so a
    /// reader's end-of-stream error must not escape from Decode.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'K', (byte)'R', (byte)'U', (byte)'N', 1 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6 })]
    public void A_damaged_recording_does_not_read(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => RunRecording.Decode(bytes));
}
