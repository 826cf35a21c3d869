using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kestrin.Realtime.Hosting;

/// <summary>Runs the process's realtime servers under the host: started with it; on stop (Ctrl+C, SIGTERM) drained, then closed.</summary>
internal sealed class RealtimeService : IHostedService
{
    private readonly RealtimeServers _servers;
    private readonly RealtimeRoles _roles;
    private readonly RealtimeOptions _options;
    private readonly ILogger _log;

    public RealtimeService(RealtimeServers servers, RealtimeRoles roles, RealtimeOptions options, ILogger<RealtimeService> log)
    {
        _servers = servers;
        _roles = roles;
        _options = options;
        _log = log;
    }

    public Task StartAsync(CancellationToken cancellationToken) => _servers.StartAsync(_roles, cancellationToken);

    /// <summary>Lets running raids finish while the load balancer hands out other servers; the host's shutdown time-out bounds the wait.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_roles.BossCount > 0) _log.LogInformation("Stopping: draining running raids");
        try
        {
            await _servers.DrainAsync(RealtimeServers.DrainLimit(_options), cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await _servers.DisposeAsync().ConfigureAwait(false);
            _log.LogInformation("Stopped");
        }
    }
}
