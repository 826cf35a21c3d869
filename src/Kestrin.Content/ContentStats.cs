using System.Collections.Concurrent;

namespace Kestrin.Content;

/// <summary>Counters of how content was produced: generated, read from the disk cache, and the time each took.</summary>
public sealed class ContentStats
{
    private readonly ConcurrentDictionary<string, double> _generateMs = new();
    private readonly ConcurrentDictionary<string, double> _cacheMs = new();

    internal void Generated(string key, double ms) => _generateMs[key] = ms;
    internal void ReadFromCache(string key, double ms) => _cacheMs[key] = ms;

    /// <summary>Milliseconds spent generating each resource produced in this process.</summary>
    public IReadOnlyDictionary<string, double> GenerationMilliseconds => _generateMs;

    /// <summary>Milliseconds spent reading and decoding each resource taken from the disk cache.</summary>
    public IReadOnlyDictionary<string, double> CacheMilliseconds => _cacheMs;

    public int GeneratedCount => _generateMs.Count;
    public int CacheHitCount => _cacheMs.Count;
}
