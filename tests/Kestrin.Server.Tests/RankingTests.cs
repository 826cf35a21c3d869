/*
 * Checks scores, the top list, percentage standings and the ranker of the day against values
 * worked out by hand or by a plain sort. Most tests go through the client to a running server and
 * move its clock between posts, because equal scores are ordered by when they were reached. Two go
 * lower: one raises best scores directly on the store from many tasks, and one compares the
 * in-memory rank index with an ordinary list. Random data comes from fixed seeds, so a failure can
 * be repeated.
 */
using System.Globalization;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Tests;

public class RankingTests
{
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Top_list_holds_best_scores_best_first_with_earlier_achievers_ahead(StoreKind kind)
    {
        // A list of three with four players leaves one outside, so entering and dropping out can
        // both be seen.
        await using TestServer s = await TestServer.StartAsync(kind, o => o.TopListSize = 3);
        GameClient c = s.Client;
        Assert.Equal("99", await c.TopAsync());
        var a = await c.NewAccountAsync("aaa");
        var b = await c.NewAccountAsync("bbb");
        var d = await c.NewAccountAsync("ddd");
        var e = await c.NewAccountAsync("eee");
        // Bbb reaches 500 a second before aaa, the reverse of their order by id, so the tie below
        // can only come out right by time.
        Assert.Equal("1", await c.PostScoreAsync("bbb", "500", b));
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("1", await c.PostScoreAsync("aaa", "500", a));
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        // This score is beyond a 64-bit integer, yet the list must return it in full digits rather
        // than with an exponent.
        Assert.Equal("1", await c.PostTopScoreAsync("ddd", "100000000000000000000", 4, d));
        Assert.Equal("1", await c.PostScoreAsync("eee", "12", e));
        // Scores only go up.
        Assert.Equal("1", await c.PostScoreAsync("ddd", "7", d));
        Assert.Equal([("ddd", "100000000000000000000"), ("bbb", "500"), ("aaa", "500")], ClientReading.Top(await c.TopAsync()));
        // Outside the list of 3: the standing as a percentage.
        Assert.Equal("100", await c.RankingAsync("12"));
        // The standing is the share of players at or above the score, rounded up: 500 has three of
        // four, so 75. 1E+20 has one of four, so 25, and 1E+21 has none, which is raised to the
        // minimum of 1.
        Assert.Equal("75", await c.RankingAsync("500"));
        Assert.Equal("25", await c.RankingAsync("1.0E+20"));
        Assert.Equal("1", await c.RankingAsync("1.0E+21"));

        // A score that reaches the list changes it at once; one below it leaves it as it is.
        Assert.Equal("1", await c.PostScoreAsync("eee", "499", e));
        Assert.Equal([("ddd", "100000000000000000000"), ("bbb", "500"), ("aaa", "500")], ClientReading.Top(await c.TopAsync()));
        // Eee now ties at 500 but got there last, so it ranks fourth and the list of three stays
        // the same.
        Assert.Equal("1", await c.PostScoreAsync("eee", "500", e));
        Assert.Equal([("ddd", "100000000000000000000"), ("bbb", "500"), ("aaa", "500")], ClientReading.Top(await c.TopAsync()));
        // One point more passes both 500s; aaa, the later of the two, drops out. Two of four
        // players are then at or above 501, hence 50.
        Assert.Equal("1", await c.PostScoreAsync("eee", "501", e));
        Assert.Equal([("ddd", "100000000000000000000"), ("eee", "501"), ("bbb", "500")], ClientReading.Top(await c.TopAsync()));
        Assert.Equal("50", await c.RankingAsync("501"));
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Ranks_and_standings_match_a_brute_force_sort(StoreKind kind)
    {
        Random rng = new(5);
        // The bulk accounts never log in, so they can share one credential that differs only in
        // its user id.
        StoredCredential cred = new("", "c2FsdA==", "aGFzaA==", 1);
        List<AccountSeed> seeds = [];
        for (int i = 0; i < 3000; i++)
        {
            // Scores are multiples of 25 from 0 to 9975 for 3000 players, about seven or eight to
            // a score. Times fall in a range of 50,000 ms, so a few can tie as well and leave the
            // order to the id.
            string id = "p" + i.ToString("D5", CultureInfo.InvariantCulture);
            // Few distinct scores, so ties are common.
            seeds.Add(new AccountSeed(id, cred with { UserId = id }, rng.Next(0, 400) * 25.0, 1_000_000 + rng.Next(0, 50_000), rng.Next(1, 900)));
        }
        await using TestServer s = await TestServer.StartAsync(kind, null, store => store.BulkInsertAccountsAsync(seeds));

        // New players posting over the wire update the standings too.
        for (int i = 0; i < 5; i++)
        {
            string id = "new" + i;
            var auth = await s.Client.NewAccountAsync(id);
            // Adding 10 to a multiple of 25 puts these scores between the bulk ones, so they
            // appear as values the standings did not hold before.
            double score = rng.Next(0, 400) * 25.0 + 10;
            Assert.Equal("1", await s.Client.PostScoreAsync(id, score.ToString(CultureInfo.InvariantCulture), auth));
            // The clock has not moved since the post, so this reading is the time the server gave
            // the score. The expected data must be extended here or the counts below would be
            // short.
            seeds.Add(new AccountSeed(id, cred, score, s.Clock.GetUtcNow().ToUnixTimeMilliseconds(), 0));
        }

        // The reference order: higher score, then earlier time, then id by ordinal comparison,
        // which does not depend on culture.
        List<AccountSeed> sorted = [.. seeds.OrderByDescending(x => x.Score).ThenBy(x => x.ScoreAt).ThenBy(x => x.UserId, StringComparer.Ordinal)];
        List<(string, string)> expectedTop = [.. sorted.Take(50).Select(x => (x.UserId, x.Score.ToString("F0", CultureInfo.InvariantCulture)))];
        Assert.Equal(expectedTop, ClientReading.Top(await s.Client.TopAsync()));

        // The fixed probes cover the bottom, exact scores, gaps between scores and a value above
        // the highest possible 9985; thirty random ones follow.
        foreach (double probe in new[] { 0, 1, 25, 5000, 5010, 9975, 9985, 10_000, 123.5 }.Concat(Enumerable.Range(0, 30).Select(_ => (double)rng.Next(0, 10_000))))
        {
            int atOrAbove = seeds.Count(x => x.Score >= probe);
            // With 3005 players, one at or above gives 0.03, rounded up to 1. None gives 0, which
            // the clamp lifts to 1, and all give 100.
            int expected = Math.Clamp((int)Math.Ceiling(100.0 * atOrAbove / seeds.Count), 1, 100);
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), await s.Client.RankingAsync(probe.ToString("R", CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// In a query string a bare + normally decodes to a space, which would spoil "1E+20". Each row
    /// pairs such a spelling with another form of the same number, and both must be stored and
    /// ranked alike.
    /// </summary>
    [Theory]
    [InlineData("1E+20", "1e%2B20")]
    [InlineData("1.5E+3", "1500")]
    [InlineData("+7", "7")]
    public async Task A_score_with_an_unescaped_plus_is_the_number_it_spells(string literal, string escaped)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        var a = await s.Client.NewAccountAsync("aaa");
        var b = await s.Client.NewAccountAsync("bbb");
        Assert.Equal("1", await s.Client.GetAsync($"postScoreSecure?id=aaa&score={literal}", a));
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("1", await s.Client.GetAsync($"postTopScoreSecure?id=bbb&score={escaped}&level=2", b));
        List<(string, string)> top = ClientReading.Top(await s.Client.TopAsync());
        Assert.Equal(2, top.Count);
        // Equal score texts show that both spellings were read as one number; otherwise one player
        // would simply lead by score.
        Assert.Equal(top[0].Item2, top[1].Item2);
        // The first to reach the score leads.
        Assert.Equal("aaa", top[0].Item1);
        // Both players stand at or above this score, two of two, so either spelling must answer
        // 100.
        Assert.Equal("100", await s.Client.GetAsync($"getRanking?score={literal}"));
        Assert.Equal("100", await s.Client.GetAsync($"getRanking?score={escaped}"));
    }

    /// <summary>
    /// Covers text, a negative number, the special values a floating-point parser may accept, and
    /// nothing at all. Posting and asking for a standing both refuse them, and the empty top list
    /// shows that nothing was stored.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("")]
    public async Task A_score_that_is_not_a_number_is_refused(string score)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        var auth = await s.Client.NewAccountAsync("kim");
        Assert.Equal("-1", await s.Client.PostScoreAsync("kim", score, auth));
        Assert.Equal("-1", await s.Client.RankingAsync(score));
        Assert.Equal("99", await s.Client.TopAsync());
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task The_ranker_of_the_day_is_the_top_player_when_the_date_changed(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        GameClient c = s.Client;
        Assert.Equal("99", await c.RankerAsync());
        var a = await c.NewAccountAsync("aaa");
        var b = await c.NewAccountAsync("bbb");
        Assert.Equal("1", await c.PostTopScoreAsync("aaa", "300", 12, a));
        // The second between the posts makes aaa the leader of the tie at 300, which decides the
        // next day's ranker.
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("1", await c.PostTopScoreAsync("bbb", "300", 30, b));
        // Taken at the first request of the day, when nobody had a score: nothing until tomorrow.
        Assert.Equal("99", await c.RankerAsync());

        s.Clock.Advance(TimeSpan.FromDays(1));
        // The first request of the new day fixes the ranker together with the level held then.
        // Bbb's 900 and aaa's level 13 come later the same day and must not show.
        Assert.Equal("{\"id\":\"aaa\",\"level\":\"12\"}", await c.RankerAsync());
        Assert.Equal("1", await c.PostTopScoreAsync("bbb", "900", 31, b));
        Assert.Equal("1", await c.PostTopScoreAsync("aaa", "300", 13, a)); // a new level without a better score
        Assert.Equal("{\"id\":\"aaa\",\"level\":\"12\"}", await c.RankerAsync());

        // Down over midnight: the first request after the restart takes the new day's ranker.
        s.Clock.Advance(TimeSpan.FromDays(2));
        await s.RestartAsync();
        Assert.Equal("{\"id\":\"bbb\",\"level\":\"31\"}", await s.Client.RankerAsync());
    }

    /// <summary>
    /// Works on the store directly, so that the outcome returned for each single post can be
    /// checked as well as the final score.
    /// </summary>
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Best_scores_raised_concurrently_keep_the_highest_and_report_who_raised_it(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        await using IGameStore store = await s.OpenStoreAsync();
        string[] players = ["p0", "p1", "p2", "p3"];
        foreach (string p in players) Assert.True(await store.CreateAccountAsync(new StoredCredential(p, "c2FsdA==", "aGFzaA==", 1), 1));
        // Many posts at once for the same few players (they share batches) and for an account that does not exist.
        Random rng = new(5);
        (string Id, double Score, long At)[] posts = [.. Enumerable.Range(0, 400).Select(i => (players[i % 4], (double)rng.Next(1, 100_000), 1000L + i))];
        // WhenAll returns results in the order of the tasks, whatever order they finish in, so
        // outcome[i] belongs to posts[i]; the pairing by index below relies on it.
        ScorePost[] outcome = await Task.WhenAll(posts.Select(p => Task.Run(() => store.RaiseBestScoreAsync(p.Id, p.Score, null, p.At))));
        Assert.False((await store.RaiseBestScoreAsync("nobody", 5, null, 1)).Known);
        foreach (string p in players)
        {
            var mine = posts.Select((post, i) => (post, outcome[i])).Where(x => x.post.Id == p).ToList();
            double highest = mine.Max(x => x.post.Score);
            AccountSummary a = await store.GetAccountAsync(p);
            Assert.Equal(highest, a.BestScore);
            Assert.All(mine, x => Assert.True(x.Item2.Known));
            // Lower posts may also report an improvement, depending on which ran first, and a
            // score may occur twice. What must hold is that a post with the highest score says it
            // raised the best.
            Assert.Contains(mine, x => x.post.Score == highest && x.Item2.Improved);
        }
        // A sword level with a score that is no new best still sets the level; with a new best, both.
        Assert.Equal(new ScorePost(true, false), await store.RaiseBestScoreAsync("p0", 1, 7, 5000));
        Assert.Equal(7, (await store.GetAccountAsync("p0")).SwordLevel);
        Assert.Equal(new ScorePost(true, true), await store.RaiseBestScoreAsync("p0", 1e21, 9, 5001));
        AccountSummary top = await store.GetAccountAsync("p0");
        // Score, time and level must all come from the last post; 5000, the time of the post that
        // set just the level, must not remain.
        Assert.Equal((1e21, 5001L, 9), (top.BestScore, top.ScoreAt.Value, top.SwordLevel));
        Assert.False((await store.RaiseBestScoreAsync("nobody", 5, 3, 1)).Known);
    }

    /// <summary>
    /// Applies 20,000 random changes to the index and to a plain list side by side, and compares
    /// their counts along the way.
    /// </summary>
    [Fact]
    public void Rank_index_counts_like_a_sorted_list_through_many_changes()
    {
        Random rng = new(11);
        Game.RankIndex index = new();
        List<double> truth = [.. Enumerable.Range(0, 5000).Select(_ => (double)rng.Next(0, 3000))];
        // The index gets a copy, so later edits to the list cannot reach it except through
        // Replace.
        index.Load([.. truth]);
        for (int step = 0; step < 20_000; step++)
        {
            int op = rng.Next(3);
            // An empty list has nothing to raise or remove, so it falls back to adding.
            if (op == 0 || truth.Count == 0)
            {
                double v = rng.Next(0, 3000);
                truth.Add(v);
                index.Replace(null, v);
            }
            else
            {
                int at = rng.Next(truth.Count);
                double old = truth[at];
                // A raise adds 0 to 499, so a value may stay the same or climb past the initial
                // limit of 3000. Null stands for a removal, and Replace takes it in that sense.
                double? now = op == 1 ? old + rng.Next(0, 500) : null;
                if (now is null) truth.RemoveAt(at); else truth[at] = now.Value;
                index.Replace(old, now);
            }
            // Counting the list by brute force is slow, so it is done at each 500th step, 40 times
            // in all, with 20 probes that start below the lowest value.
            if (step % 500 == 0)
            {
                Assert.Equal(truth.Count, index.Count);
                for (int k = 0; k < 20; k++)
                {
                    double probe = rng.Next(-10, 3600);
                    Assert.Equal(truth.Count(x => x >= probe), index.CountAtOrAbove(probe));
                }
            }
        }
    }
}
