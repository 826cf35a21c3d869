/*
 * Lays out one sentence with the shipped font and compares the text component's preferred width,
 * wrapped lines and preferred height with direct font measurements, first in a narrow box, then in
 * a wide one, then with an explicit line break.
 */
using System.Numerics;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class TextLayoutTests
{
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
        // Joining with single spaces restores the text only if each wrap drops exactly one space
        // and splits no word.
        Assert.Equal(t.text, string.Join(" ", lines));
        Assert.All(lines, l => Assert.True(t.EffectiveFont.MeasureWidth(l, 40) <= full / 2, l));

        // One unit wider than the whole text, so rounding in the measured width can't force a
        // wrap.
        t.rectTransform.sizeDelta = new Vector2(full + 1, 200);
        Assert.Single(t.Lines);
        t.text = "one\ntwo";
        Assert.Equal(new[] { "one", "two" }, t.Lines);
        Assert.Equal(2 * t.LineHeight, t.preferredHeight, 3);
    }
}
