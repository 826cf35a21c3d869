using Kestrin.Realtime.Hosting;
using Microsoft.Extensions.Logging;
using System.Buffers;
using System.Net.Sockets;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Realtime.Net;

/// <summary>
/// One accepted TCP connection: a read loop that frames and parses messages, and one writer at a time on the socket, so writes
/// never interleave. A message sent while nothing is being written goes to the kernel at once on the sender's thread (a raid
/// second or a chat line then waits for no thread-pool hop); while a write is pending, messages queue (capped) and the writer
/// sends them batched, and a peer that cannot keep up is dropped instead of slowing everyone else.
/// </summary>
internal sealed class RealtimeConnection
{
    private const int ReadBufferBytes = 4096;
    private const int WriteBatchBytes = 16 * 1024;

    private readonly Socket _socket;
    private readonly ConnectionLimits _limits;
    private readonly ILogger _log;
    private readonly string _server;
    private readonly RealtimeMetrics _metrics;
    private readonly LogThrottle _badMessageLog;
    // Guards _queue, _writing and _sendCompleted; never held across a socket call.
    private readonly object _sendGate = new();
    private readonly Queue<byte[]> _queue = new();
    private bool _writing;
    private bool _sendCompleted;
    private readonly CancellationTokenSource _cts = new();
    private readonly TokenBucket _messageRate;
    private readonly TokenBucket _byteRate;
    private int _closed;
    private volatile bool _closing;

    /// <summary>Wraps an accepted socket.</summary>
    public RealtimeConnection(long id, Socket socket, ConnectionLimits limits, ILogger log, string server, RealtimeMetrics metrics = null, LogThrottle badMessageLog = null)
    {
        _badMessageLog = badMessageLog ?? new LogThrottle(TimeSpan.FromSeconds(10));
        Id = id;
        _socket = socket;
        _limits = limits;
        _log = log;
        _server = server;
        _metrics = metrics;
        RemoteEndPoint = socket.RemoteEndPoint?.ToString() ?? "?";
        _messageRate = new TokenBucket(limits.MessagesPerSecond, limits.MessageBurst);
        _byteRate = new TokenBucket(limits.MessagesPerSecond * limits.MaxMessageBytes / 4.0, Math.Max(limits.MaxMessageBytes * 2, limits.MessageBurst * 512));
        ConfigureSocket();
    }

    /// <summary>Server-wide serial number, for log lines.</summary>
    public long Id { get; }

    /// <summary>The peer's address.</summary>
    public string RemoteEndPoint { get; }

    /// <summary>Verified account id once the ticket was checked; null before.</summary>
    public string UserId { get; set; }

    /// <summary>When the peer last sent anything (an <see cref="Environment.TickCount64"/> reading).</summary>
    public long LastHeardMs => Volatile.Read(ref _lastHeardMs);

    private long _lastHeardMs = Environment.TickCount64;

    /// <summary>True once the peer made itself known (a checked ticket, or a load-balancer request); until then the handshake timeout runs.</summary>
    public bool Identified { get; set; }

    /// <summary>The owning server's per-connection state.</summary>
    public object State { get; set; }

    /// <summary>True once closing started; messages are then no longer dispatched.</summary>
    public bool IsClosed => _closing || Volatile.Read(ref _closed) != 0;

    /// <summary>Raised once when the connection has closed.</summary>
    public event Action<RealtimeConnection> Closed;

