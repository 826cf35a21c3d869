using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>The Redis connection that game-server processes share their standings, failure counters and verified credentials through.</summary>
public sealed class RedisLink : IAsyncDisposable
{
    private readonly ConnectionMultiplexer connection;
    private readonly string prefix;

    private RedisLink(ConnectionMultiplexer connection, string prefix)
    {
        this.connection = connection;
        this.prefix = prefix ?? "";
    }

    /// <summary>Connects with a StackExchange.Redis configuration string ("127.0.0.1:6379,…"); every key starts with <paramref name="keyPrefix"/>.</summary>
    public static async Task<RedisLink> ConnectAsync(string configuration, string keyPrefix)
    {
        ConfigurationOptions o = ConfigurationOptions.Parse(configuration);
        // Keep reconnecting in the background after a restart of Redis; requests meanwhile fail cleanly.
        o.AbortOnConnectFail = false;
        // Try again every second rather than backing off for longer: Redis coming back is what every request waits for.
        o.ReconnectRetryPolicy = new LinearRetry(1000);
        // While it is away a command fails at once instead of waiting in a queue: the request is refused quickly and cleanly.
        o.BacklogPolicy = BacklogPolicy.FailFast;
        ConnectionMultiplexer c = await ConnectionMultiplexer.ConnectAsync(o);
        if (!c.IsConnected)
        {
            await c.DisposeAsync();
            throw new RedisConnectionException(ConnectionFailureType.UnableToConnect, CommandFlags.None,
                $"Redis at {string.Join(", ", o.EndPoints)} did not answer.", null, CommandStatus.Unknown);
        }
        return new RedisLink(c, keyPrefix);
    }

    /// <summary>The database all keys live in.</summary>
    public IDatabase Db => connection.GetDatabase();

    /// <summary>The full name of one of our keys.</summary>
    public RedisKey Key(string name) => prefix + name;

    /// <summary>Round trip to Redis, for the health check.</summary>
    public Task<TimeSpan> PingAsync() => Db.PingAsync();

    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
