/*
 * Runs SaveFileStore on real files in a temporary folder, covering the round trip, the backup and
 * files that cannot be read. Write puts the newest record in the save file and keeps the previous
 * good one as the backup. Load falls back to the backup when the save file is missing or
 * unreadable, and renames an unreadable file so that later saves cannot replace it. Tests change
 * files directly between two stores, and a fresh Store() takes the place of the next run of the
 * game.
 */
using System.Text;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class SaveFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The stores from Store() all see this one moment, so names for files kept aside cannot become
    /// distinct through the time alone.
    /// </summary>
    private static readonly DateTime Stamp = new(2024, 1, 5, 12, 30, 0);

    public void Dispose() => _folder.Dispose();

    private SaveFileStore Store(string passPhrase = null) =>
        new(_folder.Path, new SaveSettings(passPhrase ?? SaveSettings.DefaultPassPhrase), clock: () => Stamp);

    private static string Json(int cristal)
    {
        var r = new MainSave { cristal = cristal };
        r.Init(null);
        return SaveRecordJson.Serialize(r);
    }

    private static SaveLoadResult<MainSave> Load(SaveFileStore store) => store.Load(SaveRecordJson.Deserialize<MainSave>);

    [Fact]
    public void A_written_record_loads_back_from_an_ascii_file()
    {
        var store = Store();
        store.Write(Json(11));
        var result = Load(Store());
        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(11, result.Record.cristal.Value);
        var bytes = File.ReadAllBytes(store.FilePath);
        // The range is printable ASCII with both ends included, so a line break would fail as
        // well.
        Assert.All(bytes, b => Assert.InRange(b, (byte)0x20, (byte)0x7E));
        Assert.DoesNotContain("cristal", Encoding.ASCII.GetString(bytes));
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void No_file_gives_no_record_and_says_so()
    {
        var result = Load(Store());
        Assert.Equal(SaveLoadOutcome.NoFile, result.Outcome);
        // The store does not invent a record. A null here leaves it to the caller to create one.
        Assert.Null(result.Record);
        Assert.Contains("No save file", result.Message);
    }

    [Fact]
    public void The_previous_good_file_is_kept_as_the_backup()
    {
        var store = Store();
        store.Write(Json(1));
        store.Write(Json(2));
        store.Write(Json(3));
        // Three writes leave two files: 3 in the save file, 2 in the backup, and neither record 1
        // nor a temporary file.
        Assert.Equal(new[] { SaveManager.SaveIdentifier, SaveManager.SaveIdentifier + ".bak" }, _folder.Files());
        File.Delete(store.FilePath);
        Assert.Equal(2, Load(Store()).Record.cristal.Value);
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_last_good_save()
    {
        var store = Store();
        store.Write(Json(7));
        // The write of the next save dies after half of its temporary file.
        var next = new SaveFileStore(_folder.Path, SaveSettings.Default);
        next.Write(Json(8));
        // Keeps the encoded bytes of record 8 before the next line puts record 7 back from the
        // backup. Half of those bytes at the temporary path then give the state of a write that
        // died midway.
        var full = File.ReadAllBytes(next.FilePath);
        File.Copy(next.BackupPath, next.FilePath, overwrite: true);
        File.WriteAllBytes(next.TempPath, full.AsSpan(0, full.Length / 2).ToArray());

        var result = Load(Store());
        // The outcome must be plain Loaded, since a torn temporary file is ignored and not treated
        // as an unfinished write.
        Assert.Equal(SaveLoadOutcome.Loaded, result.Outcome);
        Assert.Equal(7, result.Record.cristal.Value);
    }

    /// <summary>
    /// NotJson, TruncatedJson and WrongType are encoded with the right pass phrase, so they decode
    /// and fail only when read as a record. The other cases spoil the encoded text or its pass
    /// phrase.
    /// </summary>
    public enum Damage { TruncatedHalf, OneByteFlipped, Empty, Garbage, WrongPassPhrase, NotJson, TruncatedJson, WrongType }

    /// <summary>
    /// The file must already exist, because its bytes are read before the case is chosen.
    /// </summary>
    private void Inflict(Damage damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.TruncatedHalf: File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray()); break;
            case Damage.OneByteFlipped:
                int at = bytes.Length * 2 / 3;
                // Picks B when the byte is already A and A otherwise, so the file changes whatever
                // was there.
                bytes[at] = (byte)(bytes[at] == (byte)'A' ? 'B' : 'A');
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case Damage.Garbage: File.WriteAllText(path, "\u0001\u00ff not a save at all"); break;
            case Damage.WrongPassPhrase: WriteThrough(path, Json(99), "Another#Phrase"); break;
            case Damage.NotJson: WriteThrough(path, "this is not json", SaveSettings.DefaultPassPhrase); break;
            // The first 200 characters leave the JSON object unclosed. The serialized record has
            // to be at least that long, or the range would throw.
            case Damage.TruncatedJson: WriteThrough(path, Json(99)[..200], SaveSettings.DefaultPassPhrase); break;
            case Damage.WrongType: WriteThrough(path, "{\"cristal\":\"lots\"}", SaveSettings.DefaultPassPhrase); break;
        }
    }

    // Puts an encoded text at path, as a foreign or faulty build would have written it.
    private static void WriteThrough(string path, string text, string phrase)
    {
        // A store writes under its own fixed file name and moves the old file to the backup.
        // Writing in a separate folder and copying the result over leaves the tested folder's
        // backup alone.
        using var other = new TempFolder();
        var store = new SaveFileStore(other.Path, new SaveSettings(phrase));
        store.Write(text);
        File.Copy(store.FilePath, path, overwrite: true);
    }

    [Theory]
    [InlineData(Damage.TruncatedHalf)]
    [InlineData(Damage.OneByteFlipped)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.WrongPassPhrase)]
    [InlineData(Damage.NotJson)]
    [InlineData(Damage.TruncatedJson)]
    [InlineData(Damage.WrongType)]
    public void An_unreadable_file_is_kept_aside_and_the_backup_is_loaded(Damage damage)
    {
        var store = Store();
        // These writes leave 1 in the backup and 2 in the save file, so loading 1 below proves
        // that the backup was used.
        store.Write(Json(1));
        store.Write(Json(2));
        Inflict(damage, store.FilePath);
        // Taken after the damage and before the load, to show later that the file kept aside is
        // the same byte for byte.
        var damaged = File.ReadAllBytes(store.FilePath);

        var result = Load(Store());

        Assert.Equal(SaveLoadOutcome.LoadedBackup, result.Outcome);
        Assert.Equal(1, result.Record.cristal.Value);
        Assert.Contains("loaded the backup", result.Message);
        var aside = _folder.Files("*.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, aside[0])));
        // The file is moved, not copied. If it stayed, the next write would meet the damaged file
        // again.
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void When_neither_file_reads_both_are_kept_aside_and_a_new_record_starts()
    {
        var store = Store();
        store.Write(Json(1));
        store.Write(Json(2));
        // The two files are damaged in different ways, and each has to be kept aside on its own
        // account.
        Inflict(Damage.OneByteFlipped, store.FilePath);
        Inflict(Damage.TruncatedHalf, store.BackupPath);

        var result = Load(Store());
        Assert.Equal(SaveLoadOutcome.StartedNew, result.Outcome);
        Assert.Null(result.Record);
        Assert.Contains("Neither", result.Message);
        Assert.Equal(2, _folder.Files("*.unreadable-*").Length);

        // Later saves never overwrite what was kept aside.
        var running = Store();
        // The earlier load has already moved both files away, so this one only puts the store in
        // the state of a game that has started.
        Load(running);
        running.Write(Json(3));
        running.Write(Json(4));
        Assert.Equal(2, _folder.Files("*.unreadable-*").Length);
        Assert.Equal(4, Load(Store()).Record.cristal.Value);
    }

    [Fact]
    public void Files_kept_aside_at_the_same_moment_get_distinct_names()
    {
        var store = Store();
        // Each round writes a broken file and loads it at the same clock time. A name built from
        // the time alone would collide, and fewer than three files would be left.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(store.FilePath, "broken " + i);
            Load(Store());
        }
        Assert.Equal(3, _folder.Files("*.unreadable-*").Distinct().Count());
    }

    [Fact]
    public void A_saved_game_after_loading_the_backup_keeps_that_backup_until_a_good_save_replaces_it()
    {
        var store = Store();
        store.Write(Json(1));
        store.Write(Json(2));
        Inflict(Damage.Garbage, store.FilePath);
        var running = Store();
        Assert.Equal(1, Load(running).Record.cristal.Value);
        // Load has moved the damaged file aside, so this write finds no save file to turn into a
        // backup, and record 1 stays where it is.
        running.Write(Json(5));
        Assert.Equal(1, SaveRecordJson.Deserialize<MainSave>(DecodeFile(store.BackupPath)).cristal.Value);
    }

    [Fact]
    public void A_write_over_an_unchecked_unreadable_file_keeps_it_aside_and_leaves_the_backup()
    {
        var store = Store();
        store.Write(Json(1));
        store.Write(Json(2));
        File.WriteAllText(store.FilePath, "damaged while the game was closed");
        var fresh = Store();
        // This store has not loaded anything, so Write itself must check the old file before
        // making it the backup. Without that check the damaged text would replace record 1.
        fresh.Write(Json(3));
        Assert.Single(_folder.Files("*.unreadable-*"));
        Assert.Equal(1, SaveRecordJson.Deserialize<MainSave>(DecodeFile(store.BackupPath)).cristal.Value);
        Assert.Equal(3, Load(Store()).Record.cristal.Value);
    }

    /// <summary>
    /// Decodes the file without Load, which could move or rename files. If decoding fails, the
    /// encoder's reason becomes the assertion message.
    /// </summary>
    private static string DecodeFile(string path)
    {
        Assert.True(new SaveTextEncoder(SaveSettings.Default).TryDecode(File.ReadAllText(path), out var text, out var reason), reason);
        return text;
    }
}
