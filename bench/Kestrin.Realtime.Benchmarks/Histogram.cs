/*
 * Counts latencies in fixed buckets, so memory stays constant however many samples arrive, and
 * percentiles come from walking the buckets upwards.
 */
namespace Kestrin.Realtime.Benchmarks;

/// <summary>Latency samples in 0.1 ms buckets (up to 10 s), safe to add from many threads.</summary>
internal sealed class Histogram
{
    private const int Buckets = 100_000;
    private readonly long[] _counts = new long[Buckets + 1];
    private long _total;
    private long _maxTenths;

    public long Count => Interlocked.Read(ref _total);

    public void Add(double milliseconds)
    {
        long tenths = (long)Math.Round(Math.Abs(milliseconds) * 10);
        // A sample of 12.34 ms goes to bucket 123; anything from 10 s up shares the last bucket,
        // while the maximum keeps its real value.
        Interlocked.Increment(ref _counts[Math.Min(tenths, Buckets)]);
        Interlocked.Increment(ref _total);
        // Retries when another thread changed the maximum in between, and stops once the stored
        // value is at least this sample.
        long max;
        while (tenths > (max = Interlocked.Read(ref _maxTenths)) && Interlocked.CompareExchange(ref _maxTenths, tenths, max) != max) { }
    }

    public double Percentile(double p)
    {
        long total = Count;
        if (total == 0) return double.NaN;
        // The rank of the wanted sample, rounded up: the median of 5 samples is the third
        // smallest.
        long target = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (int i = 0; i <= Buckets; i++)
        {
            seen += Interlocked.Read(ref _counts[i]);
            if (seen >= target) return i / 10.0;
        }
        return Buckets / 10.0;
    }

    public double Max => Interlocked.Read(ref _maxTenths) / 10.0;

    public override string ToString() => $"n={Count:N0} p50={Percentile(0.5):F1} ms p99={Percentile(0.99):F1} ms p99.9={Percentile(0.999):F1} ms max={Max:F1} ms";
}
