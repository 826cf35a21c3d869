using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends GET requests and reads replies with a Content-Length, doing as little work of
/// its own as it can: a load generator that shares the machine with the servers must not be what limits them.
/// </summary>
public sealed class RawHttpConnection : IDisposable
{
    private readonly Socket socket;
    private readonly string host;
    private readonly byte[] buffer = new byte[16 * 1024];

    private RawHttpConnection(Socket socket, string host)
    {
        this.socket = socket;
        this.host = host;
    }

    /// <summary>Connects to the host and port of <paramref name="address"/> (loopback, plain HTTP).</summary>
    public static async Task<RawHttpConnection> OpenAsync(Uri address)
    {
        Socket s = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await s.ConnectAsync(new IPEndPoint(IPAddress.Parse(address.Host), address.Port));
        return new RawHttpConnection(s, address.Authority);
    }

    /// <summary>Sends GET <paramref name="pathAndQuery"/> with the given Authorization value (or none); the status and the body.</summary>
    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery, string authorization)
    {
        string head = authorization is null
            ? $"GET {pathAndQuery} HTTP/1.1\r\nHost: {host}\r\n\r\n"
            : $"GET {pathAndQuery} HTTP/1.1\r\nHost: {host}\r\nAuthorization: {authorization}\r\n\r\n";
        byte[] request = Encoding.ASCII.GetBytes(head);
        for (int sent = 0; sent < request.Length;) sent += await socket.SendAsync(request.AsMemory(sent), SocketFlags.None);

        int filled = 0, headerEnd;
        while ((headerEnd = IndexOf(buffer.AsSpan(0, filled), "\r\n\r\n"u8)) < 0) filled += await ReceiveAsync(filled);
        int status = int.Parse(Encoding.ASCII.GetString(buffer, 9, 3));
        int length = ContentLength(buffer.AsSpan(0, headerEnd));
        int bodyStart = headerEnd + 4;
        while (filled < bodyStart + length) filled += await ReceiveAsync(filled);
        if (filled != bodyStart + length) throw new InvalidOperationException("more bytes than one reply: requests are not pipelined here");
        return (status, Encoding.UTF8.GetString(buffer, bodyStart, length));
    }

    private async Task<int> ReceiveAsync(int filled)
    {
        if (filled == buffer.Length) throw new InvalidOperationException("reply larger than the buffer");
        int n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None);
        if (n == 0) throw new IOException("the server closed the connection");
        return n;
    }

    private static int ContentLength(ReadOnlySpan<byte> headers)
    {
        string text = Encoding.ASCII.GetString(headers);
        int at = text.IndexOf("\r\nContent-Length:", StringComparison.OrdinalIgnoreCase);
        if (at < 0) throw new InvalidOperationException("reply without Content-Length");
        int start = at + "\r\nContent-Length:".Length, end = text.IndexOf('\r', start);
        return int.Parse(text.AsSpan(start, (end < 0 ? text.Length : end) - start).Trim());
    }

    private static int IndexOf(ReadOnlySpan<byte> data, ReadOnlySpan<byte> what) => data.IndexOf(what);

    public void Dispose() => socket.Dispose();
}
