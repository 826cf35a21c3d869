/*
 * Checks what a registration answers and leaves behind when shared state cannot be reached. One
 * test calls AccountGate directly, over a SQLite store and a cache that fails on each call. The
 * other runs a server against a Redis process of its own, stops it, starts it again and repeats
 * the same registration.
 */
using System.Net;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

/// <summary>A registration either does its work and says so, or does nothing, whatever part of the shared state is away.</summary>
public class RegistrationAtomicityTests
{
    /// <summary>
    /// Throws the exception of a lost Redis connection from the call itself, before any task is
    /// returned.
    /// </summary>
    private sealed class UnreachableCache : ICredentialCache
    {
        public ValueTask<bool> IsRememberedAsync(string id, string pw) =>
            throw new StackExchange.Redis.RedisConnectionException(StackExchange.Redis.ConnectionFailureType.SocketFailure, "away");

        public ValueTask RememberAsync(string id, string pw) =>
            throw new StackExchange.Redis.RedisConnectionException(StackExchange.Redis.ConnectionFailureType.SocketFailure, "away");
    }

    [Fact]
    public async Task An_account_created_while_the_credential_cache_is_away_is_answered_as_created()
    {
        GameServerOptions o = TestServer.Prepare(StoreKind.Sqlite, out _, out _);
        await using IGameStore store = GameStoreFactory.Create(o);
        await store.InitializeAsync();
        AccountGate gate = new(store, o, new FailureLimiter(5, 60, o.TimeProvider), new FailureLimiter(100, 60, o.TimeProvider), new UnreachableCache());
        string digest = GameClient.Digest("pw");
        Assert.Equal(RegisterOutcome.Created, await gate.RegisterAsync("kim", digest, "10.0.0.1", default));
        Assert.NotNull(await store.GetCredentialAsync("kim", default));
        // Exists confirms that the first call saved the account although the cache failed.
        Assert.Equal(RegisterOutcome.Exists, await gate.RegisterAsync("kim", digest, "10.0.0.1", default));
        // The store is still open here, so the delete may fail; that must not fail the test.
        try { Directory.Delete(o.DataFolder, true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task A_registration_refused_while_Redis_is_away_left_nothing_behind()
    {
        using RedisProcess redis = await RedisProcess.StartAsync();
        await using TestServer s = await TestServer.StartAsync(StoreKind.PostgresRedis, c => c.RedisConnection = redis.Configuration);
        redis.Stop();
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), await s.Client.SendAsync(HttpMethod.Get, $"register?id=lee&pw={GameClient.Digest("pw")}"));
        await redis.StartAgainAsync();
        // The server may need time to reconnect, so 503 is accepted for up to 30 seconds; any
        // other status fails at once.
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Get, $"register?id=lee&pw={GameClient.Digest("pw")}");
            if (status == HttpStatusCode.OK)
            {
                // The same id is used as in the refused try, so "1" is only possible if that try
                // stored no account.
                Assert.True(text == "1", $"the retry said {text}: the refused registration was kept");
                break;
            }
            Assert.True(status == HttpStatusCode.ServiceUnavailable && DateTime.UtcNow < until, $"the retry got {status} {text}");
            await Task.Delay(100);
        }
        Assert.Equal("1", await s.Client.LoginAsync("lee", "pw"));
    }
}
