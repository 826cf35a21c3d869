namespace Kestrin.Game.Save;

/// <summary>
/// The few file operations the save file store makes, each one step a crash can fall between. Tests replace it
/// to stop a write after any step or to deny access the way another user's file would.
/// </summary>
public class SaveDisk
{
    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>Creates or truncates the file, writes the bytes and waits until they are on the disk.</summary>
    public virtual void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames in one step (rename(2)): whoever looks at the target sees the old or the new file, never neither.</summary>
    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>When the file was last written, or null when that cannot be read.</summary>
    public virtual DateTimeOffset? LastWriteTime(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
