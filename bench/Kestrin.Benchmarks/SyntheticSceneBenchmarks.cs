using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;

namespace Kestrin.Benchmarks;

/// <summary>
/// One headless frame of a made-up engine scene (200 sprites, 20 looping tweens, 20 sequences, a scrolling list) in steady
/// state, its draw list included: the engine's own cost, without the game. The game's figure is <see cref="FieldBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class SyntheticSceneBenchmarks
{
    private const float FrameDelta = 1f / 60f;
    private HeadlessHost _idle, _scrolling;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _idle = BenchScene.Create();
        _scrolling = BenchScene.Create();
        _scrolling.Press(540, 960);
        _scrolling.Step(2);
    }

    /// <summary>What the scenes are doing, to check the benchmark measures a busy frame.</summary>
    public string Describe()
    {
        var rt = _scrolling.Runtime;
        var content = rt.Scenes.Find("Content").GetComponent<Kestrin.Engine.UI.RectTransform>();
        return $"renderers {rt.Rendering.RendererCount}, sequences {rt.Coroutines.Count}, tweens {rt.Tweens.Count}, " +
               $"live components {rt.LiveComponentCount}, list at y {content.anchoredPosition.Y:0.0}, dragging {rt.Scenes.Find("Scroll View").GetComponent<Kestrin.Engine.UI.ScrollRect>().IsDragging}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _scrolling.Dispose();
    }

    /// <summary>200 sprites, 20 looping tweens and 20 sequences; nobody touches the screen.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => _idle.Runtime.RunFrame(FrameDelta);

    /// <summary>The scene walk alone, as every frame ends with it.</summary>
    public void Walk() => _idle.Runtime.Walker.Build();

    /// <summary>The same scene while a finger drags the list up and down.</summary>
    [Benchmark]
    public void FrameWhileScrolling()
    {
        _frame++;
        float y = 960 + 300 * MathF.Sin(_frame * 0.05f);
        _scrolling.MovePointer(540, y);
        _scrolling.Runtime.RunFrame(FrameDelta);
    }
}
