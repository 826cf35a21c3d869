/*
 * Puts the steps of two benchmark classes through one measuring routine and prints time and bytes
 * per call. Each scene is set up, measured, described and cleaned up before the next is started.
 */
using System.Diagnostics;

namespace Kestrin.Benchmarks;

/// <summary>A rough figure in seconds instead of minutes: frame time and bytes allocated per frame of the measured scenes.</summary>
internal static class QuickCheck
{
    public static void Run()
    {
        var b = new SyntheticSceneBenchmarks();
        b.Setup();
        Measure("Frame", b.Frame);
        Measure("FrameWhileScrolling", b.FrameWhileScrolling);
        Measure("Walk (bench scene)", b.Walk);
        Console.WriteLine(b.Describe());
        b.Cleanup();

        var walk = new DrawListBenchmarks();
        walk.Setup();
        Measure("Walk (main scene, fly-up)", walk.Walk);
        Console.WriteLine(walk.Describe());
        walk.Cleanup();
    }

    private static void Measure(string name, Action frame)
    {
        const int Frames = 20000;
        // These uncounted calls let JIT compilation and first-use allocations happen before the
        // counters start.
        for (int i = 0; i < 2000; i++) frame();
        // Counts this thread's allocations only; 40,000 bytes over the 20,000 calls would print as
        // 2 B/frame.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs/frame, {bytes / (double)Frames:0.##} B/frame");
    }
}
