using Kestrin.Server.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>
/// Whether the login failure counters and locks in Redis are known. Every change to them is also kept in the store; a mark in
/// Redis says the set there is complete. When Redis comes back empty from a restart the mark is gone: every process then
/// refuses logins and account requests (503) rather than let a locked account in, and the first to notice restores the counters
/// and locks from the store, then sets the mark again.
/// </summary>
public sealed class RedisLoginState
{
    private static readonly TimeSpan LoaderLease = TimeSpan.FromSeconds(60);

    private readonly RedisLink redis;
    private readonly ILoginFailureStore store;
    private readonly ILogger log;
    private readonly TimeProvider time;
    private readonly RedisKey loader;
    private readonly string self = Guid.NewGuid().ToString("N");
    private int rebuilding;

    public RedisLoginState(RedisLink redis, ILoginFailureStore store, ILogger log, TimeProvider time)
    {
        this.redis = redis;
        this.store = store;
        this.log = log;
        this.time = time;
        ReadyKey = redis.Key("login:ready");
        loader = redis.Key("login:loader");
    }

    /// <summary>The mark: present while the counters and locks in Redis are complete.</summary>
    public RedisKey ReadyKey { get; }

    /// <summary>The store's copy, which every counter change is written to.</summary>
    public ILoginFailureStore Store => store;

    /// <summary>The Redis key of a counter.</summary>
    public RedisKey CounterKey(string kind, string key) => redis.Key("fail:" + kind + ":" + key);

    /// <summary>The Redis key of a lock (its value: locked until, in ms).</summary>
    public RedisKey LockKey(string kind, string key) => redis.Key("lock:" + kind + ":" + key);

    /// <summary>Called with the mark read alongside a question: without it, the answer cannot be trusted.</summary>
    public void EnsureKnown(RedisValue mark)
    {
        if (mark.HasValue) return;
        StartRebuild();
        throw new LoginStateUnavailableException("The login locks are being restored into Redis.");
    }

    /// <summary>Restores the counters and locks from the store unless another process did or is doing it; returns once they are complete.</summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        DateTime until = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (!await redis.Db.KeyExistsAsync(ReadyKey))
        {
            if (await redis.Db.StringSetAsync(loader, self, LoaderLease, When.NotExists))
            {
                await LoadAsync(ct);
                return;
            }
            if (DateTime.UtcNow > until) throw new TimeoutException("Another game server did not finish restoring the login locks into Redis.");
            await Task.Delay(200, ct);
        }
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        IReadOnlyList<LoginFailureRecord> rows = await store.ReadLoginFailuresAsync(now, ct);
        IDatabase db = redis.Db;
        int locks = 0, counters = 0;
        foreach (LoginFailureRecord r in rows)
        {
            TimeSpan keep = TimeSpan.FromMilliseconds(Math.Max(1, r.ExpiresMs - now));
            if (r.LockedUntilMs > now)
            {
                await db.StringSetAsync(LockKey(r.Kind, r.Key), r.LockedUntilMs, keep);
                locks++;
            }
            if (r.Count > 0)
            {
                RedisKey counter = CounterKey(r.Kind, r.Key);
                await db.HashSetAsync(counter, [new HashEntry("start", r.StartMs), new HashEntry("count", r.Count)]);
                await db.KeyExpireAsync(counter, keep);
                counters++;
            }
        }
        await db.StringSetAsync(ReadyKey, now);
        await db.KeyDeleteAsync(loader);
        log.LogInformation("Login locks: {Locks} locks and {Counters} failure counters restored into Redis from the store", locks, counters);
    }

    private void StartRebuild()
    {
        if (Interlocked.Exchange(ref rebuilding, 1) == 1) return;
        log.LogWarning("Login locks: Redis lost them (a restart?); logins are refused until they are restored from the store");
        _ = Task.Run(async () =>
        {
            try { await InitializeAsync(CancellationToken.None); }
            catch (Exception e) { log.LogWarning("Login locks: restoring failed ({Error}); retried on the next request", e.Message); }
            finally { Volatile.Write(ref rebuilding, 0); }
        });
    }
}
