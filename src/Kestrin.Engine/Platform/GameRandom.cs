namespace Kestrin.Engine.Platform;

/// <summary>The game's random source. Integer ranges exclude the upper bound; float ranges include both.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) { Reseed(seed); }

    public void Reseed(int? seed) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>An integer from min up to, not including, max (min when max ≤ min).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw from 24-bit steps so that max itself is reachable.
        return min + (max - min) * (_random.Next(0, (1 << 24) + 1) / (float)(1 << 24));
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float value => Range(0f, 1f);
}
