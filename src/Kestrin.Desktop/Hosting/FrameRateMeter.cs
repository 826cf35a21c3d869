using System.Diagnostics;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Measures the window's real frame rate and where each frame's time goes (game update, drawing, presenting),
/// leaving out the first frames while things load.
/// </summary>
public sealed class FrameRateMeter
{
    private readonly int _warmUpFrames;
    private readonly Stopwatch _clock = new();
    private long _lastTicks;
    private int _frames;
    private long _update, _draw, _present;
    private long _allocatedAtStart;

    public FrameRateMeter(int warmUpFrames = 30) { _warmUpFrames = warmUpFrames; }

    public int MeasuredFrames { get; private set; }
    public double MeasuredSeconds => MeasuredFrames == 0 ? 0 : _clock.Elapsed.TotalSeconds;
    public double SlowestFrameMs { get; private set; }
    public double AverageFps => MeasuredSeconds > 0 ? MeasuredFrames / MeasuredSeconds : 0;

    /// <summary>Called once after every presented frame with the timestamp ticks its three stages took.</summary>
    public void Tick(long updateTicks, long drawTicks, long presentTicks)
    {
        _frames++;
        if (_frames < _warmUpFrames) return;
        if (!_clock.IsRunning)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _clock.Start();
            _lastTicks = 0;
            return;
        }
        long now = _clock.ElapsedTicks;
        double ms = (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        _lastTicks = now;
        MeasuredFrames++;
        if (ms > SlowestFrameMs) SlowestFrameMs = ms;
        _update += updateTicks;
        _draw += drawTicks;
        _present += presentTicks;
    }

    /// <summary>Bytes the main thread allocated per measured frame (0 in a steady scene).</summary>
    public double AllocatedBytesPerFrame => MeasuredFrames == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / (double)MeasuredFrames;

    private double AverageMs(long ticks) => MeasuredFrames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;

    public string Summary() => MeasuredFrames == 0
        ? $"Frame rate: too few frames to measure ({_frames})."
        : FormattableString.Invariant(
            $"Frame rate: {AverageFps:0.0} fps average over {MeasuredFrames} frames (slowest frame {SlowestFrameMs:0.0} ms; per frame: update {AverageMs(_update):0.00} ms, draw {AverageMs(_draw):0.00} ms, present {AverageMs(_present):0.00} ms; {AllocatedBytesPerFrame:0} bytes allocated).");
}
