using System.Net.Sockets;
using System.Text;
using Kestrin.Engine.Platform;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Game.Realtime;

/// <summary>One realtime connection: a background thread that connects, polls every 30 ms and hands every received message to a handler.</summary>
/// <remarks>
/// The servers write compact JSON objects back to back, so the bytes are cut into whole objects whatever the read
/// boundaries (a message split over two reads, or two messages in one read, both arrive intact).
/// </remarks>
public sealed class TCPClient
{
    /// <summary>Time between two polls of the connection.</summary>
    public const int PollMilliseconds = 30;

    /// <summary>Size of the one read buffer each connection keeps.</summary>
    public const int ReadBufferBytes = 1024;

    /// <summary>Largest message accepted; a larger one closes the connection.</summary>
    public const int MaxMessageBytes = JsonObjectStreamReader.DefaultMaxObjectBytes;

    // Bounds the bytes taken in one poll so a fast sender cannot keep the loop from checking `enable`.
    private const int MaxBytesPerPoll = 64 * 1024;

    private readonly object _writeGate = new();
    private readonly DebugLog _log;

    public string destIp;
    public int destPort;
    public Thread recThread;
    public TcpClient socketConnection;
    public NetworkStream writeStream;
    public NetworkStream readStream;

    /// <summary>Called on the receive thread once the connection is open.</summary>
    public List<Action> OnInitialized = new();

    /// <summary>Called on the receive thread on a socket error, if set.</summary>
    public Action OnInitializedFail;

    /// <summary>Called on the receive thread with the text of every received message.</summary>
    public Action<string> OnPacketReceived;

    /// <summary>The receive loop runs while true.</summary>
    public volatile bool enable = true;

    /// <summary>Creates a connection to (host, port) whose messages go to <paramref name="onPacketReceived"/>; lines go to <paramref name="log"/>.</summary>
    public TCPClient(string host, int port, Action<string> onPacketReceived, DebugLog log = null)
    {
        destIp = host;
        destPort = port;
        OnPacketReceived = onPacketReceived;
        _log = log;
    }

    /// <summary>True while the connection is open.</summary>
    public bool IsOpen => socketConnection != null;

    /// <summary>Starts the receive thread, which opens the connection.</summary>
    public void Connect()
    {
        if (recThread != null) return;
        try
        {
            recThread = new Thread(ListenForData) { IsBackground = true, Name = "realtime " + destIp + ":" + destPort };
            recThread.Start();
        }
        catch (Exception e)
        {
            Log("On client connection exception " + e.Message);
        }
    }

    /// <summary>Writes one message; dropped while the connection is not open. Writes from any thread never interleave.</summary>
    public void Send(string data)
    {
        if (socketConnection == null || data == null) return;
        byte[] bytes = Encoding.UTF8.GetBytes(data);
        lock (_writeGate)
        {
            NetworkStream stream = writeStream;
            if (socketConnection == null || stream == null) return;
            try
            {
                if (stream.CanWrite) stream.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
                Log("Send Socket Execption : " + e.Message);
            }
        }
    }

    /// <summary>Ends the receive loop; the connection closes within one poll.</summary>
    public void Disconnect() => enable = false;

    private void ListenForData()
    {
        TcpClient tcp = null;
        try
        {
            tcp = new TcpClient { NoDelay = true };
            tcp.Connect(destIp, destPort);
            // A write to a peer that stopped reading must not hold the game's main thread for long.
            tcp.SendTimeout = 5000;
            NetworkStream stream = tcp.GetStream();
            lock (_writeGate)
            {
                writeStream = stream;
                readStream = stream;
                socketConnection = tcp;
            }
            if (!enable) return;
            byte[] buffer = new byte[ReadBufferBytes];
            var framer = new JsonObjectStreamReader(MaxMessageBytes);
            for (int i = 0; i < OnInitialized.Count; i++) Invoke(OnInitialized[i], "on-open callback");
            while (enable)
            {
                int taken = 0;
                bool closed = false;
                while (enable && taken < MaxBytesPerPoll && stream.DataAvailable)
                {
                    int read = stream.Read(buffer, 0, buffer.Length);
                    if (read == 0) { closed = true; break; }
                    taken += read;
                    framer.Write(buffer.AsSpan(0, read));
                    while (framer.TryRead(out string message)) Deliver(message);
                    if (framer.IsOverLimit)
                    {
                        Log($"Realtime message over {MaxMessageBytes} bytes from {destIp}:{destPort}; connection closed");
                        return;
                    }
                }
                // A readable socket with nothing to read is one the server closed.
                if (!closed && taken == 0 && tcp.Client.Poll(0, SelectMode.SelectRead) && tcp.Client.Available == 0) closed = true;
                if (closed)
                {
                    Log($"Realtime connection to {destIp}:{destPort} closed by the server");
                    return;
                }
                Thread.Sleep(PollMilliseconds);
            }
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (OnInitializedFail != null) Invoke(OnInitializedFail, "failure callback");
            Log("Socket Execption : " + e.Message);
        }
        finally
        {
            lock (_writeGate)
            {
                socketConnection = null;
                writeStream = null;
                readStream = null;
            }
            tcp?.Dispose();
        }
    }

    private void Deliver(string message)
    {
        try
        {
            OnPacketReceived?.Invoke(message);
        }
        catch (Exception e)
        {
            // A handler fault costs that one message, never the connection.
            Log($"Realtime message handler failed ({e.GetType().Name}: {e.Message}) on: {Shorten(message)}");
        }
    }

    private void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log($"Realtime {what} failed ({e.GetType().Name}: {e.Message})"); }
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text.Substring(0, 200) + "...";

    private void Log(string line) => _log?.Log(line);
}
