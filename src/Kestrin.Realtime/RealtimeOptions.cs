using Kestrin.Realtime.Protocol.Raids;

namespace Kestrin.Realtime;

/// <summary>Settings of the load balancer, boss servers and chat servers (bound from command line, appsettings.json and KESTRIN_REALTIME_ environment variables).</summary>
public sealed class RealtimeOptions
{
    /// <summary>The default ticket secret shared with the game server's configuration; operators set their own.</summary>
    public const string DevelopmentTicketSecret = "kestrin-dev-realtime-secret-change-me";

    // ---- identity and storage ----

    /// <summary>Secret the game server signs realtime tickets with (its "RealtimeTicketSecret").</summary>
    public string TicketSecret { get; set; } = DevelopmentTicketSecret;

    /// <summary>Secret boss and chat servers sign their load-balancer registration with; empty derives one from <see cref="TicketSecret"/>.</summary>
    public string ClusterSecret { get; set; } = "";

    /// <summary>
    /// Redis (a StackExchange.Redis configuration string such as "127.0.0.1:6379"): set it to make several chat servers one global
    /// room, share bans and reports between them, and let several load balancers list the same servers. Empty keeps all of that
    /// inside this process (bans and reports in <see cref="DataFolder"/>).
    /// </summary>
    public string RedisConnection { get; set; } = "";

    /// <summary>Start of every Redis key and channel these servers use.</summary>
    public string RedisKeyPrefix { get; set; } = "kestrin:rt:";

    /// <summary>Folder holding the ban list and the chat reports.</summary>
    public string DataFolder { get; set; } = "realtime-data";

    // ---- addresses ----

    /// <summary>Address the servers listen on.</summary>
    public string ListenAddress { get; set; } = "0.0.0.0";

    /// <summary>Host name or address boss and chat servers tell the load balancer, for the game to connect to.</summary>
    public string PublicHost { get; set; } = "127.0.0.1";

    /// <summary>Load balancer host the boss and chat servers register with; empty runs them without one.</summary>
    public string LoadBalancerHost { get; set; } = "127.0.0.1";

    /// <summary>Load balancer port (the game's `loadBalancePort`).</summary>
    public int LoadBalancerPort { get; set; } = 7000;

    /// <summary>Port of the first boss server; further ones take the next ports. 0 picks free ports.</summary>
    public int BossPort { get; set; } = 7100;

    /// <summary>Port of the first chat server; further ones take the next ports. 0 picks free ports.</summary>
    public int ChatPort { get; set; } = 7200;

    /// <summary>Boss servers to run in this process.</summary>
    public int BossServerCount { get; set; } = 1;

    /// <summary>Chat servers to run in this process.</summary>
    public int ChatServerCount { get; set; } = 1;

    /// <summary>How often boss and chat servers report their load.</summary>
    public TimeSpan LoadReportInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Load (open connections / <see cref="MaxConnectionsPerServer"/>) from which a server is listed with status 1.</summary>
    public double BusyLoadFraction { get; set; } = 0.5;

    /// <summary>Entries the load balancer lists at most per answer.</summary>
    public int MaxServerListEntries { get; set; } = 16;

    // ---- raids ----

    /// <summary>Boss hit points per boss object name (the "target" of "con"); other names are refused.</summary>
    public Dictionary<string, double> BossHitPoints { get; set; } = RaidBosses.HitPointsByName();

