/*
 * Runs a real SaveManager in a headless game and checks the record in memory, the count of saves
 * handed to its writer and the file on the disk. The game tests build a SaveManagerHarness, start
 * it, step time with Seconds and compare Writer.HandedIn before and after, so timing is proved by
 * counts. SaveManager keeps its instance and record in statics, which is why the class joins a
 * non-parallel collection and the harness resets that state on construction and on disposal. A
 * seeded file or BuildExtra must be in place before Start. The LoadArray tests call static helpers
 * and need no game.
 */
using Kestrin.Engine.Objects;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

[Collection(SaveManagerCollection.Name)]
public class SaveManagerTests
{
    [Fact]
    public void A_first_start_makes_a_new_record_and_writes_it_ten_seconds_later()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        Assert.True(SaveManager.isLoaded);
        Assert.NotNull(SaveManager.PlayerData);
        Assert.Equal(10, SaveManager.PlayerData.heros.Length);
        Assert.Contains(game.Host.Runtime.Log.Recent, l => l.Contains("No save file yet"));
        Assert.Equal(60, game.Host.Runtime.Time.targetFrameRate);

        // The first start repairs the record once and saves it at once.
        var firstWrites = SaveManager.singletone.Writer.HandedIn;
        // Seconds turns time into frames at 60 per second: 9.8 s is 588 frames, just short of the
        // pass at 600, and the 0.4 s below adds 24, which makes 612 and crosses it.
        game.Seconds(9.8f);
        Assert.Equal(firstWrites, SaveManager.singletone.Writer.HandedIn);
        // Changed only in memory, so finding 42 in the file shows that the timed pass wrote the
        // record as it stood then.
        SaveManager.PlayerData.cristal = 42;
        game.Seconds(0.4f);
        Assert.Equal(firstWrites + 1, SaveManager.singletone.Writer.HandedIn);
        Assert.Equal(42, game.ReadFile().cristal.Value);
    }

    [Fact]
    public void A_pass_that_falls_during_a_jump_leaves_the_write_to_the_next_pass()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        var writes = SaveManager.singletone.Writer.HandedIn;
        game.Jump.jumping = true;
        // 612 frames include the pass at ten seconds, which the jump must hold back.
        game.Seconds(10.2f);
        Assert.Equal(writes, SaveManager.singletone.Writer.HandedIn);
        game.Jump.jumping = false;
        // Landing does not trigger the missed write: at 19.8 s the count is still unchanged, and
        // only the pass at 20 s, crossed by the next 0.4 s, adds one.
        game.Seconds(9.6f);
        Assert.Equal(writes, SaveManager.singletone.Writer.HandedIn);
        game.Seconds(0.4f);
        Assert.Equal(writes + 1, SaveManager.singletone.Writer.HandedIn);
    }

    /// <summary>
    /// A component, unlike FakeJump, so that a lookup among the scene's objects can find it.
    /// </summary>
    private sealed class AttackStandIn : Component, IHeroJumpState
    {
        public bool isJumped;
        public bool IsHeroJumping => isJumped;
    }

    [Fact]
    public void The_jump_state_is_found_again_in_each_loaded_main_scene()
    {
        using var game = new SaveManagerHarness(online: false);
        AttackStandIn attack = null;
        // The harness calls this whenever it builds the main scene, so after a reload attack
        // refers to the new scene's component.
        game.BuildExtra = rt => attack = rt.CreateObject("AttackSystem").AddComponent<AttackStandIn>();
        game.Start();
        // Drops the FakeJump the harness assigned. The surviving manager then has no jump state
        // until the reload makes it look for one.
        SaveManager.singletone.jumpState = null;
        game.ReloadScene();
        attack.isJumped = true;
        var writes = SaveManager.singletone.Writer.HandedIn;
        // The pass at ten seconds falls in this span. It is held back only if the manager found
        // the new component, since FakeJump still reports no jump.
        game.Seconds(10.5f);
        Assert.Equal(writes, SaveManager.singletone.Writer.HandedIn);
        attack.isJumped = false;
        game.Seconds(10f);
        Assert.Equal(writes + 1, SaveManager.singletone.Writer.HandedIn);
    }

    [Fact]
    public void The_auto_save_counts_game_time()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        var writes = SaveManager.singletone.Writer.HandedIn;
        game.Host.Runtime.Time.timeScale = 0.5f;
        // At half speed 19.6 s of frames are 9.8 s of game time, too few for a pass. The next 0.6
        // s brings the total to 20.2 s, or 10.1 s of game time.
        game.Seconds(19.6f);
        Assert.Equal(writes, SaveManager.singletone.Writer.HandedIn);
        game.Seconds(0.6f);
        Assert.Equal(writes + 1, SaveManager.singletone.Writer.HandedIn);
    }

    [Fact]
    public void Reloading_the_main_scene_keeps_the_record_and_one_save_loop()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        var first = SaveManager.singletone;
        var record = SaveManager.PlayerData;
        record.cristal = 77; // in memory only
        // The reload builds another object with a SaveManager. The checks below need the first
        // instance and its unsaved record to survive and the newcomer to be gone.
        game.ReloadScene();
        game.Host.Step();

        Assert.Same(first, SaveManager.singletone);
        Assert.Same(record, SaveManager.PlayerData);
        Assert.Equal(77, SaveManager.PlayerData.cristal.Value);
        Assert.Equal(1, game.SaveManagersAlive());

        var writes = first.Writer.HandedIn;
        game.Seconds(10.5f);
        // Exactly one more write: a second loop left running would hand in its own save in the
        // same span.
        Assert.Equal(writes + 1, first.Writer.HandedIn);
    }

    [Fact]
    public void A_save_from_an_older_version_loads_through_the_repair_and_is_saved_at_once()
    {
        using var game = new SaveManagerHarness(online: false);
        // Each old field has its check below: money 1500 replaces the 7 in realMoney, swordLevel
        // 300 comes down to 244, four heros are padded with zeros to ten, bossEntrance 2 moves to
        // bossEntranceSecond, and the jewel with equip 3 becomes the very object in
        // equippedJewels[3].
        game.SeedFile("{\"cristal\":12,\"money\":1500,\"realMoney\":7,\"swordLevel\":300,\"heros\":[3,1,4,1],\"bossEntrance\":2,\"jewels\":[{\"level\":4,\"rank\":1,\"equip\":3,\"image\":5,\"dmg\":1.5}]}");
        game.Start();

        var data = SaveManager.PlayerData;
        Assert.Equal(12, data.cristal.Value);
        Assert.Equal(1500d, data.realMoney.Value);
        Assert.Equal(244, data.swordLevel.Value);
        Assert.Equal(new[] { 3, 1, 4, 1, 0, 0, 0, 0, 0, 0 }, MaskedArray.Unmask(data.heros));
        Assert.Equal(2, data.bossEntranceSecond.Value);
        Assert.Same(data.jewels[0], data.equippedJewels[3]);
        Assert.Equal(1, SaveManager.singletone.Writer.HandedIn);

        // Read back from the disk, so the repair is shown to be saved and not only applied in
        // memory.
        var onDisk = game.ReadFile();
        Assert.False(onDisk.bugTwice);
        Assert.Equal(244, onDisk.swordLevel.Value);
    }

    [Fact]
    public void A_damaged_save_at_start_falls_back_to_the_backup_and_keeps_the_damaged_file()
    {
        using var game = new SaveManagerHarness(online: false);
        var good = new MainSave { cristal = 500, bugTwice = false };
        game.SeedFile(SaveRecordJson.Serialize(good));
        // The second write must leave the first record behind as the backup. The two amounts tell
        // them apart: 501 is in the file about to be damaged, 500 in the backup.
        game.SeedFile(SaveRecordJson.Serialize(new MainSave { cristal = 501, bugTwice = false }));
        File.WriteAllText(game.FilePath, File.ReadAllText(game.FilePath)[..40]); // a torn write
        game.Start();

        Assert.Equal(500, SaveManager.PlayerData.cristal.Value);
        Assert.Contains(game.Host.Runtime.Log.Recent, l => l.Contains("loaded the backup"));
        // Runs past the ten-second pass, so the file is looked at after the game has had its
        // chance to save again: the damaged text must survive under its own name while the main
        // file holds 500.
        game.Seconds(10.5f);
        Assert.Single(game.Folder.Files("*.unreadable-*"));
        Assert.Equal(500, game.ReadFile().cristal.Value);
    }

    [Fact]
    public void A_disk_error_is_logged_and_the_game_goes_on()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10))); // the first start's save is on the disk
        Directory.CreateDirectory(game.FilePath + SaveFileStore.TempSuffix); // the temporary file cannot be created
        SaveManager.SaveData();
        // Flush returns true even though this write fails: it reports that the queue was worked
        // off in time, not that the saves succeeded. The failure shows in the log and in
        // savingProblem.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
        game.Host.Step();
        Assert.Contains(game.Host.Runtime.Log.Recent, l => l.Contains("Saving the game failed"));
        Assert.NotNull(SaveManager.singletone.savingProblem);
    }

    /// <summary>
    /// The cases cover padding (two items asked for three gain one blank), cutting (three asked for
    /// two lose the last) and null, which gives blanks only.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, 3, "-", new[] { "a", "b", "-" })]
    [InlineData(new[] { "a", "b", "c" }, 2, "-", new[] { "a", "b" })]
    [InlineData(null, 2, "", new[] { "", "" })]
    public void LoadArray_gives_exactly_the_asked_length(string[] input, int length, string blank, string[] expected)
    {
        Assert.Equal(expected, SaveManager.LoadArray(input, length, blank));
    }

    /// <summary>
    /// A null array must give an empty list and not null, so callers can add to the result straight
    /// away.
    /// </summary>
    [Fact]
    public void LoadArrayAsList_copies_the_array_or_gives_an_empty_list()
    {
        Assert.Equal(new[] { 1, 2 }, SaveManager.LoadArrayAsList(new[] { 1, 2 }));
        Assert.Empty(SaveManager.LoadArrayAsList<int>(null));
    }
}
