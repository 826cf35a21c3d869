using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Hosting;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_comes_back_from_its_file_text()
    {
        var placement = new WindowPlacement(-1200, 45, 600, 1000, true);
        Assert.Equal(placement, WindowPlacement.Parse(placement.Format()));
        Assert.Equal(new WindowPlacement(10, 20, 540, 960, false), WindowPlacement.Parse("x=10\r\ny=20\r\nwidth=540\r\nheight=960\r\n"));
    }

    // A damaged or hand-edited file means the default window, never a window too small to grab or absurdly large.
    [Theory]
    [InlineData("")]
    [InlineData("x=10\ny=20\nwidth=540")]
    [InlineData("x=10\ny=20\nwidth=abc\nheight=960")]
    [InlineData("x=10\ny=20\nwidth=100\nheight=960")]
    [InlineData("x=10\ny=20\nwidth=540\nheight=99999")]
    [InlineData("x=99999999\ny=20\nwidth=540\nheight=960")]
    public void A_file_that_cannot_be_trusted_gives_no_placement(string text) => Assert.Null(WindowPlacement.Parse(text));

    // Monitors: 1920 x 1080 at the origin and 1280 x 1024 to its left.
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-1200, 0, true)]          // on the left monitor
    [InlineData(1900, 100, false)]        // the corner hangs off the right edge
    [InlineData(3000, 100, false)]        // a monitor since unplugged
    [InlineData(-100, -50, false)]        // above every monitor
    public void The_remembered_place_is_used_only_when_its_corner_is_on_a_monitor(int x, int y, bool onScreen)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (-1280, 0, 1280, 1024) };
        Assert.Equal(onScreen, new WindowPlacement(x, y, 540, 960, false).IsOnScreen(monitors));
    }

    [Fact]
    public void Writing_replaces_the_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("kestrin-window-");
        try
        {
            var path = Path.Combine(dir.FullName, WindowPlacement.FileName);
            File.WriteAllText(path, "garbage");
            new WindowPlacement(5, 6, 700, 1200, false).Write(path);
            Assert.Equal(new WindowPlacement(5, 6, 700, 1200, false), WindowPlacement.Read(path));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { dir.Delete(true); }
    }
}
