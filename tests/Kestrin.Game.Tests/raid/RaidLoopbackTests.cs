/*
 * Plays whole raids from the boss choice to the result popup against a real server on the loopback
 * address, with bots in the other slots. Each class takes a cluster whose settings force one
 * course: bots that win quickly, a boss that outlasts the time, or bots whose empty reports arrive
 * while the player's hit is still in flight. Game frames and the server run side by side, so the
 * tests wait for a state with Until before they check values. Tickets, rewards and end counters
 * are checked after the end to show that each took effect once.
 */
using Kestrin.Engine.Localization;
using Kestrin.Game.Menus;
using Kestrin.Game.Raid;
using Kestrin.Game.Realtime;
using Kestrin.Game.Tests.Realtime;

namespace Kestrin.Game.Tests.Raid;

public class RaidWinTests : IClassFixture<WinningRaidCluster>
{
    private readonly WinningRaidCluster _f;

    public RaidWinTests(WinningRaidCluster f) => _f = f;

    [Fact]
    public void One_player_and_two_bots_win_a_raid_and_the_result_pays_powder_and_jewels()
    {
        using var game = new RaidGame(_f.Host, _f.Port, ClientCluster.Secret, "winner1");
        Assert.True(game.Open(bossSceneIndex.bossSelectPopup));
        game.Choose(2);
        Assert.True(game.Open(bossSceneIndex.bossMatchingPopup), "matching starts");
        // Matching alone costs nothing; both tickets are taken when the raid begins.
        Assert.Equal(2, (int)game.Data.bossEntranceSecond);

        game.Until(() => game.Raid.isInGame, "the raid begins");
        Assert.Equal(0, (int)game.Data.bossEntranceSecond);
        Assert.False(game.Open(bossSceneIndex.bossMatchingPopup));
        game.Step(3);
        Assert.Equal("winner1", game.Raid.playerNameTexts[0].text);
        Assert.Equal("<Lv.600>", game.Raid.playerLevelTexts[0].text);
        Assert.False(string.IsNullOrEmpty(game.Raid.playerNameTexts[2].text), "a bot fills the third slot");
        // This is the value the cluster sets for Boss2, so the client shows the server's hit
        // points.
        Assert.Equal(1e15, game.Raid.Boss.maxHp);

        game.Until(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens", 20);
        Assert.Equal(0, (int)game.Data.bossEntranceSecond);
        var result = game.Result;
        Assert.Equal("Clear", result.clearText.GetComponent<Localize>().Term);
        // The balance table counts from zero, so boss 2 is entry 1.
        var stats = Kestrin.Content.BossBalance.Raid(1);
        // A jackpot multiplies the powder by four but leaves the number of jewels unchanged.
        Assert.Equal((ulong)(result.isJackpot ? 4 * stats.RewardJewelPowder : stats.RewardJewelPowder), (ulong)game.Data.jewelPowder);
        Assert.Equal(stats.RewardJewels, game.Data.jewels.Count);
        // The rank is drawn once for the result, and all jewels of this raid share it.
        Assert.All(game.Data.jewels, j => Assert.Equal(result.drawnRank, (int)j["rank"]));
        Assert.Equal(1, game.Raid.Boss.endGameCount);
        var sound = Kestrin.Game.Field.EffectSoundManager.instance;
        Assert.Same(sound.sources[Kestrin.Game.Field.BGMIndexes.bossWin], sound.myAudios[Kestrin.Game.Field.EffectSoundManager.MusicSource].clip);
    }
}

public class RaidLossTests : IClassFixture<LosingRaidCluster>
{
    private readonly LosingRaidCluster _f;

    public RaidLossTests(LosingRaidCluster f) => _f = f;

