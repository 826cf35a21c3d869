using Kestrin.Content;
using Kestrin.Desktop.Rendering;
using Kestrin.Engine.Platform;

namespace Kestrin.Desktop.Tests.Rendering;

/// <summary>Which letters a font's rasters hold; deciding that needs no window (rasters load on first draw).</summary>
public class FontAtlasTests
{
    [Fact]
    public void A_letter_drawn_without_a_glyph_joins_the_rasters_once_when_the_font_has_it()
    {
        var font = ContentFonts.Load(ContentFonts.KoreanFile);
        font.AddCharacters("보석");
        var atlas = new FontAtlas(font, new DebugLog());
        int start = atlas.GlyphCount;
        Assert.False(atlas.AddWanted()); // nothing wanted: the rasters stay

        atlas.Want('뷁');    // a syllable of a mail title the game's texts never use
        atlas.Want('뷁');
        atlas.Want('보');    // already there
        atlas.Want(0x1F600); // the font has no such glyph: "?" stays, the atlas does not grow
        Assert.True(atlas.AddWanted());
        Assert.Equal(start + 1, atlas.GlyphCount);
        Assert.False(atlas.AddWanted());
    }

    [Fact]
    public void A_font_with_hundreds_of_syllables_skips_the_largest_raster()
    {
        var latin = new FontAtlas(ContentFonts.LoadDefault(), new DebugLog());
        var korean = ContentFonts.Load(ContentFonts.KoreanFile);
        for (char c = '가'; c < '가' + 600; c++) korean.AddCharacters(c.ToString());
        var hangul = new FontAtlas(korean, new DebugLog());
        Assert.Equal(192, latin.LargestHeight);
        Assert.Equal(128, hangul.LargestHeight);
    }
}
