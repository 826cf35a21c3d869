/*
 * Checks how a text breaks into lines and that its character buffer gives the same layout as a
 * string, without allocating on repeated updates. The tests take widths from the font itself and
 * not from fixed numbers, then size the text's rectangle from them. Each sets the runtime's
 * default font before it creates a text, so measurement and layout use the same metrics.
 */
using System.Numerics;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Loads the font file anew at each call, so the font used for measuring and the runtime's
    /// default are separate objects with equal metrics.
    /// </summary>
    private static Font Shipped() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "OpenSans-Regular.ttf"));

    [Fact]
    public void A_text_wraps_words_at_its_width_measured_in_the_font_and_rewraps_when_changed()
    {
        using var host = TestGame.Start();
        host.Runtime.DefaultFont = Shipped();
        var t = host.Runtime.CreateObject("Chat").AddComponent<Text>();
        t.fontSize = 40;
        t.text = "the quick brown fox jumps over the lazy dog";
        float full = t.preferredWidth;
        Assert.Equal(Shipped().MeasureWidth(t.text, 40), full, 3);

        t.rectTransform.sizeDelta = new Vector2(full / 2, 200);
        var lines = t.Lines.ToArray();
        Assert.True(lines.Length >= 2);
        // Joining with one space gives the text back only if each break drops just the space it
        // falls on.
        Assert.Equal(t.text, string.Join(" ", lines));
        Assert.All(lines, l => Assert.True(t.EffectiveFont.MeasureWidth(l, 40) <= full / 2, l));

        // One unit of slack keeps rounding from wrapping a text that just fits.
        t.rectTransform.sizeDelta = new Vector2(full + 1, 200);
        Assert.Single(t.Lines);
        t.text = "one\ntwo";
        Assert.Equal(new[] { "one", "two" }, t.Lines);
        Assert.Equal(2 * t.LineHeight, t.preferredHeight, 3);
    }

    /// <summary>
    /// The width is that of the second argument plus 1, and a bar in the third separates lines:
    /// "a||b" means an empty line between two others.
    /// </summary>
    [Theory]
    [InlineData("one two three", "one two", "one two|three")]
    [InlineData("one  two three", "one  two", "one  two|three")]   // a double space stays inside a line
    [InlineData("one two\nthree four", "three four", "one two|three four")]
    [InlineData("alpha beta", "alpha", "alpha|beta")]             // the space at the break is not drawn
    [InlineData("a\n\nb", "a", "a||b")]
    [InlineData("", "x", "")]
    public void Characters_set_into_the_texts_own_buffer_lay_out_as_the_same_string_does(string shown, string fits, string expected)
    {
        using var host = TestGame.Start();
        host.Runtime.DefaultFont = Shipped();
        var byString = host.Runtime.CreateObject("A").AddComponent<Text>();
        var byChars = host.Runtime.CreateObject("B").AddComponent<Text>();
        float width = Shipped().MeasureWidth(fits, 40) + 1;
        foreach (var t in new[] { byString, byChars }) { t.fontSize = 40; t.rectTransform.sizeDelta = new Vector2(width, 200); }
        byString.text = shown;
        byChars.text = "something else first";
        // Reading the lines has the old text laid out first, so a layout that SetCharacters failed
        // to renew would show up below.
        _ = byChars.Lines;
        byChars.SetCharacters(shown.AsSpan());

        Assert.Equal(expected.Split('|'), byString.Lines);
        Assert.Equal(byString.Lines, byChars.Lines);
        Assert.Equal(expected.Split('|'), Enumerable.Range(0, byChars.LineCount).Select(i => byChars.LineCharacters(i).ToString()));
        Assert.Equal(shown, byChars.text);
        Assert.Equal(byString.preferredWidth, byChars.preferredWidth, 3);
    }

    [Fact]
    public void A_read_out_rewritten_through_its_buffer_allocates_nothing_once_it_has_room()
    {
        using var host = TestGame.Start();
        host.Runtime.DefaultFont = Shipped();
        var t = host.Runtime.CreateObject("Score").AddComponent<Text>();
        t.rectTransform.sizeDelta = new Vector2(400, 60);
        Span<char> digits = stackalloc char[16];
        // This call comes before the measurement, so first-time allocations are not counted; the
        // loop then goes from one to four digits and must add none. The strings from text and
        // Lines are read only after the difference is taken.
        Show(t, 1, digits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int score = 2; score < 2000; score++) Show(t, score, digits);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1999", t.text);
        Assert.Equal(new[] { "1999" }, t.Lines);

        static void Show(Text t, int score, Span<char> digits)
        {
            score.TryFormat(digits, out int n);
            t.SetCharacters(digits[..n]);
            // What the renderer reads every frame.
            for (int i = 0; i < t.LineCount; i++) _ = t.LineCharacters(i).Length;
            _ = t.Characters.IsEmpty;
        }
    }
}
