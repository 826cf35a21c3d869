using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>
/// The boss variant of the dash's damage: sword base, bar, sub-hero buffs, boss jewels and abilities, criticals, pets
/// and ego. Both boss scenes use it; it has no enemy-HP debuff and no pet multiplier on the buffs.
/// </summary>
public static class BossDamage
{
    /// <summary>
    /// The damage of one release at bar reading <paramref name="v"/> (whole percent) with the random draw
    /// <paramref name="draw"/> (0 to 98), rounded down; also the number of criticals and whether the timing was correct.
    /// </summary>
    public static double Calc(MainSave data, IBossDamageSources sources, int v, float maxTiming, float addForTiming, int draw, out int criticalState, out bool correct)
    {
        double s = data.swordLevel;
        double b = Math.Pow(s, 1.5);
        double baseDamage = b * (b + 10);
        double dmg = baseDamage;
        dmg += baseDamage * (v / 2 + 50) / 100;
        dmg += baseDamage * sources.Buff(buffNames.attack) / 100;
        double critPercent = sources.Buff(buffNames.criticalPercent) + 5;
        double critDamage = sources.Buff(buffNames.criticalDamage) + 200;

        correct = (maxTiming - addForTiming) * 100 <= v;
        if (correct)
        {
            critPercent += sources.Buff(buffNames.criticalPercentWhenCorrectTIming) + data.GetAbilityValue(13);
            critDamage += sources.Buff(buffNames.criticalDamageWhenCorrectTIming) + data.GetAbilityValue(14);
            dmg += baseDamage * sources.Buff(buffNames.attackWhenCorrectTiming) / 100;
            dmg += baseDamage * data.GetAbilityValue(12) / 100;
        }

        dmg += baseDamage * sources.Jewel("dmg_boss") / 100;
        dmg += baseDamage * data.GetAbilityValue(4) / 100;

        int p = (int)(critPercent + sources.Jewel("cc_boss") + data.GetAbilityValue(5));
        double d = critDamage + sources.Jewel("cd_boss") + data.GetAbilityValue(6);
        criticalState = p / 100;
        double m = d * (1 + p / 100);
        if (draw < p % 100)
        {
            criticalState += 1;
            dmg += baseDamage * (d + m) / 100;
        }
        else dmg += baseDamage * m / 100;

        double bonus = (HasPet(data, 10) ? 50 : 0) + (HasPet(data, 12) ? 50 : 0) + data.GetAbilityValue(7);
        if (correct) bonus += data.GetAbilityValue(15);
        dmg += dmg * (bonus + 2.0 * data.egoLevel.Value) / 100;
        return Math.Floor(dmg);
    }

    public static bool HasPet(MainSave data, int index)
    {
        var pets = data?.pets;
        return pets != null && index < pets.Length && pets[index];
    }

}
