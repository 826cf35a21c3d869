using System.Globalization;
using System.Text.Json;

namespace Kestrin.Game.Online;

/// <summary>
/// Where the game server and the coupon server are and how long a request may take. Values come from the
/// environment (<see cref="ServerAddressVariable"/> …), else from the optional file <see cref="SettingsFileName"/>
/// beside the program, else the defaults below, which are the only place they are written. An empty server address
/// means the game runs its own embedded server: the host starts it and fills the addresses with
/// <see cref="UseEmbeddedServer"/> before the first scene loads.
/// </summary>
public sealed class OnlineSettings
{
    /// <summary>No address: the embedded server is used.</summary>
    public const string DefaultServerAddress = "";

    /// <summary>No certificate host: the host name of the server address names the pinned certificate.</summary>
    public const string DefaultCertificateHost = "";

    /// <summary>No coupon address: the coupon server sits beside the game server (the embedded one, or "../coupon/" from the server address).</summary>
    public const string DefaultCouponServerAddress = "";

    /// <summary>Seconds after which a request that has not been answered counts as a request error.</summary>
    public const double DefaultRequestTimeoutSeconds = 10;

    public const string ServerAddressVariable = "KESTRIN_SERVER_ADDRESS";
    public const string CertificateHostVariable = "KESTRIN_CERTIFICATE_HOST";
    public const string CouponServerAddressVariable = "KESTRIN_COUPON_ADDRESS";
    public const string RequestTimeoutVariable = "KESTRIN_REQUEST_TIMEOUT_SECONDS";
    public const string SettingsFileName = "online.settings.json";

    /// <summary>The game server's base address, ending in "/" (empty: the embedded server).</summary>
    public string ServerAddress { get; set; } = DefaultServerAddress;

    /// <summary>Host name whose certificate resource "Certificate/&lt;host&gt;" is pinned (empty: the server address's host).</summary>
    public string CertificateHost { get; set; } = DefaultCertificateHost;

    /// <summary>The coupon server's base address, ending in "/" (followed by "checkCouponNumber?couponString=").</summary>
    public string CouponServerAddress { get; set; } = DefaultCouponServerAddress;

    /// <summary>How long a request may take before it is a request error, in seconds.</summary>
    public double RequestTimeoutSeconds { get; set; } = DefaultRequestTimeoutSeconds;

    /// <summary>True while no server address is configured (the host then starts the embedded server).</summary>
    public bool UsesEmbeddedServer => string.IsNullOrWhiteSpace(ServerAddress);

    /// <summary>The time-out as a span (the default when the setting is not a positive number).</summary>
    public TimeSpan RequestTimeout =>
        TimeSpan.FromSeconds(RequestTimeoutSeconds > 0 && double.IsFinite(RequestTimeoutSeconds) ? RequestTimeoutSeconds : DefaultRequestTimeoutSeconds);

    /// <summary>The host name of the pinned certificate: the setting, or the server address's host.</summary>
    public string EffectiveCertificateHost
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(CertificateHost)) return CertificateHost.Trim();
            return Uri.TryCreate(NormalizeBase(ServerAddress), UriKind.Absolute, out var u) ? u.Host : "";
        }
    }

    /// <summary>Fills the addresses of the embedded server the host has started (the coupon address only when unset).</summary>
    public void UseEmbeddedServer(string serverBaseAddress, string couponBaseAddress)
    {
        ServerAddress = NormalizeBase(serverBaseAddress);
        if (string.IsNullOrWhiteSpace(CouponServerAddress)) CouponServerAddress = NormalizeBase(couponBaseAddress);
    }

    /// <summary>
    /// Where the coupon check is when only the game server's address is set: beside the game path on the same host, as the
    /// server serves them ("https://host/game/" gives "https://host/coupon/"); empty without a server address.
    /// </summary>
    public static string CouponAddressBeside(string serverAddress)
    {
        if (!Uri.TryCreate(NormalizeBase(serverAddress), UriKind.Absolute, out var server)) return "";
        return new Uri(server, "../coupon/").ToString();
    }

    /// <summary>A base address with its closing "/" (so request paths can be appended); empty stays empty.</summary>
    public static string NormalizeBase(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "";
        address = address.Trim();
        return address.EndsWith('/') ? address : address + "/";
    }

    /// <summary>Reads the configured settings: environment first, then the settings file, then the defaults.</summary>
    public static OnlineSettings Load(string folder = null, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var s = new OnlineSettings();
        var path = Path.Combine(folder ?? AppContext.BaseDirectory, SettingsFileName);
        if (File.Exists(path))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (TryString(root, "serverAddress", out var v)) s.ServerAddress = v;
                if (TryString(root, "certificateHost", out v)) s.CertificateHost = v;
                if (TryString(root, "couponServerAddress", out v)) s.CouponServerAddress = v;
                if (root.TryGetProperty("requestTimeoutSeconds", out var t) && t.ValueKind == JsonValueKind.Number) s.RequestTimeoutSeconds = t.GetDouble();
            }
        }
        var e = environment(ServerAddressVariable);
        if (!string.IsNullOrWhiteSpace(e)) s.ServerAddress = e;
        e = environment(CertificateHostVariable);
        if (!string.IsNullOrWhiteSpace(e)) s.CertificateHost = e;
        e = environment(CouponServerAddressVariable);
        if (!string.IsNullOrWhiteSpace(e)) s.CouponServerAddress = e;
        e = environment(RequestTimeoutVariable);
        if (!string.IsNullOrWhiteSpace(e) && double.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) s.RequestTimeoutSeconds = seconds;
        s.ServerAddress = NormalizeBase(s.ServerAddress);
        s.CouponServerAddress = NormalizeBase(s.CouponServerAddress);
        if (s.CouponServerAddress.Length == 0) s.CouponServerAddress = CouponAddressBeside(s.ServerAddress);
        return s;
    }

    private static bool TryString(JsonElement root, string name, out string value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString();
        return true;
    }
}
