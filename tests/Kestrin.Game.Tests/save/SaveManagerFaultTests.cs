/*
 * Drives SaveManager as a running game would, with a slow, full or locked disk beneath it, and
 * checks the saved record, savingProblem and the log. The disk and any seeded files are set up
 * before Start, because that is when the save is loaded. Tests then advance frames with Step or
 * Seconds, and quit through the runtime's notification.
 */
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

/// <summary>
/// SaveManager is reached through static members, so its tests share one collection, which xUnit
/// does not run in parallel.
/// </summary>
[Collection(SaveManagerCollection.Name)]
public class SaveManagerFaultTests
{
    /// <summary>
    /// Reads the disk as it is, without waiting for the writer, so the quit test fails if quitting
    /// returns before the write is done.
    /// </summary>
    private static MainSave OnDiskWithoutFlush(SaveManagerHarness game) =>
        new SaveFileStore(game.DataPath, SaveSettings.Default).Load(SaveRecordJson.Deserialize<MainSave>).Record;

    [Fact]
    public void A_clean_quit_saves_what_changed_since_the_last_automatic_save()
    {
        using var game = new SaveManagerHarness(online: false);
        game.Start();
        game.Seconds(3);
        SaveManager.PlayerData.realMoney = 4321; // bought a moment ago
        game.Host.Runtime.NotifyApplicationQuitting();
        Assert.Equal(4321d, OnDiskWithoutFlush(game).realMoney.Value);
    }

    [Fact]
    public void A_save_never_waits_for_the_disk()
    {
        var disk = new FaultyDisk();
        using var game = new SaveManagerHarness(online: false) { Disk = disk };
        game.Start();
        // Lets a write begun during start finish first, so the closed gate can hold only the save
        // made below.
        Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
        disk.Gate.Reset();
        try
        {
            SaveManager.PlayerData.cristal = 5;
            SaveManager.SaveData();
            game.Host.Step(3);
            Assert.True(SaveManager.singletone.Writer.Busy, "the write is still held by the disk while frames run");
        }
        finally { disk.Gate.Set(); }
        // Reading comes after the gate has been opened in the finally block, which runs even when
        // an assertion fails, so the held write can complete.
        Assert.Equal(5, game.ReadFile().cristal.Value);
    }

    [Fact]
    public void A_full_disk_is_logged_once_and_the_game_goes_on()
    {
        var disk = new FaultyDisk();
        using var game = new SaveManagerHarness(online: false) { Disk = disk };
        game.Start();
        disk.WriteFault = new IOException("No space left on device", 28);
        for (int i = 0; i < 3; i++)
        {
            SaveManager.SaveData();
            // Waiting here makes each write fail before the next frame, so all three failures can
            // be noticed and a repeated log line would show up.
            Assert.True(SaveManager.singletone.Writer.Flush(TimeSpan.FromSeconds(10)));
            game.Host.Step();
        }
        Assert.Equal(SaveProblem.DiskFull, SaveManager.singletone.savingProblem);
        Assert.Single(game.Host.Runtime.Log.Recent, l => l.Contains("Saving the game failed"));
    }

    [Fact]
    public void A_save_file_that_cannot_be_opened_is_kept_and_saving_stops()
    {
        var disk = new FaultyDisk();
        using var game = new SaveManagerHarness(online: false) { Disk = disk };
        game.SeedFile(SaveRecordJson.Serialize(new MainSave { cristal = 10, bugTwice = false }));
        // The second seeding moves the first record into the backup, leaving 20 in the save file
        // and 10 behind it.
        game.SeedFile(SaveRecordJson.Serialize(new MainSave { cristal = 20, bugTwice = false }));
        disk.Unopenable.Add(game.FilePath);
        var before = File.ReadAllBytes(game.FilePath);
        game.Start();

        Assert.Equal(10, SaveManager.PlayerData.cristal.Value); // the backup, to play on with
        Assert.Equal(SaveProblem.FileLocked, SaveManager.singletone.savingProblem);
        // Both the time that passes and the quit afterwards are chances to save, and neither may
        // touch the locked file.
        game.Seconds(10.5f);
        game.Host.Runtime.NotifyApplicationQuitting();
        Assert.Equal(before, File.ReadAllBytes(game.FilePath));
        Assert.Empty(game.Folder.Files("*.unreadable-*"));
    }
}
