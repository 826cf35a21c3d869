/*
 * Checks the English and Korean text tables against the terms listed here and against each other.
 * Parse gives the merged table of a language, and Read gives the raw text behind it, which is
 * needed to see comments and repeated terms. PlaceholdersOf reduces a text to its parameters, tags
 * and line breaks, so that two languages can be compared without regard to wording.
 */
using Kestrin.Content.Texts;

namespace Kestrin.Content.Tests;

public class TextTests
{
    private static readonly IReadOnlyDictionary<string, string> English = TextTables.Parse("English");

    /// <summary>
    /// Each row is a term and the parameter its text must contain, or null where it only has to
    /// exist and not be blank.
    /// </summary>
    public static IEnumerable<object[]> FieldTerms()
    {
        // The bound is inclusive: swords run from 0 to 500, which makes 501 names, the count that
        // SwordNamesAreAllDifferent also uses.
        for (int i = 0; i <= 500; i++) yield return new object[] { "SwordName" + i, null };
        yield return new object[] { "SwordNameT", "{[level]}" };
        for (int i = 0; i < 10; i++) yield return new object[] { "SubHeroBuffText" + i, "{[buffValue]}" };
        for (int i = 0; i < 10; i++) yield return new object[] { "SubHeroName" + i, null };
        for (int i = 0; i < 14; i++) yield return new object[] { "PetBuffText" + i, null };
        for (int i = 0; i < 14; i++) yield return new object[] { "PetName" + i, null };
        for (int i = 0; i < 12; i++) yield return new object[] { "BackgroundName" + i, null };
        yield return new object[] { "UnlockBackground", "{[value1]}" };
        yield return new object[] { "ExchangeButton", "{[exchangeQuantity]}" };
        foreach (var t in new[]
                 {
                     "QuitMessage", "Quit", "OK", "InternetRequired", "loginFailed", "idAlreadyExists", "cannotReceive", "LoadCloudSuccess",
                     "LoadCloudFailed", "SaveCloudSuccess", "SaveCloudFailed", "loginRequired", "recommendLogin", "recommendRegister",
                     "cannotBuyBossTicket", "cannotGrindEquip", "purchased", "loadingRanking", "takingMail", "petEquipped",
                     "RemoveRewardPet", "Gold100%", "Gold300%", "RewardBooster", "GetMoneyOK", "GetMoneyVideo", "ExchangeConfirm",
                 })
            yield return new object[] { t, null };
    }

    [Theory]
    [MemberData(nameof(FieldTerms))]
    public void EveryTermTheFieldUsesHasAnEnglishText(string term, string parameter)
    {
        Assert.True(English.TryGetValue(term, out var text), term + " is missing");
        Assert.False(string.IsNullOrWhiteSpace(text));
        if (parameter != null) Assert.Contains(parameter, text);
    }

    [Fact]
    public void SwordNamesAreAllDifferent()
    {
        var names = Enumerable.Range(0, 501).Select(i => English["SwordName" + i]).ToList();
        Assert.Equal(501, names.Distinct().Count());
    }

    /// <summary>
    /// Matches four things: a named parameter such as {[level]}, a numbered one such as {0}, a tag
    /// in angle brackets, and a line break.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Placeholder = new(@"\{\[[^\]]*\]\}|\{\d+\}|<[^>]+>|\n");

    /// <summary>
    /// Sorting lets a translation change the word order but not drop or repeat a placeholder: a
    /// text with {[level]} before {0} gives "{0} {[level]}", as does one with them reversed. Line
    /// breaks are written as a visible backslash and n, to keep the failure message readable.
    /// </summary>
    private static string PlaceholdersOf(string text) =>
        string.Join(" ", Placeholder.Matches(text).Select(m => m.Value == "\n" ? "\\n" : m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void EveryTermHasAKoreanTextWithTheSameParametersMarkupAndLineBreaks()
    {
        // A forgotten translation shows English in the middle of a Korean screen; a mangled parameter shows "{[level]" raw.
        var korean = TextTables.Parse("Korean");
        var missing = English.Keys.Where(t => !korean.TryGetValue(t, out var k) || string.IsNullOrWhiteSpace(k)).ToList();
        // This must be asserted before the placeholder comparison, which indexes the Korean table
        // by English terms and would throw on a missing one instead of listing it.
        Assert.True(missing.Count == 0, "No Korean text: " + string.Join(", ", missing));
        // The reverse direction finds Korean terms with no English counterpart, for example after
        // a key was renamed in one language only.
        var strays = korean.Keys.Where(t => !English.ContainsKey(t)).ToList();
        Assert.True(strays.Count == 0, "Korean texts of unknown terms: " + string.Join(", ", strays));
        var broken = English.Keys.Where(t => PlaceholdersOf(English[t]) != PlaceholdersOf(korean[t]))
            .Select(t => $"{t} ({PlaceholdersOf(English[t])} / {PlaceholdersOf(korean[t])})").ToList();
        Assert.True(broken.Count == 0, "Parameters, markup or line breaks differ: " + string.Join(", ", broken));
    }

    [Fact]
    public void KoreanPartFilesAreReadAfterTheMainFile()
    {
        // The boss terms live only in the boss part file, the sword names only in the main file.
        var korean = TextTables.Parse("Korean");
        Assert.Equal("마그마 거상", korean["Boss1"]);
        Assert.Equal("연습용 검", korean["SwordName0"]);
        // The raw text begins with the heading of the main file, which shows that it is read
        // before the parts.
        Assert.StartsWith("# 케스트린", TextTables.Read("Korean"));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    public void NoTermIsWrittenTwiceAcrossALanguagesFiles(string language)
    {
        // Each area keeps its terms in its own part file; a term written in two files would silently take the later text.
        var seen = new HashSet<string>();
        foreach (var line in TextTables.Read(language).Split('\n'))
        {
            int tab = line.IndexOf('\t');
            // A term is what stands before the first tab. Lines without a tab give -1 and lines
            // that start with one give 0; both are skipped, as are comment lines.
            if (tab <= 0 || line.StartsWith('#')) continue;
            Assert.True(seen.Add(line[..tab]), line[..tab] + " is written twice");
        }
    }
}
