/*
 * Measures what checking a posted run recording costs, in one of two ways. With "quick" as the
 * first argument, a plain loop on the calling thread is timed once and printed; any other command
 * line goes unchanged to BenchmarkDotNet, which selects among this assembly's benchmarks.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Kestrin.Server.Game;

namespace Kestrin.Runs.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>Rough figures in a few seconds: verifications per second on this thread, times real time, memory, recording sizes.</summary>
    private static void Quick()
    {
        Console.WriteLine($"cores {Environment.ProcessorCount}, load {File.ReadAllText("/proc/loadavg").Trim()}");
        var verifier = new RunVerifier(SampleRuns.Secret, 3600, TimeProvider.System);
        var rec = SampleRuns.Make(verifier);
        string text = rec.ToText();
        // Untimed checks first, so JIT compilation of this path weighs less on the timed loop.
        for (int i = 0; i < 20_000; i++) verifier.Check(rec.accountId, text);
        const int n = 100_000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) verifier.Check(rec.accountId, text);
        double seconds = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double each = seconds / n;
        // At 50 µs each that is 20,000 a second, and a 30 s run (1800 frames) gives 30 / 0.00005 =
        // 600,000 × real time.
        Console.WriteLine($"verification: {each * 1e6:0.0} µs each, {1 / each:0} a second on one thread, {rec.frames / 60.0 / each:0} × real time for a {rec.frames / 60} s run, {bytes / (double)n:0} bytes allocated each");
        foreach (int inputs in new[] { 2, 20, 256 })
        {
            var r = SampleRuns.Make(verifier, 60, inputs);
            Console.WriteLine($"recording of a 60 s run with {r.inputs.Count} inputs: {r.Encode().Length} bytes ({r.ToText().Length} as text)");
        }
    }
}
