/*
 * Makes SaveFileStore's writes and reads fail on purpose and checks which record the next load
 * gives. The file tests seed a temporary folder through ordinary stores, and FaultyDisk then stops
 * a write at a chosen step, fails it, or refuses to open a path. A fresh Store() afterwards acts
 * as the next run of the game, knowing only what is on disk. Records are told apart by their
 * cristal number, where a higher number is a newer record. SaveProblem's names for the errors are
 * checked as well.
 */
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no two of them share a
    /// folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SaveFileStore Store(SaveDisk disk = null) => new(_folder.Path, SaveSettings.Default, disk: disk);

    private static string Json(int cristal)
    {
        var r = new MainSave { cristal = cristal };
        r.Init(null);
        return SaveRecordJson.Serialize(r);
    }

    private static SaveLoadResult<MainSave> Load(SaveFileStore store) => store.Load(SaveRecordJson.Deserialize<MainSave>);

    /// <summary>
    /// Reads one file directly, because Load may finish an interrupted write or move files and so
    /// change what is being checked. A missing file and one that does not decode both give null.
    /// </summary>
    private static int? Decoded(string path)
    {
        if (!File.Exists(path)) return null;
        if (!new SaveTextEncoder(SaveSettings.Default).TryDecode(File.ReadAllText(path), out var text, out _)) return null;
        return SaveRecordJson.Deserialize<MainSave>(text).cristal.Value;
    }

    // A write makes four steps: the temporary file, the backup's copy, the backup's rename, the save file's rename.
    [Theory]
    [InlineData(1, false, 2)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 3)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 3)]
    [InlineData(4, false, 3)]
    [InlineData(0, false, 3)]
    public void A_write_killed_at_any_step_loads_the_previous_or_the_latest_record_and_always_leaves_a_backup(int killAt, bool torn, int loaded)
    {
        // After these two writes the save file holds 2 and the backup 1. Killed at step 1, the
        // write of 3 leaves no whole temporary file, so 2 loads. From step 2 on the temporary file
        // is whole, so 3 loads. Zero means no kill.
        Store().Write(Json(1));
        Store().Write(Json(2));
        var disk = new FaultyDisk { KillAtStep = killAt, TearWrite = torn };
        var store = Store(disk);
        if (killAt > 0) Assert.Throws<FaultyDisk.Killed>(() => store.Write(Json(3)));
        else store.Write(Json(3));

        var backup = Decoded(Path.Combine(_folder.Path, SaveManager.SaveIdentifier + SaveFileStore.BackupSuffix));
        // The backup holds 1 until its own rename, the third step, and 2 after it.
        Assert.True(backup is 1 or 2, $"a whole backup is left (found {backup?.ToString() ?? "none"})");
        var restarted = Store();
        var result = Load(restarted);
        Assert.Equal(loaded, result.Record.cristal.Value);
        // A killed write is an expected state and not damage, so nothing may be put aside.
        Assert.Empty(_folder.Files("*.unreadable-*"));

        // The next run's saves go on from there and keep a backup of what was loaded.
        restarted.Write(Json(4));
        Assert.Equal(4, Load(Store()).Record.cristal.Value);
        Assert.Equal(loaded, Decoded(restarted.BackupPath));
    }

    [Fact]
    public void A_whole_newer_temporary_file_is_preferred_and_says_so()
    {
        Store().Write(Json(1));
        var store = Store();
        // Puts a whole record straight at the temporary path, which is what a write leaves when it
        // dies before any rename.
        File.WriteAllBytes(store.TempPath, store.Encode(Json(2)));
        var result = Load(Store());
        Assert.Equal(SaveLoadOutcome.LoadedUnfinishedWrite, result.Outcome);
        Assert.Equal(2, result.Record.cristal.Value);
        Assert.Null(result.BlockedReason);
        // The interrupted write is finished at once, so a kill during the next write cannot lose that record.
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(2, Decoded(store.FilePath));
        Assert.Equal(1, Decoded(store.BackupPath));
    }

    [Fact]
    public void A_record_loaded_from_a_killed_write_survives_a_kill_during_the_next_write()
    {
        Store().Write(Json(1));
        Store().Write(Json(2));
        // A kill at step 2 comes after the temporary file is complete, so record 3 exists there
        // and nowhere else.
        Assert.Throws<FaultyDisk.Killed>(() => Store(new FaultyDisk { KillAtStep = 2 }).Write(Json(3)));
        // This load has to move record 3 into the save file, because the next write reuses the
        // temporary path and would destroy its only copy.
        Assert.Equal(3, Load(Store()).Record.cristal.Value);

        // The next run dies while writing its first temporary file.
        Assert.Throws<FaultyDisk.Killed>(() => Store(new FaultyDisk { KillAtStep = 1, TearWrite = true }).Write(Json(4)));
        Assert.Equal(3, Load(Store()).Record.cristal.Value);
    }

    [Fact]
    public void A_save_file_that_cannot_be_opened_is_left_where_it_is_and_never_written_over()
    {
        Store().Write(Json(1));
        Store().Write(Json(2));
        var disk = new FaultyDisk();
        var store = Store(disk);
        // Only this store's disk refuses the path. The file itself is intact, so File calls and
        // other stores still read it.
        disk.Unopenable.Add(store.FilePath);
        var before = File.ReadAllBytes(store.FilePath);

        var result = Load(store);

        Assert.Equal(SaveLoadOutcome.LoadedBackup, result.Outcome);
        Assert.Equal(1, result.Record.cristal.Value);
        Assert.Contains("cannot be opened", result.BlockedReason);
        Assert.Contains("left as it is", result.Message);
        Assert.Empty(_folder.Files("*.unreadable-*"));
        // The store must refuse, since replacing the file would lose record 2, which is newer than
        // the backup that was loaded.
        Assert.Throws<IOException>(() => store.Write(Json(5)));
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Equal(1, Decoded(store.BackupPath));
        // Once it opens again, the newer progress in it is still there.
        Assert.Equal(2, Load(Store()).Record.cristal.Value);
    }

    [Fact]
    public void A_write_without_a_load_also_refuses_to_replace_a_file_it_cannot_open()
    {
        Store().Write(Json(1));
        var disk = new FaultyDisk();
        var store = Store(disk);
        disk.Unopenable.Add(store.FilePath);
        // No Load came first, so Write has to discover by itself that the existing file cannot be
        // opened.
        Assert.Throws<IOException>(() => store.Write(Json(9)));
        Assert.NotNull(store.BlockedReason);
        Assert.Equal(1, Decoded(store.FilePath));
        // The refusal must come before the first step, with not even a temporary file written.
        Assert.Empty(disk.Written);
    }

    [Fact]
    public void A_full_disk_leaves_the_previous_files_readable()
    {
        Store().Write(Json(1));
        Store().Write(Json(2));
        // The second argument becomes the exception's HResult, which is where .NET on Unix puts
        // the error number; 28 is the one for a full disk.
        var store = Store(new FaultyDisk { WriteFault = new IOException("No space left on device", 28) });
        var e = Assert.Throws<IOException>(() => store.Write(Json(3)));
        Assert.Equal(SaveProblem.DiskFull, SaveProblem.TermFor(e, refused: false));
        Assert.Equal(2, Load(Store()).Record.cristal.Value);
        // The failure came before the backup was replaced, so it still holds the older record.
        Assert.Equal(1, Decoded(store.BackupPath));
    }

    [Theory]
    [InlineData(28, SaveProblem.DiskFull)]
    [InlineData(30, SaveProblem.FolderReadOnly)]
    [InlineData(5, SaveProblem.DiskError)]
    public void A_failed_write_is_named_for_the_player(int errno, string term)
    {
        // An IOException is named by its error number and an UnauthorizedAccessException by its
        // type, but a refused write is FileLocked whatever the number.
        Assert.Equal(term, SaveProblem.TermFor(new IOException("disk", errno), refused: false));
        Assert.Equal(SaveProblem.FolderReadOnly, SaveProblem.TermFor(new UnauthorizedAccessException("denied"), refused: false));
        Assert.Equal(SaveProblem.FileLocked, SaveProblem.TermFor(new IOException("any", errno), refused: true));
    }
}
