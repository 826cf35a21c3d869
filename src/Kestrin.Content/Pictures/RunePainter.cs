/*
 * Paints the numbered jewels and supplies the white glyphs that other painters reuse. Recipe
 * captures a number, and Paint splits it into a family, which selects colour and glyph, and a cut,
 * which selects the stone's outline and a slight tint. Layers go down in the order glow, stone,
 * inner rim, glyph and sparkle. Cut relies on Regular and Heart for the shapes that it doesn't
 * take straight from Ink.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The 81 jewel pictures "Rune/1" … "Rune/81": nine families of nine. A family shares its stone colour and its glyph
/// (blade, eye, burst, coin, feather, horns, crosshair, flame, prism: the looks of the effect kinds), and the nine
/// members differ in the cut of the stone and the tint, so each reads apart at 96 pixels.
/// </summary>
internal static class RunePainter
{
    public const int Count = 81, Size = 128;

    /// <summary>
    /// Indexed by family, in the same order as the cases of Glyph.
    /// </summary>
    private static readonly SKColor[] FamilyColours =
    {
        new(0xFFE8453C), new(0xFFFFC83A), new(0xFFFF8A2A), new(0xFFF2D25A), new(0xFF54D66A),
        new(0xFF9A5CFF), new(0xFF3AB8FF), new(0xFFFF5CA8), new(0xFF5CE8E0),
    };

    /// <summary>
    /// Numbers start at 1 and aren't checked here: 82 would give family 9 and run past the colour
    /// table while painting.
    /// </summary>
    public static PictureRecipe Recipe(int number) => new(Size, Size, (c, _, _) => Paint(c, number), 1, 100f);

    private static void Paint(SKCanvas c, int number)
    {
        // Number 1 gives family 0 and cut 0, 9 gives 0 and 8, 10 gives 1 and 0, and 81 gives 8 and
        // 8.
        int family = (number - 1) / 9, cut = (number - 1) % 9;
        // Each cut moves the tint 40 degrees around the hue circle, so the nine members spread
        // over all of it, from 0 to 320.
        var colour = Ink.Mix(FamilyColours[family], Ink.Hsv(cut * 40f, 0.6f, 1f), 0.18f);
        const float m = Size / 2f, r = 52;
        Ink.GlowCircle(c, m, m, 44, Ink.Alpha(colour, 0.5f), 10);
        using (var stone = Cut(cut, m, m, r))
        using (var fill = Ink.Radial(new SKPoint(m - 16, m - 18), r * 1.4f, Ink.Light(colour, 0.55f), colour, Ink.Dark(colour, 0.5f)))
            Ink.Shape(c, stone, fill, 6);
        // Calling Cut again at 0.7 of the radius makes the inner line follow the stone's own
        // shape, like a facet.
        using (var inner = Cut(cut, m, m, r * 0.7f))
        using (var rim = Ink.Stroke(Ink.Alpha(Ink.Light(colour, 0.7f), 0.7f), 3))
            c.DrawPath(inner, rim);
        Glyph(c, family, m, m + 2, 24);
        using var sparkle = Ink.Fill(Ink.Alpha(SKColors.White, 0.85f));
        c.DrawCircle(m - 22, m - 24, 6, sparkle);
    }

    /// <summary>
    /// Returns a new path that the caller disposes. The factors even out the apparent sizes. The
    /// triangle also moves down by 0.12 r, because its tip lies a full radius above its centre but
    /// its base only half a radius below.
    /// </summary>
    private static SKPath Cut(int cut, float cx, float cy, float r) => cut switch
    {
        0 => Ink.Circle(cx, cy, r * 0.92f),
        1 => Ink.RoundRect(cx - r * 0.82f, cy - r * 0.82f, r * 1.64f, r * 1.64f, r * 0.25f),
        2 => Regular(cx, cy, r, 6, 0),
        3 => Regular(cx, cy + r * 0.12f, r * 1.05f, 3, -90),
        4 => Regular(cx, cy, r, 4, -90),
        5 => Ink.Oval(cx, cy, r * 0.72f, r * 0.95f),
        6 => Ink.Star(cx, cy, r, r * 0.68f, 8),
        7 => Heart(cx, cy, r),
        _ => Regular(cx, cy, r, 8, 22.5f),
    };

    private static SKPath Regular(float cx, float cy, float r, int sides, float rotation)
    {
        var pts = new SKPoint[sides];
        for (int i = 0; i < sides; i++)
        {
            // Since y grows downwards, -90 degrees points up: three sides from -90 give corners at
            // -90, 30 and 150, a triangle standing on its base. Eight sides from 22.5 get a flat
            // top.
            float a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Ink.Polygon(pts);
    }

    private static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        // Starts at the lower tip, and the second curve mirrors the first. They meet in the notch
        // at cy - 0.45 r.
        p.MoveTo(cx, cy + r * 0.9f);
        p.CubicTo(cx - r * 1.3f, cy, cx - r * 0.7f, cy - r * 1.1f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.7f, cy - r * 1.1f, cx + r * 1.3f, cy, cx, cy + r * 0.9f);
        p.Close();
        return p;
    }

    // A white glyph with a dark outline: the effect kind the family stands for.
    internal static void Glyph(SKCanvas c, int family, float x, float y, float s)
    {
        // The glyph scales with s around (x, y), reaching a little beyond s in most cases.
        // PowerPainter calls this with fixed family numbers, so the case numbers have to stay as
        // they are.
        using var path = new SKPath();
        switch (family)
        {
            case 0: // blade
                path.MoveTo(x, y - s * 1.2f); path.LineTo(x + s * 0.3f, y + s * 0.4f); path.LineTo(x + s * 0.8f, y + s * 0.4f);
                path.LineTo(x + s * 0.8f, y + s * 0.65f); path.LineTo(x + s * 0.2f, y + s * 0.65f); path.LineTo(x + s * 0.2f, y + s * 1.1f);
                path.LineTo(x - s * 0.2f, y + s * 1.1f); path.LineTo(x - s * 0.2f, y + s * 0.65f); path.LineTo(x - s * 0.8f, y + s * 0.65f);
                path.LineTo(x - s * 0.8f, y + s * 0.4f); path.LineTo(x - s * 0.3f, y + s * 0.4f); path.Close();
                break;
            case 1: // eye
                path.MoveTo(x - s * 1.1f, y); path.QuadTo(x, y - s * 1.1f, x + s * 1.1f, y); path.QuadTo(x, y + s * 1.1f, x - s * 1.1f, y); path.Close();
                break;
            case 2: // burst
                path.AddPath(Ink.Star(x, y, s * 1.15f, s * 0.5f, 6));
                break;
            case 3: // coin
                path.AddCircle(x, y, s * 0.95f);
                break;
            case 4: // feather
                path.MoveTo(x - s * 0.8f, y + s); path.QuadTo(x - s * 0.6f, y - s * 0.8f, x + s * 0.9f, y - s * 1.1f);
                path.QuadTo(x + s * 0.5f, y + s * 0.4f, x - s * 0.8f, y + s); path.Close();
                break;
            case 5: // horns
                path.MoveTo(x - s * 1.1f, y - s); path.QuadTo(x - s * 0.9f, y + s * 0.3f, x, y + s * 0.7f);
                path.QuadTo(x + s * 0.9f, y + s * 0.3f, x + s * 1.1f, y - s); path.QuadTo(x + s * 0.5f, y - s * 0.1f, x, y);
                path.QuadTo(x - s * 0.5f, y - s * 0.1f, x - s * 1.1f, y - s); path.Close();
                break;
            case 6: // crosshair
                path.AddCircle(x, y, s * 0.95f);
                path.AddRect(new SKRect(x - s * 0.14f, y - s * 1.25f, x + s * 0.14f, y + s * 1.25f));
                path.AddRect(new SKRect(x - s * 1.25f, y - s * 0.14f, x + s * 1.25f, y + s * 0.14f));
                break;
            case 7: // flame: a tall tongue with a small one at its side
                path.MoveTo(x, y + s);
                // The left side climbs to the small tongue's tip, dips into the notch beside it,
                // then rises to the tall tip at y - 1.3 s and returns down the right side.
                path.CubicTo(x - s, y + s, x - s, y - s * 0.1f, x - s * 0.4f, y - s * 0.6f);
                path.QuadTo(x - s * 0.4f, y - s * 0.05f, x - s * 0.05f, y + s * 0.05f);
                path.CubicTo(x - s * 0.15f, y - s * 0.6f, x + s * 0.2f, y - s * 0.9f, x + s * 0.1f, y - s * 1.3f);
                path.CubicTo(x + s * 1.15f, y - s * 0.5f, x + s * 1.05f, y + s, x, y + s);
                path.Close();
                break;
            default: // prism
                path.AddPath(Ink.Polygon(new SKPoint(x, y - s * 1.1f), new SKPoint(x + s, y + s * 0.8f), new SKPoint(x - s, y + s * 0.8f)));
                break;
        }
        // The stroke is 6 wide whatever s is, so small glyphs get a relatively heavier outline.
        // The fill drawn later hides its inner half.
        using var outline = Ink.Stroke(Ink.Alpha(Ink.Outline, 0.85f), 6);
        c.DrawPath(path, outline);
        using var fill = Ink.Fill(Ink.Alpha(SKColors.White, 0.95f));
        // Filling the crosshair's path would give a solid disc, so the path serves for the dark
        // outline alone. The white ring and two bars, thinner than those in the path, are drawn
        // separately on top.
        if (family == 6)
        {
            using var ring = Ink.Stroke(SKColors.White, 5);
            c.DrawCircle(x, y, s * 0.95f, ring);
            c.DrawRect(x - s * 0.1f, y - s * 1.2f, s * 0.2f, s * 2.4f, fill);
            c.DrawRect(x - s * 1.2f, y - s * 0.1f, s * 2.4f, s * 0.2f, fill);
            return;
        }
        c.DrawPath(path, fill);
        // The pupil and the coin's sign must follow the white fill, which would otherwise cover
        // them.
        if (family == 1) { using var pupil = Ink.Fill(Ink.Outline); c.DrawCircle(x, y, s * 0.35f, pupil); }
        if (family == 3) Ink.Label(c, "$", x, y, s * 1.3f, Ink.Dark(new SKColor(0xFFF2D25A), 0.2f), 0);
    }
}
