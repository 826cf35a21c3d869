/*
 * Writes two frames to a frame log in memory and checks the resulting columns. Times go in as
 * Stopwatch ticks and come out as milliseconds with two decimals. The frame length is derived from
 * successive Presented values, so the two writes and the LeaveOut between them must keep their
 * order.
 */
using System.Diagnostics;
using Kestrin.Desktop.Hosting;
using Kestrin.Desktop.Rendering;

namespace Kestrin.Desktop.Tests.Hosting;

public class FrameLogTests
{
    [Fact]
    public void Each_frame_is_one_tab_separated_line_under_the_header()
    {
        var text = new StringWriter();
        long ms = Stopwatch.Frequency / 1000;
        var drawn = new RenderStats { Quads = 12, SpritePixels = 300, TextPixels = 100, TargetPixels = 200 };
        // The log is disposed before the text is read, so that everything it wrote has arrived.
        using (var log = new FrameLog(text))
        {
            log.Write(1, "MainScene", new FrameStages { Update = 2 * ms, Draw = 3 * ms, Present = 4 * ms, Presented = 1000 * ms, Loading = true }, drawn);
            // A screenshot captured between the two frames is left out of the second one's length.
            log.LeaveOut(5 * ms);
            log.Write(2, null, new FrameStages { Update = 1 * ms, Draw = 1 * ms, Finish = 6 * ms, Wait = 7 * ms, Present = 1 * ms, Presented = 1025 * ms }, drawn);
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(FrameLog.Header, lines[0]);
        int columns = FrameLog.Header.Split('\t').Length;
        var first = lines[1].Split('\t');
        var second = lines[2].Split('\t');
        Assert.All(new[] { first, second }, l => Assert.Equal(columns, l.Length));
        // The first frame has no earlier one to measure from, so its length is 0.00.
        Assert.Equal(new[] { "1", "MainScene", "0.00", "2.00", "3.00", "4.00" }, first[..6]);
        // Presented moves from 1000 to 1025 ms, and the 5 ms left out bring the length to 20.00. A
        // null scene is written as a dash.
        Assert.Equal(new[] { "2", "-", "20.00" }, second[..3]);
        Assert.Equal("12", first[10]);
        Assert.Equal("2.00", first[11]); // 400 pixels filled on a 200-pixel target
        var column = FrameLog.Header.Split('\t').ToList();
        // These columns are found by header name, so they can move without breaking the test; the
        // 5 ms left out appear under shot_ms.
        Assert.Equal(new[] { "6.00", "7.00", "5.00", "0" }, new[] { "finish_ms", "wait_ms", "shot_ms", "load" }.Select(c => second[column.IndexOf(c)]));
        Assert.Equal("1", first[column.IndexOf("load")]);
    }
}
