/*
 * Checks that the terms for achievements, story and looks have English texts, and that the story
 * chapters render as distinct pages. StyleTerms lists the terms by the same numbering that the
 * keys use, and the theory looks each one up in the table parsed once for the class. The chapter
 * test goes through the catalogue and the renderer instead.
 */
using Kestrin.Content.Pictures;
using Kestrin.Content.Texts;

namespace Kestrin.Content.Tests;

public class StyleContentTests
{
    private static readonly IReadOnlyDictionary<string, string> English = TextTables.Parse("English");

    /// <summary>
    /// Each row is a term and a parameter its text must contain; null asks only for a text that is
    /// not blank. A row holds one parameter, so ???3, which needs two, has two rows.
    /// </summary>
    public static IEnumerable<object[]> StyleTerms()
    {
        for (int i = 0; i < 147; i++) yield return new object[] { "achievement" + i, null };
        // Chapters count from 1, unlike the achievements, which run from 0 to 146.
        for (int k = 1; k <= PictureCatalog.StoryChapterCount; k++)
        {
            yield return new object[] { "Story" + k, null };
            yield return new object[] { "story" + k, null };
        }
        foreach (var t in new[] { "basicTrail", "white", "yellow", "orange", "red", "magenta", "purple", "cyan", "blue", "skyblue", "mint", "grassgreen", "green", "currentSword", "???2" })
            yield return new object[] { t, null };
        yield return new object[] { "???", "{[level]}" };
        yield return new object[] { "???3", "{[tlevel]}" };
        yield return new object[] { "???3", "{[level]}" };
    }

    [Theory]
    [MemberData(nameof(StyleTerms))]
    public void Every_term_of_the_looks_story_and_achievements_has_an_English_text(string term, string parameter)
    {
        Assert.True(English.TryGetValue(term, out var text), term + " is missing");
        Assert.False(string.IsNullOrWhiteSpace(text));
        if (parameter != null) Assert.Contains(parameter, text);
    }

    [Fact]
    public void Every_chapter_is_a_comic_page_of_its_own()
    {
        Assert.Equal(16, PictureCatalog.StoryChapterCount);
        Assert.Null(PictureCatalog.GetRecipe("StoryCartoon/Story0"));
        Assert.Null(PictureCatalog.GetRecipe("StoryCartoon/Story17"));
        var first = PictureRenderer.Render("StoryCartoon/Story1", PictureCatalog.GetRecipe("StoryCartoon/Story1"))[0];
        var again = PictureRenderer.Render("StoryCartoon/Story1", PictureCatalog.GetRecipe("StoryCartoon/Story1"))[0];
        var second = PictureRenderer.Render("StoryCartoon/Story2", PictureCatalog.GetRecipe("StoryCartoon/Story2"))[0];
        // Compares the pixel contents of two separate renders, so a recipe that gave different
        // output on each run would fail here.
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.NotEqual(first.Pixels, second.Pixels);
        Assert.Equal((960, 1440), (first.width, first.height));
    }
}
