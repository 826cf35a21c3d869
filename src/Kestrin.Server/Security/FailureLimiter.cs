/*
 * Locks a key for a while once enough failures fall within one time window. Each key has an entry
 * in a concurrent dictionary, and the entry's own lock guards its fields, so different keys do not
 * wait for each other. RecordFailure counts and sets the lock, IsLocked reads it, and Reset or
 * LiftAsync drops the entry. The interface methods wrap this synchronous work in completed tasks.
 */
using System.Collections.Concurrent;

namespace Kestrin.Server.Security;

/// <summary>Counts failed attempts per key in this process's memory (one server process).</summary>
public sealed class FailureLimiter : IFailureCounter
{
    private sealed class Entry
    {
        /// <summary>
        /// Failures since WindowStart; both times are Unix milliseconds, and LockedUntil stays 0
        /// until a first lock.
        /// </summary>
        public int Count;
        public long WindowStart;
        public long LockedUntil;
    }

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly int limit;
    private readonly long lockMs;
    private readonly TimeProvider time;

    /// <summary><paramref name="limit"/> failures within <paramref name="lockSeconds"/> lock the key for <paramref name="lockSeconds"/>.</summary>
    public FailureLimiter(int limit, int lockSeconds, TimeProvider time)
    {
        // A limit of 0 or less acts as 1, which locks on the first failure.
        this.limit = Math.Max(1, limit);
        lockMs = Math.Max(1, lockSeconds) * 1000L;
        this.time = time;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>True while <paramref name="key"/> is locked.</summary>
    public bool IsLocked(string key)
    {
        if (!entries.TryGetValue(key, out Entry e)) return false;
        lock (e) return e.LockedUntil > Now;
    }

    /// <summary>Counts one failure of <paramref name="key"/>.</summary>
    public void RecordFailure(string key)
    {
        long now = Now;
        // Entries are otherwise removed only by Reset or a lift, so keys that never succeed would
        // pile up.
        if (entries.Count > 100_000) Prune(now);
        Entry e = entries.GetOrAdd(key, _ => new Entry { WindowStart = now });
        lock (e)
        {
            // The window is fixed, not sliding: with 60 seconds, a failure 61 seconds after the
            // window began counts as the first of a new one.
            if (now - e.WindowStart > lockMs)
            {
                e.Count = 0;
                e.WindowStart = now;
            }
            if (++e.Count >= limit)
            {
                // Counting restarts with the lock, so locking again, or extending this lock, takes
                // another full set of failures.
                e.LockedUntil = now + lockMs;
                e.Count = 0;
                e.WindowStart = now;
            }
        }
    }

    /// <summary>Forgets the failures of <paramref name="key"/> (after a success).</summary>
    public void Reset(string key)
    {
        // A running lock outlives a success; LiftAsync removes the entry regardless.
        if (entries.TryGetValue(key, out Entry e))
            lock (e)
                if (e.LockedUntil <= Now) entries.TryRemove(key, out _);
    }

    ValueTask IFailureCounter.LiftAsync(string key)
    {
        entries.TryRemove(key, out _);
        return ValueTask.CompletedTask;
    }

    ValueTask<bool> IFailureCounter.IsLockedAsync(string key) => ValueTask.FromResult(IsLocked(key));

    ValueTask IFailureCounter.RecordFailureAsync(string key)
    {
        RecordFailure(key);
        return ValueTask.CompletedTask;
    }

    ValueTask IFailureCounter.ResetAsync(string key)
    {
        Reset(key);
        return ValueTask.CompletedTask;
    }

    private void Prune(long now)
    {
        // Enumerating a ConcurrentDictionary while removing from it is allowed. Entries still
        // locked or inside their window stay, even above the threshold.
        foreach (KeyValuePair<string, Entry> kv in entries)
            lock (kv.Value)
                if (kv.Value.LockedUntil <= now && now - kv.Value.WindowStart > lockMs) entries.TryRemove(kv.Key, out _);
    }
}
