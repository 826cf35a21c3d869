using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

/// <summary>Whatever the files are called, the newest record that decodes is the one the game plays on.</summary>
public class SaveRecordOrderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What one of the three files holds: nothing, damage, or the record written as the n-th save.</summary>
    public enum Held { Missing, Damaged, First, Second, Third }

    private SaveFileStore Store() => new(_folder.Path, SaveSettings.Default);

    private static SaveLoadResult<MainSave> Load(SaveFileStore store) => store.Load(SaveRecordJson.Deserialize<MainSave>);

    // The record of the n-th save is told by its crystals (10 × n).
    private static string Json(int cristal)
    {
        var r = new MainSave { cristal = cristal };
        r.Init(null);
        return SaveRecordJson.Serialize(r);
    }

    // Encoded as the n-th save of a folder would be: stamped with sequence number n.
    private static byte[] NthSave(int n)
    {
        using var other = new TempFolder();
        var store = new SaveFileStore(other.Path, SaveSettings.Default);
        byte[] bytes = null;
        for (int i = 1; i <= n; i++) bytes = store.Encode(Json(10 * i));
        return bytes;
    }

    private static void Put(string path, Held held)
    {
        if (held == Held.Missing) return;
        File.WriteAllBytes(path, held == Held.Damaged ? "KSV1:damaged"u8.ToArray() : NthSave((int)held - 1));
    }

    private static int? Decoded(string path)
    {
        if (!File.Exists(path)) return null;
        if (!new SaveTextEncoder(SaveSettings.Default).TryDecode(File.ReadAllText(path), out var text, out _)) return null;
        return SaveRecordJson.Deserialize<MainSave>(text).cristal.Value;
    }

    public static TheoryData<Held, Held, Held> EveryCombination()
    {
        var data = new TheoryData<Held, Held, Held>();
        foreach (var save in Enum.GetValues<Held>())
            foreach (var backup in Enum.GetValues<Held>())
                foreach (var temp in Enum.GetValues<Held>())
                    data.Add(save, backup, temp);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCombination))]
    public void The_newest_record_that_decodes_is_loaded_and_is_the_backup_after_the_next_save(Held save, Held backup, Held temp)
    {
        var store = Store();
        Put(store.FilePath, save);
        Put(store.BackupPath, backup);
        Put(store.TempPath, temp);
        var newest = new[] { save, backup, temp }.Where(h => h >= Held.First).DefaultIfEmpty(Held.Missing).Max();
        int? expected = newest == Held.Missing ? null : 10 * ((int)newest - 1);

        var running = Store();
        var result = Load(running);
        Assert.Equal(expected, result.Record?.cristal.Value);
        Assert.Equal(save == Held.Damaged || (newest == Held.Missing && backup == Held.Damaged), result.Damaged);
        Assert.Equal(new[] { save, backup }.Count(h => h == Held.Damaged), _folder.Files("*.unreadable-*").Length);
        // It is on the disk under a name the next write keeps: the save file, or the backup with no save file left.
        if (expected != null) Assert.Equal(expected, Decoded(store.FilePath) ?? Decoded(store.BackupPath));

        // One more game: the newer record goes on top and the loaded one is its backup, never an older one.
        running.Write(Json(99));
        var next = Load(Store());
        Assert.Equal(99, next.Record.cristal.Value);
        Assert.True(next.Sequence > result.Sequence);
        if (expected != null) Assert.Equal(expected, Decoded(store.BackupPath));
    }

    [Fact]
    public void A_record_from_before_the_stamp_still_loads_and_a_stamped_one_outranks_it_whatever_its_file()
    {
        var store = Store();
        var unstamped = "KSV1:" + new SaveTextEncoder(SaveSettings.Default).Encode(Json(5))["KSV1:".Length..];
        File.WriteAllText(store.FilePath, unstamped);
        var old = Load(Store());
        Assert.Equal(SaveLoadOutcome.Loaded, old.Outcome);
        Assert.Equal(5, old.Record.cristal.Value);
        Assert.Equal(0, old.Sequence);
        Assert.NotNull(old.WrittenAt);

        // A stamped record in the backup is newer than any unstamped save file.
        File.WriteAllBytes(store.BackupPath, NthSave(1));
        var result = Load(Store());
        Assert.Equal(SaveLoadOutcome.LoadedBackup, result.Outcome);
        Assert.Equal(10, result.Record.cristal.Value);
        Assert.False(result.Damaged);
        Assert.Equal(5, Decoded(store.BackupPath));
    }

    [Fact]
    public void A_store_that_writes_without_loading_numbers_on_from_the_disk_and_stamps_the_write_time()
    {
        var written = new DateTime(2027, 1, 4, 14, 2, 0, DateTimeKind.Local);
        new SaveFileStore(_folder.Path, SaveSettings.Default).Write(Json(1));
        new SaveFileStore(_folder.Path, SaveSettings.Default, clock: () => written).Write(Json(2));
        var result = Load(Store());
        Assert.Equal(2, result.Sequence);
        Assert.Equal(new DateTimeOffset(written), result.WrittenAt);
        Assert.True(SaveFileStore.ReadStamp("{\"saveSequence\":7,\"savedAt\":0}", out var n, out var at) && n == 7 && at.ToUnixTimeMilliseconds() == 0);
        Assert.False(SaveFileStore.ReadStamp("{\"cristal\":1}", out _, out _));
    }
}
