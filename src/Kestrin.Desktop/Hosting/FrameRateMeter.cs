using System.Diagnostics;

namespace Kestrin.Desktop.Hosting;

/// <summary>Measures the real frame rate of the window, leaving out the first frames while things load.</summary>
public sealed class FrameRateMeter
{
    private readonly int _warmUpFrames;
    private readonly Stopwatch _clock = new();
    private long _lastTicks;
    private int _frames;

    public FrameRateMeter(int warmUpFrames = 30) { _warmUpFrames = warmUpFrames; }

    public int MeasuredFrames { get; private set; }
    public double MeasuredSeconds => MeasuredFrames == 0 ? 0 : _clock.Elapsed.TotalSeconds;
    public double SlowestFrameMs { get; private set; }

    public double AverageFps => MeasuredSeconds > 0 ? MeasuredFrames / MeasuredSeconds : 0;

    /// <summary>Called once after every presented frame.</summary>
    public void Tick()
    {
        _frames++;
        if (_frames == _warmUpFrames || (_warmUpFrames <= 0 && !_clock.IsRunning))
        {
            _clock.Restart();
            _lastTicks = 0;
            return;
        }
        if (_frames < _warmUpFrames) return;
        long now = _clock.ElapsedTicks;
        double ms = (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        _lastTicks = now;
        MeasuredFrames++;
        if (ms > SlowestFrameMs) SlowestFrameMs = ms;
    }

    public string Summary() => MeasuredFrames == 0
        ? $"Frame rate: too few frames to measure ({_frames})."
        : FormattableString.Invariant($"Frame rate: {AverageFps:0.0} fps average over {MeasuredFrames} frames (slowest frame {SlowestFrameMs:0.0} ms).");
}
