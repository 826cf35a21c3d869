using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// Measures the window's real frame rate and where each frame's time goes (game update, drawing, presenting),
/// leaving out the first frames while things load, and remembers the slowest frames with their scene.
/// </summary>
public sealed class FrameRateMeter
{
    /// <summary>A slow frame as the summary reports it.</summary>
    private struct SlowFrame
    {
        public double Ms, UpdateMs, DrawMs, PresentMs;
        public int Frame;
        public string Scene;
    }

    /// <summary>A frame slower than this missed its turn at 60 frames per second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// A frame counts as late past the budget and a millisecond of slack, since the timer and the swap jitter by
    /// that much on frames that are shown on time.
    /// </summary>
    public const double LateMs = BudgetMs + 1.0;

    private const int SlowestKept = 8;

    private readonly int _warmUpFrames;
    private readonly Stopwatch _clock = new();
    private readonly SlowFrame[] _slowest = new SlowFrame[SlowestKept];
    private int _slowestCount;
    private long _lastTicks;
    private int _frames;
    private long _update, _draw, _present;
    private long _allocatedAtStart;
    private long _leftOutTicks, _pendingLeftOut;

    public FrameRateMeter(int warmUpFrames = 30) { _warmUpFrames = warmUpFrames; }

    public int MeasuredFrames { get; private set; }
    public double MeasuredSeconds => MeasuredFrames == 0 ? 0 : (_clock.ElapsedTicks - _leftOutTicks) / (double)Stopwatch.Frequency;

    /// <summary>Milliseconds of work that is not the game's (a script's screenshots) left out of the figures.</summary>
    public double LeftOutMs => _leftOutTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Leaves time spent on something other than the game (capturing a script's screenshot) out of the frame it
    /// falls in, so the figures describe what a player sees.
    /// </summary>
    public void LeaveOut(long ticks)
    {
        if (!_clock.IsRunning || ticks <= 0) return;
        _pendingLeftOut += ticks;
    }
    public double SlowestFrameMs { get; private set; }
    public double AverageFps => MeasuredSeconds > 0 ? MeasuredFrames / MeasuredSeconds : 0;

    /// <summary>Measured frames longer than <see cref="LateMs"/>.</summary>
    public int OverBudgetFrames { get; private set; }

    /// <summary>Called once after every presented frame with the timestamp ticks its three stages took.</summary>
    public void Tick(long updateTicks, long drawTicks, long presentTicks, string scene = null)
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
        long pending = Math.Min(_pendingLeftOut, now - _lastTicks);
        _leftOutTicks += pending;
        _pendingLeftOut = 0;
        double ms = (now - _lastTicks - pending) * 1000.0 / Stopwatch.Frequency;
        _lastTicks = now;
        MeasuredFrames++;
        if (ms > SlowestFrameMs) SlowestFrameMs = ms;
        if (ms > LateMs) OverBudgetFrames++;
        _update += updateTicks;
        _draw += drawTicks;
        _present += presentTicks;
        Remember(ms, updateTicks, drawTicks, presentTicks, scene);
    }

    /// <summary>Keeps the slowest frames in descending order.</summary>
    private void Remember(double ms, long update, long draw, long present, string scene)
    {
        if (_slowestCount == SlowestKept && ms <= _slowest[SlowestKept - 1].Ms) return;
        int i = _slowestCount < SlowestKept ? _slowestCount++ : SlowestKept - 1;
        while (i > 0 && _slowest[i - 1].Ms < ms)
        {
            _slowest[i] = _slowest[i - 1];
            i--;
        }
        _slowest[i] = new SlowFrame
        {
            Ms = ms, Frame = _frames, Scene = scene,
            UpdateMs = ToMs(update), DrawMs = ToMs(draw), PresentMs = ToMs(present),
        };
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated per measured frame (0 in a steady scene).</summary>
    public double AllocatedBytesPerFrame => MeasuredFrames == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / (double)MeasuredFrames;

    private double AverageMs(long ticks) => MeasuredFrames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;

    public string Summary() => MeasuredFrames == 0
        ? $"Frame rate: too few frames to measure ({_frames})."
        : FormattableString.Invariant(
            $"Frame rate: {AverageFps:0.0} fps average over {MeasuredFrames} frames (slowest frame {SlowestFrameMs:0.0} ms; {OverBudgetFrames} over {LateMs:0.0} ms; per frame: update {AverageMs(_update):0.00} ms, draw {AverageMs(_draw):0.00} ms, present {AverageMs(_present):0.00} ms; {AllocatedBytesPerFrame:0} bytes allocated{LeftOutNote()}).");

    private string LeftOutNote() => _leftOutTicks == 0 ? "" : FormattableString.Invariant($"; {LeftOutMs:0} ms of screenshots left out");

    /// <summary>The slowest frames, one per line: frame number (counted from the first), scene and stage times.</summary>
    public string SlowestFrames()
    {
        var sb = new StringBuilder("Slowest frames:");
        for (int i = 0; i < _slowestCount; i++)
        {
            var f = _slowest[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"\n  frame {f.Frame} ({f.Scene ?? "-"}): {f.Ms:0.0} ms (update {f.UpdateMs:0.00}, draw {f.DrawMs:0.00}, present {f.PresentMs:0.00})");
        }
        return sb.ToString();
    }
}
