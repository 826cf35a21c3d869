using System.Collections.Concurrent;

namespace Kestrin.Content.Caching;

/// <summary>
/// Generated files on disk under "ContentCache/{version}" of the data folder, the version being the generators'
/// build identity. Writes happen in the background
/// through a temporary file and a rename, so a crash never leaves a half-written picture that later loads.
/// </summary>
public sealed class ContentDiskCache
{
    private readonly ConcurrentDictionary<Task, byte> _pending = new();

    public ContentDiskCache(string dataFolder, string version)
    {
        if (string.IsNullOrEmpty(version) || version.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || version.Contains('.'))
            throw new ArgumentException("The content version must be a plain folder name.", nameof(version));
        Root = Path.Combine(dataFolder, "ContentCache");
        Folder = Path.Combine(Root, version);
    }

    public string Root { get; }

    /// <summary>The folder of the current generator version.</summary>
    public string Folder { get; }

    /// <summary>File name for a resource path: "Enemy/3" → "Enemy~3.png". Only catalogued paths reach here.</summary>
    public string FileFor(string key, string extension)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_' && chars[i] != '-') chars[i] = '~';
        return Path.Combine(Folder, new string(chars) + extension);
    }

    /// <summary>The cached bytes, or null when absent or unreadable.</summary>
    public byte[] Read(string key, string extension)
    {
        var file = FileFor(key, extension);
        try { return File.Exists(file) ? File.ReadAllBytes(file) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes in the background; encode runs there too, so the caller's frame is not held up.</summary>
    public void WriteLater(string key, string extension, Func<byte[]> encode)
    {
        var t = Task.Run(() =>
        {
            var file = FileFor(key, extension);
            var tmp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            try
            {
                Directory.CreateDirectory(Folder);
                File.WriteAllBytes(tmp, encode());
                File.Move(tmp, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only or full disk only costs the cache; the content is regenerated next time.
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        });
        _pending[t] = 0;
        t.ContinueWith(done => _pending.TryRemove(done, out _), TaskScheduler.Default);
    }

    /// <summary>Waits until every background write has finished.</summary>
    public void Flush()
    {
        while (!_pending.IsEmpty) Task.WaitAll(_pending.Keys.ToArray());
    }

    /// <summary>Deletes the folders of older generator versions (their pictures would be stale).</summary>
    public void RemoveOtherVersions()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal))
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
