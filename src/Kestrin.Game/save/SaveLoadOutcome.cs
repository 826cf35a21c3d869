namespace Kestrin.Game.Save;

/// <summary>Which file a load used.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save file yet (first start): a new record.</summary>
    NoFile,
    /// <summary>The save file was read.</summary>
    Loaded,
    /// <summary>The save file was unreadable and kept aside; the backup was read.</summary>
    LoadedBackup,
    /// <summary>Neither the save file nor the backup could be read (both kept aside): a new record.</summary>
    StartedNew,
}
