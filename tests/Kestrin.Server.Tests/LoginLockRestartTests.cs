using System.Net;

namespace Kestrin.Server.Tests;

/// <summary>Login locks and failure counters shared through Redis outlive a restart of Redis that lost everything it held.</summary>
public class LoginLockRestartTests
{
    [SkippableFact]
    public async Task A_lock_and_a_count_survive_a_Redis_restart_and_no_login_gets_through_while_they_are_restored()
    {
        using RedisProcess redis = await RedisProcess.StartAsync();
        await using TestServer first = await TestServer.StartAsync(StoreKind.PostgresRedis, o =>
        {
            o.RedisConnection = redis.Configuration;
            o.AccountFailureLimit = 3;
            o.AccountLockSeconds = 60;
        });
        await using GameServerHost second = await GameServerHost.StartAsync(first.Options);
        using GameClient other = new(second.BaseAddress, second.CouponBaseAddress);
        await first.Client.NewAccountAsync("kim");
        await first.Client.NewAccountAsync("lee");
        for (int i = 0; i < 3; i++) Assert.Equal("-1", await first.Client.LoginAsync("kim", "guess" + i));
        Assert.Equal("2", await other.LoginAsync("kim", "pw-kim"));
        for (int i = 0; i < 2; i++) Assert.Equal("-1", await other.LoginAsync("lee", "guess" + i));
        first.Clock.Advance(TimeSpan.FromSeconds(19));

        // Redis comes back empty.
        redis.Stop();
        await redis.StartAgainAsync();

        // Every answer until the locks are known again is a refusal, never a login; then the lock holds.
        foreach (GameClient c in new[] { first.Client, other })
        {
            DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (true)
            {
                (HttpStatusCode status, string text) = await c.SendAsync(HttpMethod.Get, $"login?id=kim&pw={GameClient.Digest("pw-kim")}");
                if (status == HttpStatusCode.OK)
                {
                    Assert.Equal("2", text);
                    break;
                }
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), (status, text));
                Assert.True(DateTime.UtcNow < until, "the login locks were never restored");
                await Task.Delay(50);
            }
        }
        // Lee's two failures were kept too: the third locks.
        Assert.Equal("-1", await first.Client.LoginAsync("lee", "guess2"));
        Assert.Equal("2", await other.LoginAsync("lee", "pw-lee"));

        // The lock ends when it was due, not sooner and not later: a minute after it was set.
        first.Clock.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal("2", await other.LoginAsync("kim", "pw-kim"));
        first.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("1", await other.LoginAsync("kim", "pw-kim"));
    }
}
