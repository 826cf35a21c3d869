/*
 * Reads release archives for the tests, either as a listing of paths and modes or as file
 * contents. Read picks the format by the file name, treating whatever does not end in ".zip" as a
 * gzipped tar, and the instance it returns answers queries from memory after the archive is
 * closed. Files and Extract work on gzipped tars only and need no instance.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>The entries of one release archive (.tar.gz or .zip): paths with their Unix modes.</summary>
internal sealed class ReleaseArchive
{
    private ReleaseArchive(Dictionary<string, UnixFileMode> entries) { Entries = entries; }

    /// <summary>Path inside the archive → mode (zip entries have none).</summary>
    public IReadOnlyDictionary<string, UnixFileMode> Entries { get; }

    public static ReleaseArchive Read(string path)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            // Mode 0 makes IsExecutable false for every zip entry; a repeated path keeps its last
            // entry.
            foreach (var e in zip.Entries) entries[e.FullName.Replace('\\', '/')] = 0;
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e) entries[e.Name.TrimEnd('/')] = e.Mode;
        }
        return new ReleaseArchive(entries);
    }

    public bool Has(string path) => Entries.ContainsKey(path);

    public bool IsExecutable(string path) => Entries.TryGetValue(path, out var mode) && (mode & UnixFileMode.UserExecute) != 0;

    /// <summary>
    /// Matches on the last path segment but returns the full path inside the archive.
    /// </summary>
    public IEnumerable<string> Named(Func<string, bool> match) => Entries.Keys.Where(k => match(Path.GetFileName(k)));

    /// <summary>Every file of a .tar.gz archive with its bytes, in the archive's order.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files(string archive)
    {
        // As an iterator, this opens the archive at the first step and holds it open until the
        // enumeration ends or is disposed.
        using var file = File.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } e)
        {
            // Directories, links and entries without a data stream are passed over.
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile) || e.DataStream == null) continue;
            using var copy = new MemoryStream();
            e.DataStream.CopyTo(copy);
            // The copied bytes stay usable after the reader moves on to the next entry.
            yield return (e.Name, copy.ToArray());
        }
    }

    public static void Extract(string archive, string folder)
    {
        Directory.CreateDirectory(folder);
        using var file = File.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        // Files already in the folder are replaced when the archive has the same path; others
        // remain.
        TarFile.ExtractToDirectory(gz, folder, overwriteFiles: true);
    }
}
