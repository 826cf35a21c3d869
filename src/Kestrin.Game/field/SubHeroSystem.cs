using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>The buff model every attack system reads.</summary>
public class SubHeroSystem : Component
{
    public static SubHeroSystem instance;

    public int buffCount = 10;
    public float multiplier = 1f;

    public void CalcBuffs() { }
    public ulong GetBuffValue(int id) => 0;
    public ulong GetBuffValue(buffNames buffIndex) => 0;
    public void SetMultiplier(float multi) => multiplier = multi;
    public float GetMultiplier() => multiplier;
}
