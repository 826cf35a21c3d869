using Kestrin.Realtime.Protocol.Raids;

namespace Kestrin.Content;

/// <summary>
/// The authored balance of the boss fights and the raids in one table: hit points, attacks and rewards per boss and
/// difficulty (easy, normal, hard), the ticket purchase, and the raid bosses' hit points and rewards.
/// </summary>
public static class BossBalance
{
    /// <summary>The four bosses' object names, weakest first.</summary>
    public static readonly string[] BossNames = { "Boss1", "Boss2", "Boss3", "Boss4" };

    // Easy is won at sword level 5 or so (about 900 a hit); hard Boss4 wants about level 800 and good timing.
    private static readonly BossStats[] Stats =
    {
        //           HP easy, normal, hard                  attacks    crystals        jewels
        new(new ulong[] { 5_000, 1_000_000, 100_000_000 }, new[] { 10, 8, 6 }, new[] { 5, 15, 40 }, new ulong[] { 1, 2, 3 }),
        new(new ulong[] { 25_000, 5_000_000, 500_000_000 }, new[] { 10, 8, 6 }, new[] { 8, 25, 60 }, new ulong[] { 1, 2, 3 }),
        new(new ulong[] { 125_000, 25_000_000, 2_500_000_000 }, new[] { 10, 8, 6 }, new[] { 12, 35, 90 }, new ulong[] { 1, 2, 4 }),
        new(new ulong[] { 625_000, 125_000_000, 12_500_000_000 }, new[] { 10, 8, 6 }, new[] { 16, 50, 120 }, new ulong[] { 2, 3, 5 }),
    };

    /// <summary>Crystals one ticket purchase costs.</summary>
    public const int TicketPrice = 20;

    /// <summary>Tickets one purchase gives (and takes from the day's 30 purchasable).</summary>
    public const int TicketCount = 1;

    /// <summary>Boss tickets one raid takes.</summary>
    public const int RaidTicketCost = 2;

    // The hit points are the boss servers' own table, so the game and its embedded servers cannot disagree with them.
    private static readonly RaidStats[] Raids =
    {
        new(RaidBosses.HitPoints(0), 30, 100, 1, 1),
        new(RaidBosses.HitPoints(1), 30, 200, 2, 1),
        new(RaidBosses.HitPoints(2), 30, 350, 2, 2),
        new(RaidBosses.HitPoints(3), 30, 500, 3, 3),
    };

    public static BossStats Boss(int index) => Stats[Math.Clamp(index, 0, Stats.Length - 1)];

    public static RaidStats Raid(int index) => Raids[Math.Clamp(index, 0, Raids.Length - 1)];

    /// <summary>The raid bosses' hit points by object name, as the boss servers give them in "gameStart2".</summary>
    public static Dictionary<string, double> RaidHitPoints() => RaidBosses.HitPointsByName();
}
