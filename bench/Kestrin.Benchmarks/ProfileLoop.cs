/*
 * Sets up the benchmark chosen by a word, calls its step over and over until the given seconds
 * have passed, then prints the mean time per step and cleans up. Setup runs before the stopwatch
 * starts, so its cost stays out of the printed figure.
 */
namespace Kestrin.Benchmarks;

/// <summary>
/// Runs one measured frame in a loop for a while, for a sampling profiler to look at
/// (perf record with DOTNET_PerfMapEnabled=1): ... -- profile frame|scrolling|walk|flyup|field|grid SECONDS
/// </summary>
internal static class ProfileLoop
{
    public static void Run(string what, double seconds)
    {
        Action step;
        Action cleanup;
        switch (what)
        {
            case "field":
                var field = new FieldBenchmarks();
                field.Setup();
                step = field.Frame;
                cleanup = field.Cleanup;
                break;
            case "grid":
                var power = new PowerScreensBenchmarks();
                power.Setup();
                step = power.ScrollFrame;
                cleanup = power.Cleanup;
                break;
            case "flyup":
                var walk = new DrawListBenchmarks();
                walk.Setup();
                step = walk.Walk;
                cleanup = walk.Cleanup;
                break;
            // Any other word lands here, a mistyped one too, and runs the synthetic scene's Frame
            // unless it is "scrolling" or "walk".
            default:
                var b = new SyntheticSceneBenchmarks();
                b.Setup();
                step = what switch { "scrolling" => b.FrameWhileScrolling, "walk" => b.Walk, _ => b.Frame };
                cleanup = b.Cleanup;
                break;
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // The clock is read once per 1000 steps, so it hardly shows in the profile; the run
            // may end up to one batch late.
            for (int i = 0; i < 1000; i++) step();
            frames += 1000;
        }
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.00} µs/frame over {frames} frames");
        cleanup();
    }
}
