/*
 * Checks what the player is shown on opening the ranking: the best score is posted, the top list
 * is fetched, and one callback receives ids, scores, the player's rank and score. Most tests set
 * up a server and the player's saved data, then go through Open, which runs the request to its end
 * and hands back what the callback got. Tests of ranks and of the daily backup use a loopback game
 * server, while those of exact requests or odd replies use a scripted one. The backup test also
 * shares one save folder across three game sessions.
 */
using Kestrin.Game.Frame;
using Kestrin.Game.Online;
using Kestrin.Game.Save;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Online;

public class RankingTests
{
    private sealed record Ranking(string[] Ids, string[] Scores, string MyRank, string MyScore);

    /// <summary>
    /// Returns null when the request finishes without calling back, so a test can tell a dropped
    /// reply from an empty ranking. The call must be accepted, which needs an onlineId to be set
    /// first.
    /// </summary>
    private static Ranking Open(OnlineHarness game)
    {
        Ranking seen = null;
        Assert.True(game.Online.PostScoreAndGetRanking((ids, scores, rank, score) => seen = new Ranking(ids, scores, rank, score)));
        game.Finish(game.Online.lastSequence);
        game.Settle();
        return seen;
    }

    /// <summary>
    /// Builds scores that fall by 10: count 3 and top 100 give 100, 90, 80.
    /// </summary>
    private static double[] Descending(int count, double top) => Enumerable.Range(0, count).Select(i => top - 10 * i).ToArray();

    /// <summary>
    /// The number above equals the player's zero-based index in the list, so 21 better scores give
    /// place 22. Even for 100 rivals the lowest score is 100000 - 990 = 99010, well over the
    /// player's 1234, and a list size of 150 leaves room for all 101 entries.
    /// </summary>
    [Theory]
    [InlineData(21, "22 th")]
    [InlineData(100, "101 st")]
    [InlineData(0, "1 st")]
    public async Task The_player_in_the_top_list_gets_its_position_with_a_suffix(int above, string rank)
    {
        await using var server = await LoopbackGameServer.StartAsync(o => o.TopListSize = 150, LoopbackGameServer.Scores("s", Descending(above, 100_000)));
        using var game = new OnlineHarness(server.BaseAddress).Start();
        Assert.True(game.Register("me", "pw"));
        game.Data.realHighscore = 1234.9;
        game.Data.swordLevel = 321;
        var r = Open(game);
        Assert.Equal(rank, r.MyRank);
        Assert.Equal(above + 1, r.Ids.Length);
        Assert.Equal("me", r.Ids[above]);
        // The score went up as its digits: the fraction is cut.
        Assert.Equal("1234", r.Scores[above]);
        Assert.Equal(above == 0 ? "me" : "s0", r.Ids[0]);
        Assert.Equal(ToStringWithUnit.GetValueWithUnit2(1234.9), r.MyScore);
    }

    [Fact]
    public async Task A_player_outside_the_top_list_gets_the_standing_with_a_percent_sign()
    {
        // Nine rivals score 10000 down to 9920 and the list holds five, so a score of 5 cannot
        // enter it and the rank falls back to the server's percentage.
        await using var server = await LoopbackGameServer.StartAsync(o => o.TopListSize = 5, LoopbackGameServer.Scores("s", Descending(9, 10_000)));
        using var game = new OnlineHarness(server.BaseAddress).Start();
        Assert.True(game.Register("me", "pw"));
        game.Data.realHighscore = 5;
        var r = Open(game);
        Assert.Equal(5, r.Ids.Length);
        Assert.DoesNotContain("me", r.Ids);
        Assert.Equal(await server.GetAsync("getRanking?score=5") + "%", r.MyRank);
        Assert.Equal("100%", r.MyRank);
    }

    [Fact]
    public void A_huge_best_score_goes_up_in_plain_digits_and_the_standing_in_exponent_form()
    {
        // The arms are tried in order and the last one answers every other request with 1. The top
        // list leaves the player out, which forces the getRanking request for the standing.
        using var server = new ScriptedHttpServer(r => r.Target switch
        {
            var t when t.StartsWith("/game/getTopRanking") => "[{\"id\":\"other\",\"score\":\"9\"}]",
            var t when t.StartsWith("/game/getRanking") => "37",
            var t when t.EndsWith("getDate") => "20240131",
            _ => "1",
        });
        using var game = new OnlineHarness(server.BaseAddress).Start();
        game.Data.onlineId = "kim";
        game.Data.onlinePw = OnlineManager.SHA256Hash("pw");
        // With the flag down, opening the ranking does not also upload the daily backup.
        game.Data.isSaveUpdate = false;
        game.Data.realHighscore = 1e20;
        game.Data.swordLevel = 42;
        var r = Open(game);
        Assert.Equal("37%", r.MyRank);
        var targets = server.Requests.Select(q => q.Target).ToList();
        Assert.Contains("/game/postScoreSecure?id=kim&score=100000000000000000000", targets);
        Assert.Contains("/game/postTopScoreSecure?id=kim&score=100000000000000000000&level=42", targets);
        // The standing request carries the double's default text, 1E+20, with its plus sign
        // escaped as %2B; a bare plus in a query is often read as a space.
        Assert.Contains("/game/getRanking?score=1E%2B20", targets);
        Assert.Equal(new[] { "other" }, r.Ids);
    }

