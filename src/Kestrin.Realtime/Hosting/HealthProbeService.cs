using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kestrin.Realtime.Hosting;

/// <summary>
/// Serves "/healthz" over HTTP on <see cref="RealtimeOptions.HealthPort"/> when set: "ok", or 503 with one line per fault
/// (<see cref="RealtimeServers.Check"/>). The game's own protocol is not HTTP, so orchestrators and load balancers probe this.
/// </summary>
internal sealed class HealthProbeService : IHostedService, IAsyncDisposable
{
    private readonly RealtimeServers _servers;
    private readonly RealtimeOptions _options;
    private readonly ILoggerFactory _loggers;
    private WebApplication _app;

    public HealthProbeService(RealtimeServers servers, RealtimeOptions options, ILoggerFactory loggers)
    {
        _servers = servers;
        _options = options;
        _loggers = loggers;
    }

    /// <summary>The probe's port once listening (the real one when 0 was asked for through <see cref="HealthPortAny"/>); 0 when off.</summary>
    public int Port { get; private set; }

    /// <summary>Setting HealthPort to this value picks a free port (tests).</summary>
    public const int HealthPortAny = -1;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (_options.HealthPort == 0) return;
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], EnvironmentName = "Production" });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(_loggers);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Parse(_options.ListenAddress), _options.HealthPort == HealthPortAny ? 0 : _options.HealthPort);
        });
        _app = builder.Build();
        _app.MapGet("/healthz", (HttpContext ctx) =>
        {
            List<string> faults = _servers.Check();
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            ctx.Response.StatusCode = faults.Count == 0 ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            return ctx.Response.WriteAsync(faults.Count == 0 ? "ok" : string.Join("\n", faults));
        });
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        Port = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First()).Port;
        _loggers.CreateLogger<HealthProbeService>().LogInformation("Health probe at http://{Address}:{Port}/healthz", _options.ListenAddress, Port);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_app != null) await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync().ConfigureAwait(false);
    }
}
