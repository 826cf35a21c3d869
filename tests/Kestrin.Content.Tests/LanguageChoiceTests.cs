/*
 * Checks which language and default font a host ends up with for a given system language, and that
 * the Korean font covers the Korean texts. Each test starts its own host in a fresh temp folder,
 * with prewarming and the disk cache off, and disposes the host before deleting the folder.
 */
using Kestrin.Content.Texts;
using Kestrin.Engine.Hosting;

namespace Kestrin.Content.Tests;

public class LanguageChoiceTests
{
    private static (HeadlessHost host, string dir) Start(string systemLanguage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrin-language-tests-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(1, dir);
        // Must be set before Register, so that the content is registered with the wanted system
        // language already in place.
        host.Runtime.Platform.systemLanguage = systemLanguage;
        GameContent.Register(host.Runtime, new ContentOptions { Prewarm = ContentPrewarm.None, UseDiskCache = false });
        return (host, dir);
    }

    [Theory]
    [InlineData("Korean", "Korean", ContentFonts.KoreanFile)]
    [InlineData("English", "English", ContentFonts.BoldFile)]
    [InlineData("Japanese", "English", ContentFonts.BoldFile)] // no table: English, drawn in the Latin face
    public void TheSystemLanguageIsFollowedWithAFontThatDrawsIt(string system, string shown, string fontFile)
    {
        var (host, dir) = Start(system);
        try
        {
            Assert.Equal(shown, host.Runtime.Localization.CurrentLanguage);
            Assert.Equal(Path.GetFileNameWithoutExtension(fontFile), host.Runtime.DefaultFont.name);
        }
        finally { host.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void TheKoreanFontHasAndRasterisesEveryLetterOfTheKoreanTexts()
    {
        var (host, dir) = Start("Korean");
        try
        {
            var font = host.Runtime.DefaultFont;
            var missing = new SortedSet<char>();
            // Characters up to 0x7E are skipped as plain ASCII: 'A' (0x41) is passed over, '가'
            // (0xAC00) is checked. A letter needs both a glyph in the font file and a place in
            // ExtraCodepoints, and the set lists each missing one once.
            foreach (var text in TextTables.Parse("Korean").Values)
                foreach (var c in text)
                    if (c > 0x7E && c != '\n' && (!font.HasGlyph(c) || !font.ExtraCodepoints.Contains(c))) missing.Add(c);
            Assert.True(missing.Count == 0, "Not drawn: " + string.Concat(missing));
            // Only the letters in use, not the whole syllable block: the atlas stays small.
            Assert.InRange(font.ExtraCodepoints.Count, 300, 1000);
            // Hangul runs wider than Latin: a syllable is about one em.
            Assert.True(font.MeasureWidth("보석", 40) > font.MeasureWidth("ab", 40));
        }
        finally { host.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
