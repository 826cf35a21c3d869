namespace Kestrin.Desktop.Hosting;

/// <summary>
/// One running copy of the game per data folder: two copies saving the same record (and running two embedded
/// servers on one database) would each overwrite the other's progress. The lock is an exclusive hold on
/// "Kestrin.lock" in the folder, released by the system when the process ends, even by a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Kestrin.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>False when the folder could not hold a lock file (read-only): nothing can be saved there anyway.</summary>
    public bool Held => _stream != null;

    /// <summary>The lock, or null while another process holds it.</summary>
    public static DataFolderLock TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Who holds it, for a person looking into the folder.
                stream.SetLength(0);
                var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException) { } // a full disk must not stop the game from starting
            return new DataFolderLock(stream);
        }
        // In a folder the game can write, a lock file that will not open is another copy's; in one it cannot
        // write, nothing can be saved anyway (the save says so by itself), so there is nothing to guard.
        catch (IOException) when (CanWrite(folder)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, FileName + "." + Guid.NewGuid().ToString("N") + ".probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        // The holder's line may still wait in the buffer on a full disk; closing must not crash the game's exit.
        try { _stream?.Dispose(); }
        catch (IOException) { }
    }
}
