/*
 * Plays the real game headlessly to check two promises about saved progress: purchases reach the
 * disk with no quit, and a damaged save is reported once. The burst test taps an upgrade button,
 * lets the background writer settle and reads the folder through a store of its own. The damage
 * test seeds a save and a backup, breaks one or both, then starts a host twice on the same folder.
 * SaveManager keeps its state per process, so it is reset around each of those hosts to make the
 * next one load from disk.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Field;

namespace Kestrin.Game.Tests.Save;

/// <summary>What the player bought is on the disk at once, and a damaged save is told on screen with what was loaded instead.</summary>
[Collection(SaveManagerCollection.Name)]
public class ProgressKeptTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs the whole game's setup but drops the start scene it returns, so the host opens directly
    /// on the main scene.
    /// </summary>
    private sealed class MainOnly : IGameSetup
    {
        public string Configure(GameRuntime runtime)
        {
            new KestrinGame().Configure(runtime);
            return MainSceneDefinition.Name;
        }
    }

    // What a kill sees: the files as the writer left them on its own, without the quit's flush.
    private static MainSave AfterKill(string folder)
    {
        // Only waits for the writer to go idle and never calls Flush, because a flush would push
        // the record out and hide a writer that does not write by itself.
        var writer = SaveManager.singletone.Writer;
        Assert.True(SpinWait.SpinUntil(() => !writer.Busy, Bound), "the writer settled and wrote on its own");
        return new SaveFileStore(folder, SaveSettings.Load()).Load(SaveRecordJson.Deserialize<MainSave>).Record;
    }

    [Fact]
    public void Sword_levels_bought_in_a_burst_are_on_the_disk_without_a_quit_in_fewer_writes_than_taps()
    {
        using var game = new FieldGame(prepare: d => { d.swordLevel = 23; d.realMoney = 1e9; });
        var store = SaveManager.singletone.Store;
        int before = store.WriteCount;
        for (int i = 0; i < 5; i++)
        {
            game.Host.Click("UpButton");
            // A few frames between taps make them separate purchases that still come quickly after
            // one another.
            game.Step(3);
        }
        Assert.Equal(28, (int)game.Data.swordLevel);
        var onDisk = AfterKill(game.Host.Runtime.Platform.persistentDataPath);
        Assert.Equal(28, onDisk.swordLevel.Value);
        Assert.Equal(game.Data.realMoney.Value, onDisk.realMoney.Value);
        // Five taps must cost at least one write but fewer than five, which shows that purchases
        // close together share a write.
        Assert.InRange(store.WriteCount - before, 1, 4);
    }

    /// <summary>
    /// The second write turns the first file into the backup, so the order matters: backupLevel
    /// goes in first, under a fixed clock whose time the damage message later quotes.
    /// </summary>
    private static void SeedSaveAndBackup(string folder, int backupLevel, int saveLevel, DateTime backupWritten)
    {
        var r = new MainSave();
        r.Init(null);
        r.swordLevel = backupLevel;
        new SaveFileStore(folder, SaveSettings.Load(), clock: () => backupWritten).Write(SaveRecordJson.Serialize(r));
        r.swordLevel = saveLevel;
        new SaveFileStore(folder, SaveSettings.Load()).Write(SaveRecordJson.Serialize(r));
    }

    private static void Damage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Flips one bit in the middle and keeps the length, so the file is still there but no
        // longer decodes.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData(false, 5, "Your save was damaged; the backup from 14:02 was loaded.", 1)]
    [InlineData(true, 1, "Your save and its backup were damaged; a new game was started.", 2)]
    public void A_damaged_save_is_told_once_on_screen_with_what_was_loaded_and_the_damaged_files_are_kept_aside(bool backupDamaged, int level, string told, int aside)
    {
        using var folder = new TempFolder();
        var written = DateTime.Today.AddHours(14).AddMinutes(2);
        // Backup 5, save 10 and a new game's 1 all differ, so the level seen after loading tells
        // which source was used.
        SeedSaveAndBackup(folder.Path, 5, 10, written);
        var savePath = Path.Combine(folder.Path, SaveManager.SaveIdentifier);
        Damage(savePath);
        if (backupDamaged) Damage(savePath + SaveFileStore.BackupSuffix);

        SaveManager.ResetProcessState();
        using (var host = new HeadlessHost(7, folder.Path))
        {
            host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
            host.Start(new MainOnly());
            host.StepUntil(() => host.Find("MessagePopup")?.activeInHierarchy == true, "the message box tells of the damaged save", 120);
            // Only the start of the message is compared; more text may follow it.
            Assert.StartsWith(told, host.Find("MessageText").GetComponent<Text>().text);
            Assert.Equal(level, SaveManager.PlayerData.swordLevel.Value);
            Assert.Equal(aside, folder.Files("*" + SaveFileStore.UnreadableSuffix + "*").Length);
            host.FinishAnimations();
            host.Click("MessageOKButton");
            host.Step(40);
            Assert.False(host.Find("MessagePopup")?.activeInHierarchy == true);
            // Reloads the scene without resetting the process, the case in which a notice not yet
            // cleared would pop up again.
            host.Runtime.Scenes.LoadScene(MainSceneDefinition.Name);
            host.Step(60);
            Assert.False(host.Find("MessagePopup")?.activeInHierarchy == true, "it is told once");
        }
        SaveManager.ResetProcessState();

        // The next start finds a good save and says nothing.
        using (var host = new HeadlessHost(7, folder.Path))
        {
            host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
            host.Start(new MainOnly());
            host.Step(60);
            Assert.Null(SaveManager.singletone.damageNotice);
            Assert.Equal(level, SaveManager.PlayerData.swordLevel.Value);
        }
        SaveManager.ResetProcessState();
    }
}
