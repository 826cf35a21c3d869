/*
 * Loads the font from the Fonts folder beside the test binaries and checks that widths are
 * proportional to the letters, grow linearly with the size, and that line height is plausible.
 */
namespace Kestrin.Engine.Tests.UI;

public class FontTests
{
    [Fact]
    public void The_shipped_font_measures_wider_text_wider_and_scales_with_size()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "OpenSans-Regular.ttf");
        var font = Engine.UI.Font.FromFile(path);
        float i = font.MeasureWidth("iiii", 40), m = font.MeasureWidth("MMMM", 40);
        Assert.True(m > i * 2, $"MMMM {m} should be much wider than iiii {i}");
        Assert.Equal(font.MeasureWidth("Kestrin", 40) * 2, font.MeasureWidth("Kestrin", 80), 3);
        Assert.InRange(font.LineHeight(40), 40, 70);
    }
}
