using System.Numerics;
using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Hosting;

public class LetterboxTests
{
    // Window size, a window point (y down), and the screen point it must land on (y from the bottom).
    [Theory]
    [InlineData(1080, 1920, 0, 0, 0, 1920)]          // exact fit: top-left corner is the screen's top-left
    [InlineData(1080, 1920, 1080, 1920, 1080, 0)]
    [InlineData(540, 960, 270, 480, 540, 960)]       // half size: centre stays centre
    [InlineData(540, 960, 54, 864, 108, 192)]
    [InlineData(1280, 1024, 352, 0, 0, 1920)]        // wide window: bars left and right, 352 px each
    [InlineData(1280, 1024, 928, 1024, 1080, 0)]
    [InlineData(1280, 1024, 640, 512, 540, 960)]
    [InlineData(2160, 1920, 540, 0, 0, 1920)]        // twice as wide: scale 1, offset 540
    [InlineData(2160, 1920, 1620, 960, 1080, 960)]
    [InlineData(1080, 2400, 540, 240, 540, 1920)]    // tall window: bars top and bottom, 240 px each
    [InlineData(1080, 2400, 0, 2160, 0, 0)]
    [InlineData(600, 2000, 300, 1000, 540, 960)]     // narrow: the width limits, bars top and bottom
    [InlineData(600, 2000, 0, 466.6667, 0, 1920)]
    public void Window_points_map_to_screen_pixels(int w, int h, float wx, float wy, float sx, float sy)
    {
        var box = new Letterbox();
        box.Resize(w, h);
        var s = box.WindowToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, s.X, 0.01f);
        Assert.Equal(sy, s.Y, 0.01f);
        var back = box.ScreenToWindow(s);
        Assert.Equal(wx, back.X, 0.01f);
        Assert.Equal(wy, back.Y, 0.01f);
    }

    [Theory]
    [InlineData(1280, 1024, 100, 500, false)]  // on the left bar
    [InlineData(1280, 1024, 1200, 500, false)] // on the right bar
    [InlineData(1280, 1024, 640, 500, true)]
    [InlineData(1080, 2400, 540, 100, false)]  // on the top bar
    [InlineData(1080, 2400, 540, 2300, false)] // on the bottom bar
    [InlineData(1080, 2400, 540, 1200, true)]
    [InlineData(0, 0, 0, 0, false)]            // minimised window shows nothing
    public void Only_points_on_the_drawn_screen_count(int w, int h, float wx, float wy, bool inside)
    {
        var box = new Letterbox();
        box.Resize(w, h);
        Assert.Equal(inside, box.Contains(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1280, 1024, 0.533333f, 352, 0)]
    [InlineData(1080, 2400, 1f, 0, 240)]
    public void The_screen_is_scaled_to_fit_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = new Letterbox();
        box.Resize(w, h);
        Assert.Equal(scale, box.Scale, 0.0001f);
        Assert.Equal(ox, box.Offset.X, 0.01f);
        Assert.Equal(oy, box.Offset.Y, 0.01f);
        Assert.True(box.Size.X <= w + 0.01f && box.Size.Y <= h + 0.01f);
    }

    [Fact]
    public void A_minimised_window_maps_to_the_screen_centre_instead_of_dividing_by_zero()
    {
        var box = new Letterbox();
        box.Resize(0, 0);
        var s = box.WindowToScreen(new Vector2(10, 10));
        Assert.Equal(new Vector2(540, 960), s);
    }
}
