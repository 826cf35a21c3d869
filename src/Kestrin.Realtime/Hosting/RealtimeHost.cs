/*
 * Runs a mix of realtime servers inside one process and keeps them in lists that the later calls
 * work on. StartAsync brings up the load balancer first, then boss servers, then chat servers, and
 * gives each boss and chat server an announcer once it has started. WaitRegisteredAsync and
 * DrainAsync act only on what StartAsync has already added, so they belong after it. DisposeAsync
 * takes everything down, announcers first and the load balancer last.
 */
using Kestrin.Realtime.Boss;
using Kestrin.Realtime.Chat;
using Kestrin.Realtime.LoadBalancer;
using Kestrin.Realtime.Moderation;

namespace Kestrin.Realtime.Hosting;

/// <summary>Starts and stops the servers one process runs: a load balancer, boss servers, chat servers, in any mix.</summary>
internal sealed class RealtimeHost : IAsyncDisposable
{
    private readonly RealtimeOptions _options;
    private readonly List<BossServer> _boss = new();
    private readonly List<ChatServer> _chat = new();
    private readonly List<LoadBalancerAnnouncer> _announcers = new();
    private ModerationStore _store;
    /// <summary>
    /// Keeps the secret warning to one per instance, however often StartAsync is called; it stays
    /// false while there is no log to write to.
    /// </summary>
    private bool _warned;

    public RealtimeHost(RealtimeOptions options) => _options = options;

    public LoadBalancerServer LoadBalancer { get; private set; }

    public IReadOnlyList<BossServer> BossServers => _boss;

    public IReadOnlyList<ChatServer> ChatServers => _chat;

    /// <summary>Starts the servers asked for; boss and chat servers register with the configured load balancer.</summary>
    public async Task StartAsync(bool loadBalancer, int bossCount, int chatCount, string listenAddress, CancellationToken cancellationToken)
    {
        if (!_warned && _options.TicketSecret == RealtimeOptions.DevelopmentTicketSecret && _options.Log != null)
        {
            _warned = true;
            _options.Log("warning: the development ticket secret is in use; set TicketSecret for anything but local play");
        }

        if (loadBalancer)
        {
            // Set before the start is awaited, so DisposeAsync still reaches it if starting
            // throws.
            LoadBalancer = new LoadBalancerServer(_options);
            await LoadBalancer.StartAsync(listenAddress, _options.LoadBalancerPort).ConfigureAwait(false);
        }
        for (int i = 0; i < bossCount; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var server = new BossServer($"boss#{i + 1}", _options);
            // Each server needs its own port: with BossPort 7000 the third one (i = 2) gets 7002,
            // while 0 is passed on unchanged to all.
            await server.StartAsync(listenAddress, _options.BossPort == 0 ? 0 : _options.BossPort + i).ConfigureAwait(false);
            _boss.Add(server);
            Announce("boss", server.Port, server.Status, () => server.ConnectionCount);
        }
        // One store is shared by all chat servers here and kept across repeated starts; without
        // chat servers none is created.
        if (chatCount > 0) _store ??= new ModerationStore(_options.DataFolder);
        for (int i = 0; i < chatCount; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var server = new ChatServer($"chat#{i + 1}", _options, _store);
            await server.StartAsync(listenAddress, _options.ChatPort == 0 ? 0 : _options.ChatPort + i).ConfigureAwait(false);
            _chat.Add(server);
            Announce("chat", server.Port, server.Status, () => server.ConnectionCount);
        }
    }

    /// <summary>Completes when every boss and chat server is listed by the load balancer (or the timeout passed).</summary>
    public Task WaitRegisteredAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        var all = Task.WhenAll(_announcers.Select(a => a.Registered));
        // A timeout surfaces as a TimeoutException, not as a normal return. With no announcers the
        // task is already complete.
        return all.WaitAsync(timeout, cancellationToken);
    }

    /// <summary>Marks the servers as draining (status 2) so the load balancer stops handing them out, then waits for running raids.</summary>
    public async Task DrainAsync(TimeSpan limit, CancellationToken cancellationToken)
    {
        foreach (BossServer b in _boss) b.Draining = true;
        foreach (ChatServer c in _chat) c.Draining = true;
        // Must follow the flags above, since announcers read the status through a delegate.
        foreach (LoadBalancerAnnouncer a in _announcers) a.ReportNow();
        DateTime until = DateTime.UtcNow + limit;
        // Only boss rooms hold up the drain, checked every 250 ms; reaching the limit or
        // cancellation ends it without an exception.
        while (DateTime.UtcNow < until && _boss.Exists(b => b.RoomCount > 0) && !cancellationToken.IsCancellationRequested)
        {
            try { await Task.Delay(250, cancellationToken).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (LoadBalancerAnnouncer a in _announcers) await a.DisposeAsync().ConfigureAwait(false);
        foreach (ChatServer c in _chat) await c.DisposeAsync().ConfigureAwait(false);
        foreach (BossServer b in _boss) await b.DisposeAsync().ConfigureAwait(false);
        if (LoadBalancer != null) await LoadBalancer.DisposeAsync().ConfigureAwait(false);
    }

    private void Announce(string role, int port, Func<int> status, Func<int> connections)
    {
        // Without a load balancer host nothing is announced, and _announcers stays empty.
        if (string.IsNullOrEmpty(_options.LoadBalancerHost)) return;
        var announcer = new LoadBalancerAnnouncer(_options, role, _options.PublicHost, port, status, connections,
            _options.Log == null ? null : line => _options.Log($"[{role}:{port}] {line}"));
        _announcers.Add(announcer);
        announcer.Start();
    }
}
