namespace Kestrin.Server.Hosting;

/// <summary>
/// Request times of the last hour, minute by minute, in fixed logarithmic buckets: recording is two array increments, and the
/// console reads the rate and the percentiles of each minute from it.
/// </summary>
public sealed class RequestWindow
{
    public const int Minutes = 60;
    private const int Buckets = 64;
    private const double FirstBucketSeconds = 0.00005; // 0.05 ms
    private const double Growth = 1.25;                 // … the last bucket starts near 65 s
    private static readonly double LogGrowth = Math.Log(Growth);

    private readonly long[] counts = new long[Minutes * Buckets];
    private readonly long[] stamps = new long[Minutes];
    private readonly TimeProvider time;

    public RequestWindow(TimeProvider time) => this.time = time ?? TimeProvider.System;

    private static int Bucket(double seconds) =>
        seconds <= FirstBucketSeconds ? 0 : Math.Min(Buckets - 1, 1 + (int)(Math.Log(seconds / FirstBucketSeconds) / LogGrowth));

    /// <summary>The upper bound of a bucket, in ms.</summary>
    private static double UpperMs(int bucket) => FirstBucketSeconds * Math.Pow(Growth, bucket) * 1000;

    /// <summary>Counts one request that took <paramref name="seconds"/>.</summary>
    public void Record(double seconds)
    {
        long minute = time.GetUtcNow().ToUnixTimeMilliseconds() / 60_000;
        int slot = (int)(minute % Minutes);
        long stamp = Volatile.Read(ref stamps[slot]);
        if (stamp != minute && Interlocked.CompareExchange(ref stamps[slot], minute, stamp) == stamp)
            Array.Clear(counts, slot * Buckets, Buckets);
        Interlocked.Increment(ref counts[slot * Buckets + Bucket(seconds)]);
    }

    /// <summary>The last hour's minutes, oldest first (minutes without requests included, with zero requests).</summary>
    public IReadOnlyList<MinuteStat> Read()
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds() / 60_000;
        List<MinuteStat> list = new(Minutes);
        long[] row = new long[Buckets];
        for (long m = now - Minutes + 1; m <= now; m++)
        {
            int slot = (int)(m % Minutes);
            long total = 0;
            if (Volatile.Read(ref stamps[slot]) == m)
                for (int b = 0; b < Buckets; b++) total += row[b] = Volatile.Read(ref counts[slot * Buckets + b]);
            list.Add(total == 0 ? new MinuteStat(m * 60_000, 0, 0, 0) : new MinuteStat(m * 60_000, total, Percentile(row, total, 0.5), Percentile(row, total, 0.99)));
        }
        return list;
    }

    private static double Percentile(long[] row, long total, double q)
    {
        long rank = (long)Math.Ceiling(total * q), seen = 0;
        for (int b = 0; b < row.Length; b++)
            if ((seen += row[b]) >= rank) return UpperMs(b);
        return UpperMs(row.Length - 1);
    }
}
