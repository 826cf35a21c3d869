using Kestrin.Realtime.Boss;
using Kestrin.Realtime.Chat;
using Kestrin.Realtime.LoadBalancer;
using Kestrin.Realtime.Moderation;
using Kestrin.Realtime.Shared;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kestrin.Realtime.Hosting;

/// <summary>The servers one process runs (a load balancer, boss servers, chat servers, in any mix): started, checked, drained and stopped together.</summary>
internal sealed class RealtimeServers : IAsyncDisposable
{
    private readonly RealtimeOptions _options;
    private readonly ILoggerFactory _loggers;
    private readonly ILogger _log;
    private readonly List<BossServer> _boss = new();
    private readonly List<ChatServer> _chat = new();
    private readonly List<(string Name, LoadBalancerAnnouncer Announcer)> _announcers = new();
    private IModerationStore _store;
    private RealtimeRedis _redis;

    public RealtimeServers(RealtimeOptions options, ILoggerFactory loggers, RealtimeMetrics metrics)
    {
        _options = options;
        _loggers = loggers;
        Metrics = metrics;
        metrics.Registry.AddBeforeCollectCallback(Measure);
        _log = loggers.CreateLogger("Kestrin.Realtime");
    }

    public LoadBalancerServer LoadBalancer { get; private set; }

    /// <summary>The figures of every server of this process.</summary>
    public RealtimeMetrics Metrics { get; }

    public IReadOnlyList<BossServer> BossServers => _boss;

    public IReadOnlyList<ChatServer> ChatServers => _chat;

    /// <summary>
    /// Starts the servers of <paramref name="roles"/>; boss and chat servers register with the configured load balancer,
    /// or with the one started here when its port is 0 (a free one, known only once it listens).
    /// </summary>
    public async Task StartAsync(RealtimeRoles roles, CancellationToken cancellationToken)
    {
        if (_options.TicketSecret == RealtimeOptions.DevelopmentTicketSecret)
            _log.LogWarning("The development ticket secret is in use; set TicketSecret for anything but local play");
        string address = _options.ListenAddress;
        if (!string.IsNullOrWhiteSpace(_options.RedisConnection) && _redis == null)
        {
            _redis = RealtimeRedis.Connect(_options.RedisConnection, _options.RedisKeyPrefix);
            _log.LogInformation("Chat room, bans, reports and the server registry shared through Redis");
        }
        if (roles.LoadBalancer)
        {
            LoadBalancer = new LoadBalancerServer(_options, _loggers.CreateLogger<LoadBalancerServer>(), _redis, Metrics);
            await Listen(() => LoadBalancer.StartAsync(address, _options.LoadBalancerPort), "LoadBalancerPort", _options.LoadBalancerPort).ConfigureAwait(false);
            if (_options.LoadBalancerPort == 0) _options.LoadBalancerPort = LoadBalancer.Port;
        }
        for (int i = 0; i < roles.BossCount; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var server = new BossServer($"boss#{i + 1}", _options, _loggers.CreateLogger<BossServer>(), Metrics);
            int port = _options.BossPort == 0 ? 0 : _options.BossPort + i;
            await Listen(() => server.StartAsync(address, port), "BossPort", port).ConfigureAwait(false);
            _boss.Add(server);
            Announce(server.Name, "boss", server.Port, server.Status, () => server.ConnectionCount);
        }
        if (roles.ChatCount > 0 && _store == null)
        {
            _store = _redis != null ? new RedisModerationStore(_redis, listen: true) : new ModerationStore(_options.DataFolder);
            RunningModeration.Write(_options);
        }
        for (int i = 0; i < roles.ChatCount; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var server = new ChatServer($"chat#{i + 1}", _options, _store, _loggers.CreateLogger<ChatServer>(), _redis, Metrics);
            int port = _options.ChatPort == 0 ? 0 : _options.ChatPort + i;
            await Listen(() => server.StartAsync(address, port), "ChatPort", port).ConfigureAwait(false);
            _chat.Add(server);
            Announce(server.Name, "chat", server.Port, server.Status, () => server.ConnectionCount);
        }
    }

    /// <summary>Binds one server's port; a port that is taken, refused or not of this machine stops the start, naming its setting.</summary>
    private async Task Listen(Func<Task> start, string setting, int port)
    {
        try { await start().ConfigureAwait(false); }
        catch (FormatException e) { throw new RealtimeSettingException("ListenAddress", $"\"{_options.ListenAddress}\" is not an IP address", e); }
        catch (System.Net.Sockets.SocketException e)
        {
            string why = e.SocketErrorCode switch
            {
                System.Net.Sockets.SocketError.AddressAlreadyInUse => "is already in use by another program",
                System.Net.Sockets.SocketError.AccessDenied => "needs a privilege this process lacks",
                System.Net.Sockets.SocketError.AddressNotAvailable => $"cannot be opened: no network interface has the ListenAddress {_options.ListenAddress}",
                _ => "cannot be opened: " + e.Message,
            };
            throw new RealtimeSettingException(setting, $"port {port} on {_options.ListenAddress} {why}", e) { ExitCode = RealtimeSettingException.PortExitCode };
        }
    }

