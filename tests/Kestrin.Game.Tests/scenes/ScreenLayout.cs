using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>
/// What a player would call a broken screen, read from one recorded frame: a text that runs across the rim of the
/// picture it sits on, two texts drawn over each other, a modal panel with the screen lit around it. Only what lies
/// in front of the last full-screen shade counts: the rest is dimmed behind it.
/// </summary>
internal static class ScreenLayout
{
    /// <summary>A shade this opaque dims what lies behind it enough that it no longer reads as part of the screen.</summary>
    public const float ShadeAlpha = 0.3f;

    /// <summary>
    /// The faults of the last recorded frame. <paramref name="modal"/>, when given, is the panel that holds the
    /// player's attention: a full-screen shade must lie right under it (or be it).
    /// </summary>
    public static List<string> Faults(RecordingBackend frame, GameObject modal = null)
    {
        // Floating damage numbers of quick hits pile up as they rise, as they should; they must only keep off the rest.
        var items = frame.Items;
        var faults = new List<string>();
        int shade = -1;
        for (int i = 0; i < items.Length; i++) if (IsShade(items[i])) shade = i;

        if (modal != null) CheckShadeUnder(items, modal, faults);

        for (int i = shade + 1; i < items.Length; i++)
        {
            if (items[i].Kind != DrawKind.Image || items[i].Source is not Image image || image.gameObject.GetComponent<Button>() == null || IsCornerClose(image)) continue;
            var box = items[i].Bounds;
            if (!box.IsEmpty && !HiddenLater(items, i, box)) CheckFrame(items, i, image, box, faults);
        }

        var texts = new List<(int index, Text text, ClipRect box)>();
        for (int i = shade + 1; i < items.Length; i++)
        {
            if (items[i].Kind != DrawKind.Text || items[i].Source is not Text text || items[i].ColorA.a < 0.1f) continue;
            var box = GlyphBox(items[i], text);
            if (box.IsEmpty || HiddenLater(items, i, box)) continue;
            texts.Add((i, text, box));
            CheckFrame(items, i, text, box, faults);
        }
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
            {
                var overlap = texts[a].box.Intersect(texts[b].box);
                if (overlap.IsEmpty || overlap.X1 - overlap.X0 < 3 || overlap.Y1 - overlap.Y0 < 3) continue;
                if (IsFloating(texts[a].text) && IsFloating(texts[b].text)) continue;
                if (HiddenBetween(items, texts[a].index, texts[b].index, texts[a].box)) continue;
                faults.Add($"'{Name(texts[a].text)}' and '{Name(texts[b].text)}' are drawn over each other at {overlap}");
            }
        return faults;
    }

    /// <summary>Fails with every fault of the frame, named by the screen.</summary>
    public static void AssertClean(RecordingBackend frame, string screen, GameObject modal = null)
    {
        var faults = Faults(frame, modal);
        Assert.True(faults.Count == 0, $"{screen} looks broken:\n  " + string.Join("\n  ", faults));
    }

    public static bool IsShade(in DrawItem item) =>
        item.Kind == DrawKind.Image && item.ColorA.a >= ShadeAlpha && ClipRect.Around(item.A, item.B, item.C, item.D).Intersect(item.Clip).Covers(new ClipRect(1, 1, 1079, 1919));

    private static void CheckShadeUnder(ReadOnlySpan<DrawItem> items, GameObject modal, List<string> faults)
    {
        int first = -1;
        for (int i = 0; i < items.Length && first < 0; i++)
            if (items[i].Source != null && IsUnder(items[i].Source.gameObject, modal)) first = i;
        if (first < 0) { faults.Add($"the modal '{modal.name}' is not drawn"); return; }
        if (IsShade(items[first]) || (first > 0 && IsShade(items[first - 1]))) return;
        var before = first > 0 ? items[first - 1].Source?.gameObject.name : "nothing";
        faults.Add($"the modal '{modal.name}' has no full-screen shade under it (right under it: '{before}')");
    }

