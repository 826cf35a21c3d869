using System.Net.Sockets;
using System.Text;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>A lean loopback peer for the load runs: raw socket, stream framing, a callback per message.</summary>
internal sealed class LoadClient : IDisposable
{
    private readonly Socket _socket;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private LoadClient(Socket socket) => _socket = socket;

    public static async Task<LoadClient> ConnectAsync(int port)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await s.ConnectAsync("127.0.0.1", port);
        return new LoadClient(s);
    }

    public Task SendAsync(string json) => SendAsync(Encoding.UTF8.GetBytes(json));

    public async Task SendAsync(byte[] bytes)
    {
        await _writeGate.WaitAsync();
        try { await _socket.SendAsync(bytes, SocketFlags.None); }
        finally { _writeGate.Release(); }
    }

    /// <summary>Reads until the server closes or <paramref name="token"/> fires; each message's UTF-8 bytes go to <paramref name="onMessage"/>.</summary>
    public async Task ReadLoopAsync(Func<ReadOnlyMemory<byte>, Task> onMessage, CancellationToken token)
    {
        var framer = new JsonObjectStreamReader(1 << 20);
        // Small: the run holds thousands of clients, and their buffers would be the generator's own collections' work.
        byte[] buffer = new byte[4096];
        try
        {
            while (!token.IsCancellationRequested)
            {
                int read = await _socket.ReceiveAsync(buffer, SocketFlags.None, token);
                if (read == 0) return;
                framer.Write(buffer.AsSpan(0, read));
                while (framer.TryRead(out ReadOnlyMemory<byte> json)) await onMessage(json);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose() => _socket.Dispose();
}
