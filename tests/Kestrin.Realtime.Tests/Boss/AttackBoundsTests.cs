using System.Globalization;
using System.Text.Json;
using Kestrin.Realtime.Boss;
using Kestrin.Realtime.Tests.Support;

namespace Kestrin.Realtime.Tests.Boss;

/// <summary>A raid that runs long enough to try many attacks, a boss too strong for any of them, and no bots.</summary>
public sealed class BoundedRaidCluster : TestCluster
{
    protected override void Configure(RealtimeOptions o)
    {
        o.RaidSeconds = 60;
        o.RaidTick = TimeSpan.FromMilliseconds(500);
        o.BossHitPoints["Boss1"] = 1e300;
        // Four of the most an attack of level 100 can deal: what is left says which attacks counted.
        o.BossHitPoints["Boss2"] = 4 * RaidDamageCeiling.At(AttackBoundsTests.Level, o.RaidDamageCompanionTop);
        o.ManagementPort = 1;
    }
}

/// <summary>What the boss server accepts as one player's attack.</summary>
public class AttackBoundsTests : IClassFixture<BoundedRaidCluster>
{
    public const int Level = 100;
    private readonly BoundedRaidCluster _f;

    public AttackBoundsTests(BoundedRaidCluster fixture) => _f = fixture;

    private async Task<(WireClient Client, string Ch)> RaidAsync(string id, string boss)
    {
        var (c, ch, _) = await _f.JoinBossAsync(id, boss);
        await c.SendAsync("forceStart", ("ch", ch));
        await c.WaitForAsync("gameStart");
        await TestCluster.SendMyDataAsync(c, ch, Level, -1);
        await c.WaitForAsync("playerData");
        await c.SendAsync("ready", ("ch", ch));
        await c.WaitForAsync("gameStart2");
        return (c, ch);
    }

    private async Task<double> RefusedAsync()
    {
        using HttpClient http = new() { BaseAddress = new Uri($"http://127.0.0.1:{_f.Cluster.ManagementPort}/") };
        string text = await http.GetStringAsync("metrics");
        var m = System.Text.RegularExpressions.Regex.Match(text, "^kestrin_realtime_refusals_total\\{server=\"boss#1\",reason=\"attack\"\\} (\\S+)$",
            System.Text.RegularExpressions.RegexOptions.Multiline);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// The boss hit points of the attack echoes, read until every one of <paramref name="sent"/> attacks is either echoed or
    /// counted as refused (the server handles one connection's messages in order, so that moment comes).
    /// </summary>
    private async Task<List<double>> EchoesAsync(WireClient c, int sent, double refusedBefore)
    {
        var hp = new List<double>();
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (hp.Count + (await RefusedAsync() - refusedBefore) < sent)
        {
            Assert.True(DateTime.UtcNow < until, $"{hp.Count} attacks echoed and {await RefusedAsync() - refusedBefore} refused of {sent}");
            try
            {
                JsonElement m = await c.NextAsync(TimeSpan.FromMilliseconds(100));
                if (m.GetProperty("type").GetString() == "attack") hp.Add(m.GetProperty("bossHp").GetDouble());
            }
            catch (TimeoutException) { }
        }
        return hp;
    }

    [Fact]
    public async Task Attacks_that_are_not_whole_positive_numbers_or_exceed_the_levels_most_are_refused_and_the_most_itself_counts()
    {
        double most = RaidDamageCeiling.At(Level, _f.Options.RaidDamageCompanionTop);
        var (c, ch) = await RaidAsync("bounded", "Boss2");
        await using (c)
        {
            string[] refused =
            [
                "1e300", (most * 2).ToString("R", CultureInfo.InvariantCulture), "NaN", "Infinity", "-Infinity", "-5", "0", "12.5", "0x10", "", "1e400",
            ];
            double before = await RefusedAsync();
            foreach (string damage in refused) await c.SendAsync("attack", ("id", "bounded"), ("damage", damage), ("ch", ch));
            await c.SendAsync("attack", ("id", "bounded"), ("damage", most.ToString("R", CultureInfo.InvariantCulture)), ("ch", ch));
            List<double> hp = await EchoesAsync(c, refused.Length + 1, before);
            Assert.Equal([3 * most], hp);
        }
        string[] log;
        lock (_f.LogLines) log = _f.LogLines.ToArray();
        Assert.Contains(log, l => l.Contains("boss#1 refused an attack of", StringComparison.Ordinal));
        // A line now and then for a burst of refusals, not one each.
        Assert.InRange(log.Count(l => l.Contains("refused an attack", StringComparison.Ordinal)), 1, 3);
    }

    [Fact]
    public async Task Attacks_faster_than_a_charge_and_a_flight_are_refused_beyond_a_small_burst()
    {
        var (c, ch) = await RaidAsync("rapid", "Boss1");
        await using (c)
        {
            double before = await RefusedAsync();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 10; i++) await c.SendAsync("attack", ("id", "rapid"), ("damage", "1000"), ("ch", ch));
            List<double> hp = await EchoesAsync(c, 10, before);
            // The burst, and no more than the rate refilled while they were on their way (a busy machine may take its time).
            int refilled = (int)Math.Ceiling(clock.Elapsed / _f.Options.MinAttackInterval);
            Assert.InRange(hp.Count, _f.Options.AttackBurst, Math.Min(10, _f.Options.AttackBurst + refilled));
            Assert.True(hp.Count < 10 || refilled >= 7, "ten attacks at once all counted");
        }
    }
}
