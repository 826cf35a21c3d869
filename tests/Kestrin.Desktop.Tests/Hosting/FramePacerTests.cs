using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Hosting;

public class FramePacerTests
{
    private const double Interval = 1.0 / 60;

    /// <summary>Runs frames that each take the given work time on a fake clock; returns when each frame started.</summary>
    private static (List<double> starts, FramePacer pacer) Run(params double[] work)
    {
        double clock = 0;
        var pacer = new FramePacer(() => clock, due => clock = Math.Max(clock, due));
        var starts = new List<double>();
        foreach (var w in work)
        {
            pacer.BeginFrame();
            starts.Add(clock);
            clock += w;
            pacer.WaitForNextFrame();
        }
        return (starts, pacer);
    }

    private static double[] Frames(int count, double work, int slowAt = -1, double slowWork = 0)
    {
        var w = Enumerable.Repeat(work, count).ToArray();
        if (slowAt >= 0) w[slowAt] = slowWork;
        return w;
    }

    [Theory]
    [InlineData(0.025)] // half a frame late
    [InlineData(0.040)] // more than a whole frame late
    public void A_slow_frame_is_made_up_so_later_frames_stay_on_the_schedule(double slow)
    {
        var (starts, pacer) = Run(Frames(20, 0.005, slowAt: 5, slowWork: slow));

        Assert.Equal(starts[0] + 19 * Interval, starts[19], 6);
        Assert.True(pacer.CaughtUp > 0);
        Assert.Equal(0, pacer.Restarts);
    }

    [Fact]
    public void A_long_stall_starts_a_new_schedule_instead_of_rushing_frames()
    {
        var (starts, pacer) = Run(Frames(10, 0.005, slowAt: 3, slowWork: 1.0));

        Assert.Equal(1, pacer.Restarts);
        // After the stall the frames are spaced a whole interval apart again, with none started back to back.
        for (int i = 5; i < 10; i++) Assert.Equal(Interval, starts[i] - starts[i - 1], 6);
    }

    /// <summary>
    /// The window's loop: the frame's work (update, draw and rasterising to the end), then the pacer's wait, then the
    /// swap (instant on the fake clock). Returns when each frame was shown, in intervals after the first frame began.
    /// </summary>
    private static double[] Shown(double[] workInIntervals)
    {
        double clock = 0;
        var pacer = new FramePacer(() => clock, due => clock = Math.Max(clock, due));
        var shown = new double[workInIntervals.Length];
        for (int i = 0; i < workInIntervals.Length; i++)
        {
            pacer.BeginFrame();
            clock += workInIntervals[i] * Interval;
            pacer.WaitForNextFrame();
            shown[i] = Math.Round(clock / Interval, 6);
        }
        return shown;
    }

    [Theory]
    // Work that varies but fits the frame leaves every frame shown exactly one interval after the one before.
    [InlineData(new[] { 0.2, 0.9, 0.1, 0.95, 0.5 }, new[] { 1.0, 2, 3, 4, 5 })]
    // A frame late by half an interval is shown late; the next one is shown on the schedule again.
    [InlineData(new[] { 0.2, 1.5, 0.2, 0.2 }, new[] { 1.0, 2.5, 3, 4 })]
    // Two slow frames in a row: the schedule is caught up as soon as the work allows.
    [InlineData(new[] { 0.2, 1.6, 0.9, 0.2, 0.2 }, new[] { 1.0, 2.6, 3.5, 4, 5 })]
    // A stall of several intervals (a scene load) starts a new schedule from the frame after it.
    [InlineData(new[] { 0.2, 5.0, 0.3, 0.3 }, new[] { 1.0, 6.0, 7.0, 8.0 })]
    public void Frames_are_shown_on_the_schedule_whatever_their_work_within_the_interval(double[] work, double[] expected)
    {
        Assert.Equal(expected, Shown(work));
    }

    [Fact]
    public void Steady_frames_start_one_interval_apart_and_report_their_length()
    {
        var (starts, pacer) = Run(Frames(5, 0.004));

        for (int i = 1; i < 5; i++) Assert.Equal(Interval, starts[i] - starts[i - 1], 6);
        Assert.Equal(Interval, pacer.LastFrameSeconds, 5);
        Assert.Equal(0, pacer.CaughtUp);
    }
}
