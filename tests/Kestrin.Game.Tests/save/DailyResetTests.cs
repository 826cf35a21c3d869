/*
 * Runs the online start-up of SaveManager against a seeded save file and a fake online client.
 * StartWith writes the record, starts the harness and steps three frames, in which the ranker is
 * requested, the server date fetched and, if that date is later than lastDate, the daily resets
 * applied and saved. SaveManager.onlineInitOnce is true while the start-up is pending and false
 * once it has run. That flag, PlayerData and singletone are static, so the class joins a test
 * collection, whose tests do not run in parallel with each other.
 */
using Kestrin.Engine.Objects;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

[Collection(SaveManagerCollection.Name)]
public class DailyResetTests
{
    private static SaveManagerHarness StartWith(MainSave record, string dateReply, bool online = true, Action<SaveManagerHarness> prepare = null)
    {
        var game = new SaveManagerHarness(online);
        // Runs before Start so that its changes to the harness take effect; dateReply is set
        // afterwards, so the argument wins over one set in prepare.
        prepare?.Invoke(game);
        game.Online.dateReply = dateReply;
        record.bugTwice = false;
        game.SeedFile(SaveRecordJson.Serialize(record));
        game.Start();
        game.Host.Step(3);
        return game;
    }

    [Fact]
    public void A_new_day_applies_every_reset_and_saves()
    {
        using var game = StartWith(new MainSave { lastDate = 20240105, freeGacha = (short)0, rankerAssistance = false, isSaveUpdate = false, bossEntrancePurchaseCount = 2 }, "20240106");
        var data = SaveManager.PlayerData;
        Assert.Equal(3, data.freeGacha.Value);
        Assert.True(data.rankerAssistance);
        Assert.Equal(20240106, data.lastDate.Value);
        Assert.True(data.isSaveUpdate);
        Assert.Equal(30, data.bossEntrancePurchaseCount.Value);
        Assert.Equal(1, game.Online.rankerRequests);
        // No popup, because onlineId is not set in this record.
        Assert.Equal(0, game.Online.dailyRewardPopups);
        Assert.False(SaveManager.onlineInitOnce);
        Assert.Equal(20240106, game.ReadFile().lastDate.Value);
    }

    [Theory]
    [InlineData("20240105")]
    [InlineData("20240101")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("tomorrow")]
    public void The_same_day_or_a_bad_reply_changes_nothing(string reply)
    {
        using var game = StartWith(new MainSave { lastDate = 20240105, freeGacha = (short)1 }, reply);
        Assert.Equal(1, SaveManager.PlayerData.freeGacha.Value);
        Assert.Equal(20240105, SaveManager.PlayerData.lastDate.Value);
        // Nothing is written without a later, readable date, yet the ranker is requested whatever
        // the date reply.
        Assert.Equal(0, SaveManager.singletone.Store.WriteCount);
        Assert.Equal(1, game.Online.rankerRequests);
    }

    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(7, 5, 7)]
    [InlineData(5, 5, 5)]
    public void Tickets_are_refilled_up_to_the_limit_only(int held, int limit, int expected)
    {
        using var game = StartWith(new MainSave { lastDate = 20240105, bossEntrance = (short)0, bossEntranceSecond = held, bossEntranceMax = limit }, "20240106");
        // The result is the larger of held and limit: 2 rises to the limit of 5, while 7 stays
        // above it.
        Assert.Equal(expected, SaveManager.PlayerData.bossEntranceSecond.Value);
    }

    [Fact]
    public void A_logged_in_player_gets_the_daily_reward_popup()
    {
        using var game = StartWith(new MainSave { lastDate = 20240105, onlineId = "hero" }, "20240106");
        Assert.Equal(1, game.Online.dailyRewardPopups);
    }

    [Fact]
    public void Started_offline_no_reset_happens_in_that_run()
    {
        using var game = StartWith(new MainSave { lastDate = 20240105, freeGacha = (short)0 }, "20240106", online: false);
        // The network comes back and the scene is reloaded, yet neither triggers the skipped
        // start-up; it stays pending until the next Init.
        game.Host.Runtime.Platform.ReachabilityOverride = Kestrin.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        game.ReloadScene();
        game.Host.Step(3);
        Assert.Equal(0, game.Online.rankerRequests);
        Assert.Equal(0, SaveManager.PlayerData.freeGacha.Value);
        Assert.True(SaveManager.onlineInitOnce);

        // A restored cloud backup goes through Init, which starts the pending start-up.
        SaveManager.PlayerData.Init();
        // The date request is a coroutine, so the reply needs frames to arrive.
        game.Host.Step(3);
        Assert.Equal(3, SaveManager.PlayerData.freeGacha.Value);
    }

    [Fact]
    public void The_start_up_runs_once_per_process()
    {
        using var game = StartWith(new MainSave { lastDate = 20240105 }, "20240106");
        SaveManager.PlayerData.Init();
        game.ReloadScene();
        game.Host.Step(3);
        Assert.Equal(1, game.Online.rankerRequests);
        Assert.Equal(1, game.Online.dateRequests);
    }

    /// <summary>
    /// A client that is also a Component, so it can sit in the scene. It forwards to its own inner
    /// fake, separate from game.Online.
    /// </summary>
    private sealed class OnlineComponent : Component, IOnlineInitServices
    {
        public readonly FakeOnline inner = new();
        public void RequestRanker() => inner.RequestRanker();
        public System.Collections.IEnumerator RequestServerDate(Action<string> onReply) => inner.RequestServerDate(onReply);
        public void OpenDailyRewardPopup() => inner.OpenDailyRewardPopup();
    }

    [Fact]
    public void Without_an_assigned_client_the_start_up_finds_one_among_the_scene_components()
    {
        OnlineComponent client = null;
        using var game = StartWith(new MainSave { lastDate = 20240105 }, "20240106", prepare: g =>
        {
            // With no client assigned, the component built here has to answer; the dateReply
            // argument goes to game.Online and does not reach it.
            g.AssignOnline = false;
            g.BuildExtra = rt => client = rt.CreateObject("OnlineManager").AddComponent<OnlineComponent>();
        });
        Assert.Equal(1, client.inner.rankerRequests);
        Assert.Equal(20240106, SaveManager.PlayerData.lastDate.Value);
    }

    [Fact]
    public void Without_any_client_the_start_up_is_skipped_with_a_log_line()
    {
        // No client is assigned and none is built into the scene, so the record keeps its old
        // date.
        using var game = StartWith(new MainSave { lastDate = 20240105 }, "20240106", prepare: g => g.AssignOnline = false);
        Assert.Equal(20240105, SaveManager.PlayerData.lastDate.Value);
        Assert.Contains(game.Host.Runtime.Log.Recent, l => l.Contains("Online start-up skipped"));
    }
}
