/*
 * Paints the frames of the timing bar and the loading bar from their recipes and compares the
 * brightness of single pixels in the middle row. The timing bar must turn pale between the values
 * 0.96 and 0.99, while the loading bar must look alike at its middle and near its right end.
 */
using Kestrin.Content.Pictures;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Tests;

public class TimingBarPictureTests
{
    private static Texture2D Render(string sheet) => PictureRenderer.Render(sheet, PictureCatalog.GetRecipe(sheet))[0];

    // Brightness of the frame's middle row at a bar value, measured where the fill would reach it.
    private static int BrightnessAt(Texture2D frame, float value)
    {
        // The fill is centred in the frame, so half the spare width is the left margin. With a
        // frame of 1000 and a fill of 900, value 0.5 gives 50 + 450 = 500.
        int x = (int)((frame.width - TimingBarLayout.FillWidth) / 2f + TimingBarLayout.FillWidth * value);
        // Pixels take four bytes each, row after row. The first three are summed, so brightness
        // runs from 0 to 765.
        int i = ((frame.height / 2) * frame.width + x) * 4;
        return frame.Pixels[i] + frame.Pixels[i + 1] + frame.Pixels[i + 2];
    }

    [Fact]
    public void ThePaleZoneCoversExactlyTheValuesThatReleaseCorrectly()
    {
        var frame = Render("UI/TimingBar/Frame");
        int inside = BrightnessAt(frame, 0.99f), below = BrightnessAt(frame, 0.96f), middle = BrightnessAt(frame, 0.5f);
        Assert.True(inside > below + 120, $"the correct zone (value 0.99: {inside}) is not pale beside 0.96 ({below})");
        Assert.True(Math.Abs(below - middle) < 40, $"value 0.96 ({below}) is painted unlike the bar's middle ({middle}): the pale zone starts too early");
    }

    [Fact]
    public void TheLoadingBarFrameHasNoCorrectZone()
    {
        var frame = Render("UI/LoadingBar/Frame");
        // This point is 30 pixels in from the right edge, clear of the outermost pixels.
        int end = ((frame.height / 2) * frame.width + frame.width - 30) * 4, middle = ((frame.height / 2) * frame.width + frame.width / 2) * 4;
        int endBrightness = frame.Pixels[end] + frame.Pixels[end + 1] + frame.Pixels[end + 2];
        int middleBrightness = frame.Pixels[middle] + frame.Pixels[middle + 1] + frame.Pixels[middle + 2];
        Assert.True(Math.Abs(endBrightness - middleBrightness) < 40, $"the loading bar's right end ({endBrightness}) differs from its middle ({middleBrightness})");
    }
}
