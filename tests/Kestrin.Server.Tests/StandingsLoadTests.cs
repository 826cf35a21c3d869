/*
 * Fills a PostgreSQL store with accounts, then starts loading the Redis standings while several
 * posters raise scores through store and standings at once. When load and posters have finished,
 * every Redis entry is compared with its stored best, so a stale load overwriting a newer post, or
 * a lost player, shows up. It needs both services, and removes its keys and schema at the end.
 */
using System.Globalization;
using Kestrin.Server.Shared;
using Kestrin.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using StackExchange.Redis;

namespace Kestrin.Server.Tests;

/// <summary>The Redis standings filled from the store while players keep posting new bests.</summary>
public class StandingsLoadTests
{
    private const int Accounts = 60_000;
    private const int Posters = 4;
    private const int PostsAfterLoad = 20;

    [SkippableFact]
    public async Task A_load_racing_with_posts_never_lowers_a_best_and_ends_with_every_player()
    {
        GameServerOptions o = TestServer.Prepare(StoreKind.PostgresRedis, out string schema, out string admin);
        try
        {
            await using IGameStore store = GameStoreFactory.Create(o);
            await store.InitializeAsync();
            StoredCredential cred = new("", "", "", 1);
            List<AccountSeed> seed = [];
            for (int i = 0; i < Accounts; i++)
            {
                string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                // Seeded numbers reach at most 1,000 + 59,999 = 60,999, so anything from 1,000,000
                // up can only come from a poster.
                seed.Add(new AccountSeed(id, cred with { UserId = id }, i % 1000, 1_000 + i, 1));
            }
            await store.BulkInsertAccountsAsync(seed);

            await using RedisLink link = await RedisLink.ConnectAsync(o.RedisConnection, o.RedisKeyPrefix);
            await using RedisStandings standings = new(link, store, NullLogger.Instance);
            // Deliberately not awaited: the posters have to overlap with it.
            Task load = standings.InitializeAsync(CancellationToken.None);
            // Posters raise bests spread over the whole table, so some land in batches the load has yet to send (its
            // older, lower read must not win) and some in batches already sent; they go on a little after it is done.
            int raised = 0;
            async Task PostAsync(int poster)
            {
                Random rng = new(poster);
                int after = 0;
                while (after < PostsAfterLoad)
                {
                    // Only posts begun after the load ended are counted. A failed load also counts
                    // as completed, so the posters stop and WhenAll reports the error.
                    if (load.IsCompleted) after++;
                    string id = "u" + rng.Next(Accounts).ToString(CultureInfo.InvariantCulture);
                    // The shared counter makes each score higher than those handed out before,
                    // across all posters.
                    double score = 1_000_000 + Interlocked.Increment(ref raised);
                    ScorePost post = await store.RaiseBestScoreAsync(id, score, null, 10_000_000);
                    // The store decides first; only a real improvement is passed on to Redis.
                    if (post.Improved) await standings.RecordAsync(id, score, false);
                }
            }
            await Task.WhenAll([load, .. Enumerable.Range(0, Posters).Select(PostAsync)]);

            Dictionary<string, double> inStore = [];
            await foreach ((string id, double score) in store.ReadAllBestScoresAsync()) inStore[id] = score;
            SortedSetEntry[] inRedis = await link.Db.SortedSetRangeByRankWithScoresAsync(link.Key("scores"));
            Assert.Equal(Accounts, inStore.Count);
            Assert.Equal(Accounts, inRedis.Length);
            List<string> wrong = [.. inRedis.Where(e => inStore[e.Element!] != e.Score).Select(e => $"{e.Element}: {e.Score} in Redis, {inStore[e.Element!]} stored")];
            Assert.Empty(wrong);
            // At least 4 × 20 = 80 posts are made; asking for more than 40 raised accounts leaves
            // room for ids drawn twice.
            Assert.True(inStore.Values.Count(s => s >= 1_000_000) > Posters * PostsAfterLoad / 2, "the posters raised bests");
            Assert.Equal((Accounts, Accounts), await standings.CountAtOrAboveAsync(0));
        }
        finally
        {
            // Runs after a failure too, so no keys or schema are left for later runs.
            await TestServer.DropRedisKeysAsync(o);
            await using NpgsqlConnection c = new(admin);
            await c.OpenAsync();
            await using NpgsqlCommand cmd = new($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