    /// <summary>Runs reading and writing until the connection ends. Never throws.</summary>
    public async Task RunAsync(Action<RealtimeConnection, string, JsonElement> onMessage)
    {
        if (_limits.HandshakeTimeout > TimeSpan.Zero) _ = CloseUnlessIdentifiedAsync();
        var framer = new JsonObjectStreamReader(_limits.MaxMessageBytes);
        byte[] buffer = null;
        try
        {
            while (!IsClosed)
            {
                // Wait for data holding no buffer, then borrow one only while reading: thousands of quiet connections cost no read memory.
                await _socket.ReceiveAsync(Memory<byte>.Empty, SocketFlags.None, _cts.Token).ConfigureAwait(false);
                buffer = ArrayPool<byte>.Shared.Rent(ReadBufferBytes);
                int read = await _socket.ReceiveAsync(buffer.AsMemory(0, ReadBufferBytes), SocketFlags.None, _cts.Token).ConfigureAwait(false);
                if (read == 0) break;
                Volatile.Write(ref _lastHeardMs, Environment.TickCount64);
                if (!_byteRate.TryTake(read))
                {
                    _log.LogInformation("{Server} conn {Connection} {Peer}: closed, byte flood", _server, Id, RemoteEndPoint);
                    _metrics?.Refused(_server, "byte flood");
                    break;
                }
                framer.Write(buffer.AsSpan(0, read));
                while (!IsClosed && framer.TryRead(out ReadOnlyMemory<byte> json))
                {
                    if (!_messageRate.TryTake())
                    {
                        _log.LogInformation("{Server} conn {Connection} {Peer}: closed, message flood", _server, Id, RemoteEndPoint);
                        _metrics?.Refused(_server, "message flood");
                        Close();
                        break;
                    }
                    Dispatch(json, onMessage);
                }
                if (framer.IsOverLimit)
                {
                    _log.LogInformation("{Server} conn {Connection} {Peer}: closed, message over {Limit} bytes", _server, Id, RemoteEndPoint, _limits.MaxMessageBytes);
                    _metrics?.Refused(_server, "message too large");
                    break;
                }
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            if (!_closing) Close();
        }
    }

    /// <summary>Sends or queues one message; a full queue closes the connection. Returns false when the message was not taken.</summary>
    public bool Send(byte[] message)
    {
        if (IsClosed) return false;
        lock (_sendGate)
        {
            if (_sendCompleted) return false;
            if (_writing)
            {
                if (_queue.Count >= Math.Max(1, _limits.MaxQueuedMessages)) goto Full;
                _queue.Enqueue(message);
                return true;
            }
            _writing = true;
        }
        WriteNow(message);
        return true;
    Full:
        _log.LogInformation("{Server} conn {Connection} {Peer}: closed, outgoing queue full", _server, Id, RemoteEndPoint);
        _metrics?.Refused(_server, "slow reader");
        Close();
        return false;
    }

    /// <summary>Sends what is queued (plus <paramref name="last"/>), then closes; stops dispatching further input at once.</summary>
    public void SendAndClose(byte[] last = null)
    {
        if (IsClosed) return;
        bool startWriter;
        lock (_sendGate)
        {
            if (_sendCompleted) return;
            if (last != null) _queue.Enqueue(last);
            _sendCompleted = true;
            startWriter = !_writing;
            _writing = true;
        }
        _closing = true;
        if (startWriter) _ = DrainAsync(default, ReadOnlyMemory<byte>.Empty);
        // The writer closes the socket after the flush; the write timeout bounds a peer that never reads.
        _ = Task.Delay(_limits.WriteTimeout + TimeSpan.FromSeconds(1)).ContinueWith(_ => Close(), TaskScheduler.Default);
    }

    /// <summary>Closes at once, dropping anything queued.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _closing = true;
        lock (_sendGate)
        {
            _sendCompleted = true;
            _queue.Clear();
        }
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        try { _socket.Shutdown(SocketShutdown.Both); } catch { }
        _socket.Dispose();
        try { Closed?.Invoke(this); }
        catch (Exception e) { _log.LogError(e, "{Server} conn {Connection}: close handler failed", _server, Id); }
    }

