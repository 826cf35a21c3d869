using Kestrin.Realtime.Hosting;
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Kestrin.Realtime.Net;

/// <summary>Accept loop shared by the load balancer, boss and chat servers.</summary>
internal abstract class RealtimeListener : IAsyncDisposable
{
    private readonly ConcurrentDictionary<long, RealtimeConnection> _connections = new();
    // Open connections per peer address, under its own lock: accepted on the accept loop, released by whichever thread closes.
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly LogThrottle _refusalLog = new(TimeSpan.FromSeconds(10));
    private readonly LogThrottle _badMessageLog = new(TimeSpan.FromSeconds(10));
    private readonly CancellationTokenSource _stop = new();
    private Socket _listener;
    private Task _acceptLoop;
    private Task _idleLoop;
    private long _nextId;

    protected RealtimeListener(string name, string role, RealtimeOptions options, ILogger logger, RealtimeMetrics metrics)
    {
        Name = name;
        Role = role;
        Logger = logger;
        Options = options;
        Metrics = metrics ?? new RealtimeMetrics();
        Limits = ConnectionLimits.From(options);
    }

    /// <summary>Name for log lines ("lb", "boss#1", …).</summary>
    public string Name { get; }

    /// <summary>"lb", "boss" or "chat", for the figures.</summary>
    public string Role { get; }

    /// <summary>The figures this server adds to.</summary>
    public RealtimeMetrics Metrics { get; }

    /// <summary>The bound port (the real one when 0 was asked for).</summary>
    public int Port { get; private set; }

    /// <summary>Open connections now.</summary>
    public int ConnectionCount => _connections.Count;

    protected RealtimeOptions Options { get; }

    /// <summary>The server's log; lines name the server first.</summary>
    protected ILogger Logger { get; }

    /// <summary>True while the listener is bound and its accept loop runs.</summary>
    public bool IsListening => _listener != null && !_stop.IsCancellationRequested && _acceptLoop is { IsCompleted: false };

    protected ConnectionLimits Limits { get; }

    protected CancellationToken Stopping => _stop.Token;

    /// <summary>Binds and starts accepting.</summary>
    public virtual Task StartAsync(string address, int port)
    {
        IPAddress ip = IPAddress.Parse(address);
        _listener = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        // No address reuse: on Linux it lets a second process bind the same port beside this one (SO_REUSEPORT) and
        // take half its connections; a port another program holds must stop the start instead.
        if (OperatingSystem.IsWindows()) _listener.ExclusiveAddressUse = true;
        _listener.Bind(new IPEndPoint(ip, port));
        _listener.Listen(1024);
        Port = ((IPEndPoint)_listener.LocalEndPoint).Port;
        _acceptLoop = AcceptLoopAsync();
        if (ClosesIdle && Options.IdleTimeout > TimeSpan.Zero) _idleLoop = Task.Run(IdleLoopAsync);
        Logger.LogInformation("{Server} listening on {Address}:{Port}", Name, address, Port);
        return Task.CompletedTask;
    }

    /// <summary>Stops accepting and closes every connection.</summary>
    public virtual async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener?.Dispose();
        foreach (RealtimeConnection c in _connections.Values) c.Close();
        if (_acceptLoop != null) { try { await _acceptLoop.ConfigureAwait(false); } catch { } }
        if (_idleLoop != null) { try { await _idleLoop.ConfigureAwait(false); } catch { } }
    }

    /// <summary>True for servers whose connections silent past <see cref="RealtimeOptions.IdleTimeout"/> outside <see cref="TakesPart"/> are closed.</summary>
    protected virtual bool ClosesIdle => false;

    /// <summary>True while a connection is in a raid room or a chat channel: it may then stay silent as long as it likes.</summary>
    protected virtual bool TakesPart(RealtimeConnection connection) => true;

    /// <summary>
    /// Closes connections that take part in nothing and have been silent for the idle time-out, so that sockets which made
    /// themselves known and then stopped short of a room or channel cannot hold the server's places.
    /// </summary>
    private async Task IdleLoopAsync()
    {
        long timeoutMs = (long)Options.IdleTimeout.TotalMilliseconds;
        TimeSpan every = TimeSpan.FromMilliseconds(Math.Clamp(timeoutMs / 4, 25, 5000));
        while (!_stop.IsCancellationRequested)
        {
            try { await Task.Delay(every, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
            long now = Environment.TickCount64;
            int closed = 0;
            foreach (RealtimeConnection c in _connections.Values)
            {
                if (c.IsClosed || now - c.LastHeardMs < timeoutMs || TakesPart(c)) continue;
                Metrics.Refused(Name, "idle");
                c.Close();
                closed++;
            }
            if (closed > 0) Logger.LogInformation("{Server} closed {Count} connections silent for {Timeout} outside any room", Name, closed, Options.IdleTimeout);
        }
    }

    private bool TryCountAddress(IPAddress address)
    {
        if (address == null) return true;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        lock (_perAddress)
        {
            _perAddress.TryGetValue(address, out int n);
            if (Options.MaxConnectionsPerAddress > 0 && n >= Options.MaxConnectionsPerAddress) return false;
            _perAddress[address] = n + 1;
            return true;
        }
    }

    private void ReleaseAddress(IPAddress address)
    {
        if (address == null) return;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        lock (_perAddress)
        {
            if (!_perAddress.TryGetValue(address, out int n)) return;
            if (n <= 1) _perAddress.Remove(address);
            else _perAddress[address] = n - 1;
        }
    }

    /// <summary>Closes a connection not taken, with one log line now and then (with how many were refused meanwhile) and a figure each.</summary>
    private void Refuse(Socket socket, string reason)
    {
        string peer = socket.RemoteEndPoint?.ToString() ?? "?";
        socket.Dispose();
        Metrics.Refused(Name, reason);
        if (_refusalLog.TryEnter(out long leftOut))
            Logger.LogWarning("{Server} refused a connection from {Peer}: {Reason} ({LeftOut} more refusals not logged since the last line)", Name, peer, reason, leftOut);
    }

    /// <summary>
    /// Called from the connection's read loop, one message at a time per connection but
    /// concurrently across connections. The element is valid only during the call, because its
    /// document is disposed afterwards; clone what must outlive it.
    /// </summary>
    protected abstract void OnMessage(RealtimeConnection connection, string type, JsonElement message);

    /// <summary>
    /// Runs on whichever thread closed the connection, after its registry entry is gone.
    /// </summary>
    protected virtual void OnClosed(RealtimeConnection connection) { }

    /// <summary>Snapshot of the open connections.</summary>
    protected ICollection<RealtimeConnection> Connections => _connections.Values;

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            catch (ObjectDisposedException) { break; }
            catch (SocketException e)
            {
                Logger.LogWarning("{Server} accept failed: {Error}", Name, e.SocketErrorCode);
                try { await Task.Delay(50, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
                continue;
            }
            if (_connections.Count >= Options.MaxConnectionsPerServer)
            {
                Refuse(socket, "server full");
                continue;
            }
            IPAddress peer = (socket.RemoteEndPoint as IPEndPoint)?.Address;
            if (!TryCountAddress(peer))
            {
                Refuse(socket, "address limit");
                continue;
            }
            long id = Interlocked.Increment(ref _nextId);
            var connection = new RealtimeConnection(id, socket, Limits, Logger, Name, Metrics, _badMessageLog);
            _connections[id] = connection;
            connection.Closed += c =>
            {
                _connections.TryRemove(c.Id, out _);
                ReleaseAddress(peer);
                OnClosed(c);
            };
            _ = Task.Run(() => connection.RunAsync(OnMessage));
        }
    }
}
