namespace Kestrin.Server.Storage;

/// <summary>What the operators' console keeps: operator accounts, their sessions and the audit log of every change.</summary>
public interface IOperatorStore
{
    /// <summary>Creates an operator; false when the name is taken.</summary>
    Task<bool> CreateOperatorAsync(string name, string role, StoredCredential credential, long nowMs, CancellationToken ct = default);

    /// <summary>One operator, or null.</summary>
    Task<OperatorRecord> GetOperatorAsync(string name, CancellationToken ct = default);

    /// <summary>Every operator, by name.</summary>
    Task<IReadOnlyList<OperatorRecord>> ListOperatorsAsync(CancellationToken ct = default);

    /// <summary>Changes an operator's role and/or password (null leaves it); false when missing.</summary>
    Task<bool> UpdateOperatorAsync(string name, string role, StoredCredential credential, CancellationToken ct = default);

    /// <summary>Removes an operator and its sessions; false when missing.</summary>
    Task<bool> DeleteOperatorAsync(string name, CancellationToken ct = default);

    /// <summary>Counts a failed sign-in; at <paramref name="limit"/> failures the operator is locked until <paramref name="nowMs"/> + <paramref name="lockMs"/>.
    /// Returns the time the lock ends (0 when not locked).</summary>
    Task<long> RecordSignInFailureAsync(string name, int limit, long lockMs, long nowMs, CancellationToken ct = default);

    /// <summary>Clears an operator's failures and lock.</summary>
    Task ClearSignInFailuresAsync(string name, CancellationToken ct = default);

    /// <summary>Stores a new session under the hash of its cookie value.</summary>
    Task CreateSessionAsync(string tokenHash, string name, string formToken, long nowMs, CancellationToken ct = default);

    /// <summary>The session stored under <paramref name="tokenHash"/>, with its operator's role, or null.</summary>
    Task<OperatorSession> GetSessionAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>Records that the session was used at <paramref name="nowMs"/>.</summary>
    Task TouchSessionAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    /// <summary>Ends one session.</summary>
    Task DeleteSessionAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>Ends sessions last used before <paramref name="idleBeforeMs"/> or started before <paramref name="startedBeforeMs"/>.</summary>
    Task DeleteStaleSessionsAsync(long idleBeforeMs, long startedBeforeMs, CancellationToken ct = default);

    /// <summary>Appends one entry to the audit log.</summary>
    Task AddAuditAsync(string actor, string action, string target, string before, string after, long nowMs, CancellationToken ct = default);

    /// <summary>The newest audit entries about exactly <paramref name="target"/> (a player's page).</summary>
    Task<IReadOnlyList<AuditEntry>> ListAuditOfTargetAsync(string target, int limit, CancellationToken ct = default);

    /// <summary>Audit entries newest first, optionally those whose actor, action or target contains <paramref name="contains"/>.</summary>
    Task<IReadOnlyList<AuditEntry>> ListAuditAsync(string contains, int limit, int offset, CancellationToken ct = default);
}
