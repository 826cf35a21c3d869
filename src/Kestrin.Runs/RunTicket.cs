using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Runs;

/// <summary>
/// A run ticket the game server signs before an online run: which account may run, with which seed, from which state,
/// since when. Text form: base64url(payload) "." base64url(HMAC-SHA256 of the payload); the game reads the seed from it,
/// only the server can sign one.
/// </summary>
public sealed record RunTicket(string TicketId, string AccountId, ulong Seed, string StateDigest, long IssuedAt)
{
    private const string Kind = "run";

    /// <summary>SHA-256 of a state's bytes, in lower-case hexadecimal.</summary>
    public static string DigestOf(RunState state) => Convert.ToHexStringLower(SHA256.HashData(RunRecording.StateBytes(state)));

    public string Sign(byte[] key)
    {
        byte[] payload = Encoding.UTF8.GetBytes(string.Join('|', Kind, TicketId, AccountId,
            Seed.ToString(CultureInfo.InvariantCulture), StateDigest, IssuedAt.ToString(CultureInfo.InvariantCulture)));
        return System.Buffers.Text.Base64Url.EncodeToString(payload) + "." + System.Buffers.Text.Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The ticket a text holds, without checking who signed it (the game's view); null when it is not one.</summary>
    public static RunTicket Read(string text) => Parse(text, null);

    /// <summary>The ticket a text holds when <paramref name="key"/> signed it; null otherwise.</summary>
    public static RunTicket Verify(string text, byte[] key) => Parse(text, key ?? throw new ArgumentNullException(nameof(key)));

    private static RunTicket Parse(string text, byte[] key)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 1024) return null;
        int dot = text.IndexOf('.');
        if (dot <= 0 || dot != text.LastIndexOf('.')) return null;
        byte[] payload = FromBase64Url(text[..dot]), mac = FromBase64Url(text[(dot + 1)..]);
        if (payload == null || mac == null) return null;
        if (key != null && !CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(key, payload))) return null;
        string[] parts;
        try { parts = Encoding.UTF8.GetString(payload).Split('|'); }
        catch (ArgumentException) { return null; }
        if (parts.Length != 6 || parts[0] != Kind) return null;
        if (!ulong.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed) ||
            !long.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out long issued)) return null;
        return new RunTicket(parts[1], parts[2], seed, parts[4], issued);
    }

    // The same unpadded URL-safe Base64 as the realtime tickets.
    private static byte[] FromBase64Url(string s)
    {
        try { return System.Buffers.Text.Base64Url.DecodeFromChars(s); }
        catch (FormatException) { return null; }
    }
}
