using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Realtime.Protocol.Tickets;

/// <summary>Short-lived signed realtime tickets: base64url(userId|expiry) "." base64url(HMAC-SHA256).</summary>
/// <remarks>The game server mints one for a logged-in account; the realtime servers check it with the shared secret, no database involved.</remarks>
public static class RealtimeTicket
{
    /// <summary>How far the expiry may lie in the past before a ticket is refused, by default: the clocks of the game server and the realtime servers may differ that much.</summary>
    public static readonly TimeSpan AllowedClockSkew = TimeSpan.FromSeconds(30);

    /// <summary>Longest ticket text looked at; anything longer is refused before decoding.</summary>
    public const int MaxTicketLength = 2048;

    /// <summary>Mints the ticket text for <paramref name="userId"/> valid until <paramref name="expiry"/>.</summary>
    public static string Create(string userId, DateTimeOffset expiry, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        byte[] payload = Encoding.UTF8.GetBytes(userId + "|" + expiry.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), payload);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>Checks signature and expiry against the current clock; on success gives the verified user id.</summary>
    public static bool TryVerify(string ticket, string secret, out string userId)
        => TryVerify(ticket, secret, DateTimeOffset.UtcNow, out userId);

    /// <summary>Checks signature (in constant time) and expiry against <paramref name="now"/>; on success gives the verified user id.</summary>
    public static bool TryVerify(string ticket, string secret, DateTimeOffset now, out string userId)
        => TryVerify(ticket, secret, now, AllowedClockSkew, out userId);

    /// <summary>As above, accepting a ticket up to <paramref name="clockSkew"/> past its expiry.</summary>
    public static bool TryVerify(string ticket, string secret, DateTimeOffset now, TimeSpan clockSkew, out string userId)
    {
        userId = null;
        if (string.IsNullOrEmpty(ticket) || string.IsNullOrEmpty(secret) || ticket.Length > MaxTicketLength) return false;
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || dot != ticket.LastIndexOf('.')) return false;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), payload);
        if (!CryptographicOperations.FixedTimeEquals(expected, mac)) return false;

        string text;
        try { text = new UTF8Encoding(false, true).GetString(payload); }
        catch (DecoderFallbackException) { return false; }
        // The id is everything before the last bar, so an id may itself hold a bar.
        int bar = text.LastIndexOf('|');
        if (bar <= 0) return false;
        if (!long.TryParse(text.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long expirySeconds)) return false;
        if (expirySeconds + (long)Math.Max(0, clockSkew.TotalSeconds) < now.ToUnixTimeSeconds()) return false;
        userId = text.Substring(0, bar);
        return true;
    }
}
