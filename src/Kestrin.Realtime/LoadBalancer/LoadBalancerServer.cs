/*
 * Keeps a registry of chat and boss servers and answers a game's "getServer" with a sorted, capped
 * list of them. Messages enter through OnMessage: an accepted "register" puts one ServerEntry into
 * both _servers and the connection's State, "load" updates that entry, and OnClosed takes it out.
 * With Redis, Share writes each change to the hash "lb:servers" and SharedLoopAsync reads the
 * whole hash back into _shared; Live merges the two. The two background loops start after the
 * listener and run until Stopping is cancelled.
 */
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Shared;
using StackExchange.Redis;

namespace Kestrin.Realtime.LoadBalancer;

/// <summary>
/// Hands the game the addresses of boss and chat servers ("getServer" → "serverList"), and keeps the list from the servers'
/// own registrations and load reports on the same port.
/// </summary>
internal sealed class LoadBalancerServer : RealtimeListener
{
    /// <summary>
    /// Servers registered on this balancer, by Key. A new registration under the same key replaces
    /// the entry, which is why OnClosed compares references before it removes one.
    /// </summary>
    private readonly ConcurrentDictionary<string, ServerEntry> _servers = new();
    // Several balancers: each writes the registrations it holds to one Redis hash and lists what all of them wrote.
    private readonly RealtimeRedis _redis;
    /// <summary>
    /// Last snapshot of the Redis hash, this balancer's own entries included. The loop swaps in a
    /// new array and leaves the old one unchanged, so Live can enumerate it without a lock.
    /// </summary>
    private volatile ServerEntry[] _shared = [];
    private Task _sharedLoop;
    private Task _idleLoop;

    /// <summary>
    /// Without redis the balancer works alone: Share returns at once, the shared loop is not
    /// started and _shared stays empty.
    /// </summary>
    public LoadBalancerServer(RealtimeOptions options, ILogger logger, RealtimeRedis redis = null, Hosting.RealtimeMetrics metrics = null)
        : base("lb", "lb", options, logger, metrics)
    {
        _redis = redis;
    }

    public override async Task StartAsync(string address, int port)
    {
        // The listener comes first: if it throws, no loop has been started.
        await base.StartAsync(address, port).ConfigureAwait(false);
        if (_redis != null) _sharedLoop = Task.Run(SharedLoopAsync);
        if (Options.LoadBalancerIdleTimeout > TimeSpan.Zero) _idleLoop = Task.Run(IdleLoopAsync);
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        if (_sharedLoop != null) { try { await _sharedLoop.ConfigureAwait(false); } catch { } }
        if (_idleLoop != null) { try { await _idleLoop.ConfigureAwait(false); } catch { } }
    }

