using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Kestrin.Realtime.Protocol.Framing;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Tests.Support;

/// <summary>A bare test peer speaking the realtime wire format: sends raw JSON text, collects every message it receives.</summary>
internal sealed class WireClient : IAsyncDisposable
{
    /// <summary>
    /// How long a message the server will send is waited for at most: only a guard against a hang. A busy machine delays
    /// a message without making the test wrong, so an awaited message's bound is this, whatever shorter wait a test names;
    /// only the quiet windows of <see cref="NextAsync"/> and <see cref="DrainAsync"/> are short on purpose.
    /// </summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(60);

    private static TimeSpan Patient(TimeSpan? wait) => wait is { } w && w > DefaultWait ? w : DefaultWait;

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    /// <summary>
    /// Null is the end marker, written once by the read loop after the last message.
    /// </summary>
    private readonly Channel<JsonElement?> _received = Channel.CreateUnbounded<JsonElement?>();
    private readonly Task _reader;
    /// <summary>
    /// Lets one send write at a time, so the bytes of two concurrent messages cannot mix on the
    /// stream.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private WireClient(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        // Must come after _stream is set, because the loop reads that field at once.
        _reader = Task.Run(ReadLoopAsync);
    }

    public string UserId { get; set; }

    /// <summary>True once the server closed the connection.</summary>
    public bool ServerClosed { get; private set; }

    public static async Task<WireClient> ConnectAsync(int port)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync("127.0.0.1", port);
        return new WireClient(tcp);
    }

    /// <summary>Connects from another loopback address (127.0.0.2 …): another machine, as far as the server can tell.</summary>
    public static async Task<WireClient> ConnectFromAsync(System.Net.IPAddress from, int port)
    {
        var tcp = new TcpClient(new System.Net.IPEndPoint(from, 0)) { NoDelay = true };
        await tcp.ConnectAsync("127.0.0.1", port);
        return new WireClient(tcp);
    }

    /// <summary>Builds a compact message; values are written as given (strings as strings, numbers as numbers, bools as literals).</summary>
    public static string Message(string type, params (string Name, object Value)[] members)
    {
        using var ms = new MemoryStream();
        // The writer has to be disposed before ms is read, as disposing flushes its buffered bytes
        // into the stream.
        using (var w = new Utf8JsonWriter(ms, ObjectArrayCodec.WireWriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("type", type);
            foreach ((string name, object value) in members)
            {
                w.WritePropertyName(name);
                // Serializes by runtime type, so 5 is written as a number and "5" as a string;
                // null has no type and goes through object.
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public Task SendAsync(string type, params (string Name, object Value)[] members) => SendRawAsync(Message(type, members));

    public async Task SendRawAsync(string text) => await SendBytesAsync(Encoding.UTF8.GetBytes(text));

    public async Task SendBytesAsync(byte[] bytes)
    {
        await _writeGate.WaitAsync();
        try { await _stream.WriteAsync(bytes); }
        finally { _writeGate.Release(); }
    }

    /// <summary>The next message of any type.</summary>
    public async Task<JsonElement> NextAsync(TimeSpan? wait = null)
    {
        using var cts = new CancellationTokenSource(wait ?? DefaultWait);
        JsonElement? next;
        try { next = await _received.Reader.ReadAsync(cts.Token); }
        catch (OperationCanceledException) { throw new TimeoutException("no message arrived"); }
        catch (ChannelClosedException) { throw new InvalidOperationException("the server closed the connection"); }
        // The marker can be taken only once. Completing the channel makes later calls fail at once
        // with the same exception, where they would otherwise wait until their timeout.
        if (next == null) { _received.Writer.TryComplete(); throw new InvalidOperationException("the server closed the connection"); }
        return next.Value;
    }

    /// <summary>The next message of <paramref name="type"/>, skipping others (collected in <paramref name="skipped"/> when given).</summary>
    public async Task<JsonElement> WaitForAsync(string type, TimeSpan? wait = null, List<JsonElement> skipped = null)
    {
        DateTime until = DateTime.UtcNow + Patient(wait);
        while (true)
        {
            TimeSpan left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"no \"{type}\" arrived");
            JsonElement m;
            try { m = await NextAsync(left); }
            catch (TimeoutException) { throw new TimeoutException($"no \"{type}\" arrived"); }
            if (m.GetProperty("type").GetString() == type) return m;
            skipped?.Add(m);
        }
    }

    /// <summary>Collects messages until <paramref name="quiet"/> passes without one; the server closing ends it too.</summary>
    public async Task<List<JsonElement>> DrainAsync(TimeSpan quiet)
    {
        var list = new List<JsonElement>();
        while (true)
        {
            // Each message starts the quiet period again, so the total time has no bound while
            // messages keep coming.
            try { list.Add(await NextAsync(quiet)); }
            catch (TimeoutException) { return list; }
            catch (InvalidOperationException) { return list; }
        }
    }

    /// <summary>True when the server closes the connection within <paramref name="wait"/> (messages before the close are skipped).</summary>
    public async Task<bool> WaitClosedAsync(TimeSpan? wait = null)
    {
        DateTime until = DateTime.UtcNow + Patient(wait);
        while (DateTime.UtcNow < until)
        {
            try { await NextAsync(until - DateTime.UtcNow); }
            catch (InvalidOperationException) { return true; }
            catch (TimeoutException) { return false; }
        }
        return ServerClosed;
    }

    public async ValueTask DisposeAsync()
    {
        // Disposing the socket comes first: it breaks the pending read, which ends the loop
        // awaited on the next line.
        _tcp.Dispose();
        try { await _reader; } catch { }
    }

    private async Task ReadLoopAsync()
    {
        // The cap on a single object is 1,048,576 bytes.
        var framer = new JsonObjectStreamReader(1 << 20);
        byte[] buffer = new byte[8192];
        try
        {
            while (true)
            {
                int read = await _stream.ReadAsync(buffer);
                if (read == 0) break;
                framer.Write(buffer.AsSpan(0, read));
                // One read may complete several objects or none, so everything complete is taken
                // before the next read.
                while (framer.TryRead(out ReadOnlyMemory<byte> json))
                {
                    using JsonDocument doc = JsonDocument.Parse(json);
                    // The clone outlives the document, which is disposed at the end of this pass.
                    _received.Writer.TryWrite(doc.RootElement.Clone());
                }
            }
        }
        catch (Exception) { }
        // Reached after a normal end, a read or parse error, and the client's own disposal. The
        // flag is set before the marker is queued, so whoever takes the marker already sees it
        // true.
        ServerClosed = true;
        _received.Writer.TryWrite(null);
    }
}
