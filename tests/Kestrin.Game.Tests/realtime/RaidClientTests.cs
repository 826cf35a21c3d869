/*
 * Runs game clients against real load balancer, boss and chat servers on loopback. Each cluster
 * class changes the options of ClientCluster in Configure, before the servers start, and a test
 * class shares one cluster among its tests. A test creates one or more peers, calls JoinRaid and
 * steps frames through PeerLoop until a condition holds, because the network works in real time
 * while the game moves by frames. What the client did to the raid scene is then read from the
 * recorded calls, as text such as "SettingPlayerData 0 12 700 soloRaider".
 */
using Kestrin.Realtime;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>Bots that hit hard and often, so a raid of one player and two bots ends in a win within a second or so.</summary>
public sealed class BotRaidCluster : ClientCluster
{
    /// <summary>
    /// The server counts raid seconds in ticks, so 60 of them at 100 ms last about six real
    /// seconds. The bots have to fell a boss of 5000 within that time, or the raid is lost and the
    /// win never comes.
    /// </summary>
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 60;
        o.RaidTick = TimeSpan.FromMilliseconds(100);
        o.BotAttackInterval = TimeSpan.FromMilliseconds(40);
        o.BotDamageMinFraction = 0.1;
        o.BotDamageMaxFraction = 0.2;
        o.BossHitPoints["Boss2"] = 5000;
    }
}

/// <summary>Rooms that wait for three players and a raid that runs out of time in a few seconds.</summary>
public sealed class ThreePlayerCluster : ClientCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        // Must outlast the three joins, which happen one after the other. With a short wait the
        // room would start early and fill its free places with bots.
        o.MatchWaitTime = TimeSpan.FromSeconds(30);
        o.RaidSeconds = 8;
        // Four seconds of raid: the attack the test makes after the start must land while the raid runs, even on a busy machine.
        o.RaidTick = TimeSpan.FromMilliseconds(500);
        // Lies inside the 8 seconds of the raid, so the boss skill is certain to come up before
        // the time is over.
        o.BossSkillSeconds = [5];
    }
}

public class RaidWithBotsTests : IClassFixture<BotRaidCluster>
{
    private readonly BotRaidCluster _f;

    public RaidWithBotsTests(BotRaidCluster fixture) => _f = fixture;

