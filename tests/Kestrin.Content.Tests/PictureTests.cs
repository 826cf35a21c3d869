/*
 * Renders catalogue sheets in memory and judges their pixels: repeatable output, visible
 * differences between swords and between frames, transparency, colour variety and the PNG round
 * trip. Most tests go through Render, which looks up the recipe and returns the sheet's frames.
 * Three helpers turn pixels into numbers: VisiblyChangedShare compares two pictures, ColourCount
 * estimates variety and Coverage measures the visible area. All of them read four bytes per pixel
 * with alpha last.
 */
using Kestrin.Content.Pictures;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Tests;

public class PictureTests
{
    private static Texture2D[] Render(string sheet) => PictureRenderer.Render(sheet, PictureCatalog.GetRecipe(sheet));

    [Theory]
    [InlineData("Swords/0")]
    [InlineData("Swords/333")]
    [InlineData("Enemy/8")]
    [InlineData("NewBG/6/BG")]
    [InlineData("Pets/13")]
    public void SamePathGivesTheSamePixels(string sheet)
    {
        var a = Render(sheet);
        var b = Render(sheet);
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i].Pixels, b[i].Pixels);
    }

    /// <summary>
    /// Matched by exact path. A new single-colour sheet has to be listed here, or it fails the
    /// eight-colour minimum in the catalogue test.
    /// </summary>
    private static readonly string[] TintedWhite = { "UI/White", "UI/Dim", "UI/TimingBar/Mask", "Effects/Trail", "Effects/Glow", "Effects/Flash", "Particles/Spark", "UI/Gradient", "UI/Trail" };

    [Fact]
    public void NeighbouringSwordsDiffer()
    {
        Assert.NotEqual(Render("Swords/10")[0].Pixels, Render("Swords/11")[0].Pixels);
    }

    [Fact]
    public void EverySwordLevelLooksDifferentFromTheNextOneAtAGlance()
    {
        // Every purchase must show a new sword: a few changed pixels (a blade 0.4 px longer) do not count, only a
        // part of the picture that visibly changed colour does.
        var swords = new Texture2D[PictureCatalog.SwordCount];
        // Each level writes only its own slot, so the parallel loop needs no lock. Rendering
        // everything first also avoids painting a sword twice, as most are compared with both
        // neighbours.
        Parallel.For(0, swords.Length, level => swords[level] = Render("Swords/" + level)[0]);
        var alike = new List<string>();
        for (int level = 0; level + 1 < swords.Length; level++)
        {
            double changed = VisiblyChangedShare(swords[level], swords[level + 1]);
            // The limit is 0.4 % of the pixels: in a 256 by 256 picture, at least 263 must change
            // visibly.
            if (changed < 0.004) alike.Add($"{level} and {level + 1}: {changed:P2} changed");
        }
        Assert.Empty(alike);
    }

    /// <summary>
    /// A pixel counts as changed when its largest channel difference exceeds 24, so 24 is ignored
    /// and 25 counts. Alpha is included, which makes a changed outline count too. Both pictures
    /// must have the same size, since b is read at a's indices.
    /// </summary>
    private static double VisiblyChangedShare(Texture2D a, Texture2D b)
    {
        int changed = 0, n = a.Pixels.Length / 4;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]));
            if (d > 24) changed++;
        }
        return changed / (double)n;
    }

    [Fact]
    public void EveryCataloguedSheetPaintsSomethingColourful()
    {
        var sheets = PictureCatalog.AllSheets().ToArray();
        Assert.Equal(sheets.Length, sheets.Distinct().Count());
        // Sheets are checked on several threads, hence the concurrent bag. Collecting problems
        // instead of asserting inside the loop lets one run name every failing sheet.
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(sheets, sheet =>
        {
            var recipe = PictureCatalog.GetRecipe(sheet);
            if (recipe == null) { problems.Add(sheet + ": no recipe"); return; }
            foreach (var tex in PictureRenderer.Render(sheet, recipe))
            {
                // Shapes of one colour that the game tints or fades (masks, trails, glows, flashes, the dark gradient) need only be visible.
                if (Array.IndexOf(TintedWhite, sheet) >= 0) { if (!tex.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 100)) problems.Add(sheet + ": invisible"); continue; }
                if (ColourCount(tex) < 8) problems.Add(sheet + ": nearly blank");
            }
        });
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("Swords/0")]
    [InlineData("Swords/500")]
    [InlineData("Enemy/1")]
    [InlineData("Enemy/17")]
    [InlineData("Clouds/0")]
    [InlineData("Plates/Basic")]
    [InlineData("NewBG/3/Land")]
    [InlineData("UI/Icon/Gold")]
    public void SpritesAreCutOutWithTransparentCorners(string sheet)
    {
        foreach (var tex in Render(sheet))
        {
            Assert.Equal(0, tex.GetPixel(0, 0).a);
            Assert.True(tex.GetPixel(tex.width / 2, tex.height / 2).a > 0 || sheet.EndsWith("/Fr"), "the middle holds the picture");
        }
    }

    [Theory]
    [InlineData("NewBG/0/BG")]
    [InlineData("NewBG/0/Tower")]
    [InlineData("Sky/3")]
    public void FullPicturesAreOpaqueAtTheBottom(string sheet)
    {
        var tex = Render(sheet)[0];
        // The last argument is a precision of two decimals: an alpha of 254/255 rounds to 1.00 and
        // passes, 253/255 rounds to 0.99 and fails.
        Assert.Equal(1f, tex.GetPixel(tex.width / 2, tex.height - 2).a, 2);
    }

    [Fact]
    public void EnemyFramesDifferFromEachOther()
    {
        var frames = Render("Enemy/4");
        Assert.Equal(5, frames.Length);
        for (int i = 0; i < frames.Length; i++)
            for (int j = i + 1; j < frames.Length; j++)
                Assert.NotEqual(frames[i].Pixels, frames[j].Pixels);
    }

    [Fact]
    public void TheRetroThemeIsPixelArt()
    {
        // The offset of 40 is a multiple of 4, so both samples fall in the same block: for x = 0,
        // columns 40 and 43 are its first and last. Opposite corners are compared in 256 blocks.
        var tex = Render("NewBG/6/Tower")[0];
        Assert.False(tex.Smooth);
        // Each 4 × 4 block is one colour.
        for (int y = 0; y < 64; y += 4)
            for (int x = 0; x < 64; x += 4)
                Assert.Equal(tex.GetPixel(x + 40, y + 40), tex.GetPixel(x + 43, y + 43));
    }

    [Fact]
    public void HigherTiersLookRicher()
    {
        // The glow makes more of a high-level sword's picture visible than a starter sword's.
        Assert.True(Coverage(Render("Swords/500")[0]) > Coverage(Render("Swords/0")[0]) * 1.5);
    }

    [Fact]
    public void SheetsRoundTripThroughPng()
    {
        var recipe = PictureCatalog.GetRecipe("Enemy/2");
        var frames = PictureRenderer.Render("Enemy/2", recipe);
        var back = PictureRenderer.DecodeSheet("Enemy/2", recipe, PictureRenderer.EncodeSheet(frames));
        Assert.NotNull(back);
        for (int i = 0; i < frames.Length; i++) Assert.Equal(frames[i].Pixels, back[i].Pixels);
        // Valid PNG data of another sheet and plain junk must both give null rather than an
        // exception or a wrong picture.
        Assert.Null(PictureRenderer.DecodeSheet("Swords/1", PictureCatalog.GetRecipe("Swords/1"), PictureRenderer.EncodeSheet(frames)));
        Assert.Null(PictureRenderer.DecodeSheet("Enemy/2", recipe, new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// Estimates variety from every seventh pixel, leaving out fully transparent ones. Channels are
    /// cut to five bits, so near shades merge: 200 and 207 both become 25, while 208 becomes 26.
    /// Counting stops at 64, so the result is a capped estimate, good for comparing with small
    /// minimums only.
    /// </summary>
    internal static int ColourCount(Texture2D tex)
    {
        var seen = new HashSet<int>();
        var px = tex.Pixels;
        for (int i = 0; i < px.Length && seen.Count < 64; i += 4 * 7)
            if (px[i + 3] > 0) seen.Add(px[i] >> 3 << 10 | px[i + 1] >> 3 << 5 | px[i + 2] >> 3);
        return seen.Count;
    }

    /// <summary>
    /// Share of pixels with alpha above 20, from 0 to 1; fainter haze is left out. The cast to
    /// double keeps the division from rounding down to zero.
    /// </summary>
    private static double Coverage(Texture2D tex)
    {
        int n = 0;
        for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 20) n++;
        return n / (double)(tex.width * tex.height);
    }
}
