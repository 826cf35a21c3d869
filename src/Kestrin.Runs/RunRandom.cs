namespace Kestrin.Runs;

/// <summary>
/// The run's own random source (SplitMix64): the same numbers from a seed on every platform and runtime, and apart
/// from the random draws of the scene's looks, so only the run's seed decides its luck.
/// </summary>
public struct RunRandom
{
    private ulong _state;

    public RunRandom(ulong seed) { _state = seed; }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer from min up to, not including, max.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(NextULong() % (ulong)(maxExclusive - min));
}