    [Fact]
    public void One_player_and_two_bots_go_from_matching_to_the_win()
    {
        // A single player needs no load context of its own, so this peer uses the test's own copy
        // of the game and its static fields can be read directly below.
        var peer = new GamePeer(_f.Host, _f.Port, "soloRaider", ClientCluster.Secret, 700, 12);
        using (peer)
        {
            peer.JoinRaid("Boss2");
            PeerLoop.StepUntil(() => peer.Hooks.Count("CallDeadAnimation") > 0, "the win", peer);
            // Waits past the win until the connection is gone, so the recorded calls are complete
            // and the counts of exactly one or zero below mean something.
            PeerLoop.StepUntil(() => peer.Hooks.Count("StopTiming") > 0 && !peer.BossConnectionOpen, "the end of the raid", peer);

            string[] calls = peer.Calls();
            // The fields are slot, skin, level and id. The own player is set first and always
            // takes slot 0.
            Assert.Equal("SettingPlayerData 0 12 700 soloRaider", calls[0]);
            string[] bots = calls.Where(c => c.StartsWith("SettingPlayerData")).Skip(1).ToArray();
            Assert.Equal(2, bots.Length);
            for (int slot = 1; slot <= 2; slot++)
            {
                // Bots come in slot order, so slot 1 is bots[0]. Their skin and level are drawn by
                // the server, which is why ranges are checked here and not values.
                string[] parts = bots[slot - 1].Split(' ');
                Assert.Equal(slot.ToString(), parts[1]);
                Assert.InRange(int.Parse(parts[2]), 0, 499);
                Assert.InRange(int.Parse(parts[3]), _f.Options.BotLevelMin, _f.Options.BotLevelMax);
            }
            Assert.True(Kestrin.Game.Realtime.KestrinClient.isBossStart);
            // The only human in the room is its host.
            Assert.True(Kestrin.Game.Realtime.KestrinClient.isBossHost);

            // The three actions of "gameStart2" run on consecutive frames, in order.
            int hide = peer.Hooks.FrameOf("HidePopupAll");
            Assert.Equal(hide + 1, peer.Hooks.FrameOf("InitGame"));
            // The amount comes from the BossHitPoints set in the cluster, so it also shows that
            // the server's value reached the scene.
            Assert.Equal(hide + 2, peer.Hooks.FrameOf("InitHp 5000"));

            // The bots' hits arrive as falling hit points of the bots' ids, never as our own.
            string[] botIds = bots.Select(b => b.Split(' ')[4]).ToArray();
            string[] attacks = calls.Where(c => c.StartsWith("StartAttack")).ToArray();
            Assert.NotEmpty(attacks);
            // The own id is not among the bot ids, so an attack shown under it would fail here.
            Assert.All(attacks, a => Assert.Contains(a.Split(' ')[1], botIds));
            double[] hp = attacks.Select(a => double.Parse(a.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // The last field is what the boss has left. Equal to its own descending sort means the
            // values never rise from one attack to the next.
            Assert.Equal(hp.OrderByDescending(x => x), hp);
            // The countdown starts at the full RaidSeconds of this cluster.
            Assert.Contains("SetTime 60", calls);

            Assert.Equal(1, peer.Hooks.Count("CallDeadAnimation"));
            Assert.Equal(0, peer.Hooks.Count("CallAttackAnimation"));
            Assert.False(peer.Hooks.input);
            Assert.False(peer.InGame);
        }
    }

    [Fact]
    public void A_forged_ticket_is_refused_by_the_boss_server()
    {
        var peer = new GamePeer(_f.Host, _f.Port, "forgedRaider", ClientCluster.Secret, 700, 12);
        using (peer)
        {
            peer.UseForgedTickets();
            peer.JoinRaid("Boss1");
            PeerLoop.StepUntil(() => peer.BossRejectDue != null, "the refusal", peer);
            Assert.Equal("invalidTicket", peer.BossRejectDue);
            // The refusal arrives as a message first, and the server hangs up after it, so the two
            // are awaited one after the other.
            PeerLoop.StepUntil(() => !peer.BossConnectionOpen, "the server closed the boss connection", peer);
            // Being refused must happen before the room is joined: no player was ever placed in a
            // slot.
            Assert.DoesNotContain(peer.Calls(), c => c.StartsWith("SettingPlayerData"));
        }
    }

    [Fact]
    public void Without_a_ticket_no_boss_server_is_asked_for()
    {
        // A null secret leaves the peer unable to make a ticket.
        var peer = new GamePeer(_f.Host, _f.Port, "noTicket", null, 700, 12);
        using (peer)
        {
            peer.JoinRaid("Boss1");
            PeerLoop.StepUntil(() => peer.BossRejectDue != null, "the raid is refused for want of a ticket", peer);
            Assert.Equal("noTicket", peer.BossRejectDue);
            // The client gives up by itself: no boss connection was even created, unlike with the
            // forged ticket, where the server does the refusing.
            Assert.Null(peer.Client.modeClient);
        }
    }
}

public class RaidOfThreeTests : IClassFixture<ThreePlayerCluster>
{
    private readonly ThreePlayerCluster _f;

    public RaidOfThreeTests(ThreePlayerCluster fixture) => _f = fixture;

    [Fact]
    public void Three_players_fill_the_slots_see_each_others_attacks_and_lose_when_time_runs_out()
    {
        string[] ids = ["tri1", "tri2", "tri3"];
        // The client keeps its state in static fields, so three players in one process each need
        // their own copy of the game. Levels are 100, 200 and 300 and skins 10, 11 and 12, which
        // lets every value be traced back to its player.
        dynamic[] peers = ids.Select((id, i) => IsolatedPeer.Create(_f.Host, _f.Port, id, ClientCluster.Secret, 100 * (i + 1), 10 + i)).ToArray();
        try
        {
            foreach (dynamic p in peers)
            {
                p.JoinRaid("Boss3");
                // One at a time, so the room order (and the host) is known.
                PeerLoop.StepUntil(PeerLoop.When(() => p.Client.modeChannel != null), "the room assignment", peers);
            }
            PeerLoop.StepUntil(PeerLoop.When(() => peers.All(p => (bool)p.InGame)), "all three in the raid", peers);

            for (int i = 0; i < 3; i++)
            {
                string[] slots = ((string[])peers[i].Calls()).Where(c => c.StartsWith("SettingPlayerData")).ToArray();
                Assert.Equal($"SettingPlayerData 0 {10 + i} {100 * (i + 1)} {ids[i]}", slots[0]);
                // The other two take slots 1 and 2 in the order the server lists them.
                var others = slots.Skip(1).Select(s => s.Split(' ')).ToArray();
                Assert.Equal(["1", "2"], others.Select(o => o[1]));
                // Both sides are sorted because the order in which the others are listed is left
                // open; what counts is that each of them appears once.
                Assert.Equal(ids.Where(x => x != ids[i]).OrderBy(x => x), others.Select(o => o[4]).OrderBy(x => x));
                foreach (string[] o in others)
                {
                    // The digit of the id gives the expected values: "tri2" yields 2, so skin 9 +
                    // 2 = 11 and level 100 * 2 = 200.
                    int n = int.Parse(o[4].Substring(3));
                    Assert.Equal((9 + n).ToString(), o[2]);
                    Assert.Equal((100 * n).ToString(), o[3]);
                }
            }

            peers[1].Attack(1500.0);
            PeerLoop.StepUntil(PeerLoop.When(() => (int)peers[0].CallCount("StartAttack tri2") == 1 && (int)peers[2].CallCount("StartAttack tri2") == 1), "the attack at the others", peers);
            // The room is full of players, so no bot has hit the boss before. The others must
            // therefore see its full hit points less 1500.
            Assert.Contains("StartAttack tri2 " + (_f.Options.BossHitPoints["Boss3"] - 1500), (string[])peers[0].Calls());

            // The wait allows for the whole raid on top of the usual patience, 8 + 20 = 28
            // seconds, as the loss comes only when the countdown ends.
            PeerLoop.StepUntil(PeerLoop.When(() => peers.All(p => (int)p.CallCount("CallAttackAnimation") == 1)), "the lost raid", TimeSpan.FromSeconds(_f.Options.RaidSeconds) + PeerLoop.Patience, peers);
            foreach (dynamic p in peers)
            {
                string[] calls = p.Calls();
                Assert.Contains("SetTime 0", calls);
                Assert.Contains("OnBossSkill", calls);
                Assert.DoesNotContain("CallDeadAnimation", calls);
                Assert.False((bool)p.InGame);
            }
            // The attacker's own hit came back with its own id and was not shown twice.
            Assert.Equal(0, (int)peers[1].CallCount("StartAttack"));
        }
        finally
        {
            // Runs after a failure too, so no peer keeps its connections open to the cluster.
            foreach (dynamic p in peers) p.Dispose();
        }
    }
}

/// <summary>The bot raid of <see cref="BotRaidCluster"/> behind a balancer that closes game connections silent for a fifth of a second.</summary>
public sealed class IdleBalancerRaidCluster : ClientCluster
{
    /// <summary>
    /// RaidSeconds stays at the base value of 10, which at 100 ms a tick gives the bots about one
    /// second to win.
    /// </summary>
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidTick = TimeSpan.FromMilliseconds(100);
        o.BotAttackInterval = TimeSpan.FromMilliseconds(40);
        o.BotDamageMinFraction = 0.1;
        o.BotDamageMaxFraction = 0.2;
        o.BossHitPoints["Boss2"] = 5000;
        // Short enough that a client which has joined the chat and then says nothing to the
        // balancer is soon cut off.
        o.LoadBalancerIdleTimeout = TimeSpan.FromMilliseconds(200);
    }
}

public class RaidAfterIdleBalancerTests : IClassFixture<IdleBalancerRaidCluster>
{
    private readonly IdleBalancerRaidCluster _f;

