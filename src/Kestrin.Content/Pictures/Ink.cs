/*
 * Builds the SkiaSharp colours, paints and paths that painters combine, and draws common finished
 * forms with them. The colour functions feed the paint factories; Shaded and Ball turn one base
 * colour into a gradient and hand it to Shape, which fills the path and then strokes its edge. The
 * paint and path factories return new disposable objects that belong to the caller, while the
 * drawing methods dispose the ones they make themselves. No state is kept between calls, so what
 * ends up on top depends only on the order of drawing.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Drawing helpers shared by the painters: colours, gradients, outlines and glows in the game's palette.</summary>
internal static class Ink
{
    /// <summary>The dark violet of every outline, so all pictures read as one set.</summary>
    public static readonly SKColor Outline = new(0x24, 0x17, 0x33);

    public static SKColor Hsv(float h, float s, float v, float a = 1f)
    {
        // Wraps any angle into 0 to 360, negative ones included, because % keeps the sign in C#:
        // -30 gives -30, then 330, then 330, and 725 gives 5, then 365, then 5.
        h = ((h % 360) + 360) % 360;
        // FromHsv wants saturation and value as percentages, hence the factor 100. The cast cuts
        // the fraction off, so an alpha of 0.5 becomes 127.
        return SKColor.FromHsv(h, Math.Clamp(s, 0, 1) * 100, Math.Clamp(v, 0, 1) * 100, (byte)(Math.Clamp(a, 0, 1) * 255));
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Without the clamp a t outside 0 to 1 would push a channel past 0 to 255 and the byte
        // casts would give a wrong colour.
        t = Math.Clamp(t, 0, 1);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Alpha is mixed too, and White is opaque, so lightening a translucent colour also makes it
    /// more solid: alpha 100 at t 0.5 becomes 177. Dark does the same, as Outline is opaque.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Dark(SKColor c, float t) => Mix(c, Outline, t);
    /// <summary>
    /// Replaces the alpha the colour had instead of multiplying it, so a translucent colour can
    /// come out more solid.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)(Math.Clamp(a, 0, 1) * 255));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round joins and caps keep sharp corners from growing long spikes, but they also lengthen an
    /// open line by half the width at both ends.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// With null positions the colours are spread evenly: three of them sit at 0, 0.5 and 1. Clamp
    /// continues the end colours beyond a and b.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Takes one stop for each colour, rising from 0 to 1, for gradients whose colours are not
    /// evenly spaced.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft blurred copy of a path behind the shape.</summary>
    public static void Glow(SKCanvas c, SKPath path, SKColor color, float blur)
    {
        using var p = Fill(color);
        // The blur value is the sigma of a Gaussian, so the glow reaches well beyond that many
        // pixels. Call this before drawing the shape, or the glow covers it.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(path, p);
    }

    public static void GlowCircle(SKCanvas c, float x, float y, float r, SKColor color, float blur)
    {
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>Fills a path with a paint and draws the outline over it.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKPaint fill, float outline, SKColor? outlineColor = null)
    {
        c.DrawPath(path, fill);
        if (outline > 0)
        {
            // The stroke is centred on the path, so half its width lies outside: an outline of 6
            // needs 3 free pixels around the shape or the canvas edge cuts it.
            using var s = Stroke(outlineColor ?? Outline, outline);
            c.DrawPath(path, s);
        }
    }

    /// <summary>Fills with a vertical gradient from light at the top to dark at the bottom of its bounds, then outlines.</summary>
    public static void Shaded(SKCanvas c, SKPath path, SKColor baseColor, float outline, float light = 0.35f, float dark = 0.35f)
    {
        var b = path.Bounds;
        // The gradient ends 30% of the width to the right of its start, so the shading leans a
        // little: bounds from (0, 0) to (100, 100) run from (0, 0) to (30, 100).
        using var fill = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.3f + b.Left * 0.7f, b.Bottom),
            Light(baseColor, light), baseColor, Dark(baseColor, dark));
        Shape(c, path, fill, outline);
    }

    /// <summary>A round body shaded like a ball lit from the upper left.</summary>
    public static void Ball(SKCanvas c, SKPath path, SKColor baseColor, float outline)
    {
        var b = path.Bounds;
        float r = Math.Max(b.Width, b.Height);
        // The light sits 35% across and 30% down the bounds. For a 100 by 100 ball that is (35,
        // 30) with radius 85, and the plain base colour appears about 38 pixels from there.
        using var fill = Radial(new SKPoint(b.Left + b.Width * 0.35f, b.Top + b.Height * 0.3f), r * 0.85f,
            new[] { Light(baseColor, 0.45f), baseColor, Dark(baseColor, 0.45f) }, new[] { 0f, 0.45f, 1f });
        Shape(c, path, fill, outline);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        // The true closes the outline, so the first point need not be repeated and the stroke has
        // no gap.
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>A star with n points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int n, float rotation = -90)
    {
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Outer and inner corners alternate at 180 / n degrees. With n = 5 and the default
            // rotation they fall at -90, -54, -18 and so on; y grows downward, so -90 puts the
            // first tip at the top.
            float a = (rotation + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A faceted gem: a polygon with light and dark facets and a sparkle.</summary>
    public static void Gem(SKCanvas c, float cx, float cy, float r, SKColor color, float outline)
    {
        using var body = Polygon(new SKPoint(cx, cy - r), new SKPoint(cx + r * 0.85f, cy - r * 0.2f),
            new SKPoint(cx + r * 0.5f, cy + r), new SKPoint(cx - r * 0.5f, cy + r), new SKPoint(cx - r * 0.85f, cy - r * 0.2f));
        using (var fill = Linear(new SKPoint(cx - r, cy - r), new SKPoint(cx + r, cy + r), Light(color, 0.5f), color, Dark(color, 0.4f)))
            Shape(c, body, fill, outline);
        // The facet lies wholly inside the body, so drawing it after Shape leaves the outline
        // untouched.
        using var facet = Polygon(new SKPoint(cx, cy - r * 0.75f), new SKPoint(cx + r * 0.45f, cy - r * 0.15f),
            new SKPoint(cx, cy + r * 0.35f), new SKPoint(cx - r * 0.45f, cy - r * 0.15f));
        using (var fp = Fill(Alpha(Light(color, 0.6f), 0.7f))) c.DrawPath(facet, fp);
        using var sp = Fill(Alpha(SKColors.White, 0.9f));
        // The minimum of 1 keeps the sparkle visible on tiny gems: at r = 4 the radius would be
        // only 0.6.
        c.DrawCircle(cx - r * 0.3f, cy - r * 0.35f, Math.Max(1, r * 0.15f), sp);
    }

    /// <summary>Text in the game's bold face, centred on (x, y), with an outline.</summary>
    public static void Label(SKCanvas c, string text, float x, float y, float size, SKColor color, float outline, SKColor? outlineColor = null)
    {
        using var tf = Typeface();
        using var font = new SKFont(tf, size) { Edging = SKFontEdging.Antialias };
        float w = font.MeasureText(text);
        var m = font.Metrics;
        // Ascent is negative in Skia, so this centres the line's box and not its baseline: ascent
        // -40 and descent 10 put the baseline 15 below y, and the box runs from y - 25 to y + 25.
        float baseY = y - (m.Ascent + m.Descent) / 2;
        if (outline > 0)
        {
            // The outline goes under the fill here, the reverse of Shape, so only its outer half
            // shows and thin letters are not eaten away.
            using var sp = Stroke(outlineColor ?? Outline, outline);
            c.DrawText(text, x - w / 2, baseY, font, sp);
        }
        using var fp = Fill(color);
        c.DrawText(text, x - w / 2, baseY, font, fp);
    }

    private static SKTypeface Typeface()
    {
        var file = ContentFonts.PathOf(ContentFonts.ExtraBoldFile);
        // A font file that is missing or that Skia can't read falls back to the default face, so
        // labels are still drawn, though with other widths.
        return (File.Exists(file) ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
    }
}
