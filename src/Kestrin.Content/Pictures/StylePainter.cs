/*
 * Turns a picture name into a recipe whose delegate paints that picture with SkiaSharp. Recipe is
 * the way in: it fixes the size and picks a painting method, and nothing is drawn until the
 * delegate is called with a canvas. Both card sizes go through CardBody and both trails through
 * Streak, while SelectFrame stands alone. Only the trails use the random source, for their sparks.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Pieces of the list screens: the card behind each choice and the glowing frame round the chosen one.</summary>
internal static class StylePainter
{
    /// <summary>Picture names under "UI/".</summary>
    public static readonly string[] Names = { "Card", "Card/Wide", "Frame/Select", "Trail", "Trail/Criticals" };

    public const int CardWidth = 280, CardHeight = 380;

    /// <summary>
    /// An unknown name gives null, so callers have to check. The match is exact and case-sensitive.
    /// </summary>
    public static PictureRecipe Recipe(string name) => name switch
    {
        "Card" => new(CardWidth, CardHeight, (c, _, _) => Card(c), 1, 100f),
        "Frame/Select" => new(CardWidth + 24, CardHeight + 24, (c, _, _) => SelectFrame(c), 1, 100f),
        "Card/Wide" => new(880, 190, (c, _, _) => WideCard(c, 880, 190), 1, 100f),
        "Trail" => new(120, 300, (c, _, r) => Streak(c, null, r), 1, 100f),
        "Trail/Criticals" => new(120, 300, (c, _, r) => Streak(c, CriticalColours, r), 1, 100f),
        _ => null,
    };

    private static void Card(SKCanvas c)
    {
        const float w = CardWidth, h = CardHeight, pad = CardPad;
        CardBody(c, w, h, 26, 20);
        using var shine = Ink.Fill(Ink.Alpha(SKColors.White, 0.08f));
        c.DrawRoundRect(pad + 10, pad + 10, w - 2 * pad - 20, (h - 2 * pad) * 0.35f, 18, 18, shine);
    }

    // The trail colours of one to eleven criticals, tail to head.
    private static readonly SKColor[] CriticalColours =
    {
        new(0xFF00FF00), new(0xFF00FF80), new(0xFF00FFFF), new(0xFF0080FF), new(0xFF0000FF), new(0xFF8000FF),
        new(0xFFFF00FF), new(0xFFFF0080), new(0xFFFF0000), new(0xFFFF8000), new(0xFFFFFF00), new(0xFFFFFFFF),
    };

    private static void WideCard(SKCanvas c, float w, float h) => CardBody(c, w, h, 28, 22);

    private const float CardPad = 6;

    // The card both sizes share: a drop shadow, the violet body and a gold rim inset from its edge.
    private static void CardBody(SKCanvas c, float w, float h, float corner, float rimCorner)
    {
        const float pad = CardPad;
        // On the tall card the shadow ends at y 379 and the body at 370, so a strip of 9 shows
        // below, still inside the picture.
        using (var shadow = Ink.RoundRect(pad, pad + 5, w - 2 * pad, h - 2 * pad, corner))
        using (var sp = Ink.Fill(Ink.Alpha(Ink.Outline, 0.5f))) c.DrawPath(shadow, sp);
        using var body = Ink.RoundRect(pad, pad, w - 2 * pad, h - 2 * pad - 4, corner);
        using (var f = Ink.Linear(new SKPoint(0, pad), new SKPoint(0, h), new SKColor(0xFF5A4A9A), new SKColor(0xFF2E2458))) Ink.Shape(c, body, f, 5);
        using var rim = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFD04A), 0.55f), 3);
        // The extra 4 in the height matches the shorter body and keeps the rim 8 from every edge:
        // 14 to 362 inside 6 to 370 on the tall card.
        c.DrawRoundRect(pad + 8, pad + 8, w - 2 * pad - 16, h - 2 * pad - 20, rimCorner, rimCorner, rim);
    }

    // A dash streak pointing up: a tapered tail fading downward under a bright head. White (tinted by the game) or in
    // the critical colours for the trail that follows the criticals.
    private static void Streak(SKCanvas c, SKColor[] colours, SeededRandom rng)
    {
        const float w = 120, h = 300, cx = w / 2, head = 58;
        using var tail = new SKPath();
        tail.MoveTo(cx - 26, head);
        tail.CubicTo(cx - 20, 150, cx - 8, 240, cx, h - 8);
        tail.CubicTo(cx + 8, 240, cx + 20, 150, cx + 26, head);
        tail.Close();
        // The last critical colour is white, so the head is white in both trails and only the
        // tail's fill differs.
        var top = colours == null ? SKColors.White : colours[^1];
        var stops = colours ?? new[] { Ink.Alpha(SKColors.White, 0f), Ink.Alpha(SKColors.White, 0.55f), SKColors.White };
        using (var glow = Ink.Fill(Ink.Alpha(top, 0.45f)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawPath(tail, glow);
        }
        // The gradient starts at the bottom, so the first stop lands on the tail's tip and the
        // last under the head.
        using (var fill = Ink.Linear(new SKPoint(0, h), new SKPoint(0, head), stops))
            c.DrawPath(tail, fill);
        // Radius 26 equals the tail's half-width here, so the circle rounds off its flat top
        // without a step.
        using (var cap = Ink.Fill(top)) c.DrawCircle(cx, head, 26, cap);
        Ink.GlowCircle(c, cx, head, 24, Ink.Alpha(top, 0.8f), 10);
        using (var core = Ink.Fill(SKColors.White)) c.DrawCircle(cx, head, 15, core);
        using var spark = Ink.Fill(Ink.Alpha(SKColors.White, 0.9f));
        for (int i = 0; i < 5; i++)
        {
            float x = cx + rng.Range(-34, 34), y = head + rng.Range(20, 200), r = rng.Range(3, 7);
            using var star = Ink.Star(x, y, r * 2, r * 0.6f, 4, 0);
            c.DrawPath(star, spark);
        }
    }

    private static void SelectFrame(SKCanvas c)
    {
        float w = CardWidth + 24, h = CardHeight + 24;
        using var frame = Ink.RoundRect(10, 10, w - 20, h - 20, 30);
        // Three strokes follow one path, widest first, so each leaves the one before it showing on
        // both sides. The path lies 10 in from the edge; this stroke takes 6 of that and leaves 4
        // for the blur.
        using (var glow = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFE066), 0.9f), 12))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(frame, glow);
        }
        using var gold = Ink.Stroke(new SKColor(0xFFFFD04A), 9);
        c.DrawPath(frame, gold);
        using var light = Ink.Stroke(new SKColor(0xFFFFF4B0), 3);
        c.DrawPath(frame, light);
    }
}
