namespace Kestrin.Game.Save;

/// <summary>What a load of the save file gave: the record (null for a new one), which file served, and the log line.</summary>
public sealed class SaveLoadResult<T> where T : class
{
    public SaveLoadResult(T record, SaveLoadOutcome outcome, string message)
    {
        Record = record;
        Outcome = outcome;
        Message = message;
    }

    public T Record { get; }
    public SaveLoadOutcome Outcome { get; }
    public string Message { get; }
}
