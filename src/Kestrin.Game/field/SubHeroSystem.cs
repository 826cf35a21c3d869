using Kestrin.Engine.Objects;
using Kestrin.Game.Save;
using Kestrin.Runs;

namespace Kestrin.Game.Field;

/// <summary>The buff model every attack system reads: one buff per sub-hero kind, growing with the copies owned.</summary>
public class SubHeroSystem : Component
{
    /// <summary>The scene's buff model.</summary>
    public static SubHeroSystem instance;

    /// <summary>Buff points per copy owned, by kind; the enemy hit point buff follows a curve instead.</summary>
    public static readonly int[] buffFactors = RunRules.BuffFactors;

    /// <summary>Highest enemy hit point buff: single-precision atan rounds up to 99 for absurd copy counts.</summary>
    public const int MaxEnemyHpDebuff = RunRules.MaxEnemyHpDebuff;

    public int buffCount = 10;

    /// <summary>The buff of each kind for multiplier 1.</summary>
    public Masked<int>[] buffs = new Masked<int>[10];

    /// <summary>Applied to all buffs when they are read; the timing attack sets it per dash from the pets owned.</summary>
    public float multiplier = 1f;

    protected override void Awake()
    {
        instance = this;
        CalcBuffs();
    }

    // The save record may be loaded by a component that woke after this one in the same scene build.
    protected override void Start() => CalcBuffs();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Rebuilds the buffs from the copies owned (<c>heros</c> of the save record).</summary>
    public void CalcBuffs()
    {
        if (buffs == null || buffs.Length != buffCount) buffs = new Masked<int>[buffCount];
        for (int j = 0; j < buffCount; j++) buffs[j] = j < buffFactors.Length ? RunRules.BaseBuff(j, Copies(j)) : 0;
    }

    /// <summary>The buff of a kind with the multiplier applied (single precision, truncated); the form the buff texts use.</summary>
    public ulong GetBuffValue(int id)
    {
        if (id < 0 || id >= buffs.Length) return 0;
        return RunRules.Buff(multiplier, buffs[id]);
    }

    /// <summary>The buff the damage formulas use: the multiplier acts inside the enemy hit point curve, so that buff stays below 99.</summary>
    public ulong GetBuffValue(buffNames buffIndex)
    {
        if (buffIndex == buffNames.enemyHpDebuff)
            return RunRules.EnemyHpDebuff(multiplier, Copies((int)buffNames.enemyHpDebuff));
        return GetBuffValue((int)buffIndex);
    }

    public void SetMultiplier(float multi) => multiplier = multi;

    public float GetMultiplier() => multiplier;

    private static int Copies(int kind)
    {
        var heros = SaveManager.PlayerData?.heros;
        if (heros == null || kind < 0 || kind >= heros.Length) return 0;
        int c = heros[kind];
        return c > 0 ? c : 0;
    }
}
