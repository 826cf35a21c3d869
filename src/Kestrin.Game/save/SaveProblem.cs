namespace Kestrin.Game.Save;

/// <summary>Why progress cannot be saved, in the words the player is shown (a text term each).</summary>
public static class SaveProblem
{
    public const string DiskFull = "SaveProblemDiskFull";
    public const string FolderReadOnly = "SaveProblemReadOnly";
    public const string FileLocked = "SaveProblemFileLocked";
    public const string DiskError = "SaveProblemDiskError";

    /// <summary>The save was damaged and an earlier record was loaded; the text's parameter is when that record was saved.</summary>
    public const string DamagedBackupLoaded = "SaveDamagedBackupLoaded";

    /// <summary>The save and its backup were damaged: a new game started.</summary>
    public const string DamagedStartedNew = "SaveDamagedStartedNew";

    // errno values as .NET reports them on Linux, and the Windows codes for the same faults.
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>The message a load that met damage shows (its term, then when the loaded record was saved), or null when nothing was lost.</summary>
    public static string[] DamageNotice<T>(SaveLoadResult<T> result, DateTimeOffset now) where T : class
    {
        if (result == null || !result.Damaged) return null;
        if (result.Record == null) return new[] { DamagedStartedNew };
        return new[] { DamagedBackupLoaded, SaveTime.Shown(result.WrittenAt, now) };
    }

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
