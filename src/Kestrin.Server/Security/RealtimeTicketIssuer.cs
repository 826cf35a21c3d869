using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Server.Security;

/// <summary>Signs the tickets with which a player proves their id to the realtime servers: base64url(payload) "." base64url(HMAC-SHA256).</summary>
public sealed class RealtimeTicketIssuer
{
    private readonly byte[] secret;
    private readonly int lifetimeSeconds;
    private readonly TimeProvider time;

    /// <summary>Signs with the UTF-8 bytes of <paramref name="secret"/>; tickets last <paramref name="lifetimeSeconds"/>.</summary>
    public RealtimeTicketIssuer(string secret, int lifetimeSeconds, TimeProvider time)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The realtime ticket secret must be set.", nameof(secret));
        this.secret = Encoding.UTF8.GetBytes(secret);
        this.lifetimeSeconds = lifetimeSeconds;
        this.time = time;
    }

    /// <summary>A ticket for <paramref name="userId"/>; payload = userId "|" expiry in Unix seconds.</summary>
    public string Issue(string userId)
    {
        long expiry = time.GetUtcNow().ToUnixTimeSeconds() + lifetimeSeconds;
        byte[] payload = Encoding.UTF8.GetBytes(userId + "|" + expiry.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(secret, payload));
    }

    /// <summary>RFC 4648 section 5 without padding.</summary>
    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
