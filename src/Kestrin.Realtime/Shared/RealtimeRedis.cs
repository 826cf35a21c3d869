using StackExchange.Redis;

namespace Kestrin.Realtime.Shared;

/// <summary>The Redis connection several realtime servers share the chat room, the bans and reports and the server registry through.</summary>
public sealed class RealtimeRedis : IAsyncDisposable
{
    private readonly ConnectionMultiplexer _connection;
    private readonly string _prefix;

    private RealtimeRedis(ConnectionMultiplexer connection, string prefix)
    {
        _connection = connection;
        _prefix = prefix ?? "";
    }

    /// <summary>Connects with a StackExchange.Redis configuration string; every key and channel starts with <paramref name="prefix"/>.</summary>
    public static RealtimeRedis Connect(string configuration, string prefix)
    {
        ConfigurationOptions o = ConfigurationOptions.Parse(configuration);
        // Keep reconnecting after a restart of Redis; meanwhile local service goes on.
        o.AbortOnConnectFail = false;
        // Try again every second rather than backing off for longer: Redis coming back is what every request waits for.
        o.ReconnectRetryPolicy = new LinearRetry(1000);
        // While it is away a command fails at once instead of waiting in a queue: the request is refused quickly and cleanly.
        o.BacklogPolicy = BacklogPolicy.FailFast;
        ConnectionMultiplexer c = ConnectionMultiplexer.Connect(o);
        if (!c.IsConnected)
        {
            c.Dispose();
            throw new RedisConnectionException(ConnectionFailureType.UnableToConnect, $"Redis at {string.Join(", ", o.EndPoints)} did not answer.");
        }
        return new RealtimeRedis(c, prefix);
    }

    public IDatabase Db => _connection.GetDatabase();

    public ISubscriber Bus => _connection.GetSubscriber();

    public RedisKey Key(string name) => _prefix + name;

    public RedisChannel Channel(string name) => RedisChannel.Literal(_prefix + name);

    /// <summary>Removes every key starting with <paramref name="prefix"/> (tests clean up after themselves with it).</summary>
    internal async Task DeleteKeysAsync(string prefix)
    {
        foreach (IServer server in _connection.GetServers())
            await foreach (RedisKey key in server.KeysAsync(pattern: prefix + "*"))
                await Db.KeyDeleteAsync(key);
    }

    public ValueTask DisposeAsync() => _connection.DisposeAsync();
}