    // The text's letters as drawn: each line's width, from a little under the baseline to the top of the capitals.
    private static ClipRect GlyphBox(in DrawItem item, Text text)
    {
        var font = text.EffectiveFont;
        if (font == null) return new ClipRect(0, 0, 0, 0);
        var lines = text.Lines;
        float size = text.fontSize, lineHeight = text.LineHeight, ascent = font.Ascent(size);
        var r = text.rectTransform.rect;
        float total = lines.Count * lineHeight;
        int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.y + (r.height + total) / 2 : r.y + total;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int li = 0; li < lines.Count; li++)
        {
            float width = font.MeasureWidth(lines[li].TrimEnd(), size);
            if (width <= 0) continue;
            float pen = col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width;
            float baseline = top - li * lineHeight - ascent;
            x0 = MathF.Min(x0, pen); x1 = MathF.Max(x1, pen + width);
            y0 = MathF.Min(y0, baseline - 0.2f * size); y1 = MathF.Max(y1, baseline + 0.76f * size);
        }
        if (x0 > x1) return new ClipRect(0, 0, 0, 0);
        var m = item.Transform;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y1), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y0), m);
        return ClipRect.Around(a, b, c, d).Intersect(item.Clip).Intersect(ClipRect.Screen);
    }

    // The picture the text sits on: its nearest ancestor drawn with a visible picture; the text crosses it when it
    // lies partly inside and partly out. Rims are about a twentieth
    // of a frame's smaller side in the game's pictures; letters on them read as spilling over.
    private static void CheckFrame(ReadOnlySpan<DrawItem> items, int index, Graphic text, ClipRect box, List<string> faults)
    {
        for (var p = text.transform.Parent; p != null; p = p.Parent)
        {
            var image = p.gameObject.GetComponent<Image>();
            if (image == null) continue;
            int at = -1;
            for (int i = index - 1; i >= 0 && at < 0; i--) if (ReferenceEquals(items[i].Source, image)) at = i;
            if (at < 0 || items[at].ColorA.a < 0.1f) continue;
            var frame = ClipRect.Around(items[at].A, items[at].B, items[at].C, items[at].D);
            float rim = image.sprite == null || IsShade(items[at]) ? 0 : Math.Clamp(0.045f * MathF.Min(frame.X1 - frame.X0, frame.Y1 - frame.Y0), 3f, 48f);
            var inside = new ClipRect(frame.X0 + rim - 3, frame.Y0 + rim - 3, frame.X1 - rim + 3, frame.Y1 - rim + 3);
            // A caption wholly beside its picture (a label under a round button) does not cross it.
            if (!inside.Covers(box) && !frame.Intersect(box).IsEmpty) faults.Add($"'{Name(text)}' runs across the rim of '{p.gameObject.name}' ({box} outside {inside})");
            return;
        }
    }

    private static bool HiddenLater(ReadOnlySpan<DrawItem> items, int index, ClipRect box) => HiddenBetween(items, index, items.Length, box);

    // Covered by a nearly opaque picture drawn after it (a popup's panel over a screen's texts).
    private static bool HiddenBetween(ReadOnlySpan<DrawItem> items, int from, int to, ClipRect box)
    {
        for (int j = from + 1; j < to; j++)
        {
            if (items[j].Kind != DrawKind.Image || items[j].ColorA.a < 0.9f || items[j].Texture == null && items[j].ColorA.a < 0.95f) continue;
            if (items[j].Bounds.Covers(box)) return true;
        }
        return false;
    }

    private static bool IsFloating(Text text) => text.transform.Parent?.gameObject.name == Kestrin.Game.Field.DamageSkin.CanvasName
        || text.transform.Parent?.Parent?.gameObject.name == Kestrin.Game.Field.DamageSkin.CanvasName;

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.transform; t != null; t = t.Parent) if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }

    private static string Name(Graphic g) => g is Text text ? $"{text.gameObject.name}: {text.text.Replace('\n', ' ')}" : g.gameObject.name;

    // The round close button sits on its panel's corner on purpose.
    private static bool IsCornerClose(Image image) =>
        image.sprite?.name == "UI/Button/Red" && Math.Abs(image.rectTransform.sizeDelta.X - image.rectTransform.sizeDelta.Y) < 1;
}
