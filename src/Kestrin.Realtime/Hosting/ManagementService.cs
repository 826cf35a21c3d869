using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Kestrin.Realtime.Hosting;

/// <summary>
/// The management listener on <see cref="RealtimeOptions.ManagementAddress"/>:<see cref="RealtimeOptions.ManagementPort"/> when set:
/// "/healthz" ("ok", or 503 with one line per fault, <see cref="RealtimeServers.Check"/>) and "/metrics" (<see cref="RealtimeMetrics"/>).
/// The game's own protocol is not HTTP, so orchestrators, load balancers and monitoring ask here; players never reach it.
/// </summary>
internal sealed class ManagementService : IHostedService, IAsyncDisposable
{
    private readonly RealtimeServers _servers;
    private readonly RealtimeOptions _options;
    private readonly ILoggerFactory _loggers;
    private WebApplication _app;

    public ManagementService(RealtimeServers servers, RealtimeOptions options, ILoggerFactory loggers)
    {
        _servers = servers;
        _options = options;
        _loggers = loggers;
    }

    /// <summary>The listener's port once listening (the real one when <see cref="AnyPort"/> was asked for); 0 when off.</summary>
    public int Port { get; private set; }

    /// <summary>Setting ManagementPort to this value picks a free port (tests, the game's embedded servers).</summary>
    public const int AnyPort = -1;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (_options.ManagementPort == 0) return;
        IPAddress address = Address(_options);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], EnvironmentName = "Production" });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(_loggers);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(address, _options.ManagementPort == AnyPort ? 0 : _options.ManagementPort);
        });
        _app = builder.Build();
        _app.MapGet("/healthz", (HttpContext ctx) =>
        {
            List<string> faults = _servers.Check();
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            ctx.Response.StatusCode = faults.Count == 0 ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            return ctx.Response.WriteAsync(faults.Count == 0 ? "ok" : string.Join("\n", faults));
        });
        _app.MapMetrics("/metrics", _servers.Metrics.Registry);
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        Port = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First()).Port;
        _loggers.CreateLogger<ManagementService>().LogInformation("Management at http://{Address}:{Port}/ (healthz, metrics)", address, Port);
    }

    /// <summary>The listener's address; anything but an IP address is a settings error.</summary>
    public static IPAddress Address(RealtimeOptions options)
    {
        string text = (options.ManagementAddress ?? "").Trim();
        if (text is "" or "localhost") return IPAddress.Loopback;
        return IPAddress.TryParse(text, out IPAddress ip) ? ip
            : throw new InvalidOperationException($"ManagementAddress \"{options.ManagementAddress}\" must be an IP address.");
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
