using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>
/// Keeps the recording of the player's best run in the data folder until the game server has it: written off the game's
/// thread through a temporary file and one rename, so the file is always the old recording or the new one.
/// </summary>
public sealed class RunRecordingStore
{
    public const string FileName = "BestRun.krun";

    private readonly string _folder;
    private readonly SaveDisk _disk;
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    public RunRecordingStore(string folder, SaveDisk disk = null)
    {
        _folder = folder;
        _disk = disk ?? new SaveDisk();
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>Keeps a new best run's recording, replacing the one kept; the write runs in the background, in order.</summary>
    public Task KeepAsync(RunRecording recording)
    {
        byte[] bytes = recording.Encode();
        lock (_gate) return _last = _last.ContinueWith(_ => Write(bytes), TaskScheduler.Default);
    }

    private void Write(byte[] bytes)
    {
        try
        {
            _disk.CreateFolder(_folder);
            string tmp = FilePath + ".tmp";
            _disk.WriteFlushed(tmp, bytes);
            _disk.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk: the save manager tells the player; the recording is simply not kept.
        }
    }

    /// <summary>Waits for the writes asked for so far.</summary>
    public void Flush()
    {
        Task last;
        lock (_gate) last = _last;
        last.Wait();
    }

    /// <summary>The kept recording, or null when there is none or it does not read.</summary>
    public RunRecording ReadKept()
    {
        Flush();
        try
        {
            return _disk.Exists(FilePath) ? RunRecording.Decode(_disk.ReadAllBytes(FilePath)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Drops the kept recording once the server has it, unless a newer best replaced it meanwhile.</summary>
    public void Forget(RunRecording sent)
    {
        var kept = ReadKept();
        if (kept == null || kept.ticket != sent.ticket || kept.seed != sent.seed || kept.score != sent.score) return;
        try { _disk.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
