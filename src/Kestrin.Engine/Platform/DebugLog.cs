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

    /// <summary>Starts appending to a log file.</summary>
    public void OpenFile(string path)
    {
        lock (_lock)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Log(string message) => Write("", message);
    public void LogWarning(string message) => Write("Warning: ", message);
    public void LogError(string message) => Write("Error: ", message);

    private void Write(string prefix, string message)
    {
        // One entry is one line: embedded line breaks would split it.
        var line = prefix + (message ?? "").Replace("\r", " ").Replace("\n", " | ");
        lock (_lock)
        {
            _recent.Add(line);
            if (_recent.Count > KeepRecent) _recent.RemoveRange(0, _recent.Count - KeepRecent);
            if (WriteToConsole) Console.WriteLine(line);
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        LineWritten?.Invoke(line);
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
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
