using Kestrin.Server.Shared;
using Npgsql;

namespace Kestrin.Server.Storage;

/// <summary>
/// Raises best scores on PostgreSQL in batches: posts that arrive while earlier ones are being written go out together as one
/// statement (one round trip, one commit) instead of one transaction each, and each reply still waits for its own commit. A post
/// that finds a writer idle is written at once, alone. Two writers, each on a thread of its own (see
/// <see cref="InFlightBatcher{TJob, TResult}"/>): with one, a process's posts waited for its single statement in flight while
/// its core still had time; with two, the servers' cores are the limit (the figures are in bench/README.md). Two batches
/// holding one player wait for each other's row lock and re-check the best.
/// </summary>
internal sealed class PostgresScoreBatcher : IAsyncDisposable
{
    /// <summary>Most posts in one statement.</summary>
    private const int MaxBatch = 256;

    /// <summary>Batches on their way at once.</summary>
    private const int Writers = 2;

    // Each row of the batch raises the best only when higher (re-checked on the row's latest version when a concurrent writer changed
    // it first) and sets the sword level when given; every row reports whether the best rose and whether the account exists.
    private const string Sql = """
        WITH v AS (SELECT * FROM unnest($1::text[], $2::float8[], $3::int8[], $4::int4[]) AS v(u, s, t, l)),
        changed AS (
          UPDATE accounts a SET
            best_score = CASE WHEN a.score_at IS NULL OR a.best_score < v.s THEN v.s ELSE a.best_score END,
            score_at = CASE WHEN a.score_at IS NULL OR a.best_score < v.s THEN v.t ELSE a.score_at END,
            sword_level = COALESCE(v.l, a.sword_level)
          FROM v WHERE a.user_id = v.u AND (a.score_at IS NULL OR a.best_score < v.s OR v.l IS NOT NULL)
          RETURNING a.user_id, a.best_score = v.s AND a.score_at = v.t AS raised)
        SELECT v.u, coalesce(c.raised, false), c.user_id IS NOT NULL OR EXISTS (SELECT 1 FROM accounts a WHERE a.user_id = v.u)
        FROM v LEFT JOIN changed c ON c.user_id = v.u
        """;

    private readonly record struct Job(string UserId, double Score, int? SwordLevel, long NowMs);

    private readonly NpgsqlDataSource dataSource;
    private readonly InFlightBatcher<Job, ScorePost> batcher;

    /// <summary>Writes through <paramref name="dataSource"/>.</summary>
    public PostgresScoreBatcher(NpgsqlDataSource dataSource)
    {
        this.dataSource = dataSource;
        batcher = new(WriteBatch, MaxBatch, "Score writer", Writers);
    }

    /// <summary>Queues one post; completes once it is committed.</summary>
    public Task<ScorePost> RaiseAsync(string userId, double score, int? swordLevel, long nowMs) =>
        batcher.SendAsync(new Job(userId, score, swordLevel, nowMs));

    private ScorePost[] WriteBatch(List<Job> batch)
    {
        // One row per player: the highest score (with its time) and the last sword level given, as one after the other would leave it.
        SortedDictionary<string, (double Score, long At, int? Level)> rows = new(StringComparer.Ordinal);
        foreach (Job j in batch)
        {
            if (!rows.TryGetValue(j.UserId, out var r)) rows[j.UserId] = (j.Score, j.NowMs, j.SwordLevel);
            else rows[j.UserId] = (j.Score > r.Score ? j.Score : r.Score, j.Score > r.Score ? j.NowMs : r.At, j.SwordLevel ?? r.Level);
        }
        Dictionary<string, (bool Raised, bool Known)> outcome = Write(rows);
        ScorePost[] posts = new ScorePost[batch.Count];
        for (int i = 0; i < batch.Count; i++)
        {
            Job j = batch[i];
            (bool raised, bool known) = outcome[j.UserId];
            // Of one player's posts in a batch only the highest can have raised the best.
            posts[i] = new ScorePost(known, raised && j.Score >= rows[j.UserId].Score);
        }
        return posts;
    }

    private Dictionary<string, (bool Raised, bool Known)> Write(SortedDictionary<string, (double Score, long At, int? Level)> rows)
    {
        // Rows in one order (by id) in every batch, so two batches locking the same players cannot wait on each other in a circle.
        string[] ids = new string[rows.Count];
        double[] scores = new double[rows.Count];
        long[] times = new long[rows.Count];
        int?[] levels = new int?[rows.Count];
        int i = 0;
        foreach ((string id, (double score, long at, int? level)) in rows)
        {
            ids[i] = id;
            scores[i] = score;
            times[i] = at;
            levels[i] = level;
            i++;
        }
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using NpgsqlConnection c = dataSource.OpenConnection();
                using NpgsqlCommand cmd = new(Sql, c)
                {
                    Parameters = { new() { Value = ids }, new() { Value = scores }, new() { Value = times }, new() { Value = levels } },
                };
                Dictionary<string, (bool, bool)> outcome = new(rows.Count, StringComparer.Ordinal);
                using NpgsqlDataReader r = cmd.ExecuteReader();
                while (r.Read()) outcome[r.GetString(0)] = (r.GetBoolean(1), r.GetBoolean(2));
                return outcome;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < 3)
            {
                // The statement was rolled back whole: writing it again is safe.
            }
        }
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public ValueTask DisposeAsync() => batcher.DisposeAsync();
}
