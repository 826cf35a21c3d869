using System.Globalization;
using Kestrin.Server.Security;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>
/// Failure counters and locks in Redis, so a lock set through one game-server process holds in all of them. The times are the
/// server's own clock (as in one process); Redis's expiry only clears keys nobody needs any more. Every change is also kept in
/// the store, and every question is asked with the mark of <see cref="RedisLoginState"/>, so a restart of Redis that lost them
/// refuses logins until they are restored, never lets a locked account in.
/// </summary>
public sealed class RedisFailureCounter : IFailureCounter
{
    // KEYS[1] the counter hash {count, start}, KEYS[2] the lock (its value: locked until, in ms); ARGV now, lock ms, limit.
    private const string RecordScript = """
        local now = tonumber(ARGV[1])
        local lockMs = tonumber(ARGV[2])
        local start = tonumber(redis.call('HGET', KEYS[1], 'start') or '-1')
        local count
        if start < 0 or now - start > lockMs then
          redis.call('HSET', KEYS[1], 'start', now, 'count', 1)
          count = 1
        else
          count = redis.call('HINCRBY', KEYS[1], 'count', 1)
        end
        redis.call('PEXPIRE', KEYS[1], lockMs * 2)
        if count >= tonumber(ARGV[3]) then
          redis.call('SET', KEYS[2], now + lockMs, 'PX', lockMs * 2)
          redis.call('DEL', KEYS[1])
          return {0, now, now + lockMs}
        end
        return {count, tonumber(redis.call('HGET', KEYS[1], 'start')), 0}
        """;

    private readonly RedisLink redis;
    private readonly RedisLoginState state;
    private readonly string kind;
    private readonly int limit;
    private readonly long lockMs;
    private readonly TimeProvider time;

    /// <summary><paramref name="limit"/> failures within <paramref name="lockSeconds"/> lock the key for <paramref name="lockSeconds"/>; <paramref name="kind"/> keeps accounts and addresses apart.</summary>
    public RedisFailureCounter(RedisLink redis, RedisLoginState state, string kind, int limit, int lockSeconds, TimeProvider time)
    {
        this.redis = redis;
        this.state = state;
        this.kind = kind;
        this.limit = Math.Max(1, limit);
        lockMs = Math.Max(1, lockSeconds) * 1000L;
        this.time = time;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private RedisKey Counter(string key) => state.CounterKey(kind, key);

    private RedisKey Lock(string key) => state.LockKey(kind, key);

    public async ValueTask<bool> IsLockedAsync(string key)
    {
        RedisValue[] v = await redis.Db.StringGetAsync([Lock(key), state.ReadyKey]);
        state.EnsureKnown(v[1]);
        return HoldsLock(v[0]);
    }

    /// <summary>The key whose value says until when <paramref name="key"/> is locked.</summary>
    internal RedisKey LockKey(string key) => Lock(key);

    /// <summary>True when <paramref name="until"/>, the value of a lock key, is still in the future.</summary>
    internal bool HoldsLock(RedisValue until) =>
        until.HasValue && long.TryParse(until.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms) && ms > Now;

    public async ValueTask RecordFailureAsync(string key)
    {
        long now = Now;
        RedisResult[] r = (RedisResult[])await redis.Db.ScriptEvaluateAsync(RecordScript, [Counter(key), Lock(key)], [now, lockMs, limit]);
        int count = (int)r[0];
        long start = (long)r[1], lockedUntil = (long)r[2];
        // Kept for as long as Redis keeps it: the counter's window, or the lock.
        await state.Store.SaveLoginFailureAsync(kind, key, count, start, lockedUntil, Math.Max(start, now) + lockMs * 2);
    }

    public async ValueTask ResetAsync(string key)
    {
        // Only a counter that existed changes the store (a lock set stays until it expires).
        if (await redis.Db.KeyDeleteAsync(Counter(key))) await state.Store.SaveLoginFailureAsync(kind, key, 0, 0, 0, 0);
    }

    public async ValueTask LiftAsync(string key)
    {
        await redis.Db.KeyDeleteAsync([Counter(key), Lock(key)]);
        await state.Store.DeleteLoginFailureAsync(kind, key);
    }
}
