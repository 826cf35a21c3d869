using Kestrin.Realtime;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>A load balancer, boss server and chat server on loopback with short timings, for the client's tests.</summary>
public class ClientCluster : IAsyncLifetime
{
    public const string Secret = "test-secret-of-the-client-suite";

    public RealtimeCluster Cluster { get; private set; }

    public RealtimeOptions Options { get; private set; }

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "kestrin-rtc-" + Guid.NewGuid().ToString("N"));

    public string Host => Cluster.LoadBalancerHost;

    public int Port => Cluster.LoadBalancerPort;

    protected virtual void Configure(RealtimeOptions options) { }

    public async Task InitializeAsync()
    {
        Options = new RealtimeOptions
        {
            TicketSecret = Secret,
            DataFolder = DataFolder,
            MatchWaitTime = TimeSpan.FromMilliseconds(300),
            RaidSeconds = 10,
            RaidTick = TimeSpan.FromMilliseconds(60),
            RoomLinger = TimeSpan.FromMilliseconds(300),
            BanReloadInterval = TimeSpan.FromMilliseconds(100),
            // LoadReportInterval, PlayerDataTimeout and HandshakeTimeout keep their defaults: the balancer lists a server
            // for three report intervals after its last report, and shorter bounds drop servers and players that a busy
            // machine holds up for a moment.
            BotAttackInterval = TimeSpan.FromHours(1),
            ChatBurst = 3,
            ChatLinesPerSecond = 0.5,
        };
        Configure(Options);
        Cluster = await RealtimeCluster.StartAsync(Options);
    }

    public async Task DisposeAsync()
    {
        await Cluster.DisposeAsync();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
