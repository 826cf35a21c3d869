namespace Kestrin.Content;

/// <summary>One raid boss: its hit points, the attacks shown, and the win's jewel powder, jewels and lowest jewel rank.</summary>
public sealed record RaidStats(double HitPoints, int Attacks, int RewardJewelPowder, int RewardJewels, int MinJewelRank);
