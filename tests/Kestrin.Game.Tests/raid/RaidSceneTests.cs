/*
 * Plays the raid inside one process, from choosing a boss to the result popup. The name cut, the
 * skill factor and the jewel rank tables are static helpers, checked directly against rows of
 * values. The other tests build a RaidGame through Offline, bring it to a state with Choose or
 * BeginRaid, then feed it presses, attacks or the JSON text a boss server would send. They step
 * frames by hand, so the number of frames run decides what an assert can see. Part of the outcome
 * sits in static fields such as isSelected and canGetMouseInput, and is read from the class
 * instead of the game.
 */
using Kestrin.Engine.Localization;
using Kestrin.Game.Menus;
using Kestrin.Game.Raid;

namespace Kestrin.Game.Tests.Raid;

/// <summary>The raid scene driven as the boss connection would drive it, without a server.</summary>
public class RaidSceneTests
{
    /// <summary>
    /// Port 0 gives the client no server to reach, so whatever a boss server would say has to be
    /// passed in by the test. The default of two tickets is just enough for one raid: one ticket is
    /// refused, and a won raid leaves 0.
    /// </summary>
    private static RaidGame Offline(int tickets = 2, int swordLevel = 600) => new("127.0.0.1", 0, "unused", "solo", swordLevel, tickets);

    [Theory]
    [InlineData("abcdefghij", "abcdefghij")]
    [InlineData("abcdefghijk", "abcdefghij...")]
    [InlineData("", "")]
    public void Slot_names_longer_than_ten_characters_are_cut(string name, string shown) => Assert.Equal(shown, OnlineBossAttackSystem.SlotName(name));

    [Theory]
    [InlineData("Boss4(Clone)", true, 0.8)]
    [InlineData("Boss2(Clone)", true, 0.9)]
    [InlineData("Boss3(Clone)", true, 1.0)]
    [InlineData("Boss1(Clone)", true, 1.0)]
    [InlineData("Boss4(Clone)", false, 1.0)]
    public void The_boss_skill_shrinks_own_hits(string boss, bool skillOn, double factor) =>
        Assert.Equal(factor, OnlineBossAttackSystem.SkillFactor(boss, skillOn));

