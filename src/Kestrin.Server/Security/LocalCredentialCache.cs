/*
 * Keeps one entry per id: RememberAsync overwrites it with a new tag and end time, and
 * IsRememberedAsync recomputes the tag from the offered pw to compare, so the latest remembered pw
 * displaces the earlier one.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Server.Security;

/// <summary>Verified credentials in this process's memory, as HMAC tags under a key made at start (one server process).</summary>
public sealed class LocalCredentialCache : ICredentialCache
{
    private readonly byte[] cacheKey = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<string, (byte[] Tag, long Until)> verified = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly long cacheMs;

    /// <summary>Keeps a verification for <paramref name="cacheSeconds"/> of <paramref name="time"/>.</summary>
    public LocalCredentialCache(int cacheSeconds, TimeProvider time)
    {
        this.time = time;
        // Zero or negative seconds give 0, which switches off both methods; 1000L makes the
        // product a long, so 3,000,000 seconds become 3,000,000,000 ms without overflow.
        cacheMs = Math.Max(0, cacheSeconds) * 1000L;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The newline separates the parts: "ab" with "c" and "a" with "bc" give different tags.
    /// </summary>
    private byte[] Tag(string id, string pw) => HMACSHA256.HashData(cacheKey, Encoding.UTF8.GetBytes(id + "\n" + pw));

    public ValueTask<bool> IsRememberedAsync(string id, string pw)
    {
        // An entry stops counting at the very millisecond of Until, but stays stored.
        if (cacheMs == 0 || !verified.TryGetValue(id, out (byte[] Tag, long Until) entry) || entry.Until <= Now) return ValueTask.FromResult(false);
        return ValueTask.FromResult(CryptographicOperations.FixedTimeEquals(entry.Tag, Tag(id, pw)));
    }

    public ValueTask RememberAsync(string id, string pw)
    {
        if (cacheMs == 0) return ValueTask.CompletedTask;
        long now = Now;
        // Expired entries are swept only above this count; ConcurrentDictionary permits removal
        // while enumerating.
        if (verified.Count > 200_000)
            foreach (KeyValuePair<string, (byte[] Tag, long Until)> kv in verified)
                if (kv.Value.Until <= now) verified.TryRemove(kv.Key, out _);
        verified[id] = (Tag(id, pw), now + cacheMs);
        return ValueTask.CompletedTask;
    }
}
