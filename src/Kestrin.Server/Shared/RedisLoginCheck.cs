using Kestrin.Server.Security;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>The lock and cache questions of an account request as one MGET: one Redis command per request instead of three.</summary>
public sealed class RedisLoginCheck(RedisLink redis, RedisFailureCounter accounts, RedisFailureCounter addresses, RedisCredentialCache verified) : ILoginCheck
{
    public async ValueTask<(bool Locked, bool Remembered)> CheckAsync(string id, string pw, string address)
    {
        RedisValue[] v = await redis.Db.StringGetAsync([addresses.LockKey(address), accounts.LockKey(id), verified.CacheKey(id)]);
        bool locked = addresses.HoldsLock(v[0]) || accounts.HoldsLock(v[1]);
        return (locked, !locked && verified.Matches(v[2], id, pw));
    }
}
