using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Field;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// One headless frame of the main scene during the hero's fly-up: the tower recycling its walls, enemies dying with
/// their effects, the trail, the camera locked on the hero and damage texts rising. Target: under 0.5 ms and nothing
/// allocated per frame in steady state.
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*FieldBenchmarks*' --job short
/// </summary>
[MemoryDiagnoser]
public class FieldBenchmarks
{
    private const float FrameDelta = 1f / 60f;
    private HeadlessHost _host;
    private string _folder;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = MainSceneHost.NewFolder("kestrin-bench-");
        _host = MainSceneHost.Start(_folder, NetworkReachability.NotReachable);
        SaveManager.PlayerData.swordLevel = 40;
        _host.Step(2);
        // A real release starts the dash; the fly-up is then made endless so every measured frame is one of it.
        _host.Press(540, 900);
        _host.Step(20);
        _host.Release();
        _host.StepUntil(() => PlayerParents.instance.isFirstDirectionOn, "the fly-up starts", 200);
        PlayerParents.instance.firstDirectionDestY = 5e6f;
        // Warm up: every pool filled, every picture loaded.
        for (int i = 0; i < 600; i++) Frame();
    }

    /// <summary>What the scene is doing, to check that the benchmark measures a busy fly-up frame.</summary>
    public string Describe()
    {
        var rt = _host.Runtime;
        return $"hero y {PlayerParents.instance.transform.Position.Y:0}, score {SaveManager.PlayerData.realScore.Value}, " +
               $"renderers {rt.Rendering.RendererCount}, live components {rt.LiveComponentCount}, sequences {rt.Coroutines.Count}, " +
               $"tweens {rt.Tweens.Count}, pooled {ObjectPooler.instance.pooledObjects.Count}, fly-up {PlayerParents.instance.isFirstDirectionOn}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MainSceneHost.Stop(_host, _folder);
    }

    /// <summary>One frame of the fly-up, with a damage text rising every few frames.</summary>
    [Benchmark]
    public void Frame()
    {
        if (++_frame % 8 == 0)
        {
            var text = ObjectPooler.instance.Instantiate("DamageText");
            var skin = text.GetComponent<DamageSkin>();
            skin.SetPosition(PlayerParents.instance.transform.Position, "1.234k");
            skin.SetCritical(_frame % 3);
        }
        double score = SaveManager.PlayerData.realScore;
        _host.Runtime.RunFrame(FrameDelta);
        if (SaveManager.PlayerData.realScore != score) _scoreChanges++;
    }

    private int _scoreChanges;

    /// <summary>The runtime being measured.</summary>
    public GameRuntime Runtime => _host.Runtime;

    /// <summary>A quick figure without BenchmarkDotNet: microseconds and bytes per frame over many frames.</summary>
    public static void Quick()
    {
        var b = new FieldBenchmarks();
        b.Setup();
        const int Frames = 20000;
        using var sampler = new AllocationSampler();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int allocatingFrames = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Frame();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"Field fly-up frame: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs/frame, {bytes / (double)Frames:0.##} B/frame");
        Console.WriteLine($"Frames that allocated: {allocatingFrames} of {Frames} ({bytes / (double)Math.Max(1, allocatingFrames):0} B each); score changes: {b._scoreChanges}");
        Console.WriteLine(b.Describe());
        Console.WriteLine("Sampled allocations (one per ~100 KB):");
        Console.WriteLine(sampler.Report());
        b.Cleanup();
    }
}