    private void Dispatch(ReadOnlyMemory<byte> json, Action<RealtimeConnection, string, JsonElement> onMessage)
    {
        // Text that is not UTF-8 would fail later, in whichever member a handler reads: refused here, whole.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            Drop("not UTF-8 text");
            return;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(json, WireJson.ReadOptions); }
        catch (JsonException) { return; } // not JSON: dropped, the connection goes on
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (!root.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String) return;
            // An escape that names half a character (a lone surrogate) reads as no text at all: looked for only where escapes are.
            if (json.Span.IndexOf("\\u"u8) >= 0 && !TextDecodes(root))
            {
                Drop("a text member that names half a character");
                return;
            }
            string typeText = type.GetString();
            try
            {
                onMessage(this, typeText, root);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A handler fault drops that one message; the connection and the server go on.
                if (_badMessageLog.TryEnter(out long leftOut))
                    _log.LogError(e, "{Server} conn {Connection}: message \"{Type}\" failed ({LeftOut} more not logged)", _server, Id, Printable(typeText), leftOut);
            }
        }
    }

    // Every name and string of the message decodes to text.
    private static bool TextDecodes(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    element.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (JsonProperty p in element.EnumerateObject())
                        if (p.Name == null || !TextDecodes(p.Value)) return false;
                    return true;
                case JsonValueKind.Array:
                    foreach (JsonElement e in element.EnumerateArray())
                        if (!TextDecodes(e)) return false;
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>One bad message dropped: a figure each, and a log line at most every few seconds for the whole server.</summary>
    private void Drop(string why)
    {
        _metrics?.Refused(_server, "bad message");
        if (_badMessageLog.TryEnter(out long leftOut))
            _log.LogInformation("{Server} conn {Connection} {Peer}: message dropped, {Why} ({LeftOut} more dropped messages not logged since the last line)",
                _server, Id, RemoteEndPoint, why, leftOut);
    }

    // A type names a message: a short printable word, whatever a peer sent.
    private static string Printable(string text)
    {
        if (text == null) return "?";
        if (text.Length > 40) text = text[..40] + "…";
        return string.Create(text.Length, text, (span, t) =>
        {
            for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) || char.IsSurrogate(t[i]) ? '?' : t[i];
        });
    }

    /// <summary>The caller owns the socket (took _writing): one send straight to the kernel, the writer loop only if it cannot finish now.</summary>
    private void WriteNow(byte[] message)
    {
        ValueTask<int> send;
        try { send = _socket.SendAsync(message, SocketFlags.None, _cts.Token); }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or OperationCanceledException)
        {
            Close();
            return;
        }
        if (send.IsCompletedSuccessfully)
        {
            int sent = send.Result;
            if (sent < message.Length)
            {
                _ = DrainAsync(default, message.AsMemory(sent));
                return;
            }
            lock (_sendGate)
            {
                if (_queue.Count == 0 && !_sendCompleted)
                {
                    _writing = false;
                    return;
                }
            }
            _ = DrainAsync(default, ReadOnlyMemory<byte>.Empty);
            return;
        }
        _ = DrainAsync(send, message);
    }

    /// <summary>
    /// Owns the socket until the queue is empty: finishes <paramref name="pending"/> (a send of <paramref name="rest"/> still in
    /// flight, or nothing), then writes what queued meanwhile, several messages to one send. After SendAndClose it flushes and closes.
    /// </summary>
    private async Task DrainAsync(ValueTask<int> pending, ReadOnlyMemory<byte> rest)
    {
        byte[] batch = null;
        try
        {
            if (!rest.IsEmpty)
            {
                if (pending != default) rest = rest.Slice(await AwaitSendAsync(pending).ConfigureAwait(false));
                await WriteAsync(rest).ConfigureAwait(false);
            }
            while (true)
            {
                byte[] single = null;
                int used = 0;
                lock (_sendGate)
                {
                    if (_queue.Count == 0)
                    {
                        if (_sendCompleted) break;
                        _writing = false;
                        return;
                    }
                    byte[] first = _queue.Dequeue();
                    // One message alone goes out as it is; a batch buffer is borrowed only while several are copied together.
                    if (_queue.Count == 0 || first.Length > WriteBatchBytes) single = first;
                    else
                    {
                        batch = ArrayPool<byte>.Shared.Rent(WriteBatchBytes);
                        first.CopyTo(batch, 0);
                        used = first.Length;
                        while (_queue.TryPeek(out byte[] next) && next.Length <= WriteBatchBytes - used)
                        {
                            _queue.Dequeue().CopyTo(batch, used);
                            used += next.Length;
                        }
                    }
                }
                if (single != null) await WriteAsync(single).ConfigureAwait(false);
                else
                {
                    await WriteAsync(batch.AsMemory(0, used)).ConfigureAwait(false);
                    ArrayPool<byte>.Shared.Return(batch);
                    batch = null;
                }
            }
            // Completed by SendAndClose: everything queued has been written.
            try { _socket.Shutdown(SocketShutdown.Send); } catch { }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogError(e, "{Server} conn {Connection}: write failed", _server, Id);
        }
        finally
        {
            if (batch != null) ArrayPool<byte>.Shared.Return(batch);
        }
        Close();
    }

    private async Task WriteAsync(ReadOnlyMemory<byte> data)
    {
        while (!data.IsEmpty)
        {
            int sent = await AwaitSendAsync(_socket.SendAsync(data, SocketFlags.None, _cts.Token)).ConfigureAwait(false);
            data = data.Slice(sent);
        }
    }

    private async ValueTask<int> AwaitSendAsync(ValueTask<int> send)
    {
        if (send.IsCompletedSuccessfully) return send.Result;
        // Only a write the kernel could not take at once pays for a timer: a peer that stops reading is cut off.
        Task<int> pending = send.AsTask();
        if (await Task.WhenAny(pending, Task.Delay(_limits.WriteTimeout, _cts.Token)).ConfigureAwait(false) != pending)
        {
            if (!_cts.IsCancellationRequested)
            {
                _log.LogInformation("{Server} conn {Connection} {Peer}: closed, write timed out", _server, Id, RemoteEndPoint);
                _metrics?.Refused(_server, "write timed out");
            }
            throw new OperationCanceledException();
        }
        return await pending.ConfigureAwait(false);
    }

    private async Task CloseUnlessIdentifiedAsync()
    {
        try { await Task.Delay(_limits.HandshakeTimeout, _cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (!Identified && !IsClosed)
        {
            _metrics?.Refused(_server, "handshake timed out");
            Close();
        }
    }

    private void ConfigureSocket()
    {
        try
        {
            _socket.NoDelay = true;
            // The game's keep-alive writes zero bytes, which never reach us: TCP keep-alive finds half-open peers instead.
            _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            _socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, Math.Max(1, (int)_limits.KeepAliveTime.TotalSeconds));
            _socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, Math.Max(1, (int)_limits.KeepAliveInterval.TotalSeconds));
            _socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, Math.Max(1, _limits.KeepAliveRetryCount));
        }
        catch (SocketException) { }
    }
}
