/*
 * Runs mailbox behaviour end to end: each test starts a server on one store kind, registers
 * players through the client and adds mail straight to the store behind the server. Listing and
 * claiming then go over the wire, where "99" answers an empty mailbox, "1" a granted claim and
 * "-1" a refused one. Expiry depends on the server's hand-moved clock, which starts on 31 January
 * 2024 in Seoul, so the order of adding, claiming and advancing matters.
 */
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

public class MailTests
{
    /// <summary>
    /// The end date is a yyyyMMdd number, such as 20240229. The body is the same for each mail, and
    /// the listing test compares against that text, so change both together.
    /// </summary>
    private static NewMail Mail(string title, string attachment, int end) => new(MailText.Encode(title), MailText.Encode("본문|Body"), attachment, end);

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Mails_are_listed_in_the_client_form_and_released_once(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var kim = await s.Client.NewAccountAsync("kim");
        var lee = await s.Client.NewAccountAsync("lee");
        Assert.Equal("99", await s.Client.MailboxAsync("kim", kim));
        await using (IGameStore store = await s.OpenStoreAsync())
        {
            // This mail ends on the clock's starting day, so finding it below already shows that
            // the end date itself still counts.
            await store.AddMailAsync("kim", Mail("보상|Reward", "cristal/100", 20240131), 1);
            await store.AddMailAsync("kim", Mail("[공지] 점검|[Notice] Maintenance", "https://example.org/notice?a=1&b=2", 20240229), 2);
        }
        List<ClientReading.Mail> rows = ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim));
        Assert.Equal(2, rows.Count);
        // The id is not known beforehand, so it is copied from the row under test; the comparison
        // really checks the other four fields, including a link whose ? and & must survive the
        // trip. The mail added second comes first.
        Assert.Equal(new ClientReading.Mail("[공지] 점검|[Notice] Maintenance", "본문|Body", "https://example.org/notice?a=1&b=2", "20240229", rows[0].MailId), rows[0]);
        Assert.Equal(("보상|Reward", "cristal/100", "20240131"), (rows[1].Title, rows[1].Attachments, rows[1].Duration));

        string reward = rows[1].MailId;
        // Lee's own credential is good here, so the refusal is about the mail. It must come before
        // kim's claim, which also proves that a refused try does not use the mail up.
        Assert.Equal("-1", await s.Client.TakeMailAsync("lee", reward, lee)); // not lee's mail
        Assert.Equal("1", await s.Client.TakeMailAsync("kim", reward, kim));
        Assert.Equal("-1", await s.Client.TakeMailAsync("kim", reward, kim));
        Assert.Single(ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)));

        // The end date is the last day listed.
        s.Clock.Advance(TimeSpan.FromDays(29)); // 2024-02-29 in Seoul
        Assert.Single(ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)));
        // Now 1 March in Seoul, one day past 20240229: the notice leaves the list and can no
        // longer be claimed by an id read earlier.
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("99", await s.Client.MailboxAsync("kim", kim));
        Assert.Equal("-1", await s.Client.TakeMailAsync("kim", rows[0].MailId, kim));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task A_mail_claimed_many_times_at_once_is_granted_once(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var kim = await s.Client.NewAccountAsync("kim");
        long id;
        await using (IGameStore store = await s.OpenStoreAsync())
            id = (await store.AddMailAsync("kim", Mail("보상|Reward", "cristal/300", 20240301), 1)).Value;
        // Sixteen separate clients send the claims, so they do not queue behind one shared client
        // object.
        GameClient[] clients = [.. Enumerable.Range(0, 16).Select(_ => new GameClient(s.Host.BaseAddress, s.Host.CouponBaseAddress))];
        using Barrier start = new(clients.Length);
        string[] replies = await Task.WhenAll(clients.Select(c => Task.Run(async () =>
        {
            // Holds each task until all sixteen have arrived, so the claims leave nearly together.
            // The wait blocks its thread, which is why each claim runs in its own Task.Run.
            start.SignalAndWait();
            return await c.TakeMailAsync("kim", id.ToString(), kim);
        })));
        foreach (GameClient c in clients) c.Dispose();
        Assert.Single(replies, r => r == "1");
        // The fifteen losers must get the ordinary refusal, not an error or a second grant.
        Assert.All(replies.Where(r => r != "1"), r => Assert.Equal("-1", r));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task A_broadcast_reaches_each_mailbox_when_read_and_is_claimed_once_per_account(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var kim = await s.Client.NewAccountAsync("kim");
        var lee = await s.Client.NewAccountAsync("lee");
        await using IGameStore store = await s.OpenStoreAsync();
        await store.AddBroadcastAsync(Mail("선물|Gift", "hero/1", 20240210), 1);
        Assert.Empty(await store.ListMailsAsync("lee", 10)); // not copied to every account up front

        var kimRows = ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim));
        var leeRows = ClientReading.Mailbox(await s.Client.MailboxAsync("lee", lee));
        Assert.Equal("선물|Gift", Assert.Single(kimRows).Title);
        // Each account's copy has an id of its own, so kim's claim below leaves lee's copy
        // claimable.
        Assert.NotEqual(kimRows[0].MailId, Assert.Single(leeRows).MailId);
        Assert.Equal("1", await s.Client.TakeMailAsync("kim", kimRows[0].MailId, kim));
        // Reading again does not bring a claimed broadcast back.
        Assert.Equal("99", await s.Client.MailboxAsync("kim", kim));
        Assert.Equal("1", await s.Client.TakeMailAsync("lee", leeRows[0].MailId, lee));

        // A player who registers later still gets a broadcast that is running; an expired one reaches nobody.
        await store.AddBroadcastAsync(Mail("옛날|Old", "money/5", 20240130), 2);
        // The clock still stands on 31 January, so the broadcast ending 20240130 is already over
        // when it is added; park's single row must be the gift.
        var park = await s.Client.NewAccountAsync("park");
        Assert.Equal("선물|Gift", Assert.Single(ClientReading.Mailbox(await s.Client.MailboxAsync("park", park))).Title);

        // Withdrawing removes the unclaimed copies.
        long gift = (await store.ListBroadcastsAsync()).Single(b => MailText.Decode(b.Title) == "선물|Gift").BroadcastId;
        // Park was just shown the gift and never claimed it, and the clock has not moved, so the
        // empty mailbox that follows comes from the withdrawal.
        Assert.True(await store.WithdrawBroadcastAsync(gift));
        Assert.Equal("99", await s.Client.MailboxAsync("park", park));
    }
}
