using Kestrin.Game.Field;

namespace Kestrin.Game.Boss;

/// <summary>The boss damage's sources in play: the scene's buff model and the equipped jewels.</summary>
public sealed class SceneDamageSources : IBossDamageSources
{
    public static readonly SceneDamageSources Instance = new();

    public double Buff(buffNames buff) => SubHeroSystem.instance?.GetBuffValue(buff) ?? 0UL;

    public double Jewel(string key) => AttackSystem.JewelTotal(key);
}
