namespace Kestrin.Content;

/// <summary>One boss's values per difficulty (index 0 easy, 1 normal, 2 hard).</summary>
public sealed record BossStats(ulong[] MaxHp, int[] Attacks, int[] RewardCristal, ulong[] RewardJewels);
