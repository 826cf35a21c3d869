/*
 * Accepts connections in a background loop and serves each in its own task, so a connection left
 * without an answer does not block the others. A task reads the request head byte by byte, then
 * the body by its Content-Length, records the request, asks the reply function for the text and
 * waits for the next request on the same connection. One cancellation token ends the waiting in
 * all of these tasks when the server is disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Game.Tests.Online;

/// <summary>
/// A loopback HTTP/1.1 responder for what the real server never says or to see the exact bytes sent: it records
/// every request and answers with the scripted text, or, when silent, accepts connections and never answers.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>One request as it arrived.</summary>
    public sealed record Received(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Called from the serving tasks, so it can run for several connections at once.
    /// </summary>
    private readonly Func<Received, string> _reply;
    /// <summary>
    /// The accept loop adds clients while Dispose may be reading, hence a concurrent collection.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _open = new();

    /// <param name="reply">The reply body for a request (null: stay silent on it).</param>
    public ScriptedHttpServer(Func<Received, string> reply)
    {
        _reply = reply;
        // The listener must be started before the loop can accept and before BaseAddress can give
        // the real port, as port 0 is only replaced on start.
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>A server that accepts and never answers.</summary>
    public static ScriptedHttpServer Silent() => new(_ => null);

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/game/";

    public ConcurrentQueue<Received> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _open.Add(client);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            while (!_stop.IsCancellationRequested)
            {
                var head = await ReadHead(stream);
                if (head == null) return;
                var lines = head.Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var l in lines.Skip(1))
                {
                    int c = l.IndexOf(':');
                    // Only the first colon separates name and value, so "Host: localhost:80" keeps
                    // its port. Lines without a name are skipped.
                    if (c > 0) headers[l[..c].Trim()] = l[(c + 1)..].Trim();
                }
                var body = "";
                if (headers.TryGetValue("Content-Length", out var len) && int.Parse(len) > 0)
                {
                    var buf = new byte[int.Parse(len)];
                    await stream.ReadExactlyAsync(buf, _stop.Token);
                    body = Encoding.ASCII.GetString(buf);
                }
                var req = new Received(first[0], first[1], headers, body);
                // Recorded before the reply is sent, so a client that has its answer will find its
                // request in the queue.
                Requests.Enqueue(req);
                var text = _reply(req);
                if (text == null)
                {
                    // Silent: hold the connection open until the test ends.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                // Content-Length counts bytes and not characters: "é" is one character but two
                // bytes in UTF-8.
                var bytes = Encoding.UTF8.GetBytes(text);
                var response = $"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    /// <summary>
    /// Reading single bytes stops exactly at the blank line and leaves the body in the stream for
    /// the caller. Null means that the peer closed the connection or that the head grew past 64
    /// KiB.
    /// </summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one, _stop.Token);
            if (n == 0) return null;
            sb.Append((char)one[0]);
            if (sb.Length >= 4 && sb[^1] == '\n' && sb[^2] == '\r' && sb[^3] == '\n' && sb[^4] == '\r') return sb.ToString(0, sb.Length - 4);
            if (sb.Length > 64 * 1024) return null;
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the loops end instead of taking new work; the token
        // source goes last because the tasks use its token.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _open) c.Dispose();
        _stop.Dispose();
    }
}
