using Kestrin.Realtime.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kestrin.Realtime;

/// <summary>A load balancer, one boss server and one chat server inside the calling process, on free loopback ports.</summary>
public sealed class RealtimeCluster : IAsyncDisposable
{
    private readonly IHost _host;

    private RealtimeCluster(IHost host, int port)
    {
        _host = host;
        LoadBalancerPort = port;
    }

    /// <summary>A <see cref="RealtimeOptions.ManagementPort"/> that asks for a management listener on a free loopback port.</summary>
    public const int AnyManagementPort = ManagementService.AnyPort;

    /// <summary>The load balancer's host, for the game's `loadBalanceIp`.</summary>
    public string LoadBalancerHost => "127.0.0.1";

    /// <summary>The load balancer's port, for the game's `loadBalancePort`.</summary>
    public int LoadBalancerPort { get; }

    /// <summary>The boss server's port.</summary>
    public int BossPort => Servers.BossServers[0].Port;

    /// <summary>The chat server's port.</summary>
    public int ChatPort => Servers.ChatServers[0].Port;

    /// <summary>The management listener's port (health and metrics, on loopback); 0 unless <see cref="RealtimeOptions.ManagementPort"/> asked for one.</summary>
    public int ManagementPort => _host.Services.GetRequiredService<ManagementService>().Port;

    /// <summary>Starts the three servers and returns once the load balancer lists the other two; <paramref name="configureLogging"/> says where their log goes (nowhere by default).</summary>
    public static async Task<RealtimeCluster> StartAsync(RealtimeOptions options, Action<ILoggingBuilder> configureLogging = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        RealtimeOptions o = options.Clone();
        o.ListenAddress = "127.0.0.1";
        o.PublicHost = "127.0.0.1";
        o.LoadBalancerHost = "127.0.0.1";
        // Free ports; the boss and chat servers register with the balancer's real port once it listens.
        o.LoadBalancerPort = 0;
        o.BossPort = 0;
        o.ChatPort = 0;
        o.ManagementAddress = "127.0.0.1";
        if (o.ManagementPort != 0) o.ManagementPort = ManagementService.AnyPort;
        IHost host = RealtimeApp.BuildEmbedded(o, new RealtimeRoles(true, 1, 1), configureLogging);
        try
        {
            await host.StartAsync(cancellationToken).ConfigureAwait(false);
            await host.Services.GetRequiredService<RealtimeServers>().WaitRegisteredAsync(TimeSpan.FromSeconds(10), cancellationToken).ConfigureAwait(false);
            return new RealtimeCluster(host, o.LoadBalancerPort);
        }
        catch
        {
            await StopAsync(host).ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The servers inside, for tests and tools of this assembly family.</summary>
    internal RealtimeServers Servers => _host.Services.GetRequiredService<RealtimeServers>();

    /// <summary>Stops the servers and closes every connection at once: the game is quitting, there is nobody to drain for.</summary>
    public ValueTask DisposeAsync() => StopAsync(_host);

    private static async ValueTask StopAsync(IHost host)
    {
        using (var now = new CancellationTokenSource())
        {
            now.Cancel();
            try { await host.StopAsync(now.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        if (host is IAsyncDisposable d) await d.DisposeAsync().ConfigureAwait(false);
        else host.Dispose();
    }
}