    /// <summary>
    /// Closes game connections that asked for servers and then fell silent for the idle time-out: without it, one client could
    /// hold thousands of places of the balancer for as long as it liked. Registered servers are never closed for it.
    /// </summary>
    private async Task IdleLoopAsync()
    {
        long timeoutMs = (long)Options.LoadBalancerIdleTimeout.TotalMilliseconds;
        // A quarter of the time-out, held between 25 ms and 5 s: 2 s gives a round every 500 ms,
        // 60 s gives one every 5 s. A silent connection thus outlives the time-out by about one
        // round.
        TimeSpan every = TimeSpan.FromMilliseconds(Math.Clamp(timeoutMs / 4, 25, 5000));
        while (!Stopping.IsCancellationRequested)
        {
            try { await Task.Delay(every, Stopping).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
            long now = Environment.TickCount64;
            int closed = 0;
            foreach (RealtimeConnection c in Connections)
            {
                // "getServer" sets Identified, which makes a connection subject to this rule; a
                // ServerEntry in State exempts it.
                if (!c.Identified || c.State is ServerEntry || c.IsClosed || now - c.LastHeardMs < timeoutMs) continue;
                Metrics.Refused(Name, "idle");
                c.Close();
                closed++;
            }
            if (closed > 0) Logger.LogInformation("{Server} closed {Count} game connections silent for {Timeout}", Name, closed, Options.LoadBalancerIdleTimeout);
        }
    }

    /// <summary>Registered servers of one role that reported recently (to this balancer or, with Redis, to any).</summary>
    public List<ServerEntry> Live(string role)
    {
        // Three report intervals: at 10 s, a server silent for over 30 s is left out of the
        // answer. Its entry stays in _servers while the connection is open, so the next load
        // report brings it back.
        DateTime cutoff = DateTime.UtcNow - TimeSpan.FromTicks(Options.LoadReportInterval.Ticks * 3);
        var list = new List<ServerEntry>();
        foreach (ServerEntry e in _servers.Values)
            if (e.Role == role && e.LastSeen >= cutoff) list.Add(e);
        // A key held locally hides its Redis copy, which may be older, so a server is not listed
        // twice.
        foreach (ServerEntry e in _shared)
            if (e.Role == role && e.LastSeen >= cutoff && !_servers.ContainsKey(Key(e))) list.Add(e);
        // Lowest status first, then fewest connections: status 0 with 40 connections comes before
        // status 1 with 3.
        list.Sort((a, b) => a.Status != b.Status ? a.Status.CompareTo(b.Status) : a.Connections.CompareTo(b.Connections));
        return list;
    }

    protected override void OnMessage(RealtimeConnection connection, string type, JsonElement message)
    {
        switch (type)
        {
            case "getServer":
                connection.Identified = true;
                string role = WireJson.Text(message, "serverType");
                // An unknown or missing role gets no answer, though the connection already counts
                // as identified.
                if (role == "chat" || role == "boss") connection.Send(ServerList(role));
                break;
            case "register":
                Register(connection, message);
                break;
            case "load":
                // Load reports count after a successful "register", which is what sets State. A
                // field that does not parse keeps its former value while LastSeen still moves on;
                // a status of 7 becomes 2 and a count of -1 becomes 0.
                if (connection.State is ServerEntry entry)
                {
                    if (int.TryParse(WireJson.Text(message, "status"), out int status)) entry.Status = Math.Clamp(status, 0, 2);
                    if (int.TryParse(WireJson.Text(message, "connections"), out int count)) entry.Connections = Math.Max(0, count);
                    entry.LastSeen = DateTime.UtcNow;
                    Share(entry);
                }
                break;
        }
    }

    protected override void OnClosed(RealtimeConnection connection)
    {
        // A server may reconnect and register again before its old connection is seen to close.
        // The key then holds the newer entry, and the late close must not remove it.
        if (connection.State is ServerEntry entry && _servers.TryGetValue(Key(entry), out ServerEntry current) && current == entry)
        {
            _servers.TryRemove(Key(entry), out _);
            // Other balancers drop the server at their next read instead of waiting for the entry
            // to age out.
            if (_redis != null) Try(() => _redis.Db.HashDelete(_redis.Key("lb:servers"), Key(entry), CommandFlags.FireAndForget));
            Logger.LogInformation("{Server} {Role} server {Host}:{Port} left", Name, entry.Role, entry.Host, entry.Port);
        }
    }

    private void Register(RealtimeConnection connection, JsonElement message)
    {
        // One registration per connection: a repeated one is ignored without an answer, so State
        // keeps the entry that OnClosed must remove.
        if (connection.State != null) return;
        string role = WireJson.Text(message, "role");
        string host = WireJson.Text(message, "host");
        bool portOk = int.TryParse(WireJson.Text(message, "port"), out int port);
        // Verify comes last, so it gets a known role, a non-empty host and a parsed port. The
        // proof is checked against these three values together.
        if ((role != "chat" && role != "boss") || string.IsNullOrEmpty(host) || !portOk
            || !ClusterAuth.Verify(Options, WireJson.Text(message, "auth"), role, host, port))
        {
            Logger.LogWarning("{Server} refused a registration from {Peer}", Name, connection.RemoteEndPoint);
            Metrics.Refused(Name, "registration");
            connection.SendAndClose(WireJson.Build("conReject", w => w.WriteString("due", "invalidAuth")));
            return;
        }
        // A new entry starts with status 0, no connections and LastSeen now, so it can be listed
        // before its first load report.
        var entry = new ServerEntry(role, host, port);
        connection.Identified = true;
        connection.State = entry;
        _servers[Key(entry)] = entry;
        Share(entry);
        connection.Send(WireJson.Build("registered"));
        Logger.LogInformation("{Server} {Role} server {Host}:{Port} registered", Name, role, host, port);
    }

    private byte[] ServerList(string role)
    {
        List<ServerEntry> live = Live(role);
        var entries = new List<string>(Math.Min(live.Count, Options.MaxServerListEntries));
        // The list is sorted, so the cap cuts off the busiest servers.
        for (int i = 0; i < live.Count && i < Options.MaxServerListEntries; i++)
        {
            ServerEntry e = live[i];
            entries.Add(WireJson.BuildObject(w =>
            {
                w.WriteString("host", e.Host);
                w.WriteNumber("port", e.Port);
                w.WriteNumber("status", e.Status);
            }));
        }
        // The objects are joined into one array text and travel as a single Base64 string. With no
        // live server the reply is still sent, holding an empty array.
        string data = ObjectArrayCodec.EncodeBase64(ObjectArrayCodec.ToArrayText(entries));
        return WireJson.Build("serverList", w =>
        {
            w.WriteString("role", role);
            w.WriteString("data", data);
        });
    }

    /// <summary>
    /// Serves as dictionary key and as Redis field, for example "chat@h:7001". Balancers sharing a
    /// hash must build it alike, or Live would list a server twice.
    /// </summary>
    private static string Key(ServerEntry e) => e.Role + "@" + e.Host + ":" + e.Port;

    private void Share(ServerEntry e)
    {
        if (_redis == null) return;
        // Six fields in the order SharedLoopAsync parses them, such as "chat|h|7001|1|42|"
        // followed by LastSeen in Unix milliseconds. Change both places together.
        string value = string.Join('|', e.Role, e.Host, e.Port, e.Status, e.Connections, new DateTimeOffset(e.LastSeen).ToUnixTimeMilliseconds());
        Try(() => _redis.Db.HashSet(_redis.Key("lb:servers"), Key(e), value, flags: CommandFlags.FireAndForget));
    }

    private void Try(Action redisCall)
    {
        // Redis trouble costs the sharing, not the local registry: it is logged and the caller
        // goes on. Other exceptions pass through.
        try { redisCall(); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Logger.LogWarning("{Server} server registry not shared: {Error}", Name, e.Message);
        }
    }

    /// <summary>Reads what every balancer wrote, twice per report interval; entries that stopped reporting age out.</summary>
    private async Task SharedLoopAsync()
    {
        // Half the report interval but at least 50 ms: an interval of 10 s is read every 5 s.
        TimeSpan every = TimeSpan.FromTicks(Math.Max(TimeSpan.FromMilliseconds(50).Ticks, Options.LoadReportInterval.Ticks / 2));
        while (!Stopping.IsCancellationRequested)
        {
            try
            {
                HashEntry[] all = await _redis.Db.HashGetAllAsync(_redis.Key("lb:servers")).ConfigureAwait(false);
                var list = new List<ServerEntry>(all.Length);
                // Longer than the three intervals Live allows: at 10 s, a server goes unlisted
                // after 30 s and its field is deleted after 100 s. LastSeen was stamped by the
                // balancer that wrote it, so the balancers' clocks must roughly agree.
                DateTime cutoff = DateTime.UtcNow - TimeSpan.FromTicks(Options.LoadReportInterval.Ticks * 10);
                foreach (HashEntry h in all)
                {
                    string[] f = h.Value.ToString().Split('|');
                    // An entry that does not parse is skipped and left in the hash.
                    if (f.Length != 6 || !int.TryParse(f[2], out int port) || !int.TryParse(f[3], out int status)
                        || !int.TryParse(f[4], out int connections) || !long.TryParse(f[5], out long seenMs)) continue;
                    var e = new ServerEntry(f[0], f[1], port) { Status = status, Connections = connections, LastSeen = DateTimeOffset.FromUnixTimeMilliseconds(seenMs).UtcDateTime };
                    if (e.LastSeen >= cutoff) list.Add(e);
                    // Long gone (its balancer stopped without saying so): nobody else will remove it.
                    else _ = _redis.Db.HashDeleteAsync(_redis.Key("lb:servers"), h.Name, CommandFlags.FireAndForget);
                }
                _shared = list.ToArray();
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                // The previous snapshot stays in use after a failed read, and its entries drop out
                // of Live as their LastSeen ages.
                Logger.LogWarning("{Server} server registry not read: {Error}", Name, e.Message);
            }
            try { await Task.Delay(every, Stopping).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
        }
    }
}
