/*
 * Creates a throwaway PostgreSQL schema, fills it with generated accounts, then times two ways of
 * building a ranking from that one store. Each round clears the Redis keys, loads RedisStandings,
 * then builds a RankingService, and compares both player counts with the number seeded. The schema
 * name doubles as the Redis key prefix, so cleanup can find what the run wrote in either place.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrin.Server.Game;
using Kestrin.Server.Shared;
using Kestrin.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using StackExchange.Redis;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// How long a restarted server takes to rank: the standings loaded from PostgreSQL into an empty Redis set, and the
/// in-memory rank index read from the same store. Seeds its own schema and Redis key prefix and removes both afterwards.
/// </summary>
public static class StandingsRun
{
    /// <summary>
    /// Returns 0 only when every round loaded all accounts; a missing connection setting or a short
    /// count gives 1.
    /// </summary>
    public static async Task<int> RunAsync(int accounts, int rounds)
    {
        string pg = Environment.GetEnvironmentVariable("KESTRIN_TEST_POSTGRES");
        string redis = Environment.GetEnvironmentVariable("KESTRIN_TEST_REDIS");
        if (string.IsNullOrWhiteSpace(pg) || string.IsNullOrWhiteSpace(redis))
        {
            Console.WriteLine("standings: skipped (needs KESTRIN_TEST_POSTGRES and KESTRIN_TEST_REDIS)");
            return 1;
        }
        // The "N" format yields 32 hex digits without dashes, so the name can stand unquoted in
        // the SQL below and holds no wildcard for the Redis key pattern.
        string schema = "bench_" + Guid.NewGuid().ToString("N");
        string prefix = schema + ":";
        await using (NpgsqlConnection c = new(pg))
        {
            await c.OpenAsync();
            await new NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQueryAsync();
        }
        // With this search path, unqualified table names such as accounts resolve inside the new
        // schema.
        string cs = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        try
        {
            Stopwatch sw = Stopwatch.StartNew();
            await using IGameStore store = GameStoreFactory.Create(new GameServerOptions { PostgresConnectionString = cs });
            await store.InitializeAsync();
            // Hashed once and copied to each account with only the user id changed, which keeps
            // password hashing out of the per-account seeding cost.
            StoredCredential cred = await new Kestrin.Server.Security.PasswordHasher(1000).HashAsync("", new string('0', 64), CancellationToken.None);
            Random rng = new(42);
            // Batches bound the memory held at once: 250,000 accounts go in as 100,000, 100,000
            // and 50,000.
            for (int start = 0; start < accounts; start += 100_000)
            {
                List<AccountSeed> batch = [];
                for (int i = start; i < Math.Min(accounts, start + 100_000); i++)
                {
                    string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                    // The exponent spreads values evenly by magnitude, from 1 to about 2.35e17
                    // (e^40); the fixed random seed repeats them on each run.
                    batch.Add(new AccountSeed(id, cred with { UserId = id }, Math.Floor(Math.Exp(rng.NextDouble() * 40)), 1_000_000 + i, 1));
                }
                await store.BulkInsertAccountsAsync(batch);
            }
            long tableBytes;
            await using (NpgsqlConnection c = new(cs))
            {
                await c.OpenAsync();
                await new NpgsqlCommand("ANALYZE accounts", c).ExecuteNonQueryAsync();
                tableBytes = (long)await new NpgsqlCommand("SELECT pg_total_relation_size('accounts')", c).ExecuteScalarAsync();
            }
            Console.WriteLine($"== standings: {accounts:N0} accounts seeded in {sw.Elapsed.TotalSeconds:0.0} s ({tableBytes / 1e6:N0} MB in PostgreSQL)");

            await using RedisLink link = await RedisLink.ConnectAsync(redis, prefix);
            for (int round = 1; round <= rounds; round++)
            {
                // Without this, later rounds would start with the previous round's keys and not
                // measure a load into an empty set.
                await DropKeysAsync(redis, prefix);
                RedisStandings standings = new(link, store, NullLogger.Instance);
                sw.Restart();
                await standings.InitializeAsync(CancellationToken.None);
                // Read before counting, so the count query stays out of the measured time.
                double redisSeconds = sw.Elapsed.TotalSeconds;
                long loaded = await standings.CountAsync();
                await standings.DisposeAsync();

                RankingService local = new(store, new ServerClock(TimeProvider.System, "UTC"), 100);
                sw.Restart();
                await local.InitializeAsync(CancellationToken.None);
                double indexSeconds = sw.Elapsed.TotalSeconds;
                long indexed = await local.CountAsync();
                Console.WriteLine($"round {round}: Redis standings {redisSeconds:0.00} s ({loaded:N0} players), rank index {indexSeconds:0.00} s ({indexed:N0} players)");
                if (loaded != accounts || indexed != accounts)
                {
                    Console.WriteLine("standings: incomplete load");
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            // Runs after the early return and after exceptions too, once the store and link
            // declared inside the try are disposed.
            await DropKeysAsync(redis, prefix);
            await using NpgsqlConnection c2 = new(pg);
            await c2.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c2).ExecuteNonQueryAsync();
        }
    }

    private static async Task DropKeysAsync(string redis, string prefix)
    {
        await using ConnectionMultiplexer r = await ConnectionMultiplexer.ConnectAsync(redis);
        IServer server = r.GetServer(r.GetEndPoints()[0]);
        List<RedisKey> keys = [];
        await foreach (RedisKey k in server.KeysAsync(pattern: prefix + "*")) keys.Add(k);
        // Deletes go in groups of up to 1,000 keys, so 2,500 keys take three commands.
        foreach (RedisKey[] chunk in keys.Chunk(1000)) await r.GetDatabase().KeyDeleteAsync(chunk);
    }
}
