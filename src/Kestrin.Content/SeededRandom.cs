namespace Kestrin.Content;

/// <summary>A small deterministic random source (SplitMix64) seeded from a resource path, so a path always draws the same.</summary>
public sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) { _state = seed; }

    /// <summary>Seeds from a text (FNV-1a of its characters), stable across runs and machines.</summary>
    public SeededRandom(string text) : this(Hash(text)) { }

    public static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text ?? "") { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt64() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [0, 1) with double precision.</summary>
    public double NextDouble() => (NextUInt64() >> 11) / (double)(1UL << 53);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [min, max) (max excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt64() % (ulong)(max - min));

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
