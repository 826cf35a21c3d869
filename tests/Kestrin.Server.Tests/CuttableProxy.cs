using System.Net;
using System.Net.Sockets;

namespace Kestrin.Server.Tests;

/// <summary>
/// A loopback TCP relay in front of a service (PostgreSQL) that a test can cut, as a network fault or a stopped server would:
/// open connections break and new ones are refused, until it is restored on the same port.
/// </summary>
public sealed class CuttableProxy : IDisposable
{
    private readonly IPEndPoint target;
    private readonly List<TcpClient> open = [];
    private TcpListener listener;
    private CancellationTokenSource running;

    public CuttableProxy(string host, int port)
    {
        target = new IPEndPoint(IPAddress.Parse(host == "localhost" ? "127.0.0.1" : host), port);
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Accept();
    }

    public int Port { get; }

    /// <summary>Breaks every relayed connection and refuses new ones.</summary>
    public void Cut()
    {
        running.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (TcpClient c in open) c.Client.Close(0);
            open.Clear();
        }
    }

    /// <summary>Relays again, on the same port.</summary>
    public void Restore()
    {
        listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        Accept();
    }

    private void Accept()
    {
        running = new CancellationTokenSource();
        CancellationToken token = running.Token;
        TcpListener l = listener;
        _ = Task.Run(async () =>
        {
            while (!token.IsCancellationRequested)
            {
                TcpClient inbound;
                try { inbound = await l.AcceptTcpClientAsync(token); }
                catch (Exception) { return; }
                TcpClient outbound = new();
                try { await outbound.ConnectAsync(target, token); }
                catch (Exception) { inbound.Dispose(); outbound.Dispose(); continue; }
                lock (open) { open.Add(inbound); open.Add(outbound); }
                _ = Pump(inbound, outbound);
                _ = Pump(outbound, inbound);
            }
        });
    }

    private static async Task Pump(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception) { }
        try { to.Client.Shutdown(SocketShutdown.Send); } catch (Exception) { }
    }

    public void Dispose() => Cut();
}
