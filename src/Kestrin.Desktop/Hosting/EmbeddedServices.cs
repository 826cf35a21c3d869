using System.Diagnostics;
using System.Security.Cryptography;
using Kestrin.Engine.Platform;
using Kestrin.Game.Scenes;
using Kestrin.Realtime;
using Kestrin.Server;
using Microsoft.Extensions.Logging;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// The servers the game runs inside its own process when none is configured: the game server with the coupon
/// check (SQLite in the data folder) and a load balancer with one boss and one chat server, all on loopback.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private GameServerHost _gameServer;
    private RealtimeCluster _realtime;

    private EmbeddedServices() { }

    /// <summary>True when the game server runs inside this process.</summary>
    public bool RunsGameServer => _gameServer != null;

    /// <summary>The embedded game server's operators' console ("…/console/"), null when it does not run here.</summary>
    public Uri ConsoleAddress => _gameServer == null ? null : new Uri(_gameServer.ManagementAddress, "console/");

    /// <summary>What starting took, for the log.</summary>
    public string Summary { get; private set; } = "";

    /// <summary>
    /// Starts what the settings leave unconfigured and fills their addresses. A server that fails to start is logged
    /// and left out: the game still runs, its online features report the connection error.
    /// </summary>
    public static async Task<EmbeddedServices> StartAsync(GameServices services, string dataFolder, DebugLog log)
    {
        var e = new EmbeddedServices();
        // Both sides live in this process, so they share a fresh secret rather than the development default.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var clock = Stopwatch.StartNew();
        var parts = new List<string>();
        Task<GameServerHost> game = null;
        Task<RealtimeCluster> realtime = null;
        if (services.Realtime?.UsesEmbeddedServers == true && services.Online?.UsesEmbeddedServer == false)
        {
            services.Realtime.UnavailableReason = Kestrin.Game.Realtime.RealtimeSettings.NoLoadBalancerReason;
            log.LogWarning($"A game server is configured but no load balancer ({Kestrin.Game.Realtime.RealtimeSettings.LoadBalancerVariable}): the chat and raids have no servers.");
        }
        else if (services.Realtime?.UsesEmbeddedServers == true)
            realtime = RealtimeCluster.StartAsync(new RealtimeOptions
            {
                DataFolder = Path.Combine(dataFolder, "realtime"),
                TicketSecret = secret,
                // The raid bosses' hit points are the game's authored balance.
                BossHitPoints = Kestrin.Content.BossBalance.RaidHitPoints(),
                // Health and figures on a free loopback port, for the embedded console's status page.
                ManagementPort = RealtimeCluster.AnyManagementPort,
            }, l => l.AddProvider(new DebugLogLoggerProvider(log, "Realtime: ")));
        if (services.Online?.UsesEmbeddedServer == true)
            game = StartGameServerAsync(dataFolder, secret, realtime);
        if (game != null)
        {
            try
            {
                e._gameServer = await game.ConfigureAwait(false);
                services.Online.UseEmbeddedServer(e._gameServer.BaseAddress.ToString(), e._gameServer.CouponBaseAddress.ToString());
                parts.Add($"game server at {e._gameServer.BaseAddress}");
                // A local test of the operators' console: operators are added with the server's admin command on <data>/server.
                parts.Add($"operators' console at {e.ConsoleAddress}");
            }
            catch (Exception ex) { log.LogError($"The embedded game server did not start: {ex.Message}"); }
        }
        if (realtime != null)
        {
            try
            {
                e._realtime = await realtime.ConfigureAwait(false);
                services.Realtime.UseEmbedded(e._realtime.LoadBalancerHost, e._realtime.LoadBalancerPort);
                parts.Add($"realtime load balancer at {e._realtime.LoadBalancerHost}:{e._realtime.LoadBalancerPort}");
            }
            catch (Exception ex) { log.LogError($"The embedded realtime servers did not start: {ex.Message}"); }
        }
        e.Summary = parts.Count == 0 ? "no embedded servers (all configured)" : $"{string.Join(", ", parts)} in {clock.ElapsedMilliseconds} ms";
        return e;
    }

    /// <summary>
    /// Starts the game server once the realtime servers listen (or failed to), so that its console's status page knows their
    /// management listener.
    /// </summary>
    private static async Task<GameServerHost> StartGameServerAsync(string dataFolder, string secret, Task<RealtimeCluster> realtime)
    {
        string realtimeStatus = null;
        if (realtime != null)
        {
            try { realtimeStatus = $"realtime=http://127.0.0.1:{(await realtime.ConfigureAwait(false)).ManagementPort}"; }
            catch (Exception) { } // Logged where the cluster is awaited; the game server starts without the realtime status.
        }
        return await GameServerHost.StartAsync(new GameServerOptions
        {
            DataFolder = Path.Combine(dataFolder, "server"),
            RealtimeTicketSecret = secret,
            // The console on the embedded server's management port moderates the embedded chat and shows its servers.
            RealtimeDataFolder = Path.Combine(dataFolder, "realtime"),
            RealtimeManagementUrls = realtimeStatus,
            // The player's own server in the player's own process has no one to protect: it ranks every best and marks the unverified.
            ScoreVerification = ScoreVerification.Mark,
        }).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_realtime != null) await _realtime.DisposeAsync().ConfigureAwait(false);
        if (_gameServer != null) await _gameServer.DisposeAsync().ConfigureAwait(false);
    }
}
