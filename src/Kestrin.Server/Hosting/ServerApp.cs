/*
 * Turns the settings into a web application that is ready to start but not yet listening.
 * BuildAsync checks the addresses and certificate first, then opens the store and, if set, Redis,
 * configures the game and management listeners, and lays out the request pipeline and routes.
 * ParseListen, LoadCertificate and ForwardedFrom each turn one group of settings into what that
 * needs, and throw InvalidOperationException for a value they refuse. Once the application has
 * started, its stopped event disposes the store, services and Redis link; if building fails,
 * BuildAsync disposes them itself.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Kestrin.Server.Game;
using Kestrin.Server.Shared;
using Prometheus;
using Kestrin.Server.Storage;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Kestrin.Server.Hosting;

/// <summary>Builds the web application of the game server and the coupon server from the settings.</summary>
internal static partial class ServerApp
{
    [GeneratedRegex(@"^(?<scheme>https?)://(?<host>\[[^\]]+\]|[^:/]+)(:(?<port>\d+))?/?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ListenPattern();

    /// <summary>
    /// The lookbehind leaves "pw=" in place and demands a whole parameter name:
    /// "?id=a&amp;pw=ab12&amp;x=1" becomes "?id=a&amp;pw=***&amp;x=1", while "newpw=" does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"(?<=(^|[?&])pw=)[^&]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PasswordInQuery();

    /// <summary>Masks the password digest of login and register addresses before they reach a log.</summary>
    public static string MaskQuery(string query) => string.IsNullOrEmpty(query) ? query : PasswordInQuery().Replace(query, "***");

    /// <summary>Creates the store, migrates it, loads the ranks and returns the configured (not yet started) application.</summary>
    public static async Task<(WebApplication App, ServerServices Services)> BuildAsync(
        GameServerOptions options, WebApplicationBuilder builder, CancellationToken ct)
    {
        // The checks down to the certificate come before the store is created, so a wrong setting
        // fails with nothing open to clean up.
        ArgumentNullException.ThrowIfNull(options);
        (bool https, IPAddress ip, int port) = ParseListen(options);
        IPAddress managementIp = ManagementListener.Address(options);
        // Port 0 is exempt because two listeners that each ask for a free port do not collide.
        if (port != 0 && options.ManagementPort == port)
            throw new InvalidOperationException($"ManagementPort {port} is the game's own port (ListenUrl); give the management listener a port of its own.");
        X509Certificate2 certificate = https ? LoadCertificate(options) : null;

        IGameStore store = GameStoreFactory.Create(options);
        // Declared outside the try so that the catch can dispose whatever had been created when
        // the failure came.
        RedisLink redis = null;
        ServerServices services = null;
        try
        {
            await store.InitializeAsync(ct);
            if (!string.IsNullOrWhiteSpace(options.RedisConnection))
            {
                // Tests the store as the factory made it; further down, the services receive it
                // wrapped.
                if (store is SqliteGameStore)
                    throw new InvalidOperationException("RedisConnection is for several server processes over one PostgreSQL store; set PostgresConnectionString too.");
                redis = await RedisLink.ConnectAsync(options.RedisConnection, options.RedisKeyPrefix);
            }

            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
                k.Limits.MaxRequestLineSize = 16 * 1024;
                k.Listen(ip, port, listen =>
                {
                    listen.Protocols = HttpProtocols.Http1AndHttp2;
                    // Without TLS there is no negotiation to choose between protocol versions on
                    // one port, so plain HTTP is narrowed to HTTP/1.
                    if (certificate is not null) listen.UseHttps(certificate);
                    else listen.Protocols = HttpProtocols.Http1;
                });
                // Mark tags each connection of this listener, and the gate in the pipeline relies
                // on that tag to tell the two ports apart.
                k.Listen(managementIp, options.ManagementPort, ManagementListener.Mark);
            });
            builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
            {
                // Clamped before the cast, so a body limit of 3,000,000,000 becomes 2,147,483,647
                // instead of wrapping to a negative number.
                f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxRequestBodyBytes);
                f.KeyLengthLimit = 64;
                f.ValueCountLimit = 16;
            });
            // UseRouting needs these services, whichever kind of builder the caller passed in.
            builder.Services.AddRoutingCore();
            // Login and register carry the password digest in the address: the framework's own request lines stay out of the log.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);

            WebApplication app = builder.Build();
            ILogger startup = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrin.Server");
            ServerMetrics metrics = new();
            StoreOutage outage = new(startup, store is SqliteGameStore ? "The SQLite store" : "PostgreSQL");
            // The wrapper and the services must share one metrics and one outage object, or store
            // timings would land in a registry that is not served. The variable store stays
            // unwrapped, for the type tests and the disposal below.
            services = new(options, TimedGameStore.Wrap(store, metrics.Store, metrics.StoreErrors, outage), redis, startup, metrics, outage);
            // Runs after the store's own initialisation, since the ranking is built over that
            // store.
            await services.Ranking.InitializeAsync(ct);
            if (services.LoginState is not null) await services.LoginState.InitializeAsync(ct);
            // The gauge is refreshed just before a scrape is collected, so no timer has to keep it
            // current.
            metrics.Registry.AddBeforeCollectCallback(async _ =>
            {
                // A scrape while Redis is away keeps the last figure rather than failing whole.
                try { metrics.Standings.Set(await services.Ranking.CountAsync()); }
                catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException) { }
            });
            ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrin.Server.Requests");
            // The framework's empty lists would trust every sender: no proxies, no forwarded addresses.
            if (ForwardedFrom(options) is { KnownProxies.Count: > 0 } forwarded) app.UseForwardedHeaders(forwarded);
            // Comes after the forwarded headers, so the client address is already settled, and
            // ahead of logging, routing and endpoints, so it wraps them all.
            app.Use(MalformedRequests.Guard(log));
            app.Use(async (ctx, next) =>
            {
                // The level is tested first to spare each request the masking when debug lines are
                // off.
                if (log.IsEnabled(LogLevel.Debug))
                    log.LogDebug("{Method} {Path}{Query}", ctx.Request.Method, ctx.Request.Path.Value, MaskQuery(ctx.Request.QueryString.Value));
                await next(ctx);
            });
            app.UseRouting();
            // The gate reads the endpoint that routing chose, so it must follow UseRouting. The
            // endpoints run at the end of the pipeline, so a request the gate refuses does not
            // reach its handler.
            app.Use(ManagementListener.Gate);
            GameEndpoints.Map(app, services);
            RouteGroupBuilder management = ManagementEndpoints.Map(app, services);
            Operators.StatusBoard status = null;
            if (options.ConsoleEnabled)
            {
                status = new Operators.StatusBoard(services);
                // Mapped on the management group, so the console's routes carry the metadata that
                // makes the gate refuse them on the game's port.
                Operators.ConsoleEndpoints.Map(management, new Operators.ConsoleServices(services, services.Admin, status));
                app.Lifetime.ApplicationStarted.Register(status.Start);
            }
            // The order matters: the status board was built on the services and goes first; the
            // store's last score writes can still queue shared work, which the services send as
            // they are disposed; that sending needs Redis, so the link closes last. The callback
            // is synchronous, hence the blocking waits.
            app.Lifetime.ApplicationStopped.Register(() =>
            {
                status?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                store.DisposeAsync().AsTask().GetAwaiter().GetResult();
                services.DisposeAsync().AsTask().GetAwaiter().GetResult();
                redis?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            });

            if (options.RealtimeTicketSecret == GameServerOptions.DevelopmentRealtimeTicketSecret)
                startup.LogWarning("The development RealtimeTicketSecret is in use; set your own (the realtime servers' TicketSecret) for anything but local play.");
            startup.LogInformation("Store: {Store}{Shared}", store is SqliteGameStore sq ? "SQLite " + sq.DatabasePath : "PostgreSQL",
                redis is null ? "" : ", shared state in Redis");
            return (app, services);
        }
        catch
        {
            // Same order as on a normal stop. The services do not dispose the Redis link, so it is
            // closed here even when they were never constructed.
            await store.DisposeAsync();
            if (services is not null) await services.DisposeAsync();
            if (redis is not null) await redis.DisposeAsync();
            throw;
        }
    }

    /// <summary>X-Forwarded-For is believed only from <see cref="GameServerOptions.TrustedProxies"/>, and only its last hop.</summary>
    private static Microsoft.AspNetCore.Builder.ForwardedHeadersOptions ForwardedFrom(GameServerOptions options)
    {
        Microsoft.AspNetCore.Builder.ForwardedHeadersOptions f = new() { ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The framework's defaults list loopback as a known proxy; clearing both lists leaves only
        // the addresses named in the setting.
        f.KnownProxies.Clear();
        f.KnownIPNetworks.Clear();
        foreach (string part in (options.TrustedProxies ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            f.KnownProxies.Add(IPAddress.TryParse(part, out IPAddress a) ? a : throw new InvalidOperationException($"TrustedProxies: \"{part}\" is not an IP address."));
        return f;
    }

    /// <summary>The listener address of <see cref="GameServerOptions.ListenUrl"/>.</summary>
    public static (bool Https, IPAddress Ip, int Port) ParseListen(GameServerOptions options)
    {
        Match m = ListenPattern().Match(options.ListenUrl ?? "");
        if (!m.Success) throw new InvalidOperationException($"ListenUrl \"{options.ListenUrl}\" is not of the form http(s)://host:port.");
        bool https = m.Groups["scheme"].Value.Equals("https", StringComparison.OrdinalIgnoreCase);
        int port = m.Groups["port"].Success ? int.Parse(m.Groups["port"].Value) : https ? 443 : 80;
        string host = m.Groups["host"].Value.Trim('[', ']');
        // Host names other than localhost are not looked up; the listener binds to an address, so
        // anything else must parse as one.
        IPAddress ip = host switch
        {
            "localhost" => IPAddress.Loopback,
            "*" or "+" or "0.0.0.0" => IPAddress.Any,
            "::" => IPAddress.IPv6Any,
            _ => IPAddress.TryParse(host, out IPAddress a) ? a : throw new InvalidOperationException($"ListenUrl host \"{host}\" must be an IP address, localhost or *."),
        };
        if (!https && !IPAddress.IsLoopback(ip) && !options.AllowInsecureHttp)
            throw new InvalidOperationException(
                $"ListenUrl {options.ListenUrl}: plain HTTP is only served on loopback: listen on https:// with CertificatePath, or set AllowInsecureHttp behind a TLS-terminating proxy.");
        return (https, ip, port);
    }

    /// <summary>
    /// Called only for an https ListenUrl. The file extension, in any letter case, decides the
    /// format: .pfx and .p12 are read as PKCS#12, everything else as PEM.
    /// </summary>
    private static X509Certificate2 LoadCertificate(GameServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.CertificatePath))
            throw new InvalidOperationException("An https ListenUrl needs CertificatePath.");
        string path = options.CertificatePath;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is ".pfx" or ".p12")
            return X509CertificateLoader.LoadPkcs12FromFile(path, options.CertificatePassword);
        // Without CertificateKeyPath the one PEM file must hold both the certificate and its
        // private key.
        X509Certificate2 pem = string.IsNullOrWhiteSpace(options.CertificateKeyPath)
            ? X509Certificate2.CreateFromPemFile(path)
            : X509Certificate2.CreateFromPemFile(path, options.CertificateKeyPath);
        // Re-import so the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
