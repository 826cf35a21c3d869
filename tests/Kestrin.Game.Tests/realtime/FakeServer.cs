using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Framing;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>A scripted realtime server on loopback: the test writes exact bytes and reads what the client sent.</summary>
public sealed class FakeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly BlockingCollection<FakeConnection> _accepted = new();
    private readonly Action<FakeConnection, JsonElement> _onMessage;

    public FakeServer(Action<FakeConnection, JsonElement> onMessage = null)
    {
        _onMessage = onMessage;
        _listener.Start();
        Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>A load balancer that lists <paramref name="bossPort"/> for "boss" and nothing for "chat".</summary>
    public static FakeServer LoadBalancer(int bossPort) => new((c, m) =>
    {
        if (m.GetProperty("type").GetString() != "getServer") return;
        string role = m.GetProperty("serverType").GetString();
        string entries = role == "boss" ? ObjectArrayCodec.ToArrayText([$"{{\"host\":\"127.0.0.1\",\"port\":{bossPort},\"status\":0}}"]) : "[]";
        c.Send($"{{\"type\":\"serverList\",\"role\":\"{role}\",\"data\":\"{ObjectArrayCodec.EncodeBase64(entries)}\"}}");
    });

    public FakeConnection Accept(TimeSpan? wait = null)
    {
        if (!_accepted.TryTake(out FakeConnection c, wait ?? PeerLoop.Patience)) throw new TimeoutException("no client connected");
        return c;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                TcpClient tcp = await _listener.AcceptTcpClientAsync();
                var c = new FakeConnection(tcp, _onMessage);
                _accepted.Add(c);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose() => _listener.Stop();
}

/// <summary>One accepted connection of a <see cref="FakeServer"/>.</summary>
public sealed class FakeConnection
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly BlockingCollection<JsonElement> _received = new();

    internal FakeConnection(TcpClient tcp, Action<FakeConnection, JsonElement> onMessage)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        // Its own thread: a blocking read held on a pool thread for a whole test starves the pool of a two-core
        // machine, and the realtime servers of the tests running beside it then miss their timings.
        new Thread(() => ReadLoop(onMessage)) { IsBackground = true, Name = "fake realtime connection" }.Start();
    }

    /// <summary>True once the client closed the connection.</summary>
    public volatile bool closed;

    public void Send(string json) => SendBytes(Encoding.UTF8.GetBytes(json));

    public void SendBytes(byte[] bytes)
    {
        lock (_stream) _stream.Write(bytes);
    }

    /// <summary>The next message of <paramref name="type"/> the client sent, skipping others.</summary>
    public JsonElement WaitFor(string type, TimeSpan? wait = null) => MessagesUntil(type, wait)[^1];

    /// <summary>Every message the client sent from here up to and including the next one of <paramref name="type"/>.</summary>
    public List<JsonElement> MessagesUntil(string type, TimeSpan? wait = null)
    {
        var messages = new List<JsonElement>();
        DateTime until = DateTime.UtcNow + (wait ?? PeerLoop.Patience);
        while (DateTime.UtcNow < until)
        {
            if (!_received.TryTake(out JsonElement m, TimeSpan.FromMilliseconds(20))) continue;
            messages.Add(m);
            if (m.GetProperty("type").GetString() == type) return messages;
        }
        throw new TimeoutException($"the client sent no \"{type}\"");
    }

    private void ReadLoop(Action<FakeConnection, JsonElement> onMessage)
    {
        var framer = new JsonObjectStreamReader();
        byte[] buffer = new byte[4096];
        try
        {
            while (true)
            {
                int read = _stream.Read(buffer, 0, buffer.Length);
                if (read == 0) break;
                framer.Write(buffer.AsSpan(0, read));
                while (framer.TryRead(out string json))
                {
                    JsonElement m = JsonDocument.Parse(json).RootElement.Clone();
                    _received.Add(m);
                    onMessage?.Invoke(this, m);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
        closed = true;
        _tcp.Dispose();
    }
}
