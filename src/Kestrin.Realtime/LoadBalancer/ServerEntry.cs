namespace Kestrin.Realtime.LoadBalancer;

/// <summary>One registered boss or chat server as the load balancer knows it.</summary>
internal sealed class ServerEntry
{
    public ServerEntry(string role, string host, int port)
    {
        Role = role;
        Host = host;
        Port = port;
        LastSeen = DateTime.UtcNow;
    }

    public string Role { get; }

    public string Host { get; }

    public int Port { get; }

    /// <summary>0 idle, 1 busy, 2 full or draining (never chosen by the game unless alone).</summary>
    public volatile int Status;

    /// <summary>Open connections as last reported.</summary>
    public volatile int Connections;

    public DateTime LastSeen;
}
