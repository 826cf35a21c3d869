/*
 * Checks coupon redemption through the client: the reply is the kind letter followed by the
 * amount, or "false" when nothing is granted. Coupons are written directly to the store first, and
 * that store is closed before the requests begin.
 */
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

public class CouponTests
{
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Coupons_grant_their_kind_within_limit_and_expiry(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        await using (IGameStore store = await s.OpenStoreAsync())
        {
            await store.AddCouponAsync(new CouponRecord("GOLD5000", "m", 5000, 20240201, 2, 0), 1);
            // The expiry day is inclusive: this coupon still works on 20240131, where the test
            // clock starts in Seoul time, and fails one day later.
            await store.AddCouponAsync(new CouponRecord("CRYSTAL30", "c", 30, 20240131, 100, 0), 1);
        }
        GameClient c = s.Client;
        Assert.Equal("false", await c.CouponAsync("nothing"));
        Assert.Equal("false", await c.CouponAsync(""));
        // An overlong code gets the same plain "false" as an unknown or empty one.
        Assert.Equal("false", await c.CouponAsync(new string('A', 65)));
        Assert.Equal("m5000", await c.CouponAsync("GOLD5000"));
        Assert.Equal("m5000", await c.CouponAsync(" gold5000 ")); // typed in lower case with spaces
        Assert.Equal("false", await c.CouponAsync("GOLD5000"));   // its two uses are spent
        Assert.Equal("c30", await c.CouponAsync("CRYSTAL30"));
        s.Clock.Advance(TimeSpan.FromDays(1)); // 2024-02-01 in Seoul: past the crystal coupon's last day
        Assert.Equal("false", await c.CouponAsync("CRYSTAL30"));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Concurrent_checks_never_exceed_the_use_limit(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        await using (IGameStore store = await s.OpenStoreAsync())
            await store.AddCouponAsync(new CouponRecord("RUSH", "c", 10, 20240301, 3, 0), 1);
        // With 20 overlapping requests for 3 uses, a separate read and write of the count could
        // grant too many, so exactly 3 grants and 17 refusals are expected.
        string[] replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => s.Client.CouponAsync("RUSH")));
        Assert.Equal(3, replies.Count(r => r == "c10"));
        Assert.Equal(17, replies.Count(r => r == "false"));
    }
}
