using System.Globalization;
using System.Text;

namespace Kestrin.Game.Save;

/// <summary>
/// One save file in a folder, written so that progress is never lost: every write goes to a temporary file in the
/// same folder, is flushed to disk and then atomically replaces the save file, whose previous content becomes the
/// backup beside it. An unreadable file is kept aside under a new name, never overwritten, and the backup is
/// tried next.
/// </summary>
public sealed class SaveFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string UnreadableSuffix = ".unreadable-";

    private readonly SaveTextEncoder _encoder;
    private readonly Func<DateTime> _clock;
    // Whether the file now at FilePath is known to decode; an unknown one is checked before it becomes the backup.
    private bool _fileKnownGood;

    public SaveFileStore(string folder, SaveSettings settings, string identifier = SaveManager.SaveIdentifier, Func<DateTime> clock = null)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
        FilePath = Path.Combine(folder, identifier);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        _encoder = new SaveTextEncoder(settings);
        _clock = clock ?? (() => DateTime.Now);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>Number of completed writes through this store.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Writes a text as the new save file; throws on a disk error, leaving the previous files as they were.</summary>
    public void Write(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(_encoder.Encode(text));
        Directory.CreateDirectory(Folder);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(FilePath))
        {
            if (!_fileKnownGood && !TryReadText(FilePath, out _, out _))
            {
                // Never let an unreadable file push the good backup out.
                KeepAside(FilePath);
                File.Move(TempPath, FilePath, overwrite: true);
            }
            else
            {
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
        }
        else
        {
            File.Move(TempPath, FilePath, overwrite: true);
        }
        _fileKnownGood = true;
        WriteCount++;
    }

    /// <summary>
    /// Loads the save file, falling back to the backup. <paramref name="parse"/> turns the decoded text into a
    /// record and throws when it cannot; the result's message is the one line for the debug log.
    /// </summary>
    public SaveLoadResult<T> Load<T>(Func<string, T> parse) where T : class
    {
        var mainExists = File.Exists(FilePath);
        var backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists)
            return new SaveLoadResult<T>(null, SaveLoadOutcome.NoFile, $"No save file yet in {Folder}; starting a new record.");

        string mainProblem = null;
        string mainAside = null;
        if (mainExists)
        {
            if (TryLoad(FilePath, parse, out var record, out mainProblem))
            {
                _fileKnownGood = true;
                return new SaveLoadResult<T>(record, SaveLoadOutcome.Loaded, $"Loaded the save file {FilePath}.");
            }
            mainAside = KeepAside(FilePath);
        }
        else mainProblem = "it is missing";

        string backupProblem = "there is no backup";
        if (backupExists)
        {
            if (TryLoad(BackupPath, parse, out var record, out backupProblem))
                return new SaveLoadResult<T>(record, SaveLoadOutcome.LoadedBackup,
                    $"The save file could not be read ({mainProblem}){AsideNote(mainAside)}; loaded the backup {BackupPath}.");
            var backupAside = KeepAside(BackupPath);
            return new SaveLoadResult<T>(null, SaveLoadOutcome.StartedNew,
                $"Neither the save file ({mainProblem}){AsideNote(mainAside)} nor its backup ({backupProblem}){AsideNote(backupAside)} could be read; starting a new record.");
        }
        return new SaveLoadResult<T>(null, SaveLoadOutcome.StartedNew,
            $"The save file could not be read ({mainProblem}){AsideNote(mainAside)} and {backupProblem}; starting a new record.");
    }

    private static string AsideNote(string aside) => aside != null ? $", kept aside as {Path.GetFileName(aside)}" : "";

    private bool TryLoad<T>(string path, Func<string, T> parse, out T record, out string problem) where T : class
    {
        record = null;
        if (!TryReadText(path, out var text, out problem)) return false;
        try
        {
            record = parse(text);
            if (record != null) return true;
            problem = "it holds no record";
        }
        catch (Exception e) { problem = "it does not hold a whole record: " + e.Message; }
        return false;
    }

    private bool TryReadText(string path, out string text, out string problem)
    {
        text = null;
        string encoded;
        try { encoded = Encoding.ASCII.GetString(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be opened: " + e.Message;
            return false;
        }
        return _encoder.TryDecode(encoded, out text, out problem);
    }

    /// <summary>Moves a file to a new name beside it that no other file has; returns that name, or null if it could not move.</summary>
    private string KeepAside(string path)
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = path + UnreadableSuffix + stamp;
        for (int n = 0; n < 1000; n++)
        {
            var target = n == 0 ? baseName : $"{baseName}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
