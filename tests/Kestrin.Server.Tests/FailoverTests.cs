/*
 * Runs game load against several servers that share one PostgreSQL store and one Redis, breaks
 * something midway, and checks that what clients were told matches what was kept. The first two
 * tests start three server processes from the options of an in-process TestServer, which must
 * outlive them. The third puts two in-process hosts on a Redis process that it stops and starts
 * again. Expected values come from the store itself or from a local dictionary of best scores,
 * updated only for posts that were answered "1".
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

/// <summary>Game servers in processes of their own under load, with one of them killed or Redis restarted on the way.</summary>
public class FailoverTests
{
    [SkippableFact]
    public async Task Killing_one_of_three_server_processes_mid_load_loses_no_acknowledged_score_and_the_others_keep_serving()
    {
        // The in-process server owns the schema and the keys; the three processes share them.
        await using TestServer owner = await TestServer.StartAsync(StoreKind.PostgresRedis);
        List<ServerProcess> servers = [];
        try
        {
            // Every process gets the same options object from the owner, which is what makes them
            // share a store and Redis. Each is added to the list as soon as it has started, so the
            // finally block disposes those already running if a later start throws.
            for (int i = 0; i < 3; i++) servers.Add(await ServerProcess.StartAsync(owner.Options));
            const int Players = 24;
            AuthenticationHeaderValue[] auth = new AuthenticationHeaderValue[Players];
            for (int p = 0; p < Players; p++) auth[p] = await servers[p % 3].Client.NewAccountAsync("p" + p);

            ConcurrentDictionary<int, long> acknowledged = new();
            // An int used as a flag, because the load tasks read it through Volatile while the
            // test body writes it. It decides which counter an acknowledged post goes to and
            // whether an exception from server 1 is excused.
            int killed = 0;
            long failuresOnSurvivors = 0, acknowledgedBeforeKill = 0, acknowledgedAfterKill = 0;
            // The load runs until enough posts were acknowledged after the kill, however slow the machine; the bound only stops a hang.
            using CancellationTokenSource stop = new();
            using CancellationTokenSource hang = new(TimeSpan.FromMinutes(3));
            Task[] load = [.. Enumerable.Range(0, Players).Select(p => Task.Run(async () =>
            {
                // Each player posts the rising scores 1, 2, 3 and so on, one at a time, so the
                // highest acknowledged n is the least that the store may hold for that player at
                // the end.
                for (long n = 1; !stop.IsCancellationRequested && !hang.IsCancellationRequested; n++)
                {
                    // Moves each player round all three servers: player 0 posts to server 1 with n
                    // = 1, server 2 with n = 2 and server 0 with n = 3. Players therefore keep
                    // meeting the killed server as well as the two survivors.
                    int s = (int)((p + n) % 3);
                    try
                    {
                        string reply = await servers[s].Client.PostScoreAsync("p" + p, n.ToString(CultureInfo.InvariantCulture), auth[p]);
                        if (reply == "1")
                        {
                            // Only a "1" reply counts as a promise. Any other reply from server 1
                            // is ignored, while one from server 0 or 2 is a failure whenever it
                            // comes.
                            acknowledged.AddOrUpdate(p, n, (_, old) => Math.Max(old, n));
                            // The conditional picks a reference, not a value, so the increment
                            // lands on the chosen counter itself. The choice follows the flag at
                            // the time the reply is handled, not when the post was sent.
                            Interlocked.Increment(ref Volatile.Read(ref killed) == 1 ? ref acknowledgedAfterKill : ref acknowledgedBeforeKill);
                        }
                        else if (s != 1) Interlocked.Increment(ref failuresOnSurvivors);
                    }
                    // A post to the killed server is unacknowledged however it ends: refused, reset or cut off mid-reply.
                    catch (Exception e) when (s == 1 && Volatile.Read(ref killed) == 1 && e is HttpRequestException or IOException or System.Net.Sockets.SocketException) { }
                    catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException) { Interlocked.Increment(ref failuresOnSurvivors); }
                }
            }))];
            while (Interlocked.Read(ref acknowledgedBeforeKill) < 300 && !hang.IsCancellationRequested) await Task.Delay(20);
            // The flag must be set before the kill. In the other order a post broken by the kill
            // could be caught while the flag still read 0, and would be counted as a failure on a
            // survivor.
            Volatile.Write(ref killed, 1);
            servers[1].Kill();
            while (Interlocked.Read(ref acknowledgedAfterKill) < 300 && !hang.IsCancellationRequested) await Task.Delay(20);
            stop.Cancel();
            // The load has to finish before anything is compared; a post still in flight could
            // change the standings between reading the store and asking the servers.
            await Task.WhenAll(load);
            Assert.False(hang.IsCancellationRequested, $"the load stalled: {acknowledgedBeforeKill} posts acknowledged before the kill, {acknowledgedAfterKill} after");

            Assert.Equal(0, Interlocked.Read(ref failuresOnSurvivors));
            await using IGameStore store = await owner.OpenStoreAsync();
            Dictionary<string, double> stored = [];
            await foreach ((string id, double score) in store.ReadAllBestScoresAsync()) stored[id] = score;
            // Stored may exceed acknowledged, since a score can be saved by the killed server
            // whose reply never arrived. If 40 was the last acknowledged post and 41 was saved
            // without an answer, 41 >= 40 passes; a stored 39 would be a lost score.
            for (int p = 0; p < Players; p++)
                Assert.True(stored["p" + p] >= acknowledged[p], $"p{p}: stored {stored["p" + p]}, acknowledged {acknowledged[p]}");

            // The survivors agree with the store.
            List<string> expectedTop = [.. (await store.GetTopAsync(50)).Select(e => e.UserId)];
            // Server 1 is left out because it is dead. Ids are compared in order, so the survivors
            // must also place tied players as the store does.
            foreach (int s in new[] { 0, 2 })
                Assert.Equal(expectedTop, ClientReading.Top(await servers[s].Client.TopAsync()).Select(e => e.Id).ToList());
        }
        finally
        {
            foreach (ServerProcess s in servers) await s.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Three_server_processes_give_the_same_standings_and_a_lock_through_one_holds_in_all()
    {
        // The limit of 5 matches the five wrong guesses sent at the end of the test.
        await using TestServer owner = await TestServer.StartAsync(StoreKind.PostgresRedis, o => o.AccountFailureLimit = 5);
        List<ServerProcess> servers = [];
        try
        {
            for (int i = 0; i < 3; i++) servers.Add(await ServerProcess.StartAsync(owner.Options));
            // A fixed seed repeats the same sequence of players and scores on each run with the
            // same runtime, so a failure can be reproduced.
            Random rng = new(3);
            Dictionary<string, double> best = [];
            List<AuthenticationHeaderValue> auth = [];
            for (int p = 0; p < 30; p++) auth.Add(await servers[p % 3].Client.NewAccountAsync("p" + p));
            for (int n = 0; n < 150; n++)
            {
                int p = rng.Next(30);
                // Scores are multiples of 100 from 0 to 2400, with about one in five raised by
                // 1e20. Doubles near 1e20 are 16384 apart, so 1e20 + 2400 rounds back to 1e20 and
                // the raised scores all tie. The small range gives ties among the others too.
                double score = rng.Next(0, 25) * 100.0 + (rng.Next(5) == 0 ? 1e20 : 0);
                Assert.Equal("1", await servers[n % 3].Client.PostScoreAsync("p" + p, score.ToString("R", CultureInfo.InvariantCulture), auth[p]));
                // Keeps the highest score per player, and only for players who posted, so a later,
                // lower post must leave the standings unchanged.
                if (!best.TryGetValue("p" + p, out double b) || score > b) best["p" + p] = score;
            }
            await using (IGameStore store = await owner.OpenStoreAsync())
            {
                List<string> expectedTop = [.. (await store.GetTopAsync(50)).Select(e => e.UserId)];
                // Only scores are compared with the local dictionary, because it has no rule for
                // ordering ties. The order of ids is then taken from the store and required of
                // every process. The limit of 50 is above the 30 players, so nobody is cut from
                // the list.
                Assert.Equal(best.OrderByDescending(kv => kv.Value).Select(kv => kv.Value), (await store.GetTopAsync(50)).Select(e => e.Score));
                foreach (ServerProcess s in servers)
                    Assert.Equal(expectedTop, ClientReading.Top(await s.Client.TopAsync()).Select(e => e.Id).ToList());
            }
            foreach (double probe in new[] { 0, 100, 1200, 2400, 1e20, 1e20 + 2400 })
            {
                // The rank is the percentage of players at or above the probe, rounded up and kept
                // within 1 to 100. With 30 players and 7 at or above, 23.33 becomes "24"; with
                // none, 0 is raised to "1".
                string expected = Math.Clamp((int)Math.Ceiling(100.0 * best.Values.Count(v => v >= probe) / best.Count), 1, 100).ToString(CultureInfo.InvariantCulture);
                foreach (ServerProcess s in servers) Assert.Equal(expected, await s.Client.RankingAsync(probe.ToString("R", CultureInfo.InvariantCulture)));
            }

            // Five wrong passwords spread over the three processes lock the account in all of them, the fresh credential too.
            foreach (ServerProcess s in servers) Assert.Equal("1", await s.Client.LoginAsync("p0", "pw-p0"));
            // The guesses go to servers 0, 1, 2, 0 and 1, so no process sees more than two of
            // them. The limit of 5 is reached only if the failures are counted together.
            for (int i = 0; i < 5; i++) Assert.Equal("-1", await servers[i % 3].Client.LoginAsync("p0", "guess" + i));
            foreach (ServerProcess s in servers)
            {
                Assert.Equal("2", await s.Client.LoginAsync("p0", "pw-p0"));
                // A credential that was valid before the lock is refused on score posts too, with
                // "-1" where login says "2".
                Assert.Equal("-1", await s.Client.PostScoreAsync("p0", "9e20", auth[0]));
            }
        }
        finally
        {
            foreach (ServerProcess s in servers) await s.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task While_redis_restarts_requests_fail_cleanly_and_ranks_are_right_again_once_it_is_back()
    {
        using RedisProcess redis = await RedisProcess.StartAsync();
        await using TestServer first = await TestServer.StartAsync(StoreKind.PostgresRedis, c => c.RedisConnection = redis.Configuration);
        await using GameServerHost second = await GameServerHost.StartAsync(first.Options);
        using GameClient other = new(second.BaseAddress, second.CouponBaseAddress);
        GameClient[] clients = [first.Client, other];

        Dictionary<string, double> best = [];
        AuthenticationHeaderValue[] auth = new AuthenticationHeaderValue[12];
        for (int p = 0; p < auth.Length; p++)
        {
            auth[p] = await clients[p % 2].NewAccountAsync("p" + p);
            Assert.Equal("1", await clients[p % 2].PostScoreAsync("p" + p, (p * 10).ToString(CultureInfo.InvariantCulture), auth[p]));
            best["p" + p] = p * 10;
        }
        long mailId;
        await using (IGameStore store = await first.OpenStoreAsync())
            mailId = (await store.AddMailAsync("p3", new NewMail(MailText.Encode("Gift"), MailText.Encode("Body"), "cristal/300", 20240301), 1)).Value;
        // Works out the expected rank from the local dictionary each time it is called. Scores
        // start as 0, 10, up to 110, so for 50 seven of twelve players qualify: 58.33 rounds up to
        // "59".
        string Truth(double score) => Math.Clamp((int)Math.Ceiling(100.0 * best.Values.Count(v => v >= score) / best.Count), 1, 100).ToString(CultureInfo.InvariantCulture);

        redis.Stop();
        foreach (GameClient c in clients)
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), await c.SendAsync(HttpMethod.Get, "getRanking?score=50"));
            // This refused post must leave no trace. The rank checked after the restart still
            // counts p1 at 10; had 1000 been kept, eight of twelve would be at or above 50 and the
            // answer would be "67".
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), await c.SendAsync(HttpMethod.Get, "postScoreSecure?id=p1&score=1000", auth[1]));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), await c.SendAsync(HttpMethod.Get, $"getItemFromMailBox?id=p3&mail_id={mailId}", auth[3]));
            using HttpClient http = new() { BaseAddress = c == first.Client ? first.Host.ManagementAddress : second.ManagementAddress };
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("healthz")).StatusCode);
        }

        // Back, empty: until the standings are rebuilt from the store no rank is given, and then only right ones.
        await redis.StartAgainAsync();
        foreach (GameClient c in clients)
        {
            // Each client gets its own 30 seconds, in real time, because the rebuild runs outside
            // the test and its length is unknown.
            DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (true)
            {
                (HttpStatusCode status, string text) = await c.SendAsync(HttpMethod.Get, "getRanking?score=50");
                if (status == HttpStatusCode.OK)
                {
                    Assert.Equal(Truth(50), text);
                    break;
                }
                // While waiting, the only answer accepted besides a correct rank is 503 with "-1".
                // A wrong rank given with 200 fails above at once instead of being retried.
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), (status, text));
                Assert.True(DateTime.UtcNow < until, "ranks did not come back after Redis returned");
                await Task.Delay(100);
            }
        }
        // Account requests wait, refused, until the login locks are restored from the store too.
        DateTime posted = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            (HttpStatusCode status, string text) = await other.SendAsync(HttpMethod.Get, "postScoreSecure?id=p1&score=1000", auth[1]);
            if (status == HttpStatusCode.OK)
            {
                Assert.Equal("1", text);
                break;
            }
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), (status, text));
            Assert.True(DateTime.UtcNow < posted, "account requests did not come back after Redis returned");
            await Task.Delay(100);
        }
        // Recorded only after the "1", so the rank for 1000 is now one player of twelve, 8.33
        // rounded up to "9", and both servers must agree.
        best["p1"] = 1000;
        foreach (GameClient c in clients)
        {
            Assert.Equal(Truth(1000), await c.RankingAsync("1000"));
            Assert.Equal("p1", ClientReading.Top(await c.TopAsync())[0].Id);
        }
        // Both servers are asked for the same mail at the same time and just one may hand it out.
        // The claim refused during the outage must not have used it up, or neither would answer
        // "1".
        string[] claims = await Task.WhenAll(clients.Select(c => c.TakeMailAsync("p3", mailId.ToString(CultureInfo.InvariantCulture), auth[3])));
        Assert.Single(claims, r => r == "1");
    }
}
