using System.Diagnostics;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Holds the window to the target frame rate: sleeps most of the spare time and spins the last moments, since
/// a plain sleep overshoots by a millisecond or more and would cost frames. Frames keep to a fixed schedule, so
/// one late frame is made up by starting the next at once; after a long stall (loading, the window being dragged)
/// the schedule starts again from now rather than rushing a string of frames. Also measures each frame's length.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How many frames late the pacer still catches up; later than that, it starts a fresh schedule.</summary>
    public const double MaxCatchUpFrames = 2;

    private readonly Func<double> _now;
    private readonly Action<double> _waitUntil;
    private double _next;
    private double _lastStart;
    private bool _started;

    /// <summary>Paces with the real clock.</summary>
    public FramePacer()
    {
        var clock = Stopwatch.StartNew();
        _now = () => clock.Elapsed.TotalSeconds;
        _waitUntil = due =>
        {
            double sleep = due - clock.Elapsed.TotalSeconds - 0.002;
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
            while (clock.Elapsed.TotalSeconds < due) Thread.SpinWait(20);
        };
    }

    /// <summary>Paces with a given clock (seconds) and a wait that returns once the clock reaches a time.</summary>
    public FramePacer(Func<double> now, Action<double> waitUntil)
    {
        _now = now;
        _waitUntil = waitUntil;
    }

    public int TargetFps { get; set; } = 60;

    /// <summary>Seconds between the starts of the last two frames.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Frames that were started late but on the schedule, making up for a slow one before them.</summary>
    public int CaughtUp { get; private set; }

    /// <summary>Times the schedule was given up after a stall and started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>Moves the schedule later by time spent on something other than the game, so it is not caught up.</summary>
    public void Postpone(double seconds)
    {
        if (_next != 0 && seconds > 0) _next += seconds;
    }

    /// <summary>Marks the start of a frame and returns the real time since the previous one.</summary>
    public float BeginFrame()
    {
        double now = _now();
        LastFrameSeconds = !_started ? 0f : (float)(now - _lastStart);
        _lastStart = now;
        _started = true;
        return LastFrameSeconds;
    }

    /// <summary>Waits until the next frame is due (returns at once when it is already due).</summary>
    public void WaitForNextFrame()
    {
        if (TargetFps <= 0) return;
        double interval = 1.0 / TargetFps;
        double now = _now();
        // The schedule counts from the first frame's start, so even that frame lasts one interval.
        _next = _next == 0 ? (_started ? _lastStart : now) + interval : _next + interval;
        if (now >= _next)
        {
            if (now - _next > MaxCatchUpFrames * interval)
            {
                _next = now;
                Restarts++;
            }
            else CaughtUp++;
            return;
        }
        _waitUntil(_next);
    }
}