    /// <summary>Completes when every boss and chat server is listed by the load balancer (or the timeout passed).</summary>
    public Task WaitRegisteredAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        var all = Task.WhenAll(_announcers.Select(a => a.Announcer.Registered));
        return all.WaitAsync(timeout, cancellationToken);
    }

    /// <summary>
    /// What is wrong now, one line per fault, empty when all is well: a server that stopped listening, a boss or chat server the
    /// load balancer does not list, a ban list that cannot be read.
    /// </summary>
    public List<string> Check()
    {
        var faults = new List<string>();
        if (LoadBalancer != null && !LoadBalancer.IsListening) faults.Add("lb: not listening");
        foreach (BossServer b in _boss)
            if (!b.IsListening) faults.Add($"{b.Name}: not listening");
        foreach (ChatServer c in _chat)
            if (!c.IsListening) faults.Add($"{c.Name}: not listening");
        foreach ((string name, LoadBalancerAnnouncer a) in _announcers)
            if (!a.IsRegistered) faults.Add($"{name}: not registered with the load balancer");
        if (_store != null)
        {
            try { _store.Probe(); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or RedisException or TimeoutException)
            {
                _log.LogWarning("Health check: the ban list cannot be read ({Error})", e.Message);
                faults.Add("moderation store: ban list unreadable");
            }
        }
        if (_redis != null)
        {
            try { _redis.Db.Ping(); }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                _log.LogWarning("Health check: Redis did not answer ({Error})", e.Message);
                faults.Add("redis: unavailable");
            }
        }
        return faults;
    }

    // Gauges read at scrape time: nothing on the servers' own paths keeps them.
    private void Measure()
    {
        if (LoadBalancer != null) Metrics.Connections.WithLabels(LoadBalancer.Name, LoadBalancer.Role).Set(LoadBalancer.ConnectionCount);
        foreach (BossServer b in _boss)
        {
            Metrics.Connections.WithLabels(b.Name, b.Role).Set(b.ConnectionCount);
            Metrics.Rooms.WithLabels(b.Name).Set(b.RoomCount);
        }
        foreach (ChatServer c in _chat) Metrics.Connections.WithLabels(c.Name, c.Role).Set(c.ConnectionCount);
    }

    /// <summary>Marks the servers as draining (status 2) so the load balancer stops handing them out, then waits for running raids.</summary>
    public async Task DrainAsync(TimeSpan limit, CancellationToken cancellationToken)
    {
        foreach (BossServer b in _boss) b.Draining = true;
        foreach (ChatServer c in _chat) c.Draining = true;
        foreach ((_, LoadBalancerAnnouncer a) in _announcers) a.ReportNow();
        DateTime until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until && _boss.Exists(b => b.RoomCount > 0) && !cancellationToken.IsCancellationRequested)
        {
            try { await Task.Delay(250, cancellationToken).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>The longest a drain waits: a raid that just started runs to its end, with its waits before.</summary>
    public static TimeSpan DrainLimit(RealtimeOptions o) => o.RaidTick * (o.RaidSeconds + 5) + o.PlayerDataTimeout * 2 + o.MatchWaitTime;

    public async ValueTask DisposeAsync()
    {
        foreach ((_, LoadBalancerAnnouncer a) in _announcers) await a.DisposeAsync().ConfigureAwait(false);
        _announcers.Clear();
        foreach (ChatServer c in _chat) await c.DisposeAsync().ConfigureAwait(false);
        foreach (BossServer b in _boss) await b.DisposeAsync().ConfigureAwait(false);
        if (LoadBalancer != null) await LoadBalancer.DisposeAsync().ConfigureAwait(false);
        if (_redis != null) await _redis.DisposeAsync().ConfigureAwait(false);
        _redis = null;
    }

    private void Announce(string name, string role, int port, Func<int> status, Func<int> connections)
    {
        if (string.IsNullOrEmpty(_options.LoadBalancerHost)) return;
        var announcer = new LoadBalancerAnnouncer(_options, role, _options.PublicHost, port, status, connections, _loggers.CreateLogger<LoadBalancerAnnouncer>());
        _announcers.Add((name, announcer));
        announcer.Start();
    }
}
