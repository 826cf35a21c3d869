using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.LoadBalancer;

/// <summary>
/// Hands the game the addresses of boss and chat servers ("getServer" → "serverList"), and keeps the list from the servers'
/// own registrations and load reports on the same port.
/// </summary>
internal sealed class LoadBalancerServer : RealtimeListener
{
    private readonly ConcurrentDictionary<string, ServerEntry> _servers = new();

    public LoadBalancerServer(RealtimeOptions options, ILogger logger) : base("lb", options, logger) { }

    /// <summary>Registered servers of one role that reported recently.</summary>
    public List<ServerEntry> Live(string role)
    {
        DateTime cutoff = DateTime.UtcNow - TimeSpan.FromTicks(Options.LoadReportInterval.Ticks * 3);
        var list = new List<ServerEntry>();
        foreach (ServerEntry e in _servers.Values)
            if (e.Role == role && e.LastSeen >= cutoff) list.Add(e);
        list.Sort((a, b) => a.Status != b.Status ? a.Status.CompareTo(b.Status) : a.Connections.CompareTo(b.Connections));
        return list;
    }

    protected override void OnMessage(RealtimeConnection connection, string type, JsonElement message)
    {
        switch (type)
        {
            case "getServer":
                connection.Identified = true;
                string role = WireJson.Text(message, "serverType");
                if (role == "chat" || role == "boss") connection.Send(ServerList(role));
                break;
            case "register":
                Register(connection, message);
                break;
            case "load":
                if (connection.State is ServerEntry entry)
                {
                    if (int.TryParse(WireJson.Text(message, "status"), out int status)) entry.Status = Math.Clamp(status, 0, 2);
                    if (int.TryParse(WireJson.Text(message, "connections"), out int count)) entry.Connections = Math.Max(0, count);
                    entry.LastSeen = DateTime.UtcNow;
                }
                break;
        }
    }

    protected override void OnClosed(RealtimeConnection connection)
    {
        if (connection.State is ServerEntry entry && _servers.TryGetValue(Key(entry), out ServerEntry current) && current == entry)
        {
            _servers.TryRemove(Key(entry), out _);
            Logger.LogInformation("{Server} {Role} server {Host}:{Port} left", Name, entry.Role, entry.Host, entry.Port);
        }
    }

    private void Register(RealtimeConnection connection, JsonElement message)
    {
        if (connection.State != null) return;
        string role = WireJson.Text(message, "role");
        string host = WireJson.Text(message, "host");
        bool portOk = int.TryParse(WireJson.Text(message, "port"), out int port);
        if ((role != "chat" && role != "boss") || string.IsNullOrEmpty(host) || !portOk
            || !ClusterAuth.Verify(Options, WireJson.Text(message, "auth"), role, host, port))
        {
            Logger.LogWarning("{Server} refused a registration from {Peer}", Name, connection.RemoteEndPoint);
            connection.SendAndClose(WireJson.Build("conReject", w => w.WriteString("due", "invalidAuth")));
            return;
        }
        var entry = new ServerEntry(role, host, port);
        connection.Identified = true;
        connection.State = entry;
        _servers[Key(entry)] = entry;
        connection.Send(WireJson.Build("registered"));
        Logger.LogInformation("{Server} {Role} server {Host}:{Port} registered", Name, role, host, port);
    }

    private byte[] ServerList(string role)
    {
        List<ServerEntry> live = Live(role);
        var entries = new List<string>(Math.Min(live.Count, Options.MaxServerListEntries));
        for (int i = 0; i < live.Count && i < Options.MaxServerListEntries; i++)
        {
            ServerEntry e = live[i];
            entries.Add(WireJson.BuildObject(w =>
            {
                w.WriteString("host", e.Host);
                w.WriteNumber("port", e.Port);
                w.WriteNumber("status", e.Status);
            }));
        }
        string data = ObjectArrayCodec.EncodeBase64(ObjectArrayCodec.ToArrayText(entries));
        return WireJson.Build("serverList", w =>
        {
            w.WriteString("role", role);
            w.WriteString("data", data);
        });
    }

    private static string Key(ServerEntry e) => e.Role + "@" + e.Host + ":" + e.Port;
}
