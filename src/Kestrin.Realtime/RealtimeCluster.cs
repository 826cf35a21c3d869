using Kestrin.Realtime.Hosting;

namespace Kestrin.Realtime;

/// <summary>A load balancer, one boss server and one chat server inside the calling process, on free loopback ports.</summary>
public sealed class RealtimeCluster : IAsyncDisposable
{
    private readonly RealtimeHost _host;

    private RealtimeCluster(RealtimeHost host, int port)
    {
        _host = host;
        LoadBalancerPort = port;
    }

    /// <summary>The load balancer's host, for the game's `loadBalanceIp`.</summary>
    public string LoadBalancerHost => "127.0.0.1";

    /// <summary>The load balancer's port, for the game's `loadBalancePort`.</summary>
    public int LoadBalancerPort { get; }

    /// <summary>The boss server's port.</summary>
    public int BossPort => _host.BossServers[0].Port;

    /// <summary>The chat server's port.</summary>
    public int ChatPort => _host.ChatServers[0].Port;

    /// <summary>Starts the three servers and returns once the load balancer lists the other two.</summary>
    public static async Task<RealtimeCluster> StartAsync(RealtimeOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        RealtimeOptions o = options.Clone();
        o.ListenAddress = "127.0.0.1";
        o.PublicHost = "127.0.0.1";
        o.LoadBalancerHost = "127.0.0.1";
        o.LoadBalancerPort = 0;
        o.BossPort = 0;
        o.ChatPort = 0;
        var host = new RealtimeHost(o);
        try
        {
            await host.StartAsync(loadBalancer: true, bossCount: 0, chatCount: 0, o.ListenAddress, cancellationToken).ConfigureAwait(false);
            // The other servers register with the balancer's real port, known only now.
            o.LoadBalancerPort = host.LoadBalancer.Port;
            await host.StartAsync(loadBalancer: false, bossCount: 1, chatCount: 1, o.ListenAddress, cancellationToken).ConfigureAwait(false);
            await host.WaitRegisteredAsync(TimeSpan.FromSeconds(10), cancellationToken).ConfigureAwait(false);
            return new RealtimeCluster(host, o.LoadBalancerPort);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The servers inside, for tests and tools of this assembly family.</summary>
    internal RealtimeHost Host => _host;

    /// <summary>Stops the servers and closes every connection.</summary>
    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
