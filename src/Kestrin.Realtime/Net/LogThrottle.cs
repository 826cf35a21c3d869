using System.Diagnostics;

namespace Kestrin.Realtime.Net;

/// <summary>
/// Lets one log line through per interval and counts the rest, so a peer that repeats a fault thousands of times a second costs
/// the log one line now and then (with the count of those left out) rather than one line each. Safe from any thread.
/// </summary>
internal sealed class LogThrottle
{
    private readonly long _interval;
    private long _next;
    private long _suppressed;

    public LogThrottle(TimeSpan interval) => _interval = Math.Max(1, (long)(interval.TotalSeconds * Stopwatch.Frequency));

    /// <summary>True when a line may be written now; <paramref name="leftOut"/> is the number of lines held back since the last one.</summary>
    public bool TryEnter(out long leftOut)
    {
        long now = Stopwatch.GetTimestamp();
        long next = Volatile.Read(ref _next);
        if (now >= next && Interlocked.CompareExchange(ref _next, now + _interval, next) == next)
        {
            leftOut = Interlocked.Exchange(ref _suppressed, 0);
            return true;
        }
        Interlocked.Increment(ref _suppressed);
        leftOut = 0;
        return false;
    }
}
