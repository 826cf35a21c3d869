/*
 * Tests two start-of-day requests of the online client: the daily reward campaign and the ranker
 * of the day. Each test starts its own loopback server, prepares it with an operator command or
 * seeded scores, and drives the client's coroutines through the harness. Results come back through
 * callbacks, so the tests also check which callback stays silent.
 */
using Kestrin.Game.Field;
using Kestrin.Engine.UI;
using Kestrin.Game.Online;

namespace Kestrin.Game.Tests.Online;

public class DailyRewardAndRankerTests
{
    /// <summary>
    /// Tells three outcomes apart: values without Err is a success, null with Err means the failure
    /// callback ran, and null without Err means that neither callback ran.
    /// </summary>
    private static (string[] Values, bool Err) Daily(OnlineHarness game)
    {
        string[] values = null;
        bool err = false;
        game.Finish(game.Online.GetDailyReward(v => values = v, () => err = true));
        return (values, err);
    }

    [Fact]
    public async Task Without_a_campaign_the_daily_reward_reports_failure()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // Registered first, so that the failure below comes from the missing campaign and not from
        // a missing login.
        Assert.True(game.Register("kim", "pw"));
        Assert.Equal((null, true), Daily(game));
    }

    [Fact]
    public async Task The_daily_reward_gives_title_due_day_and_seven_rewards()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        await server.Admin("campaign", "set", "--title", "출석|Attendance", "--end", "20240207",
            "--rewards", "cristal/10,money/100,none,cristal/20,money/200,none,cristal/50");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        Assert.True(game.Register("kim", "pw"));
        var (v, err) = Daily(game);
        Assert.False(err);
        // Title, due day and day index, then the seven rewards: 3 + 7 = 10 entries, which is why
        // the rewards are read from v[3..].
        Assert.Equal(10, v.Length);
        Assert.Equal("Attendance", v[0]);
        Assert.Equal("20240207", v[1]);
        Assert.Matches("^[0-6]$", v[2]);
        Assert.Equal(new[] { "cristal/10", "money/100", "none", "cristal/20", "money/200", "none", "cristal/50" }, v[3..]);

        // The title holds a Korean and an English half around the bar; the language is changed
        // between two calls, and the next reply already gives the other half.
        game.Runtime.Platform.systemLanguage = "Korean";
        Assert.Equal("출석", Daily(game).Values[0]);

        // A digest of the wrong password makes the login fail, which ends the request without
        // calling either callback.
        game.Data.onlinePw = OnlineManager.SHA256Hash("guess");
        Assert.Equal((null, false), Daily(game));
    }

    [Fact]
    public async Task The_ranker_of_the_day_comes_with_its_sword_level()
    {
        // Scores names accounts by index and gives them level 100 + index, so the best score, 900,
        // belongs to top0 at level 100.
        await using var server = await LoopbackGameServer.StartAsync(seed: LoopbackGameServer.Scores("top", 900, 500));
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // The start-up asked already, with no ranker popup in this scene.
        Assert.True(game.LogContains("Ranker of the day top0 (level 100) arrived"));
        (string, int)? seen = null;
        game.Finish(game.Online.GetRankerLevel((id, level) => seen = (id, level)));
        Assert.Equal(("top0", 100), seen);
    }

    [Fact]
    public async Task Without_players_there_is_no_ranker_and_no_callback()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        using var game = new OnlineHarness(server.BaseAddress).Start();
        bool called = false;
        game.Finish(game.Online.GetRankerLevel((_, _) => called = true));
        // Finish has run the request to its end by now, so a callback that has not come will not
        // come later.
        Assert.False(called);
    }

    [Fact]
    public async Task The_start_up_hands_the_ranker_to_the_ranker_popup()
    {
        await using var server = await LoopbackGameServer.StartAsync(seed: LoopbackGameServer.Scores("top", 900));
        RankerBuffScript ranker = null;
        using var game = new OnlineHarness(server.BaseAddress)
        {
            BuildExtra = rt =>
            {
                // Created under the client's own RankerPopupName, and during the scene build, so
                // that it exists before the start-up request is answered.
                ranker = rt.CreateObject(OnlineManager.RankerPopupName).AddComponent<RankerBuffScript>();
                ranker.rankerIdText = rt.CreateObject("RankerId", ranker.transform).AddComponent<Text>();
                ranker.rankerLevelText = rt.CreateObject("RankerLevel", ranker.transform).AddComponent<Text>();
            },
        }.Start();
        game.Host.Step(2);
        Assert.Equal("top0", ranker.rankerIdText.text);
        Assert.Equal("Lv 100", ranker.rankerLevelText.text);
        // This log text would mean that the ranker arrived without a popup to show it.
        Assert.False(game.LogContains("arrived with no"));
    }
}
