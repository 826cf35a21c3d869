using Kestrin.Content;
using Kestrin.Game.Save;

namespace Kestrin.Game.Boss;

/// <summary>Whether the player's power today wins a boss fight: its attacks at an ordinary release against the boss's hit points.</summary>
public static class BossReadiness
{
    /// <summary>The bar reading of an ordinary release, halfway up the bar.</summary>
    public const int OrdinaryReading = 50;

    /// <summary>True when the weakest boss on easy falls to its attacks released halfway up the bar, without criticals.</summary>
    public static bool EasyBossWinnable(MainSave data, IBossDamageSources sources) => Winnable(data, sources, 0, 0);

    /// <summary>True when boss <paramref name="boss"/> on <paramref name="difficulty"/> falls to its attacks released halfway up the bar.</summary>
    public static bool Winnable(MainSave data, IBossDamageSources sources, int boss, int difficulty)
    {
        if (data == null) return false;
        var stats = BossBalance.Boss(boss);
        // The draw of 99 misses every chance below 100 %, so only certain criticals count.
        double hit = BossDamage.Calc(data, sources ?? SceneDamageSources.Instance, OrdinaryReading, 1f, 0.02f, 99, out _, out _);
        return hit * stats.Attacks[difficulty] >= stats.MaxHp[difficulty];
    }
}
