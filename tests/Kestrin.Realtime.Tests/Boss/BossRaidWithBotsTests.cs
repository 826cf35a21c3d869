/*
 * Plays raids in which bots fill the room, and checks how the boss server turns away a bad join.
 * With a short matching time, a lone player is started without forceStart and joined by two bots
 * that attack quickly. The first two tests walk the whole message order from joining to youWin,
 * one leaving the fight to the bots and one winning by the player's own hit. The last two connect
 * directly and expect a conReject that names the reason. All share one BotCluster.
 */
using System.Text.Json;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Boss;

public sealed class BotCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 60;
        // At one raid second per tick, 60 seconds last about 6 s, so the bots must win before
        // then; the ten second waits below outlast the raid either way.
        o.RaidTick = TimeSpan.FromMilliseconds(100);
        o.BotAttackInterval = TimeSpan.FromMilliseconds(40);
        o.BotDamageMinFraction = 0.1;
        o.BotDamageMaxFraction = 0.2;
        // Exactly the damage of the player's own hit in the second test, so that single attack
        // brings the boss to 0.
        o.BossHitPoints["Boss1"] = 1_000_000;
        // Low enough for the bots to finish alone while the player never attacks.
        o.BossHitPoints["Boss2"] = 5000;
    }
}

public class BossRaidWithBotsTests : IClassFixture<BotCluster>
{
    private readonly BotCluster _f;

    public BossRaidWithBotsTests(BotCluster fixture) => _f = fixture;

    [Fact]
    public async Task One_player_and_two_bots_go_from_con_to_youWin()
    {
        JsonElement entry = Assert.Single(await _f.ServerListAsync("boss"));
        Assert.Equal(_f.Cluster.BossPort, entry.GetProperty("port").GetInt32());
        Assert.Equal("127.0.0.1", entry.GetProperty("host").GetString());

        var (c, ch, rId) = await _f.JoinBossAsync("solo", "Boss2");
        await using (c)
        {
            JsonElement users = await c.WaitForAsync("userList");
            // GetRawText compares the JSON as written, so the number 7 and the text "7" would
            // count as different.
            Assert.Equal(rId, users.GetProperty("rId").GetRawText());
            Assert.Equal(["solo"], users.GetProperty("ids").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(JsonValueKind.True, users.GetProperty("isHost").ValueKind);

            // The game matches "rId" by its exact text.
            JsonElement start = await c.WaitForAsync("gameStart");
            Assert.Equal(rId, start.GetProperty("rId").GetRawText());

            await TestCluster.SendMyDataAsync(c, ch, 700, 12);
            JsonElement data = await c.WaitForAsync("playerData");
            // The list holds the other players only, so it is empty for someone playing alone; the
            // bots come separately in botData.
            Assert.Empty(data.GetProperty("data").EnumerateArray());
            List<string> bots = ObjectArrayCodec.ReadArray(data.GetProperty("botData"));
            Assert.Equal(2, bots.Count);
            foreach (string bot in bots)
            {
                using JsonDocument b = JsonDocument.Parse(bot);
                Assert.False(string.IsNullOrEmpty(b.RootElement.GetProperty("id").GetString()));
                Assert.InRange(b.RootElement.GetProperty("level").GetInt32(), _f.Options.BotLevelMin, _f.Options.BotLevelMax);
            }

            await c.SendAsync("ready", ("ch", ch));
            JsonElement start2 = await c.WaitForAsync("gameStart2");
            Assert.Equal(5000, start2.GetProperty("bossHp").GetDouble());

            var seen = new List<JsonElement>();
            // Everything received before youWin is kept in seen, so the course of the fight can be
            // checked afterwards.
            await c.WaitForAsync("youWin", TimeSpan.FromSeconds(10), seen);
            List<JsonElement> attacks = seen.Where(m => m.GetProperty("type").GetString() == "attack").ToList();
            Assert.NotEmpty(attacks);
            double[] hp = attacks.Select(a => a.GetProperty("bossHp").GetDouble()).ToArray();
            Assert.Equal(hp.OrderByDescending(x => x), hp);
            // The last blow may deal more than is left, but the reported hit points must end at 0
            // and not below.
            Assert.Equal(0, hp[^1]);
            var botIds = bots.Select(b => JsonDocument.Parse(b).RootElement.GetProperty("id").GetString()).ToHashSet();
            // The player sends no attack in this test, so each attacker's id has to be one
            // announced in botData.
            Assert.All(attacks, a => Assert.Contains(a.GetProperty("id").GetString(), botIds));
            JsonElement firstTime = seen.First(m => m.GetProperty("type").GetString() == "leftTime");
            Assert.Equal(JsonValueKind.String, firstTime.GetProperty("time").ValueKind);
            // The first tick reports the full time, before any second has been taken off.
            Assert.Equal("60", firstTime.GetProperty("time").GetString());
            Assert.True(await c.WaitClosedAsync());
        }
    }

    [Fact]
    public async Task The_own_attack_counts_and_comes_back_with_the_verified_id()
    {
        var (c, ch, _) = await _f.JoinBossAsync("hitter", "Boss1");
        await using (c)
        {
            await c.WaitForAsync("gameStart");
            await TestCluster.SendMyDataAsync(c, ch, 1, -1);
            await c.WaitForAsync("playerData");
            await c.SendAsync("ready", ("ch", ch));
            await c.WaitForAsync("gameStart2");
            // A message for another channel, a bad damage text and a forged id must not count as ours.
            await c.SendAsync("attack", ("id", "hitter"), ("damage", "999999"), ("ch", "424242"));
            await c.SendAsync("attack", ("id", "hitter"), ("damage", "NaN"), ("ch", ch));
            // This attack does count, but under the id the ticket proved at joining: the echo says
            // hitter, not someoneElse. It goes out right after gameStart2 because it must land
            // before the first bot's attack.
            await c.SendAsync("attack", ("id", "someoneElse"), ("damage", "1000000"), ("ch", ch));
            var seen = new List<JsonElement>();
            await c.WaitForAsync("youWin", TimeSpan.FromSeconds(10), seen);
            JsonElement own = seen.First(m => m.GetProperty("type").GetString() == "attack");
            Assert.Equal("hitter", own.GetProperty("id").GetString());
            Assert.Equal(0, own.GetProperty("bossHp").GetDouble());
        }
    }

    [Fact]
    public async Task An_unknown_boss_is_refused()
    {
        await using WireClient c = await WireClient.ConnectAsync(_f.Cluster.BossPort);
        // The ticket is a valid one for this user, so the boss name is the only reason left to
        // refuse.
        await c.SendAsync("con", ("target", "Boss99"), ("userId", "x"), ("ticket", TestCluster.Ticket("x")));
        Assert.Equal("unknownBoss", (await c.WaitForAsync("conReject")).GetProperty("due").GetString());
    }

    [Fact]
    public async Task A_forged_ticket_is_refused_by_the_boss_server()
    {
        await using WireClient c = await WireClient.ConnectAsync(_f.Cluster.BossPort);
        // Here the boss exists and only the ticket's secret is wrong, so the refusal must come
        // from checking the ticket.
        await c.SendAsync("con", ("target", "Boss1"), ("userId", "x"), ("ticket", TestCluster.Ticket("x", secret: "wrong")));
        Assert.Equal("invalidTicket", (await c.WaitForAsync("conReject")).GetProperty("due").GetString());
        Assert.True(await c.WaitClosedAsync());
    }
}