    [Fact]
    public void A_raid_that_runs_out_of_time_is_lost_once_and_pays_nothing()
    {
        using var game = new RaidGame(_f.Host, _f.Port, ClientCluster.Secret, "loser1");
        // Boss 4 has 1e18 hit points in this cluster, so the single attack below cannot turn the
        // loss into a win.
        game.Choose(4);
        game.Until(() => game.Raid.isInGame, "the raid begins");
        game.Step(30);
        game.Attack();
        game.Until(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens", 20);
        // These extra frames give a second end or a second defeat scene time to show up in the
        // counters.
        game.Step(120);
        Assert.Equal(1, game.Raid.deadDirectionCount);
        Assert.Equal(1, game.Raid.Boss.endGameCount);
        var result = game.Result;
        Assert.Equal("Fail", result.clearText.GetComponent<Localize>().Term);
        Assert.Equal("0", result.rewardText.text);
        Assert.Equal(0UL, (ulong)game.Data.jewelPowder);
        // Without a reward the list may be missing or empty; both mean no jewels.
        Assert.True(game.Data.jewels == null || game.Data.jewels.Count == 0);
        Assert.Equal(0, (int)game.Data.bossEntranceSecond);
        // Separates a regular loss from one declared because the server fell silent, which shows
        // the same Fail text.
        Assert.False(game.Raid.serverLost);
        var sound = Kestrin.Game.Field.EffectSoundManager.instance;
        Assert.Same(sound.sources[Kestrin.Game.Field.BGMIndexes.bossLose], sound.myAudios[Kestrin.Game.Field.EffectSoundManager.MusicSource].clip);
    }

    [Fact]
    public void When_the_boss_connection_drops_mid_raid_the_player_still_gets_out_with_the_tickets_spent_once()
    {
        // A raid costs two tickets, so 3 must leave 1, both on the result and after the return to
        // the main scene.
        using var game = new RaidGame(_f.Host, _f.Port, ClientCluster.Secret, "dropped1", tickets: 3);
        game.Choose(1);
        game.Until(() => game.Raid.isInGame, "the raid begins");
        // The connection goes silent: no time, no end message from here on.
        game.Client.modeClient.Disconnect();
        // No end message can arrive any more, so the client has to end the raid itself; the longer
        // limit leaves room for its grace period.
        game.Until(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens after the grace period", 60);
        Assert.True(game.Raid.serverLost);
        Assert.Equal("Fail", game.Result.clearText.GetComponent<Localize>().Term);
        Assert.True(game.Result.serverLostText.activeSelf, "the result says the server stopped answering");
        Assert.Equal(1, (int)game.Data.bossEntranceSecond);

        game.Step(40);
        game.Host.Click("RaidOkButton");
        game.Until(() => game.Host.Runtime.Scenes.ActiveScene.name == "MainScene", "the main scene is back");
        Assert.Equal(1, (int)game.Data.bossEntranceSecond);
    }
}

public class RaidOvertakenFlightTests : IClassFixture<OvertakingRaidCluster>
{
    private readonly OvertakingRaidCluster _f;

    public RaidOvertakenFlightTests(OvertakingRaidCluster f) => _f = f;

    [Fact]
    public void Bot_reports_that_overtake_the_own_flight_count_the_own_hit_once_and_only_the_server_wins_the_raid()
    {
        // With sword level 4 one hit cannot fell the boss but two do: the smallest, 504, leaves
        // 496, and a second 504 is more than that.
        using var game = new RaidGame(_f.Host, _f.Port, ClientCluster.Secret, "overtaken", swordLevel: 4);
        game.Choose(1);
        game.Until(() => game.Raid.isInGame && game.Raid.Boss?.maxHp == 1000, "the raid begins with the boss at 1000");
        game.Until(() => OnlineBossAttackSystem.canGetMouseInput && !game.Raid.isJumped, "the input is open");
        game.Step(30);

        // A release in the same frame as the press: 504 without a critical, 792 with one; either leaves hit points.
        game.Host.Press(540, 700);
        game.Host.Release();
        game.Step(1);
        double own = game.Raid.myDamage;
        Assert.True(own is 504 or 792, $"own hit {own}");
        Assert.True(game.Raid.isJumped, "the own flight is in the air");
        // No frame passes, so the flight stays in the air while a bot's report that already holds the own hit comes in.
        PeerLoop.WaitFor(() =>
        {
            // Reports arrive outside the test's own steps, so the queue is read only under its
            // lock. The bots deal no damage, so a value of at most 1000 - own must already contain
            // the player's hit: 496 after 504, or 208 after 792.
            lock (KestrinClient.attackFunctionQueue)
                foreach (var report in KestrinClient.attackFunctionQueue)
                    if (report.Value <= 1000 - own) return true;
            return false;
        }, "a bot's report below the own hit");

        game.Until(() => !game.Raid.isJumped, "the own flight is back");
        Assert.True(game.Raid.isInGame, "the server still has hit points: no win");
        // Counted twice it would be 1000 - 2 × own, below 0, and the game would have declared a win of its own.
        Assert.Equal(1000 - own, game.Raid.Boss.hp);
        // The shown boss and the server's value must agree after landing, whichever of flight and
        // report came first.
        Assert.Equal(1000 - own, game.Raid.serverHp);
        game.Step(2);
        // The text has the form current / maximum, and only the part before the slash is compared.
        Assert.Equal(Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit2(1000 - own), BossUi(game).hpText.text.Split(" / ")[0]);

        // The next own hit fells the boss; the raid ends when the server says so, with the boss at the server's 0.
        game.Until(() => !game.Raid.IsCharging && OnlineBossAttackSystem.canGetMouseInput, "the input is open again");
        game.Attack();
        game.Until(() => !game.Raid.isInGame, "the server ends the raid");
        game.Until(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens", 20);
        Assert.Equal("Clear", game.Result.clearText.GetComponent<Localize>().Term);
        Assert.Equal(1, game.Raid.Boss.endGameCount);
    }

    /// <summary>
    /// Looks the canvas up in the active scenes on each call, so no reference is held across
    /// frames.
    /// </summary>
    private static Kestrin.Game.Boss.BossSceneUI BossUi(RaidGame game) =>
        game.Host.Runtime.Scenes.Find(Kestrin.Game.Boss.BossSceneUI.CanvasName).GetComponent<Kestrin.Game.Boss.BossSceneUI>();
}
