namespace Kestrin.Engine.Platform;

/// <summary>The debug log: one line per entry, to the console and to a file under the data folder.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _lock = new();
    private readonly List<string> _recent = new();
    private StreamWriter _file;

    /// <summary>Echo lines to the console (off in tests to keep output readable).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many of the latest lines are kept in memory for inspection.</summary>
    public int KeepRecent { get; set; } = 2000;

    public event Action<string> LineWritten;

    /// <summary>Path of the log file being written, or null (none opened, or it failed).</summary>
    public string FilePath { get; private set; }

    /// <summary>
    /// Starts appending to a log file; false (and a line saying why) when it cannot be opened. The log never throws:
    /// a game with a read-only data folder or a full disk keeps running and logs to memory and the console.
    /// </summary>
    public bool OpenFile(string path)
    {
        string failure = null;
        lock (_lock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"The log file '{path}' cannot be opened ({e.Message}); the log goes to the console only.";
            }
        }
        if (failure != null) Write("Warning: ", failure);
        return failure == null;
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
        FilePath = null;
    }

    public void Log(string message) => Write("", message);
    public void LogWarning(string message) => Write("Warning: ", message);
    public void LogError(string message) => Write("Error: ", message);

    private void Write(string prefix, string message)
    {
        // One entry is one line: embedded line breaks would split it.
        var line = prefix + (message ?? "").Replace("\r", " ").Replace("\n", " | ");
        string failure = null;
        lock (_lock)
        {
            _recent.Add(line);
            if (_recent.Count > KeepRecent) _recent.RemoveRange(0, _recent.Count - KeepRecent);
            if (WriteToConsole) Console.WriteLine(line);
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk: stop writing the file rather than fail every line (or the game) on it.
                    failure = $"Warning: The log file '{FilePath}' could not be written ({e.Message}); the log goes to the console only.";
                    CloseFile();
                    _recent.Add(failure);
                    if (WriteToConsole) Console.WriteLine(failure);
                }
            }
        }
        LineWritten?.Invoke(line);
        if (failure != null) LineWritten?.Invoke(failure);
    }

    /// <summary>A snapshot of the latest lines.</summary>
    public IReadOnlyList<string> Recent
    {
        get { lock (_lock) return _recent.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (_lock) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_lock) CloseFile();
    }
}
