using Kestrin.Server.Security;
using StackExchange.Redis;

namespace Kestrin.Server.Shared;

/// <summary>
/// The lock and cache questions of account requests as MGETs: one command for the three questions of a request, and the
/// requests that arrive while one is on its way share the next.
/// </summary>
public sealed class RedisLoginCheck : ILoginCheck, IAsyncDisposable
{
    private readonly RedisLink redis;
    private readonly RedisFailureCounter accounts;
    private readonly RedisFailureCounter addresses;
    private readonly RedisCredentialCache verified;
    private readonly InFlightBatcher<(string Id, string Pw, string Address), (bool, bool)> batcher;

    private readonly RedisLoginState state;

    public RedisLoginCheck(RedisLink redis, RedisLoginState state, RedisFailureCounter accounts, RedisFailureCounter addresses, RedisCredentialCache verified)
    {
        this.redis = redis;
        this.state = state;
        this.accounts = accounts;
        this.addresses = addresses;
        this.verified = verified;
        batcher = new(CheckGroup, 128, "Login checks");
    }

    public ValueTask<(bool Locked, bool Remembered)> CheckAsync(string id, string pw, string address) => new(batcher.SendAsync((id, pw, address)));

    /// <summary>Answers the questions still queued, then stops.</summary>
    public ValueTask DisposeAsync() => batcher.DisposeAsync();

    private (bool, bool)[] CheckGroup(List<(string Id, string Pw, string Address)> group)
    {
        // The mark goes last: without it no answer of the group can be trusted.
        RedisKey[] keys = new RedisKey[group.Count * 3 + 1];
        keys[^1] = state.ReadyKey;
        for (int i = 0; i < group.Count; i++)
        {
            keys[3 * i] = addresses.LockKey(group[i].Address);
            keys[3 * i + 1] = accounts.LockKey(group[i].Id);
            keys[3 * i + 2] = verified.CacheKey(group[i].Id);
        }
        RedisValue[] v = redis.Db.StringGet(keys);
        state.EnsureKnown(v[^1]);
        (bool, bool)[] answers = new (bool, bool)[group.Count];
        for (int i = 0; i < group.Count; i++)
        {
            bool locked = addresses.HoldsLock(v[3 * i]) || accounts.HoldsLock(v[3 * i + 1]);
            answers[i] = (locked, !locked && verified.Matches(v[3 * i + 2], group[i].Id, group[i].Pw));
        }
        return answers;
    }
}