    public RaidAfterIdleBalancerTests(IdleBalancerRaidCluster fixture) => _f = fixture;

    [Fact]
    public void A_raid_asked_for_after_the_balancer_closed_the_silent_connection_opens_a_new_one_and_plays()
    {
        var peer = new GamePeer(_f.Host, _f.Port, "lateRaider", ClientCluster.Secret, 700, 12);
        using (peer)
        {
            // Reaching the chat proves that the first balancer connection worked, so its later end
            // is due to silence and not to a failed connect.
            PeerLoop.StepUntil(() => peer.ChatJoined, "the chat joined through the balancer", peer);
            // Kept for comparison, since the client puts a new object in this field when it
            // connects again.
            Kestrin.Game.Realtime.TCPClient first = peer.Client.client;
            // The receive thread ends once the connection is closed. The pattern also demands that
            // the thread exists, so a connection not yet started does not count as closed.
            PeerLoop.StepUntil(() => first.recThread is { IsAlive: false }, "the balancer closed the silent connection", peer);

            peer.JoinRaid("Boss2");
            PeerLoop.StepUntil(() => peer.Hooks.Count("CallDeadAnimation") > 0, "the win", peer);
            // A win alone does not show how it was reached; a different connection object and the
            // logged line prove that the client noticed the closed one and replaced it.
            Assert.NotSame(first, peer.Client.client);
            Assert.True(peer.LogContains("The load balancer connection had closed"));
        }
    }
}
