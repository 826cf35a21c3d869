/*
 * Runs boss raids over real connections against a test cluster in which rooms fill with players
 * and bots stay quiet. A raid moves through fixed messages: joining, gameStart, myData answered by
 * playerData, ready answered by gameStart2, then attacks and leftTime ticks until youLose. The
 * tests follow that order because each step waits for the server's answer to the one before. They
 * share one cluster, and each test uses its own boss and player ids, so their rooms do not mix.
 */
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Boss;

public sealed class ThreePlayerCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        // Far longer than the few seconds the tests wait for gameStart, so a start within that
        // time must come from a full room or from forceStart.
        o.MatchWaitTime = TimeSpan.FromSeconds(30);
        o.RaidSeconds = 8;
        // One tick takes one second off the raid's clock, so eight seconds pass in about 8 × 80 ms
        // = 0.64 s. That is why waiting five seconds for youLose is enough.
        o.RaidTick = TimeSpan.FromMilliseconds(80);
        o.BossSkillSeconds = [5];
        // No bot strikes within a raid this short, so the attack echoes come from the players
        // alone.
        o.BotAttackInterval = TimeSpan.FromHours(1);
        // Large enough that the 1,500 damage dealt below cannot win, which leaves the clock to end
        // the raid.
        o.BossHitPoints["Boss3"] = 20_000_000;
    }
}

public class BossRaidOfThreeTests : IClassFixture<ThreePlayerCluster>
{
    private readonly ThreePlayerCluster _f;

    public BossRaidOfThreeTests(ThreePlayerCluster fixture) => _f = fixture;

    [Fact]
    public async Task Three_players_fill_a_room_exchange_data_and_lose_when_time_runs_out()
    {
        var players = new List<(WireClient Client, string Ch, string RoomId)>();
        // Joined one after another, not in parallel: the checks below rely on p1 being first in
        // the list and the host.
        foreach (string id in new[] { "p1", "p2", "p3" }) players.Add(await _f.JoinBossAsync(id, "Boss3"));
        try
        {
            Assert.Single(players.Select(p => p.RoomId).Distinct());
            string ch = players[0].Ch;

            // A full room starts without waiting out the matching time.
            for (int i = 0; i < 3; i++)
            {
                var skipped = new List<JsonElement>();
                // WaitForAsync puts the messages it passes over into skipped. A userList is sent
                // as the room fills, so only the last one is sure to name all three.
                await players[i].Client.WaitForAsync("gameStart", TimeSpan.FromSeconds(3), skipped);
                JsonElement lastList = skipped.Last(m => m.GetProperty("type").GetString() == "userList");
                Assert.Equal(["p1", "p2", "p3"], lastList.GetProperty("ids").EnumerateArray().Select(e => e.GetString()));
                Assert.Equal(i == 0, lastList.GetProperty("isHost").GetBoolean());
            }

            // Level and skin are derived from the player's number so each can be recognised later:
            // p2 sends level 200 and skin 11, and the check below computes 100 × 2 and 2 + 9.
            for (int i = 0; i < 3; i++) await TestCluster.SendMyDataAsync(players[i].Client, ch, 100 * (i + 1), i + 10);
            for (int i = 0; i < 3; i++)
            {
                JsonElement data = await players[i].Client.WaitForAsync("playerData");
                // The codec returns each element of the array as text, which then has to be parsed
                // as JSON by itself.
                var others = ObjectArrayCodec.ReadArray(data.GetProperty("data")).Select(t => JsonDocument.Parse(t).RootElement).ToList();
                Assert.Equal(2, others.Count);
                Assert.DoesNotContain(others, o => o.GetProperty("id").GetString() == "p" + (i + 1));
                foreach (JsonElement o in others)
                {
                    int n = int.Parse(o.GetProperty("id").GetString().Substring(1));
                    Assert.Equal(100 * n, o.GetProperty("myLv").GetInt32());
                    Assert.Equal(n + 9, o.GetProperty("mySkin").GetInt32());
                }
                // Three players fill the room, so no place is left for a bot.
                Assert.Empty(data.GetProperty("botData").EnumerateArray());
            }

            for (int i = 0; i < 3; i++) await players[i].Client.SendAsync("ready", ("ch", ch));
            foreach (var p in players) Assert.Equal(20_000_000, (await p.Client.WaitForAsync("gameStart2")).GetProperty("bossHp").GetDouble());

            // The damage travels as text and may use an exponent: 1.5E+3 is 1,500, so all three
            // players must see 19,998,500 left.
            await players[1].Client.SendAsync("attack", ("id", "p2"), ("damage", "1.5E+3"), ("ch", ch));
            foreach (var p in players)
            {
                JsonElement attack = await p.Client.WaitForAsync("attack");
                Assert.Equal("p2", attack.GetProperty("id").GetString());
                Assert.Equal(20_000_000 - 1500, attack.GetProperty("bossHp").GetDouble());
            }

            var times = new List<JsonElement>();
            await players[0].Client.WaitForAsync("youLose", TimeSpan.FromSeconds(5), times);
            List<JsonElement> ticks = times.Where(m => m.GetProperty("type").GetString() == "leftTime").ToList();
            Assert.Equal("0", ticks[^1].GetProperty("time").GetString());
            // BossSkillSeconds holds only 5, so exactly one tick may carry the skill flag, the one
            // with five seconds left.
            Assert.Equal(["5"], ticks.Where(t => t.GetProperty("skil").GetString() == "true").Select(t => t.GetProperty("time").GetString()));
            int[] values = ticks.Select(t => int.Parse(t.GetProperty("time").GetString())).ToArray();
            // Equal to its own descending sort means the clock never goes up; a repeated value
            // would still pass.
            Assert.Equal(values.OrderByDescending(v => v), values);
        }
        finally
        {
            foreach (var p in players) await p.Client.DisposeAsync();
        }
    }

