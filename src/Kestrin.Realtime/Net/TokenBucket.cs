using System.Diagnostics;

namespace Kestrin.Realtime.Net;

/// <summary>A rate limit: up to <c>burst</c> events at once, refilled at <c>ratePerSecond</c>. Used from one thread at a time.</summary>
internal sealed class TokenBucket
{
    private readonly double _burst;
    private readonly double _rate;
    private double _tokens;
    private long _last;

    /// <summary>Creates a full bucket.</summary>
    public TokenBucket(double ratePerSecond, double burst)
    {
        _rate = Math.Max(0, ratePerSecond);
        _burst = Math.Max(1, burst);
        _tokens = _burst;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Takes <paramref name="cost"/> tokens if available.</summary>
    public bool TryTake(double cost = 1)
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + (now - _last) * _rate / Stopwatch.Frequency);
        _last = now;
        if (_tokens < cost) return false;
        _tokens -= cost;
        return true;
    }
}