    /// <summary>How long a room waits for players before bots fill the free places.</summary>
    public TimeSpan MatchWaitTime { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the room waits for every "myData" and then every "ready"; the silent ones are dropped.</summary>
    public TimeSpan PlayerDataTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Raid length in "leftTime" steps.</summary>
    public int RaidSeconds { get; set; } = 60;

    /// <summary>Time between two "leftTime" messages (one second in play; shorter in tests).</summary>
    public TimeSpan RaidTick { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Clock threads of a boss server, each sending the "leftTime" of its share of the rooms; 0 is one per processor, at most
    /// four (the shipped appsettings.json). One is plenty for the game's embedded server.
    /// </summary>
    public int RaidClockThreads { get; set; } = 1;

    /// <summary>The "leftTime" values at which the boss uses its skill ("skil" "true").</summary>
    public int[] BossSkillSeconds { get; set; } = [45, 25, 10];

    /// <summary>How long a finished room's connections stay open for the last messages to arrive.</summary>
    public TimeSpan RoomLinger { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Time between two attacks of a bot (each bot varies it by up to a quarter).</summary>
    public TimeSpan BotAttackInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Smallest bot hit, as a fraction of the boss's hit points.</summary>
    public double BotDamageMinFraction { get; set; } = 0.004;

    /// <summary>Largest bot hit, as a fraction of the boss's hit points.</summary>
    public double BotDamageMaxFraction { get; set; } = 0.012;

    /// <summary>Lowest sword level a bot shows.</summary>
    public int BotLevelMin { get; set; } = 500;

    /// <summary>Highest sword level a bot shows.</summary>
    public int BotLevelMax { get; set; } = 1500;

    /// <summary>Largest damage one "attack" may claim whatever the player's level; larger claims are refused.</summary>
    public double MaxAttackDamage { get; set; } = 1e300;

    /// <summary>
    /// Copies of each companion assumed for the most an attack can deal at the player's level (their number has no limit in the
    /// game; this is the top a player is believed to reach). An attack above that most is refused.
    /// </summary>
    public int RaidDamageCompanionTop { get; set; } = 1000;

    /// <summary>
    /// Shortest average time between two attacks of one player: a charge and the flight to the boss and back take longer (about
    /// 1.2 s). <see cref="AttackBurst"/> attacks may arrive closer together, for the network's bunching.
    /// </summary>
    public TimeSpan MinAttackInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Attacks of one player that may arrive at once.</summary>
    public int AttackBurst { get; set; } = 3;

    // ---- chat ----

    /// <summary>Longest chat line in characters; longer lines are dropped.</summary>
    public int ChatMaxLength { get; set; } = 200;

    /// <summary>Chat lines per second one connection may send on average.</summary>
    public double ChatLinesPerSecond { get; set; } = 1;

    /// <summary>Chat lines one connection may send in a burst.</summary>
    public int ChatBurst { get; set; } = 5;

    /// <summary>Reports one connection may send per minute.</summary>
    public int ReportsPerMinute { get; set; } = 6;

    /// <summary>Users per chat channel; 0 keeps everyone in one channel.</summary>
    public int ChatChannelCapacity { get; set; }

    /// <summary>
    /// Shortest time between two writes of chat lines to one member (0: every line at once). A room busier than one line per
    /// window then costs one write per member per window, not one per line; a quiet room's lines are never held back.
    /// </summary>
    public TimeSpan ChatWriteWindow { get; set; }

    /// <summary>Chat sessions without a ticket (they read the room and never send) one address may hold at once.</summary>
    public int ChatReadersPerAddress { get; set; } = 16;

    /// <summary>Ids listed at most in a chat "userList".</summary>
    public int ChatUserListMax { get; set; } = 50;

    /// <summary>How often the ban list is re-read (bans take effect on open connections too).</summary>
    public TimeSpan BanReloadInterval { get; set; } = TimeSpan.FromSeconds(2);

    // ---- connection limits ----

    /// <summary>Connections one server accepts at most.</summary>
    public int MaxConnectionsPerServer { get; set; } = 10_000;

    /// <summary>
    /// Connections one server accepts at most from one network address (0: no limit), so that one machine cannot take every place
    /// of a server; room for the players of one household or office behind one address.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>
    /// How long a game's load-balancer connection may stay silent after it asked for servers before the balancer closes it (0:
    /// never); the game opens a new one when it asks again. Registered boss and chat servers report every few seconds and are
    /// never closed for it.
    /// </summary>
    public TimeSpan LoadBalancerIdleTimeout { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How long a boss or chat connection may stay silent while it is in no raid room and no chat channel before the server
    /// closes it (0: never). In a room or a channel it may stay silent as long as it likes: chat readers never send.
    /// </summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Largest incoming message; a larger one closes the connection.</summary>
    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Messages queued for one connection at most; a peer that falls further behind is disconnected.</summary>
    public int MaxQueuedMessages { get; set; } = 1024;

    /// <summary>Longest time one write may take before the peer is disconnected.</summary>
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Average incoming messages per second per connection before it counts as a flood and is closed.</summary>
    public double MessagesPerSecond { get; set; } = 20;

    /// <summary>Incoming messages allowed in one burst.</summary>
    public int MessageBurst { get; set; } = 60;

    /// <summary>Time a new connection has to identify itself ("con", "getServer", "register"; a chat connection "conChat" and its "conChat2").</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Idle time before TCP keep-alive probes start.</summary>
    public TimeSpan TcpKeepAliveTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Time between TCP keep-alive probes.</summary>
    public TimeSpan TcpKeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Unanswered probes before a half-open connection is dropped.</summary>
    public int TcpKeepAliveRetryCount { get; set; } = 3;

    /// <summary>How long after its expiry a ticket is still accepted: room for the game server's clock running ahead of ours.</summary>
    public TimeSpan TicketClockSkew { get; set; } = Kestrin.Realtime.Protocol.Tickets.RealtimeTicket.AllowedClockSkew;

    // ---- operations ----

    /// <summary>
    /// Port of the management listener (HTTP: "/healthz" and the Prometheus figures at "/metrics"), on
    /// <see cref="ManagementAddress"/>; 0 serves none.
    /// </summary>
    public int ManagementPort { get; set; }

    /// <summary>Address of the management listener: loopback by default, so only the machine (or a tunnel) reaches it, never players.</summary>
    public string ManagementAddress { get; set; } = "127.0.0.1";

    /// <summary>How long the health probe waits for a dependency before it reports it unavailable.</summary>
    public TimeSpan HealthCheckTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A copy, so one host's changes do not leak into another's.</summary>
    public RealtimeOptions Clone()
    {
        var copy = (RealtimeOptions)MemberwiseClone();
        copy.BossHitPoints = new Dictionary<string, double>(BossHitPoints, StringComparer.Ordinal);
        copy.BossSkillSeconds = (int[])BossSkillSeconds.Clone();
        return copy;
    }
}
