using System.Globalization;
using System.Text;

namespace Kestrin.Game.Save;

/// <summary>
/// One save file in a folder, written so that progress is never lost: every write goes to a temporary file in the
/// same folder that is flushed to disk and then renamed over the save file in one step. Before that the current
/// file is copied to a temporary backup that is renamed over the backup, so a backup exists at every moment.
/// A load takes the newest file that decodes: a complete temporary file a killed write left, else the save file,
/// else the backup. A file that reads but does not decode is kept aside under a new name, never overwritten; a
/// file that cannot be opened is left where it is and no write replaces it (<see cref="BlockedReason"/>).
/// One thread at a time uses a store.
/// </summary>
public sealed class SaveFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string UnreadableSuffix = ".unreadable-";

    private readonly SaveTextEncoder _encoder;
    private readonly Func<DateTime> _clock;
    private readonly SaveDisk _disk;
    private volatile string _blockedReason;

    public SaveFileStore(string folder, SaveSettings settings, string identifier = SaveManager.SaveIdentifier, Func<DateTime> clock = null, SaveDisk disk = null)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
        FilePath = Path.Combine(folder, identifier);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        BackupTempPath = BackupPath + TempSuffix;
        _encoder = new SaveTextEncoder(settings);
        _clock = clock ?? (() => DateTime.Now);
        _disk = disk ?? new SaveDisk();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>Where the next backup is copied before it replaces the old one.</summary>
    public string BackupTempPath { get; }

    /// <summary>Number of completed writes through this store.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Why writes are refused, or null while they go ahead: the save file is there but cannot be opened, so its
    /// content is unknown and replacing it could destroy newer progress than the game holds.
    /// </summary>
    public string BlockedReason => _blockedReason;

    /// <summary>Encodes a text; kept apart from <see cref="WriteEncoded"/> so the disk work can run elsewhere.</summary>
    public byte[] Encode(string text) => Encoding.ASCII.GetBytes(_encoder.Encode(text));

    /// <summary>Encodes a record's UTF-8 text, as <see cref="Encode"/>.</summary>
    public byte[] EncodeUtf8(byte[] utf8) => Encoding.ASCII.GetBytes(_encoder.EncodeUtf8(utf8));

    /// <summary>Writes a text as the new save file; throws on a disk error, leaving the previous files as they were.</summary>
    public void Write(string text) => WriteEncoded(Encode(text));

    /// <summary>Writes an encoded record as the new save file; throws on a disk error or a refused write, leaving the previous files readable.</summary>
    public void WriteEncoded(byte[] bytes)
    {
        if (_blockedReason != null) throw new IOException("Saving is stopped: " + _blockedReason);
        var current = Examine(FilePath, out var currentBytes, out _, out var problem);
        if (current == SaveFileAccess.Unopenable)
        {
            _blockedReason = $"the save file {FilePath} is there but {problem}";
            throw new IOException("Saving is stopped: " + _blockedReason);
        }
        _disk.CreateFolder(Folder);
        _disk.WriteFlushed(TempPath, bytes);
        ReplaceWithTemp(current, currentBytes);
        WriteCount++;
    }

    // The second half of a write: the whole temporary file becomes the save file, the current one the backup.
    private void ReplaceWithTemp(SaveFileAccess current, byte[] currentBytes)
    {
        if (current == SaveFileAccess.Read)
        {
            // The backup is replaced by a rename, never deleted first: a kill at any step leaves one.
            _disk.WriteFlushed(BackupTempPath, currentBytes);
            _disk.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        else if (current == SaveFileAccess.Damaged)
        {
            // Never let a damaged file push the good backup out.
            KeepAside(FilePath);
        }
        _disk.Move(TempPath, FilePath, overwrite: true);
    }

    /// <summary>
    /// Loads the newest file that holds a whole record. <paramref name="parse"/> turns the decoded text into a
    /// record and throws when it cannot; the result's message is the one line for the debug log.
    /// </summary>
    public SaveLoadResult<T> Load<T>(Func<string, T> parse) where T : class
    {
        var main = Examine(FilePath, parse, out var mainRecord, out var mainProblem);
        // A temporary file whose tag checks is a whole record that a killed write did not get to rename: the newest.
        var temp = Examine(TempPath, parse, out var tempRecord, out _);
        string mainAside = null;
        string blocked = null;
        if (main == SaveFileAccess.Damaged) mainAside = KeepAside(FilePath);
        else if (main == SaveFileAccess.Unopenable)
        {
            blocked = $"the save file {FilePath} is there but {mainProblem}";
            _blockedReason = blocked;
        }
        var stop = blocked != null ? "; it is left as it is and nothing is saved until it can be opened" : "";

        if (temp == SaveFileAccess.Read)
        {
            // Finished at once: the next write starts by overwriting the temporary file, and a kill then would lose it.
            var finished = blocked == null && FinishUnfinishedWrite();
            return new SaveLoadResult<T>(tempRecord, SaveLoadOutcome.LoadedUnfinishedWrite,
                $"Loaded {TempPath}, a whole save that a write left before it could replace the save file{MainNote(main, mainProblem, mainAside)}{stop}{(finished ? "; it is now the save file" : "")}.", blocked);
        }
        if (main == SaveFileAccess.Read)
            return new SaveLoadResult<T>(mainRecord, SaveLoadOutcome.Loaded, $"Loaded the save file {FilePath}.");

        var backup = Examine(BackupPath, parse, out var backupRecord, out var backupProblem);
        if (main == SaveFileAccess.Missing && backup == SaveFileAccess.Missing)
            return new SaveLoadResult<T>(null, SaveLoadOutcome.NoFile, $"No save file yet in {Folder}; starting a new record.");
        if (main == SaveFileAccess.Missing) mainProblem = "it is missing";
        if (backup == SaveFileAccess.Read)
            return new SaveLoadResult<T>(backupRecord, SaveLoadOutcome.LoadedBackup,
                $"The save file could not be read ({mainProblem}){AsideNote(mainAside)}{stop}; loaded the backup {BackupPath}.", blocked);
        string backupAside = backup == SaveFileAccess.Damaged ? KeepAside(BackupPath) : null;
        if (backup == SaveFileAccess.Missing)
            return new SaveLoadResult<T>(null, SaveLoadOutcome.StartedNew,
                $"The save file could not be read ({mainProblem}){AsideNote(mainAside)}{stop} and there is no backup; starting a new record.", blocked);
        return new SaveLoadResult<T>(null, SaveLoadOutcome.StartedNew,
            $"Neither the save file ({mainProblem}){AsideNote(mainAside)} nor its backup ({backupProblem}){AsideNote(backupAside)} could be read{stop}; starting a new record.", blocked);
    }

    private bool FinishUnfinishedWrite()
    {
        try
        {
            ReplaceWithTemp(Examine(FilePath, out var currentBytes, out _, out _), currentBytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string MainNote(SaveFileAccess main, string problem, string aside) => main switch
    {
        SaveFileAccess.Damaged => $"; the save file could not be read ({problem}){AsideNote(aside)}",
        SaveFileAccess.Unopenable => $"; the save file {problem}",
        _ => "",
    };

    private static string AsideNote(string aside) => aside != null ? $", kept aside as {Path.GetFileName(aside)}" : "";

    private SaveFileAccess Examine<T>(string path, Func<string, T> parse, out T record, out string problem) where T : class
    {
        record = null;
        var access = Examine(path, out _, out var text, out problem);
        if (access != SaveFileAccess.Read) return access;
        try
        {
            record = parse(text);
            if (record != null) return SaveFileAccess.Read;
            problem = "it holds no record";
        }
        catch (Exception e) { problem = "it does not hold a whole record: " + e.Message; }
        return SaveFileAccess.Damaged;
    }

    private SaveFileAccess Examine(string path, out byte[] bytes, out string text, out string problem)
    {
        bytes = null;
        text = null;
        problem = null;
        try
        {
            if (!_disk.Exists(path)) return SaveFileAccess.Missing;
            bytes = _disk.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return SaveFileAccess.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is known of a file that will not open: it may hold the newest progress, so it is no damage.
            problem = "it cannot be opened: " + e.Message;
            return SaveFileAccess.Unopenable;
        }
        return _encoder.TryDecode(Encoding.ASCII.GetString(bytes), out text, out problem) ? SaveFileAccess.Read : SaveFileAccess.Damaged;
    }

    /// <summary>Moves a file to a new name beside it that no other file has; returns that name, or null if it could not move.</summary>
    private string KeepAside(string path)
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = path + UnreadableSuffix + stamp;
        for (int n = 0; n < 1000; n++)
        {
            var target = n == 0 ? baseName : $"{baseName}-{n}";
            if (_disk.Exists(target)) continue;
            try
            {
                _disk.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (_disk.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
