/*
 * Checks the boss damage formula, BossDamage.Calc, against sums worked out by hand and against the
 * ceiling of the raid server. No scene runs: each test fills a MainSave and a FixedSources, and
 * passes the charge and the critical draw as plain arguments, so no result hangs on chance. The
 * hand-computed cases pin down single shares of the sum, while the ceiling test raises the inputs
 * together and asks only for an upper bound.
 */
using Kestrin.Game.Boss;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Boss;

public class BossDamageTests
{
    private sealed class FixedSources : IBossDamageSources
    {
        /// <summary>
        /// A buff or jewel that is not listed counts as 0, so a test names just the ones its sum
        /// needs.
        /// </summary>
        public readonly Dictionary<buffNames, double> buffs = new();
        public readonly Dictionary<string, double> jewels = new();
        public double Buff(buffNames buff) => buffs.TryGetValue(buff, out var v) ? v : 0;
        public double Jewel(string key) => jewels.TryGetValue(key, out var v) ? v : 0;
    }

    // Sword level 4: base = 4^1.5 × (4^1.5 + 10) = 8 × 18 = 144. Attack buff 10 %, boss jewels: damage 50 %,
    // crit chance 20, crit damage 100, so P = 25 and D = 300.
    //   v = 60, no critical: 144 + 144·80% + 14.4 + 72 + 144·300% = 777.6 → 777
    //   v = 60, critical (draw 10 < 25): 144 + 115.2 + 14.4 + 72 + 144·600% = 1209.6 → 1209
    //   ego level 5 adds 10 % of the whole: 777.6 × 1.1 = 855.36 → 855
    //   v = 98 is correct timing, with the correct-timing attack buff 20 %: 144 + 142.56 + 14.4 + 28.8 + 72 + 432 → 833
    //   v = 0 (a press and release in one frame) still counts half: 144 + 72 + 14.4 + 72 + 432 = 734.4 → 734
    [Theory]
    [InlineData(60, 30, 0, 777, 0, false)]
    [InlineData(60, 10, 0, 1209, 1, false)]
    [InlineData(60, 30, 5, 855, 0, false)]
    [InlineData(98, 30, 0, 833, 0, true)]
    [InlineData(0, 30, 0, 734, 0, false)]
    public void The_boss_damage_matches_the_hand_computed_cases(int v, int draw, int ego, double expected, int criticals, bool correct)
    {
        var sources = new FixedSources();
        sources.buffs[buffNames.attack] = 10;
        // Set for all rows, but it shows only at v = 98, where it adds 144 × 20 % = 28.8.
        sources.buffs[buffNames.attackWhenCorrectTiming] = 20;
        sources.jewels["dmg_boss"] = 50;
        sources.jewels["cc_boss"] = 20;
        sources.jewels["cd_boss"] = 100;
        var data = new MainSave { swordLevel = 4, egoLevel = (ulong)ego };
        double damage = BossDamage.Calc(data, sources, v, 1f, 0.02f, draw, out int k, out bool isCorrect);
        Assert.Equal(expected, damage);
        Assert.Equal(criticals, k);
        Assert.Equal(correct, isCorrect);
    }

    [Theory]
    [InlineData(49, 3)]
    [InlineData(50, 2)]
    [InlineData(98, 2)]
    public void A_crit_chance_of_250_gives_two_criticals_and_a_third_below_a_draw_of_50(int draw, int criticals)
    {
        var sources = new FixedSources();
        // The 245 come on top of a base chance of 5, which makes 250: two certain criticals and a
        // remainder of 50 that the draw must stay below. Draw 49 gives the third, draw 50 no
        // longer does.
        sources.buffs[buffNames.criticalPercent] = 245;
        var data = new MainSave { swordLevel = 4 };
        double damage = BossDamage.Calc(data, sources, 60, 1f, 0.02f, draw, out int k, out _);
        Assert.Equal(criticals, k);
        // m = 200 × 3; the third critical adds D on top.
        double expected = Math.Floor(144 + 115.2 + 144 * (criticals == 3 ? 800 : 600) / 100.0);
        // Each critical adds another 200 % to the first 200 %, so three give 144 + 115.2 + 1152 =
        // 1411.2 → 1411 and two give 1123.2 → 1123.
        Assert.Equal(expected, damage);
    }

    [Fact]
    public void Boss_pets_and_abilities_add_their_share()
    {
        var data = new MainSave { swordLevel = 4 };
        data.Init();
        // An index of -1 leaves the slot without an ability, so the pets alone raise the sum.
        for (int i = 0; i < data.abilityIndex.Length; i++) data.abilityIndex[i] = -1;
        data.pets[10] = true;
        data.pets[12] = true;
        double damage = BossDamage.Calc(data, new FixedSources(), 60, 1f, 0.02f, 30, out _, out _);
        // 144 + 115.2 + 144 × 200 % = 547.2, doubled by the two boss pets.
        Assert.Equal(Math.Floor(547.2 * 2), damage);
    }

    // The boss server refuses raid attacks above this ceiling; no release of the game may deal more.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(500, 13)]
    [InlineData(5000, 5)]
    [InlineData(120000, 14)]
    public void No_release_at_every_multipliers_top_deals_more_than_the_raid_servers_ceiling(int level, int ability)
    {
        int top = new Kestrin.Realtime.RealtimeOptions().RaidDamageCompanionTop;
        var data = new MainSave { swordLevel = level };
        data.Init();
        // The ceiling is computed from its own copy of the ability base values. If the game's
        // values change without that copy, the comparison below would no longer mean anything, so
        // this fails first.
        Assert.Equal(Kestrin.Realtime.Boss.RaidDamageCeiling.AbilityBaseValues, data.abilityValues.Select(v => (int)v).ToArray());
        for (int i = 0; i < data.abilityIndex.Length; i++)
        {
            data.abilityIndex[i] = ability;
            data.abilityRank[i] = 4;
        }
        for (int i = 0; i < data.pets.Length; i++) data.pets[i] = true;
        data.egoLevel = data.egoMaxLevel;
        var sources = new FixedSources();
        // Walks the whole enum, so a buff added later is raised to its top here without a change
        // to this test.
        foreach (buffNames b in Enum.GetValues<buffNames>())
            sources.buffs[b] = Kestrin.Runs.RunRules.Buff(Kestrin.Realtime.Boss.RaidDamageCeiling.CompanionPetTop, Kestrin.Runs.RunRules.BaseBuff((int)b, top));
        foreach (string key in new[] { "dmg_boss", "cc_boss", "cd_boss" })
            sources.jewels[key] = 6 * data.jewelMaxLevel * 15.0 * 2;
        // A draw of 0 lets any remainder of the critical chance count as one more critical, and v
        // = 100 has to count as correct timing so that its buff is part of the sum.
        double damage = BossDamage.Calc(data, sources, 100, 1f, 0.02f, 0, out _, out bool correct);
        Assert.True(correct);
        Assert.True(damage <= Kestrin.Realtime.Boss.RaidDamageCeiling.At(level, top), $"{damage} at level {level}");
        // Without this, a damage of zero or below would pass under the ceiling.
        Assert.True(damage > 0);
    }
}
