using System.Diagnostics;
using System.Globalization;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// getDate through the game server against the same request answered by a bare ASP.NET Core program, each in a process of
/// its own (pinned to the same core when one is given) and loaded from this process over raw keep-alive connections, as a
/// user would compare them. The two are measured in alternating rounds so the machine's drift touches both alike.
/// </summary>
public static class GetDateRun
{
    /// <param name="Core">The core both servers are pinned to, or null to let them use every core.</param>
    public sealed record Settings(TimeSpan Seconds, int Workers, int? Core, int Rounds);

    public static async Task<int> RunAsync(Settings set)
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-bench-getdate-" + Guid.NewGuid().ToString("N"));
        Dictionary<string, string> gameSettings = new() { ["DataFolder"] = folder, ["TimeZoneId"] = "UTC" };
        Console.WriteLine($"== getDate: {set.Workers} workers, {set.Seconds.TotalSeconds:0} s per run, {set.Rounds} rounds; servers "
            + (set.Core is int c ? $"pinned to core {c}" : "unpinned") + $"; load generator on cores {ProcStat.SelfCores()}");
        try
        {
            using ServerChild game = await ServerChild.StartAsync(gameSettings, set.Core);
            using ServerChild bare = await ServerChild.StartBareAsync(set.Core);
            // Warm-up: both servers compile their paths before anything is measured.
            await MeasureAsync(game, set.Workers, TimeSpan.FromSeconds(3));
            await MeasureAsync(bare, set.Workers, TimeSpan.FromSeconds(3));
            List<double> ratios = [];
            for (int round = 0; round < set.Rounds; round++)
            {
                Result b = await MeasureAsync(bare, set.Workers, set.Seconds);
                Result g = await MeasureAsync(game, set.Workers, set.Seconds);
                ratios.Add(g.PerSecond / b.PerSecond);
                Console.WriteLine($"round {round + 1}: bare program {b}; game server {g}; game/bare {g.PerSecond / b.PerSecond:0.00}");
            }
            ratios.Sort();
            Console.WriteLine($"getDate: the game server answers {ratios[ratios.Count / 2]:0.00} × the bare program's requests per second (median of {ratios.Count} rounds)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private readonly record struct Result(double PerSecond, double P50, double P99, double ServerCpu)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{PerSecond:N0} req/s, p50 {P50:0.000} ms, p99 {P99:0.000} ms, server at {ServerCpu:0} % of a core");
    }

    private static async Task<Result> MeasureAsync(ServerChild server, int workers, TimeSpan duration)
    {
        RawHttpConnection[] connections = await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => RawHttpConnection.OpenAsync(server.BaseAddress)));
        string path = server.BaseAddress.AbsolutePath + "getDate";
        List<double>[] samples = [.. Enumerable.Range(0, workers).Select(_ => new List<double>())];
        double cpuBefore = server.CpuSeconds();
        long done = 0;
        using CancellationTokenSource stop = new(duration);
        Stopwatch clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                long start = Stopwatch.GetTimestamp();
                (int status, _) = await connections[w].GetAsync(path, null);
                if (status != 200) throw new InvalidOperationException($"getDate answered {status}");
                samples[w].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Interlocked.Increment(ref done);
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        double cpu = (server.CpuSeconds() - cpuBefore) / seconds * 100;
        foreach (RawHttpConnection c in connections) c.Dispose();
        double[] all = [.. samples.SelectMany(s => s)];
        Array.Sort(all);
        return new Result(done / seconds, LoadRun.Percentile(all, 0.5), LoadRun.Percentile(all, 0.99), cpu);
    }
}
