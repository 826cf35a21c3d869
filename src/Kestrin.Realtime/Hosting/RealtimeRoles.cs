namespace Kestrin.Realtime.Hosting;

/// <summary>Which servers one process runs: the load balancer, and how many boss and chat servers.</summary>
internal sealed record RealtimeRoles(bool LoadBalancer, int BossCount, int ChatCount)
{
    /// <summary>The servers of a command-line role ("lb", "boss", "chat", "all"); null for an unknown one.</summary>
    public static RealtimeRoles FromRole(string role, RealtimeOptions options) => role switch
    {
        "lb" => new RealtimeRoles(true, 0, 0),
        "boss" => new RealtimeRoles(false, options.BossServerCount, 0),
        "chat" => new RealtimeRoles(false, 0, options.ChatServerCount),
        "all" => new RealtimeRoles(true, options.BossServerCount, options.ChatServerCount),
        _ => null,
    };
}
