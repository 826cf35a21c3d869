using System.Net.Sockets;
using System.Text;

namespace Kestrin.Server.Tests;

/// <summary>Sends bytes exactly as written (no client that tidies paths, escapes or framing) and reads the whole reply.</summary>
public static class RawHttp
{
    /// <summary>A GET of <paramref name="path"/> as it stands, on a connection that closes after the reply.</summary>
    public static Task<(int Status, string Reply)> GetAsync(Uri server, string path) =>
        SendAsync(server, $"GET {path} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n");

    /// <summary>Sends <paramref name="request"/>, then reads until the server closes (bounded), and returns the status and the reply text.</summary>
    public static async Task<(int Status, string Reply)> SendAsync(Uri server, string request, bool closeSending = false)
    {
        using TcpClient tcp = new();
        await tcp.ConnectAsync(server.Host, server.Port);
        NetworkStream stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        if (closeSending) tcp.Client.Shutdown(SocketShutdown.Send);
        using CancellationTokenSource limit = new(TimeSpan.FromSeconds(30));
        MemoryStream reply = new();
        byte[] buffer = new byte[8192];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, limit.Token)) > 0) reply.Write(buffer, 0, read);
        }
        catch (IOException) { } // reset after the reply
        string text = Encoding.UTF8.GetString(reply.ToArray());
        int status = text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && text.Length >= 12 ? int.Parse(text.AsSpan(9, 3)) : 0;
        return (status, text);
    }
}
