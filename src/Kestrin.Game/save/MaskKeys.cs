namespace Kestrin.Game.Save;

/// <summary>Random keys for masked values; never zero, so a masked value never sits in memory as itself.</summary>
internal static class MaskKeys
{
    public static ulong Next() => (ulong)Random.Shared.NextInt64() | 0x8000_0000_0000_0001UL;
}
