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
        MemoryStream reply = new();
        await ReadAsync(stream, reply, TimeSpan.FromSeconds(30), untilWhole: false);
        return Parse(reply);
    }

    /// <summary>
    /// Sends <paramref name="request"/> and reads one whole reply; when none has come after <paramref name="patience"/> (the server
    /// waits for more of a cut-off request), closes the sending side and reads what the server says then.
    /// </summary>
    public static async Task<(int Status, string Reply)> SendExpectingReplyAsync(Uri server, string request, TimeSpan patience)
    {
        using TcpClient tcp = new();
        await tcp.ConnectAsync(server.Host, server.Port);
        NetworkStream stream = tcp.GetStream();
        try { await stream.WriteAsync(Encoding.Latin1.GetBytes(request)); }
        catch (IOException) { } // the server refused the request line before it was all sent
        MemoryStream reply = new();
        if (!await ReadAsync(stream, reply, patience, untilWhole: true))
        {
            try { tcp.Client.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
            await ReadAsync(stream, reply, TimeSpan.FromSeconds(30), untilWhole: false);
        }
        return Parse(reply);
    }

    // True when a whole reply (headers and Content-Length bytes) or the server's close came within the limit.
    private static async Task<bool> ReadAsync(NetworkStream stream, MemoryStream reply, TimeSpan limit, bool untilWhole)
    {
        using CancellationTokenSource timer = new(limit);
        byte[] buffer = new byte[8192];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, timer.Token)) > 0)
            {
                reply.Write(buffer, 0, read);
                if (untilWhole && IsWhole(reply)) return true;
            }
            return true;
        }
        catch (OperationCanceledException) { return false; }
        catch (IOException) { return true; } // reset after the reply
    }

    private static bool IsWhole(MemoryStream reply)
    {
        string text = Encoding.Latin1.GetString(reply.GetBuffer(), 0, (int)reply.Length);
        int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0) return false;
        var m = System.Text.RegularExpressions.Regex.Match(text[..end], @"(?im)^content-length:\s*(\d+)");
        return m.Success && text.Length - end - 4 >= int.Parse(m.Groups[1].Value);
    }

    private static (int, string) Parse(MemoryStream reply)
    {
        string text = Encoding.UTF8.GetString(reply.ToArray());
        int status = text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && text.Length >= 12 ? int.Parse(text.AsSpan(9, 3)) : 0;
        return (status, text);
    }
}
