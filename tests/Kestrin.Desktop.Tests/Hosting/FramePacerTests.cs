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

    [Fact]
    public void Steady_frames_start_one_interval_apart_and_report_their_length()
    {
        var (starts, pacer) = Run(Frames(5, 0.004));

        for (int i = 1; i < 5; i++) Assert.Equal(Interval, starts[i] - starts[i - 1], 6);
        Assert.Equal(Interval, pacer.LastFrameSeconds, 5);
        Assert.Equal(0, pacer.CaughtUp);
    }
}