    [Fact]
    public void An_empty_ranking_gives_the_starting_values()
    {
        using var server = new ScriptedHttpServer(r => r.Target.StartsWith("/game/getTopRanking") ? "99" : r.Target.EndsWith("getDate") ? "20240131" : "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        game.Data.onlineId = "kim";
        game.Data.isSaveUpdate = false;
        var r = Open(game);
        // The starting values are arrays with one empty string each, not empty arrays, and the
        // callback still runs.
        Assert.Equal(new[] { "" }, r.Ids);
        Assert.Equal(new[] { "" }, r.Scores);
        Assert.Equal("", r.MyRank);
        Assert.Equal("", r.MyScore);
    }

    [Fact]
    public void A_ranking_reply_of_another_form_ends_without_a_callback()
    {
        using var server = new ScriptedHttpServer(r => r.Target.StartsWith("/game/getTopRanking") ? "-1" : r.Target.EndsWith("getDate") ? "20240131" : "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        game.Data.onlineId = "kim";
        game.Data.isSaveUpdate = false;
        // Unlike the reply 99, the reply -1 never reaches the callback, so Open returns null.
        Assert.Null(Open(game));
        Assert.True(game.LogContains("not of the expected form"));
    }

    [Fact]
    public void Without_a_login_the_ranking_sends_nothing()
    {
        using var server = new ScriptedHttpServer(_ => "20240131");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // Counted after the start, so requests made while starting do not disturb the comparison.
        int before = server.Requests.Count;
        Assert.False(game.Online.PostScoreAndGetRanking((_, _, _, _) => { }));
        game.Host.Step(3);
        Assert.Equal(before, server.Requests.Count);
    }

    [Fact]
    public async Task The_first_ranking_of_a_new_server_day_uploads_a_backup_once()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        using var folder = new TempFolder();
        // Reads the backup from the server with the account's own login, so it shows what was
        // really uploaded rather than what the game holds in memory.
        async Task<int> CristalInBackup() =>
            (int)ClassPackager.GetClassFromStringOrNull<MainSave>(OnlineManager.DecodeBase64(await server.GetAsync("getSave?id=daily", "daily", "pw-daily"))).cristal;

        using (var game = new OnlineHarness(server.BaseAddress, dataPath: folder.Path).Start())
        {
            // The start-up read the server date and applied the daily reset.
            Assert.Equal(20240131, (int)game.Data.lastDate);
            Assert.True(game.Data.isSaveUpdate);
            Assert.True(game.Register("daily", "pw-daily"));
            game.Data.cristal = 10;
            Assert.NotNull(Open(game));
            Assert.Equal(10, await CristalInBackup());
            Assert.False(game.Data.isSaveUpdate);

            // The changed amount makes a second upload visible: the backup would then hold 20
            // instead of 10.
            game.Data.cristal = 20;
            Assert.NotNull(Open(game));
            Assert.Equal(10, await CristalInBackup());
            // Writes the 20 and the lowered flag to the shared folder, where the next two sessions
            // pick them up.
            SaveManager.SaveData();
        }

        // The same day after a restart: still no second upload.
        using (var game = new OnlineHarness(server.BaseAddress, dataPath: folder.Path).Start())
        {
            Assert.False(game.Data.isSaveUpdate);
            Assert.NotNull(Open(game));
            Assert.Equal(10, await CristalInBackup());
        }

        // One day takes the server date from 20240131 to 20240201, and the following start raises
        // the upload flag again.
        server.Clock.Advance(TimeSpan.FromDays(1));
        using (var game = new OnlineHarness(server.BaseAddress, dataPath: folder.Path).Start())
        {
            Assert.Equal(20240201, (int)game.Data.lastDate);
            // The new day asks whether a daily reward campaign runs (this server has none, so nothing opens).
            Assert.True(game.LogContains("getdailyreward"));
            Assert.NotNull(Open(game));
            Assert.Equal(20, await CristalInBackup());
        }
    }
}
