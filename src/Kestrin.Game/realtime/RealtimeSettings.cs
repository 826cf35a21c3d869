using System.Globalization;
using System.Text.Json;

namespace Kestrin.Game.Realtime;

/// <summary>
/// Where the realtime load balancer is. From the environment (<see cref="LoadBalancerVariable"/> as "host:port"),
/// else from the optional file <see cref="SettingsFileName"/> beside the program, else empty: the host then starts
/// the embedded realtime servers and fills the address with <see cref="UseEmbedded"/>.
/// </summary>
public sealed class RealtimeSettings
{
    public const string LoadBalancerVariable = "KESTRIN_LOAD_BALANCER";
    public const string SettingsFileName = "realtime.settings.json";

    public string LoadBalancerHost { get; set; } = "";
    public int LoadBalancerPort { get; set; }

    /// <summary>What the chat tells the player when a game server is configured but no load balancer.</summary>
    public const string NoLoadBalancerReason = "No chat server: set KESTRIN_LOAD_BALANCER";

    /// <summary>
    /// Why there are no realtime servers to reach, or null. Servers of our own cannot stand in for a configured game
    /// server's: they would refuse its tickets, and the chat would just stay empty.
    /// </summary>
    public string UnavailableReason { get; set; }

    /// <summary>True while no load balancer is configured.</summary>
    public bool UsesEmbeddedServers => string.IsNullOrWhiteSpace(LoadBalancerHost) || LoadBalancerPort <= 0;

    public void UseEmbedded(string host, int port)
    {
        LoadBalancerHost = host;
        LoadBalancerPort = port;
    }

    /// <summary>Reads the configured settings: environment first, then the settings file.</summary>
    public static RealtimeSettings Load(string folder = null, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = new RealtimeSettings();
        var path = Path.Combine(folder ?? AppContext.BaseDirectory, SettingsFileName);
        if (File.Exists(path))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (root.TryGetProperty("loadBalancerHost", out var h) && h.ValueKind == JsonValueKind.String) s.LoadBalancerHost = h.GetString();
                if (root.TryGetProperty("loadBalancerPort", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var port)) s.LoadBalancerPort = port;
            }
        }
        var e = environment(LoadBalancerVariable);
        if (!string.IsNullOrWhiteSpace(e) && TryParseEndpoint(e, out var host, out var p2))
        {
            s.LoadBalancerHost = host;
            s.LoadBalancerPort = p2;
        }
        return s;
    }

    /// <summary>Reads "host:port" (the port a whole number from 1 to 65535).</summary>
    public static bool TryParseEndpoint(string text, out string host, out int port)
    {
        host = null;
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        host = text[..colon].Trim().Trim('[', ']');
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535 && host.Length > 0;
    }
}
