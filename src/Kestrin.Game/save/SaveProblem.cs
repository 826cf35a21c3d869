namespace Kestrin.Game.Save;

/// <summary>Why progress cannot be saved, in the words the player is shown (a text term each).</summary>
public static class SaveProblem
{
    public const string DiskFull = "SaveProblemDiskFull";
    public const string FolderReadOnly = "SaveProblemReadOnly";
    public const string FileLocked = "SaveProblemFileLocked";
    public const string DiskError = "SaveProblemDiskError";

    // errno values as .NET reports them on Linux, and the Windows codes for the same faults.
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>The term for a failed write (a refused one is <see cref="FileLocked"/>).</summary>
    public static string TermFor(Exception error, bool refused)
    {
        if (refused) return FileLocked;
        return error switch
        {
            UnauthorizedAccessException => FolderReadOnly,
            IOException io when io.HResult is NoSpace or WindowsDiskFull or WindowsHandleDiskFull => DiskFull,
            IOException io when io.HResult == ReadOnlyFileSystem => FolderReadOnly,
            _ => DiskError,
        };
    }
}