    [Theory]
    // Table 1: rank 1 up to a draw of 50, rank 2 to 80, rank 3 to 94, rank 4 above.
    [InlineData(1, 0, 1)]
    [InlineData(1, 50, 1)]
    [InlineData(1, 51, 2)]
    [InlineData(1, 80, 2)]
    [InlineData(1, 94, 3)]
    [InlineData(1, 95, 4)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 76, 3)]
    [InlineData(3, 85, 3)]
    [InlineData(3, 99, 4)]
    public void The_jewel_rank_tables_give_the_first_rank_that_reaches_the_draw(int minRank, int draw, int rank)
    {
        // Any minRank other than 2 or 3 falls through to table 1, so a mistyped row would be
        // checked against that table without an error.
        var table = minRank switch { 3 => OnlineBossResult.RankTable3, 2 => OnlineBossResult.RankTable2, _ => OnlineBossResult.RankTable1 };
        // The bounds are inclusive: in table 1 a draw of 50 still gives rank 1 and 51 gives rank
        // 2. Tables 2 and 3 start at their own minRank, so a draw of 0 in table 2 gives rank 2.
        Assert.Equal(rank, OnlineBossResult.RankFor(table, minRank, draw));
    }

    [Fact]
    public void With_one_ticket_no_raid_boss_can_be_chosen()
    {
        using var game = Offline(tickets: 1);
        game.Choose(1);
        // The refusal has to leave no trace: the matching popup stays shut and the static
        // selection flag stays false, so the player can choose again.
        Assert.False(game.Open(bossSceneIndex.bossMatchingPopup));
        Assert.False(OnlineBossSelectButton.isSelected);
    }

    [Theory]
    [InlineData(4, 0.8)]
    [InlineData(2, 0.9)]
    [InlineData(3, 1.0)]
    public void During_a_boss_skill_an_own_hit_is_cut_by_that_bosss_share_before_it_is_sent(int bossNumber, double share)
    {
        using var game = Offline(swordLevel: 4);
        // The hit points are far above any hit here, so the boss survives and the subtraction at
        // the end can be compared exactly.
        game.BeginRaid(bossNumber, 1e12);
        game.Raid.OnBossSkill();
        Assert.Equal("BossSkill" + bossNumber, game.Raid.bossSkillText.GetComponent<Localize>().Term);
        game.Host.Press(540, 700);
        game.Host.Release();
        game.Step(1);
        // A release in the same frame: 504 without a critical, 792 with one; the boss's share of it, rounded down.
        double sent = game.Raid.myDamage;
        // The critical is left to chance, so both outcomes are accepted. For boss 4 they are 504 *
        // 0.8 = 403.2, cut to 403, and 792 * 0.8 = 633.6, cut to 633; for boss 2 they are 453 and
        // 712.
        Assert.True(sent == Math.Floor(504 * share) || sent == Math.Floor(792 * share), $"sent {sent}");
        game.Step(120);
        // The damage is known one frame after the release, but the boss is checked after 120 more,
        // when the flight has landed. It must lose the reduced amount, not the full hit.
        Assert.Equal(1e12 - sent, game.Raid.Boss.hp);
    }

    [Fact]
    public void An_attack_from_an_unknown_id_flies_slot_one_and_shows_the_hit_points_difference()
    {
        using var game = Offline();
        game.BeginRaid(2, 1000, "friend", "bot7");
        var slot1 = game.Raid.players[1].transform;
        var start = slot1.Position;
        // The number is what the boss has left, not the damage: 600 out of 1000 means a hit of
        // 400. The id matches neither "friend" nor "bot7", and the attack must still be shown by
        // some slot.
        game.Raid.StartAttack("stranger", 600);
        game.Step(15);
        // Fifteen frames in, the slot is still under way; the hit points are read only after 100
        // more.
        Assert.NotEqual(start, slot1.Position);
        game.Step(100);
        Assert.Equal(600, game.Raid.Boss.hp);
        // A report above the local hit points raises them again (a negative hit).
        game.Raid.StartAttack("bot7", 700);
        game.Step(100);
        Assert.Equal(700, game.Raid.Boss.hp);
    }

    [Fact]
    public void End_messages_outside_a_raid_change_nothing_and_only_the_first_end_counts()
    {
        using var game = Offline();
        var client = game.Client;
        // Before the raid: the selection stays, nothing ends.
        client.BossServerGetMessages("{\"type\":\"youWin\"}");
        client.BossServerGetMessages("{\"type\":\"leftTime\",\"time\":\"12\",\"skil\":\"true\"}");
        game.Step(5);
        Assert.True(game.Open(bossSceneIndex.bossSelectPopup));
        Assert.Null(game.Raid.Boss);
        Assert.False(game.Raid.isBossSkillOn);

        game.BeginRaid(3, 1e12);
        client.BossServerGetMessages("{\"type\":\"youWin\"}");
        client.BossServerGetMessages("{\"type\":\"youLose\"}");
        // All three messages arrive before a frame runs, so they compete: the win came first, and
        // neither the loss nor the time of 0 may replace it.
        client.BossServerGetMessages("{\"type\":\"leftTime\",\"time\":\"0\",\"skil\":\"false\"}");
        // The first end runs on the next frame, in the order the messages came.
        game.Step(1);
        Assert.False(game.Raid.isInGame);
        Assert.False(OnlineBossAttackSystem.canGetMouseInput);
        game.Host.StepUntil(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens", 900);
        game.Step(200);
        // The extra 200 frames give a second ending time to show up. One counted end, no
        // deadDirectionCount and the term "Clear" together prove that the later messages were
        // dropped.
        Assert.Equal(1, game.Raid.Boss.endGameCount);
        Assert.Equal(0, game.Raid.deadDirectionCount);
        Assert.Equal("Clear", game.Result.clearText.GetComponent<Localize>().Term);
        // The win has used up both tickets that Offline handed out.
        Assert.Equal(0, (int)game.Data.bossEntranceSecond);
    }

    [Fact]
    public void Own_hits_alone_never_win_the_raid_the_servers_report_of_zero_hit_points_does()
    {
        using var game = Offline(swordLevel: 600);
        game.BeginRaid(1, 1000);
        game.Attack();
        game.Host.StepUntil(() => !game.Raid.isJumped, "the own flight is back", 300);
        game.Step(30);
        // At this point the local hit points are down to 0 or below while the raid still runs,
        // which is the state this test is about.
        Assert.True(game.Raid.Boss.hp <= 0, $"the own hit shows the boss felled ({game.Raid.Boss.hp})");
        Assert.True(game.Raid.isInGame, "no server said so: the raid goes on");

        // The server counts the hit and reports the boss at 0 (its "youWin" still on the way).
        game.Client.BossServerGetMessages("{\"type\":\"attack\",\"id\":\"solo\",\"bossHp\":0}");
        game.Step(2);
        Assert.False(game.Raid.isInGame, "the server's 0 ends the raid");
        game.Host.StepUntil(() => game.Open(bossSceneIndex.resultPopup), "the result popup opens", 900);
        Assert.Equal("Clear", game.Result.clearText.GetComponent<Localize>().Term);
    }

    [Fact]
    public void A_matching_without_a_server_says_so_and_counts_on_to_60()
    {
        using var game = Offline();
        game.Choose(3);
        Assert.True(game.Open(bossSceneIndex.bossMatchingPopup));
        // Opening the matching costs nothing yet, so cancelling further down has no tickets to
        // give back.
        Assert.Equal(2, (int)game.Data.bossEntranceSecond);
        var matching = game.Popups.popupObjects[(int)bossSceneIndex.bossMatchingPopup].GetComponent<BossMatchingPopup>();
        game.Host.StepUntil(() => matching.noServer, "the popup says no server answers", 60 * 12);
        Assert.Equal("MatchingNoServer", matching.targetText.GetComponent<Localize>().Term);
        // 4200 frames are 70 seconds at 60 frames a second, well past the limit, so a reading of
        // 60 shows that the count stops there.
        game.Step(60 * 70);
        Assert.Equal(60, matching.waitingSecond);
        Assert.Equal("60", matching.targetText.GetComponent<LocalizationParamsManager>().GetParameterValue("second"));

        // Cancelling returns to the selection with nothing spent.
        game.Host.Click("MatchingCancelButton");
        game.Step(40);
        Assert.False(game.Open(bossSceneIndex.bossMatchingPopup));
        Assert.False(OnlineBossSelectButton.isSelected);
        Assert.Equal(2, (int)game.Data.bossEntranceSecond);
    }
}
