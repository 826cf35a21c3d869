/*
 * Follows a seven-day reward campaign as the server clock moves from day to day. The daily request
 * both reports the reached day and, on its first call of a day, mails that day's reward, so the
 * tests read the daily reply and the mailbox together. Each test sets the campaign directly in the
 * store, with an encoded title that Read decodes again.
 */
using Kestrin.Server.Game;
using Kestrin.Server.Storage;
using System.Text.Json.Nodes;

namespace Kestrin.Server.Tests;

public class DailyRewardTests
{
    /// <summary>
    /// Index equals the value of user_count on that day. "none" at index 2 covers a day without a
    /// mail.
    /// </summary>
    private static readonly string[] Rewards = ["cristal/50", "money/1000", "none", "boss/2", "hero/1", "cristal/100", "hero/10"];

    /// <summary>
    /// Flattens a reply for comparison; the rewards come from the seven separate fields r0 to r6.
    /// </summary>
    private static (string Title, string Due, string UserCount, string[] Rewards) Read(string reply)
    {
        JsonNode o = JsonNode.Parse(reply)!;
        return (ClientReading.DecodeBase64((string)o["title"]!), (string)o["due"]!, (string)o["user_count"]!,
            [.. Enumerable.Range(0, 7).Select(i => (string)o["r" + i]!)]);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Each_new_server_day_advances_the_reached_day_once_and_mails_its_reward(StoreKind kind)
    {
        // The mails must outlast the eight days the clock moves below, because the final check
        // expects the first one still listed.
        await using TestServer s = await TestServer.StartAsync(kind, o => o.DailyRewardMailDays = 30);
        var kim = await s.Client.NewAccountAsync("kim");
        // Without a campaign the reply is "false", as it is after the end date.
        Assert.Equal("false", await s.Client.DailyAsync("kim", kim));
        await using IGameStore store = await s.OpenStoreAsync();
        await store.SetCampaignAsync(MailText.Encode("출석|Attendance"), 20240210, Rewards, 1);

        var first = Read(await s.Client.DailyAsync("kim", kim));
        Assert.Equal(("출석|Attendance", "20240210", "0"), (first.Title, first.Due, first.UserCount));
        Assert.Equal(Rewards, first.Rewards);
        // A second request on the same day neither advances the count nor mails again, as the
        // single mailbox row below confirms.
        Assert.Equal("0", Read(await s.Client.DailyAsync("kim", kim)).UserCount);
        Assert.Equal(["cristal/50"], ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)).Select(m => m.Attachments));

        List<string> counts = [];
        for (int day = 1; day < 9; day++)
        {
            s.Clock.Advance(TimeSpan.FromDays(1));
            counts.Add(Read(await s.Client.DailyAsync("kim", kim)).UserCount);
        }
        // The count stops at 6, the last index, although two more days pass; those days add no
        // mail either.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "6", "6"], counts);
        // The empty day mails nothing; every other day mails its reward once.
        Assert.Equal(Rewards.Where(r => r != "none").Reverse(), ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)).Select(m => m.Attachments));

        s.Clock.Advance(TimeSpan.FromDays(3)); // past 20240210
        Assert.Equal("false", await s.Client.DailyAsync("kim", kim));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Concurrent_requests_on_a_new_day_advance_once(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var kim = await s.Client.NewAccountAsync("kim");
        await using IGameStore store = await s.OpenStoreAsync();
        await store.SetCampaignAsync(MailText.Encode("출석|Attendance"), 20240210, Rewards, 1);
        await s.Client.DailyAsync("kim", kim);
        s.Clock.Advance(TimeSpan.FromDays(1));
        string[] replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => s.Client.DailyAsync("kim", kim)));
        // Whichever request advances the day, the other eleven must also report the new day and
        // not the old one.
        Assert.All(replies, r => Assert.Equal("1", Read(r).UserCount));
        // One mail from the first day and one from the second; a double advance would show as a
        // third.
        Assert.Equal(2, ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)).Count);
    }
}
