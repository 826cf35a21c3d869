/*
 * Covers how RaidClock spreads raids over the slots of a tick, first on a clock of its own and
 * then through real rooms. The first two tests book phases with hand-picked timestamps and read
 * the slot counts back, so no time has to pass. The last test plays four rooms of the cluster
 * configured here until the countdown runs out, and compares each player's countdown with the full
 * list of seconds.
 */
using System.Diagnostics;
using System.Text.Json;
using Kestrin.Realtime.Boss;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Boss;

public sealed class RaidPhaseCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.MatchWaitTime = TimeSpan.FromMilliseconds(200);
        o.RaidSeconds = 6;
        o.RaidTick = TimeSpan.FromMilliseconds(50);
        // Second 3 is the only skill second, so exactly one countdown message per raid may carry
        // skil "true".
        o.BossSkillSeconds = [3];
        o.BotAttackInterval = TimeSpan.FromHours(1);
        // Hit points this high keep the boss alive to the end, so each raid ends by its countdown
        // with youLose.
        foreach (string boss in new[] { "Boss1", "Boss2", "Boss3", "Boss4" }) o.BossHitPoints[boss] = 1e12;
    }
}

/// <summary>Raids that get ready in the same instant take different phases of the second, and each keeps its own seconds.</summary>
public class RaidPhaseTests : IClassFixture<RaidPhaseCluster>
{
    private readonly RaidPhaseCluster _f;

    public RaidPhaseTests(RaidPhaseCluster fixture) => _f = fixture;

    [Fact]
    public void Raids_ready_in_the_same_instant_spread_evenly_over_the_phases_and_each_keeps_its_own()
    {
        using var clock = new RaidClock(TimeSpan.FromSeconds(1), threads: 1);
        // A single timestamp serves all bookings, which is what makes the raids ready in the same
        // instant.
        long now = Stopwatch.GetTimestamp();
        int raids = RaidClock.PhaseSlots * 10;
        var booked = new List<(long Start, int Slot)>();
        for (int i = 0; i < raids; i++) booked.Add(clock.BookPhase(now));

        // The first raid starts at once; none waits a whole second.
        Assert.Equal(now, booked[0].Start);
        // InRange includes both ends, so the - 1 rules out a wait of a whole tick.
        Assert.All(booked, b => Assert.InRange(b.Start, now, now + clock.TickLength - 1));
        // Every slot holds the same share, where without phases all of them would be due in one.
        for (int s = 0; s < RaidClock.PhaseSlots; s++) Assert.Equal(10, clock.RaidsIn(s));
        // As many distinct starts as slots means that raids sharing a slot also share the exact
        // start.
        Assert.Equal(RaidClock.PhaseSlots, booked.Select(b => b.Start).Distinct().Count());
        // Each raid's seconds count whole ticks from its own start, so every one of them falls in its slot.
        foreach ((long start, int slot) in booked)
            foreach (int second in new[] { 0, 1, 59, 3599 })
                Assert.Equal(slot, clock.SlotOf(start + second * clock.TickLength));
    }

    [Fact]
    public void An_ended_raid_gives_its_phase_to_the_next_one_and_a_lone_raid_starts_at_once()
    {
        using var clock = new RaidClock(TimeSpan.FromMilliseconds(60), threads: 1);
        long now = Stopwatch.GetTimestamp();
        // One booking per slot fills each exactly once, so the slot released below is the only
        // empty one and the next booking has a single right answer.
        var booked = Enumerable.Range(0, RaidClock.PhaseSlots).Select(_ => clock.BookPhase(now)).ToList();
        Assert.Equal(RaidClock.PhaseSlots, booked.Select(b => b.Slot).Distinct().Count());

        (long _, int freed) = booked[RaidClock.PhaseSlots / 2];
        clock.ReleasePhase(freed);
        Assert.Equal(0, clock.RaidsIn(freed));
        Assert.Equal(freed, clock.BookPhase(now).Slot);

        // With every slot even again, a new raid takes the moment it is ready in.
        Assert.Equal(now + 7, clock.BookPhase(now + 7).Start);
    }

    [Fact]
    public async Task Rooms_ready_together_each_count_every_second_down_once_and_lose_at_zero()
    {
        string[] bosses = ["Boss1", "Boss2", "Boss3", "Boss4"];
        var players = new List<(WireClient Client, string Ch, string RoomId)>();
        try
        {
            for (int i = 0; i < bosses.Length; i++) players.Add(await _f.JoinBossAsync("ph" + i, bosses[i]));
            foreach (var p in players) await p.Client.WaitForAsync("gameStart");
            foreach (var p in players) await TestCluster.SendMyDataAsync(p.Client, p.Ch, 600, 1);
            foreach (var p in players) await p.Client.WaitForAsync("playerData");
            // The ready messages go out together, so that the four rooms start their raids close
            // to one another.
            await Task.WhenAll(players.Select(p => p.Client.SendAsync("ready", ("ch", p.Ch))));

            // With RaidSeconds at 6 this gives "6", "5" and so on to "0": seven entries, because
            // zero is announced too.
            var expected = Enumerable.Range(0, _f.Options.RaidSeconds + 1).Select(k => (_f.Options.RaidSeconds - k).ToString()).ToArray();
            foreach (var p in players)
            {
                await p.Client.WaitForAsync("gameStart2");
                var seen = new List<JsonElement>();
                // The messages read on the way to youLose land in seen, so a repeated or missing
                // second shows up in the comparison.
                await p.Client.WaitForAsync("youLose", TimeSpan.FromSeconds(30), seen);
                List<JsonElement> ticks = seen.Where(m => m.GetProperty("type").GetString() == "leftTime").ToList();
                Assert.Equal(expected, ticks.Select(t => t.GetProperty("time").GetString()));
                Assert.Equal(["3"], ticks.Where(t => t.GetProperty("skil").GetString() == "true").Select(t => t.GetProperty("time").GetString()));
            }
        }
        finally
        {
            foreach (var p in players) await p.Client.DisposeAsync();
        }
    }
}
