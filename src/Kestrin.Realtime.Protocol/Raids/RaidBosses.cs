namespace Kestrin.Realtime.Protocol.Raids;

/// <summary>
/// The raid bosses by object name (the "target" of "con") and the hit points a boss server starts their raids with: one
/// table for the servers' defaults, the game's embedded servers and the game's authored balance.
/// </summary>
public static class RaidBosses
{
    /// <summary>The four raid bosses' object names, weakest first.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Boss1", "Boss2", "Boss3", "Boss4"];

    // A sword of level 500 hits for about 500 million; two bots take about half of the boss in 60 seconds.
    private static readonly double[] HitPointsByIndex = [20_000_000_000, 60_000_000_000, 200_000_000_000, 800_000_000_000];

    /// <summary>The hit points of the raid boss at <paramref name="index"/> (0 is Boss1; out of range is the nearest boss).</summary>
    public static double HitPoints(int index) => HitPointsByIndex[Math.Clamp(index, 0, HitPointsByIndex.Length - 1)];

    /// <summary>Every raid boss's hit points by object name, as a table a caller may change.</summary>
    public static Dictionary<string, double> HitPointsByName()
    {
        var map = new Dictionary<string, double>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Count; i++) map[Names[i]] = HitPointsByIndex[i];
        return map;
    }
}
