/*
 * Tests SaveFileWriter, which takes records from the game and writes them on its own in the
 * background, against a disk that can be held or made to fail. Closing the gate holds a write
 * midway, so a test can pile up records behind it and then see which ones were written. Results
 * are checked in two ways: SavedCristal loads the final file, and WrittenRecords decodes each
 * write the disk logged. The cristal number identifies each record throughout.
 */
using System.Text;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class SaveFileWriterTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly TempFolder _folder = new();
    private readonly FaultyDisk _disk = new();

    public void Dispose()
    {
        // Opens the gate before the folder is removed, so a write still held by a test that failed
        // midway can finish.
        _disk.Gate.Set();
        _folder.Dispose();
    }

    private SaveFileStore Store() => new(_folder.Path, SaveSettings.Default, disk: _disk);

    /// <summary>
    /// Encoding goes through the store because it stamps a sequence number, so records must be made
    /// in the order they are saved.
    /// </summary>
    private static byte[] Record(SaveFileStore store, int cristal)
    {
        var r = new MainSave { cristal = cristal };
        r.Init(null);
        return store.Encode(SaveRecordJson.Serialize(r));
    }

    /// <summary>
    /// Loads through a new store without the faulty disk, so neither a closed gate nor a set fault
    /// can affect the check.
    /// </summary>
    private int SavedCristal() => new SaveFileStore(_folder.Path, SaveSettings.Default).Load(SaveRecordJson.Deserialize<MainSave>).Record.cristal.Value;

    /// <summary>
    /// Lists the saves in write order by looking at temp files only. A backup's temp file also ends
    /// in TempSuffix, hence the second condition. ToArray runs the lazy query while the lock is
    /// still held.
    /// </summary>
    private int[] WrittenRecords()
    {
        var encoder = new SaveTextEncoder(SaveSettings.Default);
        lock (_disk.Written)
            return _disk.Written.Where(w => w.Path.EndsWith(SaveFileStore.TempSuffix) && !w.Path.EndsWith(SaveFileStore.BackupSuffix + SaveFileStore.TempSuffix))
                .Select(w => { encoder.TryDecode(Encoding.ASCII.GetString(w.Bytes), out var t, out _); return SaveRecordJson.Deserialize<MainSave>(t).cristal.Value; })
                .ToArray();
    }

    [Fact]
    public void A_burst_of_saves_returns_at_once_and_writes_the_first_and_the_latest_in_order()
    {
        var store = Store();
        using var writer = new SaveFileWriter(store);
        _disk.Gate.Reset(); // the disk is slow: the first write hangs
        writer.Save(Record(store, 1));
        // Record 1 must already be in the disk's hands here; otherwise a later save could replace
        // it while it waits, and the expected 1 and 50 would become 50 alone.
        Assert.True(_disk.Reached.Wait(Bound));
        for (int i = 2; i <= 50; i++) writer.Save(Record(store, i)); // none of these waits for the disk
        Assert.True(writer.Busy);
        // The held write cannot finish within 20 ms, so Flush gives up and returns false instead
        // of blocking.
        Assert.False(writer.Flush(TimeSpan.FromMilliseconds(20)));
        _disk.Gate.Set();
        Assert.True(writer.Flush(Bound));

        Assert.Equal(50, SavedCristal());
        Assert.Equal(new[] { 1, 50 }, WrittenRecords());
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(50, writer.HandedIn);
    }

    [Fact]
    public void A_burst_of_purchases_settles_into_one_write_of_the_latest_record()
    {
        var store = Store();
        // A settling time no test run outlasts: only the flush lets the record go.
        using var writer = new SaveFileWriter(store, settle: TimeSpan.FromMinutes(10));
        for (int i = 1; i <= 20; i++) writer.SavePlain(Plain(i));
        Assert.Equal(0, store.WriteCount);
        // Flush does not sit out the settling time: it returns within ten seconds although ten
        // minutes were set.
        Assert.True(writer.Flush(Bound));
        Assert.Equal(new[] { 20 }, WrittenRecords());
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void A_settled_record_reaches_the_disk_without_a_flush()
    {
        var store = Store();
        using var writer = new SaveFileWriter(store, settle: TimeSpan.FromMilliseconds(1));
        writer.SavePlain(Plain(3));
        writer.SavePlain(Plain(4));
        // Record 3 may or may not get a write of its own with so short a settling time, so the
        // test waits for idle and checks only that 4 ends up on the disk.
        Assert.True(SpinWait.SpinUntil(() => store.WriteCount > 0 && !writer.Busy, Bound), "the writer wrote on its own");
        Assert.Equal(4, SavedCristal());
    }

    [Fact]
    public void Closing_writes_what_is_waiting_and_a_save_after_closing_still_reaches_the_disk()
    {
        var store = Store();
        var writer = new SaveFileWriter(store);
        writer.Save(Record(store, 7));
        Assert.True(writer.Close(Bound));
        Assert.Equal(7, SavedCristal());
        // After Close the save is written before the call returns, which is why the next line can
        // read it without a flush.
        writer.Save(Record(store, 8));
        Assert.Equal(8, SavedCristal());
    }

    [Fact]
    public void A_failed_write_is_counted_and_the_next_save_tries_again()
    {
        var store = Store();
        using var writer = new SaveFileWriter(store);
        _disk.WriteFault = new IOException("No space left on device", 28);
        writer.Save(Record(store, 1));
        // Flush returns true even though the write failed: it reports that nothing is left
        // waiting, not that the record was stored. ErrorCount and LastError carry the failure.
        Assert.True(writer.Flush(Bound));
        Assert.Equal(1, writer.ErrorCount);
        Assert.Equal(28, writer.LastError.HResult);
        _disk.WriteFault = null;
        writer.Save(Record(store, 2));
        Assert.True(writer.Flush(Bound));
        Assert.Equal(2, SavedCristal());
        Assert.Equal(1, writer.ErrorCount);
    }

    [Fact]
    public void Records_handed_in_plain_are_encoded_by_the_writer_and_the_latest_wins_over_bytes_or_text()
    {
        var store = Store();
        using var writer = new SaveFileWriter(store);
        var sample = new MainSave { cristal = 9 };
        sample.Init(null);
        // Both serializers must give the same bytes, since the writer accepts a record in either
        // form.
        Assert.Equal(Encoding.UTF8.GetBytes(SaveRecordJson.Serialize(sample)), SaveRecordJson.SerializeToUtf8(sample));
        _disk.Gate.Reset();
        writer.SavePlain(Plain(1));
        Assert.True(_disk.Reached.Wait(Bound));
        writer.SavePlain(Plain(2));
        writer.Save(Record(store, 3));
        writer.SavePlain(Plain(4)); // stands for the two before it
        _disk.Gate.Set();
        Assert.True(writer.Flush(Bound));
        Assert.Equal(new[] { 1, 4 }, WrittenRecords());
        Assert.Equal(4, SavedCristal());

        writer.Close(Bound);
        writer.SavePlain(Plain(5)); // after closing it is written before returning
        Assert.Equal(5, SavedCristal());
    }

    /// <summary>
    /// Gives bare JSON bytes with no encoding or stamp, unlike Record; the writer adds those
    /// itself.
    /// </summary>
    private static byte[] Plain(int cristal)
    {
        var r = new MainSave { cristal = cristal };
        r.Init(null);
        return SaveRecordJson.SerializeToUtf8(r);
    }
}
