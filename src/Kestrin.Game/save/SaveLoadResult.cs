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
}
