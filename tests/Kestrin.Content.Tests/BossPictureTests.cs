/*
 * Checks that the catalogue's boss sheets can be rendered and that near-miss boss paths get no
 * recipe. Only the first frame of each sheet is inspected, then the same list goes to a contact
 * sheet in the temp folder.
 */
using Kestrin.Content.Pictures;

namespace Kestrin.Content.Tests;

public class BossPictureTests
{
    /// <summary>Every boss sheet is in the catalogue and draws something; the samples land on a sheet for a look by eye.</summary>
    [Fact]
    public void Every_boss_picture_draws_and_the_set_lands_on_a_contact_sheet()
    {
        var sheets = PictureCatalog.AllSheets().Where(s => s.StartsWith("Boss/", StringComparison.Ordinal)).ToList();
        Assert.Contains("Boss/Panel/Boss4", sheets);
        Assert.Contains("Boss/Raid/4", sheets);
        foreach (var sheet in sheets)
        {
            var recipe = PictureCatalog.GetRecipe(sheet);
            Assert.NotNull(recipe);
            var frame = PictureRenderer.Render(sheet, recipe)[0];
            // Pixels are four bytes each with alpha last, so the loop starts at 3 and steps by 4.
            // More than a twentieth must be visible: a 200 by 200 frame needs over 2,000 such
            // pixels.
            int painted = 0;
            for (int i = 3; i < frame.Pixels.Length; i += 4) if (frame.Pixels[i] > 0) painted++;
            Assert.True(painted > frame.width * frame.height / 20, $"{sheet} is almost empty");
        }
        var file = Path.Combine(Path.GetTempPath(), "kestrin-boss-sheet.png");
        ContactSheet.Write(file, sheets, 260, 6);
        Assert.True(new FileInfo(file).Length > 10000);
    }

    [Theory]
    [InlineData("Boss/Panel/Boss0")]
    [InlineData("Boss/Panel/Boss5")]
    [InlineData("Boss/Raid/5")]
    [InlineData("Boss/5/Body")]
    public void Unknown_boss_paths_have_no_picture(string path) => Assert.Null(PictureCatalog.GetRecipe(path));
}
