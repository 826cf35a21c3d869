using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrin.Realtime.Moderation;

/// <summary>
/// Bans and chat reports for operators, kept as files in the data folder: "bans.json" (rewritten atomically)
/// and "reports.jsonl" (one report per line, appended). Shared by running servers and the admin command line.
/// </summary>
public sealed class ModerationStore : IModerationStore
{
    private const string BansFile = "bans.json";
    private const string ReportsFile = "reports.jsonl";
    private const string LockFile = ".lock";

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly string _folder;
    private HashSet<string> _bans = new(StringComparer.Ordinal);
    private DateTime _bansStamp = DateTime.MinValue;
    private long _bansLength = -1;

    /// <summary>Opens (and creates) the store in <paramref name="dataFolder"/>.</summary>
    public ModerationStore(string dataFolder)
    {
        _folder = Path.GetFullPath(string.IsNullOrEmpty(dataFolder) ? "." : dataFolder);
        Directory.CreateDirectory(_folder);
        Reload();
    }

    /// <summary>Never raised: the chat servers re-read the file on their own schedule.</summary>
    public event Action Changed { add { } remove { } }

    /// <summary>The folder the files live in.</summary>
    public string Folder => _folder;

    /// <summary>True when <paramref name="userId"/> is banned (as of the last reload).</summary>
    public bool IsBanned(string userId)
    {
        lock (_gate) return userId != null && _bans.Contains(userId);
    }

    /// <summary>The banned ids, sorted.</summary>
    public List<string> Bans()
    {
        Reload();
        lock (_gate) { var list = _bans.ToList(); list.Sort(StringComparer.Ordinal); return list; }
    }

    /// <summary>Re-reads the ban list when its file changed; true when it did.</summary>
    public bool Reload()
    {
        string path = Path.Combine(_folder, BansFile);
        var info = new FileInfo(path);
        DateTime stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        long length = info.Exists ? info.Length : -1;
        lock (_gate)
        {
            if (stamp == _bansStamp && length == _bansLength) return false;
        }
        HashSet<string> loaded = ReadBans(path);
        lock (_gate)
        {
            _bans = loaded;
            _bansStamp = stamp;
            _bansLength = length;
        }
        return true;
    }

    /// <summary>Reads the ban list from its file as a health check; throws when the folder or the list cannot be read.</summary>
    public void Probe()
    {
        if (!Directory.Exists(_folder)) throw new DirectoryNotFoundException($"The data folder {_folder} is gone.");
        ReadBans(Path.Combine(_folder, BansFile));
    }

    /// <summary>Bans an id; false when it was banned already.</summary>
    public bool Ban(string userId) => ChangeBans(userId, add: true);

    /// <summary>Lifts a ban; false when the id was not banned.</summary>
    public bool Unban(string userId) => ChangeBans(userId, add: false);

    /// <summary>Appends one report.</summary>
    public void AddReport(ChatReport report)
    {
        string line = JsonSerializer.Serialize(report, Json) + "\n";
        using (AcquireLock())
        {
            File.AppendAllText(Path.Combine(_folder, ReportsFile), line, new UTF8Encoding(false));
        }
    }

    /// <summary>All stored reports, oldest first; damaged lines are skipped.</summary>
    public List<ChatReport> Reports()
    {
        var result = new List<ChatReport>();
        string path = Path.Combine(_folder, ReportsFile);
        if (!File.Exists(path)) return result;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            try
            {
                ChatReport report = JsonSerializer.Deserialize<ChatReport>(line, Json);
                if (report != null) result.Add(report);
            }
            catch (JsonException) { }
        }
        return result;
    }

    /// <summary>Rewrites the report file without the reports <paramref name="resolved"/> accepts (atomically, under the lock).</summary>
    public int RemoveReports(Func<ChatReport, bool> resolved)
    {
        using (AcquireLock())
        {
            List<ChatReport> all = Reports();
            List<ChatReport> kept = all.Where(r => !resolved(r)).ToList();
            if (kept.Count == all.Count) return 0;
            string path = Path.Combine(_folder, ReportsFile);
            string temp = path + ".tmp";
            var text = new StringBuilder();
            foreach (ChatReport r in kept) text.Append(JsonSerializer.Serialize(r, Json)).Append('\n');
            File.WriteAllText(temp, text.ToString(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            return all.Count - kept.Count;
        }
    }

    private bool ChangeBans(string userId, bool add)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        using (AcquireLock())
        {
            string path = Path.Combine(_folder, BansFile);
            HashSet<string> bans = ReadBans(path);
            bool changed = add ? bans.Add(userId) : bans.Remove(userId);
            if (changed)
            {
                var sorted = bans.ToList();
                sorted.Sort(StringComparer.Ordinal);
                string temp = path + ".tmp";
                File.WriteAllText(temp, JsonSerializer.Serialize(sorted, Json), new UTF8Encoding(false));
                File.Move(temp, path, overwrite: true);
            }
            lock (_gate) { _bansStamp = DateTime.MinValue; _bansLength = -1; }
            Reload();
            return changed;
        }
    }

    private static HashSet<string> ReadBans(string path)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return set;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                string[] ids = JsonSerializer.Deserialize<string[]>(File.ReadAllText(path)) ?? [];
                foreach (string id in ids) if (!string.IsNullOrEmpty(id)) set.Add(id);
                return set;
            }
            catch (IOException) when (attempt < 5) { Thread.Sleep(20); }
            catch (JsonException)
            {
                // A damaged list must not unban everyone silently; keep refusing until an operator repairs it.
                throw new InvalidDataException($"The ban list {path} is damaged.");
            }
        }
    }

    private FileStream AcquireLock()
    {
        string path = Path.Combine(_folder, LockFile);
        for (int attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (attempt < 200) { Thread.Sleep(10); }
        }
    }
}
