using Kestrin.Server.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>
/// Every player's best score in one Redis sorted set, shared by all game-server processes: the share of players at or above a
/// score is two counts there. The store stays the record; the set is rebuilt from it whenever Redis lost it (a restart) or this
/// process could not write a change to it. Scores only rise, so every write is "keep the greater" and writers need no lock.
/// </summary>
public sealed class RedisStandings : IAsyncDisposable
{
    private const int LoadBatch = 10_000;
    private const int LoadBatchesInFlight = 16;
    private static readonly TimeSpan LoaderLease = TimeSpan.FromSeconds(60);

    private readonly RedisLink redis;
    private readonly IGameStore store;
    private readonly ILogger log;
    private readonly RedisKey scores, ready, loader, topVersion;
    private readonly string self = Guid.NewGuid().ToString("N");
    private readonly InFlightBatcher<(string UserId, double Score, bool ReachesTop), Exception> records;
    private int rebuilding;
    private volatile bool suspect;

    public RedisStandings(RedisLink redis, IGameStore store, ILogger log)
    {
        this.redis = redis;
        this.store = store;
        this.log = log;
        scores = redis.Key("scores");
        ready = redis.Key("scores:ready");
        loader = redis.Key("scores:loader");
        topVersion = redis.Key("top:version");
        records = new(RecordGroup, 256, "Standings writer");
    }

    /// <summary>Records the bests still queued, then stops.</summary>
    public ValueTask DisposeAsync() => records.DisposeAsync();

    /// <summary>Players in the set (for the metrics).</summary>
    public async Task<long> CountAsync() => await redis.Db.SortedSetLengthAsync(scores);

    /// <summary>Fills the set from the store unless another process did or is doing it; returns once it is complete.</summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        DateTime until = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (!await redis.Db.KeyExistsAsync(ready))
        {
            if (await redis.Db.StringSetAsync(loader, self, LoaderLease, When.NotExists))
            {
                await LoadAsync(ct);
                return;
            }
            if (DateTime.UtcNow > until) throw new TimeoutException("Another game server did not finish loading the standings into Redis.");
            await Task.Delay(200, ct);
        }
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        IDatabase db = redis.Db;
        long n = 0;
        // Several batches on their way at once: the store read goes on while Redis takes the earlier ones, and the
        // bound keeps the memory of a large load to a few batches.
        Queue<Task<long>> inFlight = new(LoadBatchesInFlight);
        SortedSetEntry[] batch = new SortedSetEntry[LoadBatch];
        int filled = 0;
        await foreach ((string id, double score) in store.ReadAllBestScoresAsync(ct))
        {
            batch[filled++] = new SortedSetEntry(id, score);
            if (filled == LoadBatch) await SendAsync();
        }
        await SendAsync();
        while (inFlight.Count > 0) await inFlight.Dequeue();
        await db.StringSetAsync(ready, n);
        await db.KeyDeleteAsync(loader);
        log.LogInformation("Standings: {Count} players loaded into Redis", n);

        async Task SendAsync()
        {
            if (filled == 0) return;
            SortedSetEntry[] entries = filled == batch.Length ? batch : batch[..filled];
            // Greater-wins, so a score posted meanwhile by any process is never lowered by the load.
            inFlight.Enqueue(db.SortedSetAddAsync(scores, entries, SortedSetWhen.GreaterThan));
            _ = db.KeyExpireAsync(loader, LoaderLease, flags: CommandFlags.FireAndForget);
            n += filled;
            batch = new SortedSetEntry[LoadBatch];
            filled = 0;
            if (inFlight.Count >= LoadBatchesInFlight) await inFlight.Dequeue();
        }
    }

    /// <summary>Records an account's new best (after the store committed it); with <paramref name="reachesTop"/> also tells every
    /// process that the top list changed. The bests that arrive while one group is on its way go together in one ZADD.</summary>
    public async Task RecordAsync(string userId, double score, bool reachesTop)
    {
        Exception bumpLost = await records.SendAsync((userId, score, reachesTop));
        // A lost bump would leave other processes showing an old top list: that fails the request.
        if (bumpLost is not null) throw bumpLost;
    }

    private Exception[] RecordGroup(List<(string UserId, double Score, bool ReachesTop)> group)
    {
        IDatabase db = redis.Db;
        SortedSetEntry[] entries = new SortedSetEntry[group.Count];
        bool reachesTop = false;
        for (int i = 0; i < group.Count; i++)
        {
            entries[i] = new SortedSetEntry(group[i].UserId, group[i].Score);
            reachesTop |= group[i].ReachesTop;
        }
        // Greater-wins member by member, so two bests of one player in a group leave the higher. Both go out together and
        // are waited for on this thread.
        Task<long> add = db.SortedSetAddAsync(scores, entries, SortedSetWhen.GreaterThan);
        Task<long> bump = reachesTop ? db.StringIncrementAsync(topVersion) : null;
        try
        {
            add.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The store has the scores; the set does not. Rebuild once Redis answers rather than give a wrong rank.
            suspect = true;
            log.LogWarning("Standings: new best scores did not reach Redis ({Error}); they will be rebuilt", e.Message);
        }
        Exception bumpLost = null;
        if (bump is not null)
        {
            try { bump.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is RedisException or TimeoutException) { bumpLost = e; }
        }
        Exception[] outcome = new Exception[group.Count];
        for (int i = 0; i < group.Count; i++) outcome[i] = group[i].ReachesTop ? bumpLost : null;
        return outcome;
    }

    /// <summary>How many players have a best at or above <paramref name="score"/>, and how many have one at all.</summary>
    public async Task<(long AtOrAbove, long Total)> CountAtOrAboveAsync(double score)
    {
        await RepairAsync();
        IBatch b = redis.Db.CreateBatch();
        Task<long> above = b.SortedSetLengthAsync(scores, score, double.PositiveInfinity);
        Task<long> total = b.SortedSetLengthAsync(scores);
        Task<bool> isReady = b.KeyExistsAsync(ready);
        b.Execute();
        await Task.WhenAll(above, total, isReady);
        if (!isReady.Result)
        {
            StartRebuild();
            throw new StandingsUnavailableException("The standings are being rebuilt.");
        }
        return (above.Result, total.Result);
    }

    /// <summary>Takes a player out of the standings and tells every process to read the top list again.</summary>
    public async Task RemoveAsync(string userId)
    {
        await redis.Db.SortedSetRemoveAsync(scores, userId);
        await redis.Db.StringIncrementAsync(topVersion);
    }

    /// <summary>The top list's version: raised whenever a score reaches it, by any process.</summary>
    public async Task<long> TopVersionAsync() => (long)await redis.Db.StringGetAsync(topVersion);

    /// <summary>After a lost write: drops the ready mark (so no process answers from the incomplete set) and rebuilds.</summary>
    private async Task RepairAsync()
    {
        if (!suspect) return;
        await redis.Db.KeyDeleteAsync(ready);
        suspect = false;
        StartRebuild();
        throw new StandingsUnavailableException("The standings are being rebuilt.");
    }

    private void StartRebuild()
    {
        if (Interlocked.Exchange(ref rebuilding, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try { await InitializeAsync(CancellationToken.None); }
            catch (Exception e) { log.LogWarning("Standings: rebuild failed ({Error}); retried on the next request", e.Message); }
            finally { Volatile.Write(ref rebuilding, 0); }
        });
    }
}
