using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Rendering;

namespace Kestrin.Benchmarks;

/// <summary>
/// The scene walker over the main scene during the fly-up, recorded by the recording backend: the draw list and
/// the pointer targets of one frame. Target: under 50 µs and nothing allocated in steady state.
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*DrawListBenchmarks*' --job short
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly FieldBenchmarks _field = new();
    private readonly RecordingBackend _recorder = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _field.Setup();
        for (int i = 0; i < 100; i++) Walk();
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Cleanup();

    /// <summary>What the walk produced, to check it measures a busy frame.</summary>
    public string Describe()
    {
        var list = _field.Runtime.Walker.List;
        return $"items {list.Count}, culled {list.Culled}, pointer targets {list.HitCount}, masks {list.MaskCount}, fill {_recorder.FillScreens:0.00} screens";
    }

    /// <summary>One walk and its recording; every 30 walks the scene moves on a frame, so the walk sees the fly-up change.</summary>
    [Benchmark]
    public void Walk()
    {
        if (++_frame % 30 == 0) _field.Frame();
        var runtime = _field.Runtime;
        runtime.Walker.Build();
        _recorder.Render(runtime);
    }
}
