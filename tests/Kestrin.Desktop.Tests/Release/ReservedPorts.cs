using System.Net;
using System.Net.Sockets;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>
/// Loopback ports for programs a test starts later with a fixed port. They come from below the kernel's range for
/// outgoing connections: a port that port 0 hands out lies in that range, and the many connections the other tests open
/// meanwhile may take it before the program binds it.
/// </summary>
internal static class ReservedPorts
{
    private const int Low = 20000, High = 32000;
    private static readonly HashSet<int> Handed = new();

    /// <summary>A port free now, not handed to any other caller in this process.</summary>
    public static int Pick()
    {
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            int port = Random.Shared.Next(Low, High);
            lock (Handed)
                if (!Handed.Add(port)) continue;
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException($"No free loopback port between {Low} and {High}.");
    }
}
