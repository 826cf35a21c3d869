namespace Kestrin.Game.Save;

/// <summary>What a load of the save file gave: the record (null for a new one), which file served, and the log line.</summary>
public sealed class SaveLoadResult<T> where T : class
{
    public SaveLoadResult(T record, SaveLoadOutcome outcome, string message, string blockedReason = null)
    {
        Record = record;
        Outcome = outcome;
        Message = message;
        BlockedReason = blockedReason;
    }

    public T Record { get; }
    public SaveLoadOutcome Outcome { get; }
    public string Message { get; }

    /// <summary>Why saving stays off after this load (the save file cannot be opened), or null.</summary>
    public string BlockedReason { get; }

    /// <summary>True when the save file (or, with no record left, the backup) was damaged, so the player may have lost progress.</summary>
    public bool Damaged { get; init; }

    /// <summary>The damaged files now kept aside, by their new paths.</summary>
    public IReadOnlyList<string> KeptAside { get; init; } = Array.Empty<string>();

    /// <summary>When the loaded record was written (for a record from before records were stamped, its file's time); null for none.</summary>
    public DateTimeOffset? WrittenAt { get; init; }

    /// <summary>The loaded record's sequence number (0 for none or an unstamped record).</summary>
    public long Sequence { get; init; }
}
