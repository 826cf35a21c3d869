/*
 * Keeps login failure counters in one table, one row per kind and key, so that they can be loaded
 * again after the shared copy is lost. Saving is an upsert that replaces the count and start but
 * lets the lock end and expiry only grow; deleting the row is what brings those two back down.
 * Reading purges expired rows first, so it runs in a write scope like the other two methods, and
 * each method ends with its own commit.
 */
namespace Kestrin.Server.Storage;

/// <summary>The lasting copy of the shared login failure counters and locks.</summary>
public abstract partial class SqlGameStore
{
    /// <summary>The schema step that adds the login failure table.</summary>
    protected static string[] LoginFailureTables() =>
    [
        "CREATE TABLE login_failures (kind TEXT NOT NULL, fkey TEXT NOT NULL, fcount INTEGER NOT NULL, start_ms BIGINT NOT NULL, locked_until BIGINT NOT NULL, expires_at BIGINT NOT NULL, PRIMARY KEY (kind, fkey))",
    ];

    /// <summary>
    /// Lock end and expiry each keep the larger of stored and given value: with 9000 stored, a
    /// write carrying 0 leaves the lock at 9000, while the new count and start replace the old
    /// ones. Lifting a lock therefore takes DeleteLoginFailureAsync, not a save with 0.
    /// </summary>
    public async Task SaveLoginFailureAsync(string kind, string key, int count, long startMs, long lockedUntilMs, long expiresMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command(
            "INSERT INTO login_failures (kind, fkey, fcount, start_ms, locked_until, expires_at) VALUES (@k, @f, @c, @s, @l, @e) " +
            "ON CONFLICT (kind, fkey) DO UPDATE SET fcount = excluded.fcount, start_ms = excluded.start_ms, " +
            // A lock is never shortened by a later write of the counter.
            "locked_until = CASE WHEN excluded.locked_until > login_failures.locked_until THEN excluded.locked_until ELSE login_failures.locked_until END, " +
            "expires_at = CASE WHEN excluded.expires_at > login_failures.expires_at THEN excluded.expires_at ELSE login_failures.expires_at END",
            ("k", kind), ("f", key), ("c", count), ("s", startMs), ("l", lockedUntilMs), ("e", expiresMs)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    public async Task DeleteLoginFailureAsync(string kind, string key, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("DELETE FROM login_failures WHERE kind = @k AND fkey = @f", ("k", kind), ("f", key)).ExecuteNonQueryAsync(ct);
        await w.CommitAsync(ct);
    }

    /// <summary>
    /// A row whose expiry equals nowMs is already dropped, since the purge uses &lt;=. The rows
    /// come back in no set order.
    /// </summary>
    public async Task<IReadOnlyList<LoginFailureRecord>> ReadLoginFailuresAsync(long nowMs, CancellationToken ct = default)
    {
        await using WriteScope w = await BeginWriteAsync(ct);
        await w.Command("DELETE FROM login_failures WHERE expires_at <= @n", ("n", nowMs)).ExecuteNonQueryAsync(ct);
        List<LoginFailureRecord> list = [];
        await using (var r = await w.Command("SELECT kind, fkey, fcount, start_ms, locked_until, expires_at FROM login_failures").ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                list.Add(new LoginFailureRecord(r.GetString(0), r.GetString(1), I(r, 2), L(r, 3), L(r, 4), L(r, 5)));
        await w.CommitAsync(ct);
        return list;
    }
}
