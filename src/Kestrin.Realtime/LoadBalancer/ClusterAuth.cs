using System.Security.Cryptography;
using System.Text;
using Kestrin.Realtime.Protocol.Tickets;

namespace Kestrin.Realtime.LoadBalancer;

/// <summary>Signs and checks the registrations of boss and chat servers, so no one else can list a server with the load balancer.</summary>
internal static class ClusterAuth
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);

    /// <summary>The registration key: the cluster secret, or one derived from the ticket secret so player tickets never pass as registrations.</summary>
    public static string Key(RealtimeOptions options)
    {
        if (!string.IsNullOrEmpty(options.ClusterSecret)) return options.ClusterSecret;
        byte[] derived = HMACSHA256.HashData(Encoding.UTF8.GetBytes(options.TicketSecret ?? ""), Encoding.UTF8.GetBytes("kestrin-realtime-cluster-registration"));
        return Convert.ToBase64String(derived);
    }

    /// <summary>The identity a registration signs.</summary>
    public static string Identity(string role, string host, int port) => $"{role}@{host}:{port}";

    /// <summary>A fresh registration token.</summary>
    public static string Create(RealtimeOptions options, string role, string host, int port)
        => RealtimeTicket.Create(Identity(role, host, port), DateTimeOffset.UtcNow + Lifetime, Key(options));

    /// <summary>True when <paramref name="token"/> signs exactly this role, host and port.</summary>
    public static bool Verify(RealtimeOptions options, string token, string role, string host, int port)
        => RealtimeTicket.TryVerify(token, Key(options), out string id) && id == Identity(role, host, port);
}
