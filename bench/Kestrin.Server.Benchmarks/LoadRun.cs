using System.Diagnostics;

namespace Kestrin.Server.Benchmarks;

/// <summary>Timed request loops against the loopback server: latency percentiles and throughput.</summary>
public static class LoadRun
{
    /// <summary>Sends <paramref name="count"/> requests one after another; the latencies in milliseconds, sorted.</summary>
    public static async Task<double[]> LatencyAsync(HttpClient http, int count, Func<int, string> path)
    {
        double[] ms = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            using HttpResponseMessage res = await http.GetAsync(path(i));
            await res.Content.ReadAsStringAsync();
            res.EnsureSuccessStatusCode();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(ms);
        return ms;
    }

    /// <summary>The value below which <paramref name="p"/> of the sorted samples fall.</summary>
    public static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>Requests per second of <paramref name="workers"/> loops running for <paramref name="duration"/>; every request must succeed.</summary>
    public static async Task<double> ThroughputAsync(int workers, TimeSpan duration, Func<int, long, Task> send)
    {
        long done = 0;
        using CancellationTokenSource stop = new(duration);
        Stopwatch clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            long n = 0;
            while (!stop.IsCancellationRequested)
            {
                await send(w, n++);
                Interlocked.Increment(ref done);
            }
        })));
        return done / clock.Elapsed.TotalSeconds;
    }
}
