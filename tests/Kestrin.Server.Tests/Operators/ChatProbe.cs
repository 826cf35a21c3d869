/*
 * Opens a loopback connection to the chat port, sends one JSON message and reads until the reply
 * can be named, so a test can compare a plain string.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kestrin.Server.Tests.Operators;

/// <summary>A chat client's first step: "conChat" with a realtime ticket, and the server's first answer's type ("chatChn" or "conReject" with its reason).</summary>
public static class ChatProbe
{
    public static async Task<string> ConnectAsync(int port, string userId, string ticket)
    {
        using TcpClient tcp = new() { NoDelay = true };
        await tcp.ConnectAsync("127.0.0.1", port);
        NetworkStream stream = tcp.GetStream();
        string hello = JsonSerializer.Serialize(new Dictionary<string, string> { ["type"] = "conChat", ["userId"] = userId, ["ticket"] = ticket });
        await stream.WriteAsync(Encoding.UTF8.GetBytes(hello));
        using CancellationTokenSource limit = new(TimeSpan.FromSeconds(20));
        // A message may arrive split over several reads, so each check looks at everything
        // received so far.
        StringBuilder text = new();
        byte[] buffer = new byte[4096];
        while (true)
        {
            // One 20-second limit covers the whole wait, not each read; when it runs out the read
            // throws.
            int n = await stream.ReadAsync(buffer, limit.Token);
            // Zero bytes means the server closed the connection; a ban reason received before that
            // still counts as a rejection.
            if (n == 0) return text.ToString().Contains("rejectByBan") ? "conReject rejectByBan" : "closed: " + text;
            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
            string s = text.ToString();
            if (s.Contains("\"conReject\"")) return "conReject " + (s.Contains("rejectByBan") ? "rejectByBan" : s);
            if (s.Contains("\"chatChn\"")) return "chatChn";
        }
    }
}
