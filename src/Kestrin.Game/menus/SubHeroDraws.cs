using Kestrin.Engine.Platform;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>Free sub-hero draws (rewards): uniformly random kinds, one copy each, buffs rebuilt afterwards.</summary>
public static class SubHeroDraws
{
    /// <summary>Adds <paramref name="count"/> random sub-hero copies to the record; the kinds drawn go to <paramref name="drawn"/>.</summary>
    public static void Draw(MainSave d, int count, GameRandom random, List<int> drawn = null)
    {
        if (d?.heros == null || d.heros.Length == 0) return;
        int kinds = Math.Min(d.subHeroesCount, d.heros.Length);
        if (kinds <= 0) return;
        random ??= new GameRandom();
        EffectSoundManager.instance?.PlaySoundUpgrade();
        for (int i = 0; i < count; i++)
        {
            int k = random.Range(0, kinds);
            d.heros[k] = d.heros[k] + 1;
            drawn?.Add(k);
        }
        SubHeroSystem.instance?.CalcBuffs();
    }
}
