using Kestrin.Runs;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// The most one raid attack can deal at a sword level: the game's boss damage formula with every multiplier at its top (the bar
/// full and on time, a critical strike drawn, every pet, the story at its last level, each ability in all three slots at the top
/// rank, six jewels of the top grade and level with the largest effect in each boss key, doubled by the jewel pet, and every
/// companion at <c>companionTop</c> copies under all three companion pets). Nothing an honest game sends is larger; the game's
/// tests hold the formula to it.
/// </summary>
public static class RaidDamageCeiling
{
    /// <summary>The ability base values by ability number (the save record writes the same on every load).</summary>
    public static readonly int[] AbilityBaseValues = { 200, 300, 300, 20, 400, 340, 340, 40, 200, 340, 340, 20, 400, 480, 480, 60, 600 };

    /// <summary>Three slots, each at the top rank's multiplier (20).</summary>
    public const int AbilityTopMultiplier = 3 * 20;

    /// <summary>Six slots × level 30 × the largest effect per level (15, a top-grade jewel with a penalty) × 2 (the jewel pet).</summary>
    public const double JewelTop = 6 * 30 * 15 * 2;

    /// <summary>The story's last level (2 percent each).</summary>
    public const int StoryTop = 16;

    /// <summary>Pets 5, 11 and 13 together: 2 × 1.5 × 4.</summary>
    public const float CompanionPetTop = 12f;

    /// <summary>The ceiling at <paramref name="swordLevel"/> with <paramref name="companionTop"/> copies of every companion.</summary>
    public static double At(int swordLevel, int companionTop)
    {
        double s = Math.Max(1, swordLevel);
        double b = Math.Pow(s, 1.5);
        double baseDamage = b * (b + 10);
        double Buff(int kind) => RunRules.Buff(CompanionPetTop, RunRules.BaseBuff(kind, Math.Max(0, companionTop)));
        double Ability(int a) => (double)AbilityBaseValues[a] * AbilityTopMultiplier;

        // The bar full (v = 100) is on time: the correct-timing terms all count.
        double dmg = baseDamage;
        dmg += baseDamage * (100 / 2 + 50) / 100.0;
        dmg += baseDamage * Buff(0) / 100;
        double critPercent = Buff(1) + 5 + Buff(5) + Ability(13);
        double critDamage = Buff(2) + 200 + Buff(6) + Ability(14);
        dmg += baseDamage * Buff(4) / 100;
        dmg += baseDamage * Ability(12) / 100;
        dmg += baseDamage * JewelTop / 100;
        dmg += baseDamage * Ability(4) / 100;
        double p = Math.Floor(critPercent + JewelTop + Ability(5));
        double d = critDamage + JewelTop + Ability(6);
        double m = d * (1 + Math.Floor(p / 100));
        dmg += baseDamage * (d + m) / 100;
        double bonus = 50 + 50 + Ability(7) + Ability(15);
        dmg += dmg * (bonus + 2.0 * StoryTop) / 100;
        return Math.Floor(dmg);
    }
}
