namespace Kestrin.Game.Save;

/// <summary>Which file a load used.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save file yet (first start): a new record.</summary>
    NoFile,
    /// <summary>The save file was read.</summary>
    Loaded,
    /// <summary>The save file was unreadable (kept aside, or left where it is when it cannot be opened); the backup was read.</summary>
    LoadedBackup,
    /// <summary>Neither the save file nor the backup could be read: a new record.</summary>
    StartedNew,
    /// <summary>A write was killed after its temporary file was whole but before it replaced the save file; that newest record was read.</summary>
    LoadedUnfinishedWrite,
}
