/*
 * Checks that servers sharing one database and one Redis agree on scores, lock-outs, mail claims
 * and the ranker of the day. Most tests use a group of three servers with one hand-moved clock and
 * one client each, spread the writes over them and then ask each server the same question. The
 * mail test starts separate server processes instead, using the options of an in-process server
 * that must be started first.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

/// <summary>Three game servers over one PostgreSQL and one Redis answer as one server would.</summary>
public class ScaleOutTests
{
    [SkippableFact]
    public async Task Scores_posted_round_robin_give_the_same_top_list_and_ranks_from_every_server()
    {
        await using ServerGroup g = await ServerGroup.StartAsync(3, o => o.TopListSize = 20);
        Random rng = new(7);
        // The expected state, kept beside the servers: each player's best score and when it was
        // first reached.
        Dictionary<string, (double Score, long At)> best = [];
        List<(string Id, AuthenticationHeaderValue Auth)> players = [];
        for (int i = 0; i < 60; i++)
        {
            string id = "p" + i.ToString("D2", CultureInfo.InvariantCulture);
            players.Add((id, await g.Clients[i % 3].NewAccountAsync(id)));
        }
        // Few distinct scores, so ties are common; one 21-digit score family at the top.
        for (int n = 0; n < 240; n++)
        {
            (string id, AuthenticationHeaderValue auth) = players[rng.Next(players.Count)];
            // About a quarter of the posts are 1e20 plus 0, 1e5 or 2e5. Neighbouring doubles there
            // are 16,384 apart, so the three stay distinct, while a store that kept fewer digits
            // would merge them. The others are multiples of ten from 0 to 390.
            double score = rng.Next(4) == 0 ? 1e20 + rng.Next(0, 3) * 1e5 : rng.Next(0, 40) * 10.0;
            // At least one millisecond passes before each post, so no two share a time and ties
            // have one right order.
            g.Clock.Advance(TimeSpan.FromMilliseconds(rng.Next(1, 3)));
            Assert.Equal("1", await g.Clients[n % 3].PostScoreAsync(id, score.ToString("R", CultureInfo.InvariantCulture), auth));
            // Strictly greater: repeating a best score keeps its earlier time, as the servers must
            // do too.
            if (!best.TryGetValue(id, out var b) || score > b.Score) best[id] = (score, g.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        }

        List<string> expectedTop = [.. best.OrderByDescending(kv => kv.Value.Score).ThenBy(kv => kv.Value.At).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(20).Select(kv => kv.Key)];
        foreach (GameClient c in g.Clients)
            Assert.Equal(expectedTop, ClientReading.Top(await c.TopAsync()).Select(e => e.Id).ToList());
        foreach (double probe in new[] { 0, 5, 10, 200, 390, 1e20, 1e20 + 1e5, 1e20 + 2e5, 1e21 })
        {
            int atOrAbove = best.Values.Count(v => v.Score >= probe);
            // The base is the number of players who have posted, not those registered. At 1e21
            // nobody qualifies, and the clamp gives 1 rather than 0.
            string expected = Math.Clamp((int)Math.Ceiling(100.0 * atOrAbove / best.Count), 1, 100).ToString(CultureInfo.InvariantCulture);
            foreach (GameClient c in g.Clients) Assert.Equal(expected, await c.RankingAsync(probe.ToString("R", CultureInfo.InvariantCulture)));
        }

        // A new best through one server shows at once through the others.
        Assert.Equal("1", await g.Clients[0].PostScoreAsync("p00", "1000000000000000000000", players[0].Auth));
        foreach (GameClient c in g.Clients)
        {
            Assert.Equal("p00", ClientReading.Top(await c.TopAsync())[0].Id);
            Assert.Equal("2", await c.RankingAsync("1E+21")); // 1 of 60, rounded up
        }
    }

    [SkippableTheory]
    [InlineData("account")]
    [InlineData("address")]
    public async Task A_lock_reached_through_one_server_refuses_through_the_others(string lockedBy)
    {
        await using ServerGroup g = await ServerGroup.StartAsync(3, o => o.AddressFailureLimit = 10);
        AuthenticationHeaderValue auth = await g.Clients[0].NewAccountAsync("kim");
        // Every server has the credential fresh in the shared cache.
        foreach (GameClient c in g.Clients) Assert.Equal("1", await c.LoginAsync("kim", "pw-kim"));
        // Five failures lock an account. Ten is the address limit set above.
        int failures = lockedBy == "account" ? 5 : 10;
        for (int i = 0; i < failures; i++)
        {
            GameClient c = g.Clients[i % 3];
            // The address case uses a new user name each time, so no account gathers more than one
            // failure and the address count alone can cause the lock. Spread over three servers,
            // no server sees more than two of the five or four of the ten, so the count has to be
            // shared.
            Assert.Equal("-1", lockedBy == "account" ? await c.LoginAsync("kim", "guess" + i) : await c.LoginAsync("user" + i, "guess"));
        }
        foreach (GameClient c in g.Clients)
        {
            // The right password gets "2", and the credential that worked before the lock is
            // refused, on each server.
            Assert.Equal("2", await c.LoginAsync("kim", "pw-kim"));
            Assert.Equal("-1", await c.GetSaveAsync("kim", auth));
        }
        // Moves just past the lock, a second over one minute for an account or ten minutes for an
        // address.
        g.Clock.Advance(lockedBy == "account" ? TimeSpan.FromSeconds(61) : TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        foreach (GameClient c in g.Clients) Assert.Equal("1", await c.LoginAsync("kim", "pw-kim"));
    }

    [SkippableFact]
    public async Task One_mail_claimed_at_once_through_three_server_processes_is_granted_once()
    {
        // The in-process server owns the schema and the keys; three processes of their own share them, as a deployment runs them.
        await using TestServer owner = await TestServer.StartAsync(StoreKind.PostgresRedis);
        // Filled inside the try, so if a later process fails to start, the finally block still
        // ends those already running.
        List<ServerProcess> servers = [];
        try
        {
            for (int i = 0; i < 3; i++) servers.Add(await ServerProcess.StartAsync(owner.Options));
            AuthenticationHeaderValue kim = await servers[0].Client.NewAccountAsync("kim");
            string id;
            // The separate processes cannot see the test's manual clock, so the mail has an end
            // date far in the future.
            await using (IGameStore store = await owner.OpenStoreAsync())
                id = (await store.AddMailAsync("kim", new NewMail(MailText.Encode("Gift"), MailText.Encode("Body"), "cristal/300", 29991231), 1)).Value
                    .ToString(CultureInfo.InvariantCulture);
            // Every process has the mail in its list before the claims start, so each could grant it.
            foreach (ServerProcess s in servers) Assert.Contains(ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim)), m => m.MailId == id);

            using Barrier start = new(12);
            // Twelve claims, four to each process. The barrier releases them together, so both
            // claims within one process and claims across processes compete.
            string[] replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(async () =>
            {
                start.SignalAndWait();
                return await servers[i % 3].Client.TakeMailAsync("kim", id, kim);
            })));
            Assert.Single(replies, r => r == "1");
            Assert.All(replies.Where(r => r != "1"), r => Assert.Equal("-1", r));
            // After the race, each process must refuse the mail, including those that listed it
            // before the claims and did not grant it.
            foreach (ServerProcess s in servers) Assert.Equal("-1", await s.Client.TakeMailAsync("kim", id, kim));
        }
        finally
        {
            foreach (ServerProcess s in servers) await s.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task The_ranker_of_the_day_is_taken_once_for_all_servers()
    {
        await using ServerGroup g = await ServerGroup.StartAsync(3);
        AuthenticationHeaderValue a = await g.Clients[0].NewAccountAsync("aaa");
        AuthenticationHeaderValue b = await g.Clients[1].NewAccountAsync("bbb");
        Assert.Equal("1", await g.Clients[0].PostTopScoreAsync("aaa", "300", 12, a));
        // Yesterday's leader is aaa. The new day has no ranker until one of the requests below
        // takes it.
        g.Clock.Advance(TimeSpan.FromDays(1));
        // The first requests of the new day arrive on every server at once, with a better score among them.
        string[] rankers = await Task.WhenAll(
            g.Clients[0].RankerAsync(), g.Clients[1].RankerAsync(), g.Clients[2].RankerAsync(),
            g.Clients[1].PostTopScoreAsync("bbb", "900", 30, b));
        // Bbb's 900 may arrive before or after the ranker is taken, so either player is a right
        // answer. The test asks for agreement rather than a fixed name.
        string first = rankers[0];
        // The fourth reply belongs to the score post, so it is left out of the comparison.
        Assert.All(rankers.Take(3), r => Assert.Equal(first, r));
        foreach (GameClient c in g.Clients) Assert.Equal(first, await c.RankerAsync());
    }
}
