using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

/// <summary>Several game servers on one PostgreSQL schema and one Redis, as a deployment behind a load balancer runs them; each has its own client.</summary>
public sealed class ServerGroup : IAsyncDisposable
{
    private readonly TestServer first;
    private readonly List<GameServerHost> more = [];

    private ServerGroup(TestServer first) => this.first = first;

    public GameServerOptions Options => first.Options;
    public ManualClock Clock => first.Clock;
    public List<GameClient> Clients { get; } = [];
    public List<GameServerHost> Hosts { get; } = [];

    /// <summary>Starts <paramref name="count"/> servers sharing the store and the Redis keys.</summary>
    public static async Task<ServerGroup> StartAsync(int count, Action<GameServerOptions> configure = null)
    {
        TestServer t = await TestServer.StartAsync(StoreKind.PostgresRedis, configure);
        ServerGroup g = new(t);
        g.Hosts.Add(t.Host);
        g.Clients.Add(t.Client);
        for (int i = 1; i < count; i++)
        {
            GameServerHost h = await GameServerHost.StartAsync(t.Options);
            g.more.Add(h);
            g.Hosts.Add(h);
            g.Clients.Add(new GameClient(h.BaseAddress, h.CouponBaseAddress));
        }
        return g;
    }

    public Task<IGameStore> OpenStoreAsync() => first.OpenStoreAsync();

    public async ValueTask DisposeAsync()
    {
        for (int i = 1; i < Clients.Count; i++) Clients[i].Dispose();
        foreach (GameServerHost h in more) await h.DisposeAsync();
        await first.DisposeAsync();
    }
}
