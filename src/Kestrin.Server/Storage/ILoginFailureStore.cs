namespace Kestrin.Server.Storage;

/// <summary>
/// The lasting copy of the login failure counters and locks that several servers share through Redis: written with every
/// change, read back only when Redis lost them (a restart), so a lock outlives the restart.
/// </summary>
public interface ILoginFailureStore
{
    /// <summary>Keeps the state of one counter: <paramref name="kind"/> ("account" or "address") and its key, the failures counted since <paramref name="startMs"/>, locked until <paramref name="lockedUntilMs"/> (0: not locked), of no use after <paramref name="expiresMs"/>.</summary>
    Task SaveLoginFailureAsync(string kind, string key, int count, long startMs, long lockedUntilMs, long expiresMs, CancellationToken ct = default);

    /// <summary>Forgets a counter and its lock.</summary>
    Task DeleteLoginFailureAsync(string kind, string key, CancellationToken ct = default);

    /// <summary>Every counter still of use at <paramref name="nowMs"/> (and forgets the others).</summary>
    Task<IReadOnlyList<LoginFailureRecord>> ReadLoginFailuresAsync(long nowMs, CancellationToken ct = default);
}
