using Kestrin.Server.Storage;
using Npgsql;

namespace Kestrin.Server.Tests;

/// <summary>A real game server on a loopback port with its own SQLite folder or PostgreSQL schema, and a real HTTP client.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>Environment variable holding the PostgreSQL connection string (scripts/start-postgres.sh prints it).</summary>
    public const string PostgresVariable = "KESTRIN_TEST_POSTGRES";

    /// <summary>Environment variable holding the Redis configuration string (scripts/start-redis.sh prints it).</summary>
    public const string RedisVariable = "KESTRIN_TEST_REDIS";

    private readonly string schema;
    private readonly string adminConnection;

    private TestServer(GameServerOptions options, string schema, string adminConnection)
    {
        Options = options;
        this.schema = schema;
        this.adminConnection = adminConnection;
    }

    public GameServerOptions Options { get; }
    public ManualClock Clock => (ManualClock)Options.TimeProvider;
    public GameServerHost Host { get; private set; }
    public GameClient Client { get; private set; }

    /// <summary>Settings of a test server: fast password hashing, a fixed clock and zone, no address lock from the shared loopback address.</summary>
    public static GameServerOptions Prepare(StoreKind kind, out string schema, out string adminConnection)
    {
        schema = null;
        adminConnection = null;
        GameServerOptions o = new()
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "kestrin-tests", Guid.NewGuid().ToString("N")),
            TimeZoneId = "Asia/Seoul",
            PasswordHashIterations = 1000,
            AddressFailureLimit = 1_000_000,
            TimeProvider = new ManualClock(new DateTimeOffset(2024, 1, 31, 3, 0, 0, TimeSpan.Zero)),
            // The plain score posts as they are; the run verification tests ask for "require" or "mark".
            ScoreVerification = ScoreVerification.Off,
        };
        if (kind == StoreKind.PostgresRedis)
        {
            string redis = Environment.GetEnvironmentVariable(RedisVariable);
            Skip.If(string.IsNullOrWhiteSpace(redis), $"{RedisVariable} is not set (run scripts/start-redis.sh).");
            o.RedisConnection = redis;
            // Each test keeps to keys of its own in the shared Redis.
            o.RedisKeyPrefix = "t_" + Guid.NewGuid().ToString("N") + ":";
        }
        if (kind is StoreKind.Postgres or StoreKind.PostgresRedis)
        {
            string cs = Environment.GetEnvironmentVariable(PostgresVariable);
            Skip.If(string.IsNullOrWhiteSpace(cs), $"{PostgresVariable} is not set (run scripts/start-postgres.sh).");
            schema = "t_" + Guid.NewGuid().ToString("N");
            using (NpgsqlConnection c = new(cs))
            {
                c.Open();
                using NpgsqlCommand cmd = new($"CREATE SCHEMA {schema}", c);
                cmd.ExecuteNonQuery();
            }
            adminConnection = cs;
            o.PostgresConnectionString = new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ConnectionString;
        }
        return o;
    }

    /// <summary>Starts a server on <paramref name="kind"/>; <paramref name="seed"/> may fill the store before the server opens it.</summary>
    public static async Task<TestServer> StartAsync(StoreKind kind, Action<GameServerOptions> configure = null, Func<IGameStore, Task> seed = null)
    {
        GameServerOptions o = Prepare(kind, out string schema, out string admin);
        configure?.Invoke(o);
        TestServer t = new(o, schema, admin);
        if (seed is not null)
        {
            await using IGameStore store = GameStoreFactory.Create(o);
            await store.InitializeAsync();
            await seed(store);
        }
        await t.RestartAsync();
        return t;
    }

    /// <summary>Removes the keys a test left in the shared Redis.</summary>
    public static async Task DropRedisKeysAsync(GameServerOptions o)
    {
        if (string.IsNullOrWhiteSpace(o.RedisConnection)) return;
        await using StackExchange.Redis.ConnectionMultiplexer c = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(o.RedisConnection);
        StackExchange.Redis.IDatabase db = c.GetDatabase();
        foreach (StackExchange.Redis.IServer server in c.GetServers())
            await foreach (StackExchange.Redis.RedisKey key in server.KeysAsync(pattern: o.RedisKeyPrefix + "*"))
                await db.KeyDeleteAsync(key);
    }

    /// <summary>Stops the server (if running) and starts a new one on the same store.</summary>
    public async Task RestartAsync()
    {
        if (Host is not null)
        {
            Client.Dispose();
            await Host.DisposeAsync();
        }
        Host = await GameServerHost.StartAsync(Options);
        Client = new GameClient(Host.BaseAddress, Host.CouponBaseAddress);
    }

    /// <summary>Opens the server's store directly (for checks the HTTP interface does not show).</summary>
    public async Task<IGameStore> OpenStoreAsync()
    {
        IGameStore store = GameStoreFactory.Create(Options);
        await store.InitializeAsync();
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (Host is not null) await Host.DisposeAsync();
        await DropRedisKeysAsync(Options);
        if (schema is not null)
        {
            await using NpgsqlConnection c = new(adminConnection);
            await c.OpenAsync();
            await using NpgsqlCommand cmd = new($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        else
        {
            try { Directory.Delete(Options.DataFolder, true); } catch (IOException) { }
        }
    }
}
