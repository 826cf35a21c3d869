using Kestrin.Server.Shared;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Game;

/// <summary>Scores, the top list, the percentage standing and the ranker of the day.</summary>
public sealed class RankingService
{
    private readonly IGameStore store;
    private readonly ServerClock clock;
    private readonly RankIndex index = new();
    // Several processes: the standings and the top list's version live in Redis instead of this process.
    private readonly RedisStandings shared;
    private volatile Tuple<long, IReadOnlyList<RankingEntry>> topShared;
    private readonly SemaphoreSlim dayGate = new(1, 1);
    private volatile RankerRecord ranker;
    // The top list changes only when a score reaches it, so it is kept until one does.
    private volatile IReadOnlyList<RankingEntry> topCache;
    private long topVersion;
    private readonly Lock topGate = new();

    /// <summary>Ranks the players of <paramref name="store"/> with a top list of <paramref name="topSize"/>.</summary>
    public RankingService(IGameStore store, ServerClock clock, int topSize, RedisStandings shared = null)
    {
        this.shared = shared;
        this.store = store;
        this.clock = clock;
        TopSize = Math.Max(1, topSize);
    }

    /// <summary>Players in the top list.</summary>
    public int TopSize { get; }

    /// <summary>Reads every best score into the rank index.</summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        if (shared is not null) await shared.InitializeAsync(ct);
        else index.Load(await store.LoadAllScoresAsync(ct));
    }

    /// <summary>Players with a best score, as the standings count them.</summary>
    public async Task<long> CountAsync() => shared is null ? index.Count : await shared.CountAsync();

    /// <summary>Takes the ranker of a new server day on the first request after the date changed.</summary>
    public async ValueTask<RankerRecord> EnsureDayAsync(CancellationToken ct)
    {
        int today = clock.Today;
        RankerRecord current = ranker;
        if (current is not null && current.Day == today) return current;
        await dayGate.WaitAsync(ct);
        try
        {
            current = ranker;
            if (current is not null && current.Day == today) return current;
            current = await store.EnsureRankerAsync(today, clock.NowMs, ct);
            ranker = current;
            return current;
        }
        finally
        {
            dayGate.Release();
        }
    }

    /// <summary>Records a score (kept only when it beats the account's best) and the sword level when given; false for an unknown account.</summary>
    public async Task<bool> PostAsync(string userId, double score, int? swordLevel, CancellationToken ct)
    {
        if (shared is not null) return await PostSharedAsync(userId, score, swordLevel, ct);
        bool applied = false;
        double? before = null;
        try
        {
            bool known = await store.PostScoreAsync(userId, score, swordLevel, clock.NowMs, (old, now) =>
            {
                // Applied under the store's row lock, so the index sees an account's changes in the store's order.
                index.Replace(old, now);
                before = old;
                applied = true;
                InvalidateTopIfReached(now);
            }, ct);
            // Again after the commit: a list read between the change and its commit must not stay.
            if (applied) InvalidateTopIfReached(score);
            return known;
        }
        catch when (applied)
        {
            index.Replace(score, before);
            InvalidateTopIfReached(score);
            throw;
        }
    }

    private async Task<bool> PostSharedAsync(string userId, double score, int? swordLevel, CancellationToken ct)
    {
        ScorePost post = await store.RaiseBestScoreAsync(userId, score, swordLevel, clock.NowMs, ct);
        if (!post.Improved) return post.Known;
        // After the commit and before the reply: once the player hears "1", every process ranks the new best.
        // A process that has not read the top list yet reads it once, rather than telling every process to re-read theirs on every new best.
        IReadOnlyList<RankingEntry> top = topShared?.Item2 ?? await TopSharedAsync(ct);
        bool reachesTop = top.Count < TopSize || score >= top[^1].Score;
        await shared.RecordAsync(userId, score, reachesTop);
        return post.Known;
    }

    private void InvalidateTopIfReached(double score)
    {
        IReadOnlyList<RankingEntry> top = topCache;
        if (top is not null && top.Count == TopSize && score < top[^1].Score) return;
        lock (topGate)
        {
            topVersion++;
            topCache = null;
        }
    }

    /// <summary>The top list, best first.</summary>
    public async Task<IReadOnlyList<RankingEntry>> TopAsync(CancellationToken ct)
    {
        if (shared is not null) return await TopSharedAsync(ct);
        IReadOnlyList<RankingEntry> top = topCache;
        if (top is not null) return top;
        long version;
        lock (topGate) version = topVersion;
        top = await store.GetTopAsync(TopSize, ct);
        lock (topGate)
            if (topVersion == version) topCache = top;
        return top;
    }

    /// <summary>The list is kept while no process reported a score reaching it (the shared version is unchanged).</summary>
    private async Task<IReadOnlyList<RankingEntry>> TopSharedAsync(CancellationToken ct)
    {
        long version = await shared.TopVersionAsync();
        Tuple<long, IReadOnlyList<RankingEntry>> kept = topShared;
        if (kept is not null && kept.Item1 == version) return kept.Item2;
        IReadOnlyList<RankingEntry> top = await store.GetTopAsync(TopSize, ct);
        topShared = Tuple.Create(version, top);
        return top;
    }

    /// <summary>A best score's place (players at or above it, so equal scores share the lower place) among all ranked players.</summary>
    public async Task<(long Rank, long Total)> StandingAsync(double score)
    {
        if (shared is not null) return await shared.CountAtOrAboveAsync(score);
        long total = index.Count;
        return (total == 0 ? 0 : index.CountAtOrAbove(score), total);
    }

    /// <summary>Takes a player's best score out of the standings and the top list (an operator removing a cheat); the removed best, or null when there was none.</summary>
    public async Task<double?> RemoveAsync(string userId, CancellationToken ct)
    {
        double? old = await store.ClearBestScoreAsync(userId, ct);
        if (old is null) return null;
        if (shared is not null) await shared.RemoveAsync(userId);
        else
        {
            index.Replace(old, null);
            lock (topGate)
            {
                topVersion++;
                topCache = null;
            }
        }
        return old;
    }

    /// <summary>The share of players at or above <paramref name="score"/> as a whole percentage from 1 to 100 (rounded up).</summary>
    public async ValueTask<int> PercentAsync(double score)
    {
        long total, atOrAbove;
        if (shared is null)
        {
            total = index.Count;
            atOrAbove = total == 0 ? 0 : index.CountAtOrAbove(score);
        }
        else (atOrAbove, total) = await shared.CountAtOrAboveAsync(score);
        if (total == 0) return 1;
        long pct = (atOrAbove * 100 + total - 1) / total;
        return (int)Math.Clamp(pct, 1, 100);
    }
}
