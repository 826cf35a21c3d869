using System.Diagnostics;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Holds the window to the target frame rate: sleeps most of the spare time and spins the last moments, since
/// a plain sleep overshoots by a millisecond or more and would cost frames. Also measures each frame's length.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;
    private double _lastStart;

    public int TargetFps { get; set; } = 60;

    /// <summary>Seconds between the starts of the last two frames.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Marks the start of a frame and returns the real time since the previous one.</summary>
    public float BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        LastFrameSeconds = _lastStart == 0 ? 0f : (float)(now - _lastStart);
        _lastStart = now;
        return LastFrameSeconds;
    }

    /// <summary>Waits until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        if (TargetFps <= 0) return;
        double interval = 1.0 / TargetFps;
        double now = _clock.Elapsed.TotalSeconds;
        _next = _next == 0 ? now + interval : _next + interval;
        if (now > _next) { _next = now; return; } // behind: start again from now rather than rush to catch up
        double sleep = _next - now - 0.002;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        while (_clock.Elapsed.TotalSeconds < _next) Thread.SpinWait(20);
    }
}