    [Fact]
    public async Task ForceStart_starts_at_once_and_a_leaver_does_not_stop_the_raid()
    {
        var a = await _f.JoinBossAsync("fa", "Boss4");
        var b = await _f.JoinBossAsync("fb", "Boss4");
        // Only the first client is tied to this block, since the second is disposed halfway
        // through as the leaver.
        await using (a.Client)
        {
            await b.Client.WaitForAsync("userList");
            // The "ch" the game echoes is text; "ch" sent as a number must work as well.
            await b.Client.SendRawAsync("{\"type\":\"forceStart\",\"ch\":" + b.Ch + "}");
            await a.Client.WaitForAsync("gameStart", TimeSpan.FromSeconds(2));
            await b.Client.WaitForAsync("gameStart", TimeSpan.FromSeconds(2));
            await TestCluster.SendMyDataAsync(a.Client, a.Ch, 5, 1);
            await TestCluster.SendMyDataAsync(b.Client, b.Ch, 5, 1);
            JsonElement data = await a.Client.WaitForAsync("playerData");
            // Two players joined, so one bot fills the third place.
            Assert.Single(data.GetProperty("botData").EnumerateArray());
            await a.Client.SendAsync("ready", ("ch", a.Ch));
            await b.Client.SendAsync("ready", ("ch", b.Ch));
            await a.Client.WaitForAsync("gameStart2");
            // Leaves only after gameStart2, so this tests a loss during the raid and not while the
            // room is gathering.
            await b.Client.DisposeAsync();
            await a.Client.SendAsync("attack", ("id", "fa"), ("damage", "10"), ("ch", a.Ch));
            Assert.Equal("fa", (await a.Client.WaitForAsync("attack")).GetProperty("id").GetString());
            // The remaining player still gets the regular ending, which shows that the clock ran
            // on after the other one left.
            await a.Client.WaitForAsync("youLose", TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public async Task A_player_who_never_sends_myData_is_dropped_and_the_others_play()
    {
        var options = _f.Options;
        var a = await _f.JoinBossAsync("quiet1", "Boss1");
        var b = await _f.JoinBossAsync("talk1", "Boss1");
        var c = await _f.JoinBossAsync("talk2", "Boss1");
        await using (a.Client)
        await using (b.Client)
        await using (c.Client)
        {
            foreach (var p in new[] { a, b, c }) await p.Client.WaitForAsync("gameStart");
            await TestCluster.SendMyDataAsync(b.Client, b.Ch, 1, 1);
            await TestCluster.SendMyDataAsync(c.Client, c.Ch, 1, 1);
            // The server waits PlayerDataTimeout for the silent player before it goes on; the two
            // extra seconds allow for a slow machine.
            JsonElement data = await b.Client.WaitForAsync("playerData", options.PlayerDataTimeout + TimeSpan.FromSeconds(2));
            // The list leaves out the receiver, so talk1 sees talk2 alone and quiet1 is gone from
            // it.
            Assert.Single(data.GetProperty("data").EnumerateArray());
            Assert.True(await a.Client.WaitClosedAsync());
        }
    }

    [Fact]
    public async Task Malformed_input_on_one_boss_connection_leaves_the_others_alone()
    {
        var good = await _f.JoinBossAsync("steady", "Boss2");
        await using (good.Client)
        {
            await using WireClient bad = await WireClient.ConnectAsync(_f.Cluster.BossPort);
            // Mixes several kinds of bad input in one send: an object where the boss name belongs,
            // unbalanced brackets, a NUL character and a myData whose data is no array.
            await bad.SendBytesAsync(Encoding.UTF8.GetBytes("{\"type\":\"con\",\"target\":{}}{{{{]]]]\"\u0000{\"type\":\"myData\",\"data\":\"!!\",\"ch\":1}"));
            await bad.SendRawAsync("{\"type\":\"x\",\"pad\":\"" + new string('y', 20000) + "\"}");
            // Shows that the connection gets closed, though not which of the two sends caused it.
            Assert.True(await bad.WaitClosedAsync());
            await good.Client.WaitForAsync("userList");
            // Starting a raid needs a fresh answer from the server, so this proves it still serves
            // the other room.
            await good.Client.SendAsync("forceStart", ("ch", good.Ch));
            await good.Client.WaitForAsync("gameStart");
        }
    }
}
