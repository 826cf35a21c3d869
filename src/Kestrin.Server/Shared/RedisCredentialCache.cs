using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Security;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>
/// Verified credentials shared by every game-server process through Redis, as HMAC tags under a key all processes derive from
/// their shared secret, so Redis never holds a digest and a tag read from it cannot be replayed as a credential.
/// </summary>
public sealed class RedisCredentialCache : ICredentialCache
{
    private readonly RedisLink redis;
    private readonly byte[] cacheKey;
    private readonly TimeSpan keep;
    private readonly TimeProvider time;

    /// <summary>Keeps a verification for <paramref name="cacheSeconds"/> of <paramref name="time"/>; <paramref name="sharedSecret"/> is the same in every process.</summary>
    public RedisCredentialCache(RedisLink redis, string sharedSecret, int cacheSeconds, TimeProvider time)
    {
        this.redis = redis;
        this.time = time;
        cacheKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(sharedSecret ?? ""), 32,
            info: Encoding.UTF8.GetBytes("kestrin verified credential cache"));
        keep = TimeSpan.FromSeconds(Math.Max(0, cacheSeconds));
    }

    private RedisKey Key(string id) => redis.Key("cred:" + id);

    private byte[] Tag(string id, string pw) => HMACSHA256.HashData(cacheKey, Encoding.UTF8.GetBytes(id + "\n" + pw));

    public async ValueTask<bool> IsRememberedAsync(string id, string pw) => keep != TimeSpan.Zero && Matches(await redis.Db.StringGetAsync(Key(id)), id, pw);

    /// <summary>The key of <paramref name="id"/>'s remembered verification.</summary>
    internal RedisKey CacheKey(string id) => Key(id);

    /// <summary>True when <paramref name="value"/>, read from <see cref="CacheKey"/>, remembers <paramref name="pw"/> for <paramref name="id"/> and has not expired.</summary>
    internal bool Matches(RedisValue value, string id, string pw)
    {
        if (keep == TimeSpan.Zero) return false;
        // The tag, then until when it holds (ms, by the server's clock; Redis's own expiry only clears old keys).
        byte[] stored = value;
        if (stored is not { Length: 40 } || BitConverter.ToInt64(stored, 32) <= time.GetUtcNow().ToUnixTimeMilliseconds()) return false;
        return CryptographicOperations.FixedTimeEquals(stored.AsSpan(0, 32), Tag(id, pw));
    }

    public async ValueTask RememberAsync(string id, string pw)
    {
        if (keep == TimeSpan.Zero) return;
        byte[] value = new byte[40];
        Tag(id, pw).CopyTo(value, 0);
        BitConverter.TryWriteBytes(value.AsSpan(32), time.GetUtcNow().ToUnixTimeMilliseconds() + (long)keep.TotalMilliseconds);
        await redis.Db.StringSetAsync(Key(id), value, keep);
    }
}
