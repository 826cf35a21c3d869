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
        using (var log = new FrameLog(text))
        {
            log.Write(1, "MainScene", 2 * ms, 3 * ms, 4 * ms, 1000 * ms, drawn);
            log.Write(2, null, 1 * ms, 1 * ms, 1 * ms, 1020 * ms, drawn);
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(FrameLog.Header, lines[0]);
        int columns = FrameLog.Header.Split('\t').Length;
        var first = lines[1].Split('\t');
        var second = lines[2].Split('\t');
        Assert.All(new[] { first, second }, l => Assert.Equal(columns, l.Length));
        Assert.Equal(new[] { "1", "MainScene", "0.00", "2.00", "3.00", "4.00" }, first[..6]);
        Assert.Equal(new[] { "2", "-", "20.00" }, second[..3]);
        Assert.Equal("12", first[10]);
        Assert.Equal("2.00", first[11]); // 400 pixels filled on a 200-pixel target
    }
}
