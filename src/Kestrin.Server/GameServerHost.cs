using Kestrin.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kestrin.Server;

/// <summary>The game server and the coupon server running inside the calling process (the game's embedded default).</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private GameServerHost(WebApplication app, Uri root, Uri management, GameServerOptions options)
    {
        this.app = app;
        RootAddress = root;
        ManagementAddress = management;
        BaseAddress = new Uri(root, EnsureSlashes(options.BasePath));
        CouponBaseAddress = new Uri(root, EnsureSlashes(options.CouponBasePath));
    }

    /// <summary>The game server's base address, ending in "/" (requests are this followed by "getDate", "login?id=…", …).</summary>
    public Uri BaseAddress { get; }

    /// <summary>The coupon server's base address, ending in "/" (followed by "checkCouponNumber?couponString=").</summary>
    public Uri CouponBaseAddress { get; }

    /// <summary>The listener's own address, ending in "/".</summary>
    public Uri RootAddress { get; }

    /// <summary>The parts the server is made of (tests look inside).</summary>
    internal ServerServices Services { get; private init; }

    /// <summary>The management listener's address, ending in "/" (followed by "metrics", "healthz", "livez").</summary>
    public Uri ManagementAddress { get; }

    /// <summary>Opens the store (SQLite in DataFolder unless PostgresConnectionString is set), migrates it and starts listening.</summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        // Embedded in the game: settings come only from the options, never from the game's environment or files.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        return await StartAsync(options, builder, cancellationToken);
    }

    internal static async Task<GameServerHost> StartAsync(GameServerOptions options, WebApplicationBuilder builder, CancellationToken ct)
    {
        (WebApplication app, ServerServices services) = await ServerApp.BuildAsync(options, builder, ct);
        try
        {
            await app.StartAsync(ct);
            // Kestrel lists the listeners in the order they were configured: the game's first, then the management one.
            string[] addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.ToArray();
            return new GameServerHost(app, Root(addresses[0]), Root(addresses[1]), options) { Services = services };
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    private static Uri Root(string address) => new(address.EndsWith('/') ? address : address + "/");

    private static string EnsureSlashes(string path)
    {
        path = string.IsNullOrWhiteSpace(path) ? "/" : path.Trim();
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return path;
    }

    /// <summary>Waits until the server is stopped (Ctrl+C when run standalone).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops listening and closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            await app.DisposeAsync();
        }
    }
}
