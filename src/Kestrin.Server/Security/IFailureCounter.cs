namespace Kestrin.Server.Security;

/// <summary>Counts failed attempts per key (an account or an address) and locks the key for a while after too many.</summary>
public interface IFailureCounter
{
    /// <summary>True while <paramref name="key"/> is locked.</summary>
    ValueTask<bool> IsLockedAsync(string key);

    /// <summary>Counts one failure of <paramref name="key"/>.</summary>
    ValueTask RecordFailureAsync(string key);

    /// <summary>Forgets the failures of <paramref name="key"/> after a success (a lock already set stays until it expires).</summary>
    ValueTask ResetAsync(string key);

    /// <summary>Lifts a lock at once and forgets the failures (an operator's decision).</summary>
    ValueTask LiftAsync(string key);
}
