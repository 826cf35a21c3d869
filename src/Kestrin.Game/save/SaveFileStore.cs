using System.Globalization;
using System.Text;

namespace Kestrin.Game.Save;

/// <summary>
/// One save file in a folder, written so that progress is never lost: every write goes to a temporary file in the
/// same folder that is flushed to disk and then renamed over the save file in one step. Before that the current
/// file is copied to a temporary backup that is renamed over the backup, so a backup exists at every moment.
/// Every record written carries, inside its authenticated content, a sequence number one above the highest the
/// folder held and the moment it was written; a load takes the record with the highest number among the save
/// file, the backup and a complete temporary file a killed write left (older records without a number rank
/// lowest, the temporary file first, then the save file, then the backup), whatever their names and modification
/// times say, and makes it the save file. A file that reads but does not decode is kept aside under a new name,
/// never overwritten; a file that cannot be opened is left where it is and no write replaces it (<see cref="BlockedReason"/>).
/// One thread at a time uses a store.
/// </summary>
public sealed class SaveFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>The record members that stamp every written record: its sequence number and when it was written.</summary>
    public const string SequenceMember = "saveSequence", WrittenAtMember = "savedAt";

    private readonly SaveTextEncoder _encoder;
    private readonly Func<DateTime> _clock;
    private readonly SaveDisk _disk;
    private volatile string _blockedReason;
    private readonly object _sequenceLock = new();
    private long _nextSequence;
    private bool _sequenceKnown;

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

    /// <summary>When the latest record encoded here (or, before any, the one loaded) was stamped; null for none.</summary>
    public DateTimeOffset? LastStampedAt { get; private set; }

    /// <summary>Number of completed writes through this store.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Why writes are refused, or null while they go ahead: the save file is there but cannot be opened, so its
    /// content is unknown and replacing it could destroy newer progress than the game holds.
    /// </summary>
    public string BlockedReason => _blockedReason;

    /// <summary>Encodes a text, stamped with the next sequence number; kept apart from <see cref="WriteEncoded"/> so the disk work can run elsewhere.</summary>
    public byte[] Encode(string text) => EncodeUtf8(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>Encodes a record's UTF-8 text, as <see cref="Encode"/>.</summary>
    public byte[] EncodeUtf8(byte[] utf8) => Encoding.ASCII.GetBytes(_encoder.EncodeUtf8(Stamp(utf8)));

    // The stamp goes in as the record's first members, so the encryption's tag covers it and readers that do not
    // know it skip it. A text that is no JSON object is written as it stands (it will not load anyway).
    private byte[] Stamp(byte[] record)
    {
        if (record.Length == 0 || record[0] != (byte)'{') return record;
        long sequence;
        lock (_sequenceLock)
        {
            if (!_sequenceKnown) LearnSequence();
            sequence = _nextSequence++;
        }
        var now = new DateTimeOffset(_clock());
        long writtenAt = now.ToUnixTimeMilliseconds();
        LastStampedAt = now;
        int rest = 1;
        while (rest < record.Length && record[rest] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') rest++;
        bool empty = rest < record.Length && record[rest] == (byte)'}';
        var head = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{{\"{SequenceMember}\":{sequence},\"{WrittenAtMember}\":{writtenAt}{(empty ? "" : ",")}"));
        var stamped = new byte[head.Length + record.Length - 1];
        head.CopyTo(stamped, 0);
        record.AsSpan(1).CopyTo(stamped.AsSpan(head.Length));
        return stamped;
    }

    // A store that writes before it loaded continues from the highest number on the disk.
    private void LearnSequence()
    {
        long highest = 0;
        foreach (var path in new[] { FilePath, TempPath, BackupPath })
            if (Examine(path, out _, out var text, out _) == SaveFileAccess.Read && ReadStamp(text, out var n, out _)) highest = Math.Max(highest, n);
        _nextSequence = highest + 1;
        _sequenceKnown = true;
    }

    private void KnowSequence(long highest)
    {
        lock (_sequenceLock)
        {
            _nextSequence = highest + 1;
            _sequenceKnown = true;
        }
    }

    /// <summary>Reads a decoded record's stamp; false for a record written before records were stamped.</summary>
    public static bool ReadStamp(string text, out long sequence, out DateTimeOffset writtenAt)
    {
        sequence = 0;
        writtenAt = default;
        var start = "{\"" + SequenceMember + "\":";
        if (text == null || !text.StartsWith(start, StringComparison.Ordinal)) return false;
        int at = start.Length;
        if (!ReadWhole(text, ref at, out sequence)) return false;
        var next = ",\"" + WrittenAtMember + "\":";
        if (string.CompareOrdinal(text, at, next, 0, next.Length) != 0) return false;
        at += next.Length;
        if (!ReadWhole(text, ref at, out var ms) || ms < -62135596800000L || ms > 253402300799999L) return false;
        writtenAt = DateTimeOffset.FromUnixTimeMilliseconds(ms);
        return true;
    }

    private static bool ReadWhole(string text, ref int at, out long value)
    {
        int from = at;
        if (at < text.Length && text[at] == '-') at++;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        return long.TryParse(text.AsSpan(from, at - from), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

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
    /// Loads the newest record that decodes and makes it the save file. <paramref name="parse"/> turns the decoded
    /// text into a record and throws when it cannot; the result's message is the one line for the debug log.
    /// </summary>
    public SaveLoadResult<T> Load<T>(Func<string, T> parse) where T : class
    {
        var main = Examine(FilePath, parse, out var mainFile, out var mainProblem);
        // A temporary file whose tag checks is a whole record that a killed write did not get to rename.
        var temp = Examine(TempPath, parse, out var tempFile, out _);
        var backup = Examine(BackupPath, parse, out var backupFile, out var backupProblem);
        KnowSequence(Math.Max(mainFile.Sequence, Math.Max(tempFile.Sequence, backupFile.Sequence)));
        LastStampedAt = null;

        string mainAside = null, backupAside = null;
        string blocked = null;
        if (main == SaveFileAccess.Damaged) mainAside = KeepAside(FilePath);
        else if (main == SaveFileAccess.Unopenable)
        {
            blocked = $"the save file {FilePath} is there but {mainProblem}";
            _blockedReason = blocked;
        }
        // Kept aside before the next write copies the save file over it; nothing of it can be read back.
        if (backup == SaveFileAccess.Damaged) backupAside = KeepAside(BackupPath);
        var aside = new List<string>(2);
        if (mainAside != null) aside.Add(mainAside);
        if (backupAside != null) aside.Add(backupAside);
        // A file that will not open is told as such (the saving problem), not as damage.
        bool mainLost = main == SaveFileAccess.Damaged;
        var stop = blocked != null ? "; it is left as it is and nothing is saved until it can be opened" : "";

        // On equal numbers (records from before the stamp) the temporary file wins, then the save file.
        var winner = (SaveFile<T>)null;
        if (temp == SaveFileAccess.Read) winner = tempFile;
        if (main == SaveFileAccess.Read && (winner == null || mainFile.Sequence > winner.Sequence)) winner = mainFile;
        if (backup == SaveFileAccess.Read && (winner == null || backupFile.Sequence > winner.Sequence)) winner = backupFile;

        if (winner == tempFile && winner != null)
        {
            // Finished at once: the next write starts by overwriting the temporary file, and a kill then would lose it.
            var finished = blocked == null && Promote(null);
            return Result(tempFile, SaveLoadOutcome.LoadedUnfinishedWrite,
                $"Loaded {TempPath}, a whole save that a write left before it could replace the save file{MainNote(main, mainProblem, mainAside)}{stop}{(finished ? "; it is now the save file" : "")}.", blocked, mainLost, aside);
        }
        if (winner == mainFile && winner != null)
            return Result(mainFile, SaveLoadOutcome.Loaded, $"Loaded the save file {FilePath}{AsideNote(backupAside, "the damaged backup")}.", null, false, aside);

        if (main == SaveFileAccess.Missing && backup == SaveFileAccess.Missing)
            return new SaveLoadResult<T>(null, SaveLoadOutcome.NoFile, $"No save file yet in {Folder}; starting a new record.");
        if (main == SaveFileAccess.Missing) mainProblem = "it is missing";
        if (winner == backupFile && winner != null)
        {
            if (main == SaveFileAccess.Read)
            {
                // The backup holds a later record than the save file: it becomes the save file, the older one the backup.
                bool promoted = Promote(backupFile.Bytes);
                return Result(backupFile, SaveLoadOutcome.LoadedBackup,
                    $"The backup {BackupPath} holds a newer record than the save file; loaded it{(promoted ? " and made it the save file" : "")}.", null, false, aside);
            }
            return Result(backupFile, SaveLoadOutcome.LoadedBackup,
                $"The save file could not be read ({mainProblem}){AsideNote(mainAside)}{stop}; loaded the backup {BackupPath}.", blocked, mainLost, aside);
        }
        if (backup == SaveFileAccess.Missing)
            return Result<T>(null, SaveLoadOutcome.StartedNew,
                $"The save file could not be read ({mainProblem}){AsideNote(mainAside)}{stop} and there is no backup; starting a new record.", blocked, mainLost, aside);
        return Result<T>(null, SaveLoadOutcome.StartedNew,
            $"Neither the save file ({mainProblem}){AsideNote(mainAside)} nor its backup ({backupProblem}){AsideNote(backupAside)} could be read{stop}; starting a new record.", blocked, true, aside);
    }

    /// <summary>
    /// Writes an encoded record as a file of its own beside the save (the save's name, then "." and the label and
    /// the time), never over another file; returns its path. Neither loads nor saves ever touch it.
    /// </summary>
    public string WriteBeside(string label, byte[] bytes)
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.{label}-{stamp}";
        _disk.CreateFolder(Folder);
        for (int n = 0; ; n++)
        {
            var target = n == 0 ? baseName : $"{baseName}-{n}";
            if (_disk.Exists(target)) continue;
            var temp = target + TempSuffix;
            _disk.WriteFlushed(temp, bytes);
            _disk.Move(temp, target, overwrite: false);
            return target;
        }
    }

    private SaveLoadResult<T> Result<T>(SaveFile<T> file, SaveLoadOutcome outcome, string message, string blocked, bool damaged, List<string> aside) where T : class
    {
        LastStampedAt = file?.WrittenAt;
        return new(file?.Record, outcome, message, blocked)
        {
            Damaged = damaged,
            KeptAside = aside,
            WrittenAt = file?.WrittenAt,
            Sequence = file?.Sequence ?? 0,
        };
    }

    // Makes a record the save file by the ordinary second half of a write: bytes to the temporary file (none: the
    // temporary file already holds it), the current save file to the backup, the temporary file over the save file.
    private bool Promote(byte[] bytes)
    {
        try
        {
            if (bytes != null)
            {
                _disk.CreateFolder(Folder);
                _disk.WriteFlushed(TempPath, bytes);
            }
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

    private static string AsideNote(string aside, string what = null) =>
        aside == null ? "" : what == null ? $", kept aside as {Path.GetFileName(aside)}" : $"; {what} is kept aside as {Path.GetFileName(aside)}";

    // One examined file: its record when it decoded, its stamp (0 and no time for an unstamped record) and its bytes.
    private sealed class SaveFile<T> where T : class
    {
        public T Record;
        public long Sequence;
        public DateTimeOffset? WrittenAt;
        public byte[] Bytes;
    }

    private SaveFileAccess Examine<T>(string path, Func<string, T> parse, out SaveFile<T> file, out string problem) where T : class
    {
        file = new SaveFile<T>();
        var access = Examine(path, out var bytes, out var text, out problem);
        if (access != SaveFileAccess.Read) return access;
        try
        {
            file.Record = parse(text);
            file.Bytes = bytes;
            if (ReadStamp(text, out var sequence, out var writtenAt))
            {
                file.Sequence = sequence;
                file.WrittenAt = writtenAt;
            }
            else file.WrittenAt = _disk.LastWriteTime(path);
            if (file.Record != null) return SaveFileAccess.Read;
            problem = "it holds no record";
        }
        catch (Exception e) { problem = "it does not hold a whole record: " + e.Message; }
        file = new SaveFile<T>();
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
