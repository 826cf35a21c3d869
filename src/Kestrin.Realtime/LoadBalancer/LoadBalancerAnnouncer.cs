/*
 * Holds one TCP link to the load balancer for as long as the server runs: it connects, sends a
 * signed registration, then sends a load report at each interval or when asked. Start launches
 * LoopAsync, which owns the connection and writes to it, while ReadRepliesAsync reads the answers
 * beside it. The reader's end tells the loop that the link is over, and the loop then connects
 * again after a second. Both share the flag behind IsRegistered, whereas Registered completes once
 * and stays complete through later drops. DisposeAsync cancels the loop and waits for it.
 */
using Microsoft.Extensions.Logging;
using System.Net.Sockets;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Realtime.LoadBalancer;

/// <summary>Keeps a boss or chat server registered with the load balancer and reports its status, reconnecting when the link drops.</summary>
internal sealed class LoadBalancerAnnouncer : IAsyncDisposable
{
    private readonly RealtimeOptions _options;
    private readonly string _role;
    private readonly string _host;
    private readonly int _port;
    /// <summary>
    /// Called from the loop's thread for every report, as is the connection count, so both must be
    /// callable while the server is working.
    /// </summary>
    private readonly Func<int> _status;
    private readonly Func<int> _connections;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Registered does not run inside the
    /// reply reader and hold it up.
    /// </summary>
    private readonly TaskCompletionSource _registered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _loop;

    public LoadBalancerAnnouncer(RealtimeOptions options, string role, string host, int port, Func<int> status, Func<int> connections, ILogger log)
    {
        _options = options;
        _role = role;
        _host = host;
        _port = port;
        _status = status;
        _connections = connections;
        _log = log;
    }

    /// <summary>Completes once the load balancer accepted the first registration.</summary>
    public Task Registered => _registered.Task;

    /// <summary>True while the load balancer lists this server (registered over a link that is still up).</summary>
    public bool IsRegistered => _linkRegistered;

    /// <summary>
    /// Set by the reader and cleared by the loop when a link ends, hence volatile for callers on
    /// other threads.
    /// </summary>
    private volatile bool _linkRegistered;

    public void Start() => _loop = Task.Run(LoopAsync);

    /// <summary>Reports the current status at once (used when draining starts).</summary>
    public void ReportNow() => _reportNow.Release();

    /// <summary>
    /// Counts requests, so a ReportNow made while a report is being written is kept and ends the
    /// next wait at once.
    /// </summary>
    private readonly SemaphoreSlim _reportNow = new(0);

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        // The loop is null when Start was never called.
        if (_loop != null) { try { await _loop.ConfigureAwait(false); } catch { } }
    }

    private async Task LoopAsync()
    {
        // Limits the log to one warning per outage: set after the first failure, cleared once a
        // registration has been written.
        bool warned = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = new TcpClient { NoDelay = true };
                await client.ConnectAsync(_options.LoadBalancerHost, _options.LoadBalancerPort, _stop.Token).ConfigureAwait(false);
                NetworkStream stream = client.GetStream();
                byte[] register = WireJson.Build("register", w =>
                {
                    w.WriteString("role", _role);
                    w.WriteString("host", _host);
                    w.WriteNumber("port", _port);
                    // Signed anew for each connection, because a token lives only two minutes.
                    w.WriteString("auth", ClusterAuth.Create(_options, _role, _host, _port));
                });
                // Must go out before any load report, since the balancer ignores loads on a
                // connection without an accepted registration.
                await stream.WriteAsync(register, _stop.Token).ConfigureAwait(false);
                using var linkCts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                Task reader = ReadRepliesAsync(stream, linkCts.Token);
                warned = false;
                while (!_stop.IsCancellationRequested && !reader.IsCompleted)
                {
                    byte[] load = WireJson.Build("load", w =>
                    {
                        w.WriteNumber("status", _status());
                        w.WriteNumber("connections", _connections());
                    });
                    await stream.WriteAsync(load, _stop.Token).ConfigureAwait(false);
                    // Wakes on the interval, a ReportNow or the reader's end. WhenAny does not
                    // throw when the wait is cancelled; the loop condition sees the stop instead.
                    await Task.WhenAny(reader, _reportNow.WaitAsync(_options.LoadReportInterval, _stop.Token)).ConfigureAwait(false);
                }
                _linkRegistered = false;
                linkCts.Cancel();
            }
            catch (OperationCanceledException) { break; }
            catch (Exception e) when (e is SocketException or IOException)
            {
                _linkRegistered = false;
                if (!warned) _log.LogWarning("{Role} server on port {Port}: load balancer {LbHost}:{LbPort} unreachable ({Error}); retrying", _role, _port, _options.LoadBalancerHost, _options.LoadBalancerPort, e.Message);
                warned = true;
            }
            // Reached after a refusal or a closed link as well as after an error, so no outcome
            // reconnects without a pause.
            try { await Task.Delay(TimeSpan.FromSeconds(1), _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>
    /// Swallows the expected link and parse errors and simply returns, so the loop needs to check
    /// only whether this task has completed.
    /// </summary>
    private async Task ReadRepliesAsync(NetworkStream stream, CancellationToken token)
    {
        var framer = new JsonObjectStreamReader();
        byte[] buffer = new byte[1024];
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
                if (read == 0) return;
                framer.Write(buffer.AsSpan(0, read));
                // One read may bring part of an object or several, so whatever is complete is
                // drained before reading on.
                while (framer.TryRead(out ReadOnlyMemory<byte> json))
                {
                    using JsonDocument doc = JsonDocument.Parse(json);
                    string type = WireJson.Text(doc.RootElement, "type");
                    if (type == "registered")
                    {
                        _linkRegistered = true;
                        // Later registrations find the task already completed, which TrySetResult
                        // tolerates.
                        _registered.TrySetResult();
                    }
                    else if (type == "conReject") { _log.LogError("{Role} server on port {Port}: the load balancer refused our registration (cluster secret mismatch?)", _role, _port); return; }
                }
                if (framer.IsOverLimit) return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or JsonException or SocketException) { }
    }
}
