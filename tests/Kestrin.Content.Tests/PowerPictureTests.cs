/*
 * Checks that the 81 rune pictures can be told apart and that paths outside the ranges have no
 * recipe. Render takes the first texture of a sheet, and ChangedShare gives the share of pixels in
 * which two such textures differ. Textures are all rendered before the comparison loops start.
 */
using Kestrin.Content.Pictures;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Tests;

public class PowerPictureTests
{
    private static Texture2D Render(string sheet) => PictureRenderer.Render(sheet, PictureCatalog.GetRecipe(sheet))[0];

    [Fact]
    public void Every_jewel_picture_reads_apart_from_every_other()
    {
        // A jewel is told apart at 96 pixels: any two pictures differ visibly over a good part of their area.
        var runes = new Texture2D[82];
        // The upper bound is exclusive, so slots 1 to 81 are filled and slot 0 stays null; each n
        // writes its own slot, so the parallel writes cannot clash.
        Parallel.For(1, 82, n => runes[n] = Render("Rune/" + n));
        var alike = new List<string>();
        for (int a = 1; a <= 81; a++)
            for (int b = a + 1; b <= 81; b++)
            {
                double share = ChangedShare(runes[a], runes[b]);
                if (share < 0.05) alike.Add($"Rune/{a} and Rune/{b}: {share:P1}");
            }
        Assert.Empty(alike);
    }

    [Theory]
    [InlineData("Rune/0")]
    [InlineData("Rune/82")]
    [InlineData("Power/Ability/17")]
    [InlineData("Power/Element/5")]
    [InlineData("Power/RankFrame/5")]
    [InlineData("Power/Marker/Old")]
    public void Paths_past_the_ranges_have_no_picture(string path) => Assert.Null(PictureCatalog.GetRecipe(path));

    private static double ChangedShare(Texture2D a, Texture2D b)
    {
        int changed = 0, n = a.Pixels.Length / 4;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            int d = 0;
            // The largest channel difference decides, not the sum: differences of 20, 20, 20 and 0
            // do not count, a single 25 does.
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]));
            if (d > 24) changed++;
        }
        return changed / (double)n;
    }
}
