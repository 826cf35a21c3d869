/*
 * Turns the part of a sheet path after "Power/" into a picture recipe and holds the drawing code
 * behind it. Recipe matches the fixed names first, then splits the name at its slash into a kind
 * and an index or marker name, and returns a recipe whose closure calls the matching painter.
 * AllSheets lists the paths that Recipe should answer, so the two have to change together. The
 * painters trust the index they get, because Recipe has already held it against the counts
 * declared at the top, and those counts must agree with the colour tables.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// Pictures of the power screens under "Power/": the rank frames and ability cards of ranks 0 … 4 (grey, green, blue,
/// purple, gold), the empty jewel slot, the new / equipped / check markers, the 17 ability icons, the 5 element icons
/// and the jewel powder.
/// </summary>
internal static class PowerPainter
{
    /// <summary>
    /// These limit the indices Recipe accepts and drive the loops in AllSheets. RankCount and
    /// ElementCount must not exceed the lengths of RankColours and ElementColours, or painting the
    /// extra index throws.
    /// </summary>
    public const int RankCount = 5, AbilityCount = 17, ElementCount = 5;

    /// <summary>
    /// These are the names accepted after "Marker/", matched exactly, case included. A name added
    /// here also needs a case in Marker, otherwise it is drawn as the tick.
    /// </summary>
    public static readonly string[] Markers = { "New", "Equipped", "Check" };

    public static readonly SKColor[] RankColours =
    {
        new(0xFFA8B0C0), new(0xFF5CD65C), new(0xFF4AA8FF), new(0xFFB05CFF), new(0xFFFFC23A),
    };

    /// <summary>
    /// In the order of the cases in Element, so a colour and its symbol move together.
    /// </summary>
    private static readonly SKColor[] ElementColours =
    {
        new(0xFFFF5A3A), new(0xFF3A9AFF), new(0xFFFFD23A), new(0xFF4ACB5A), new(0xFF6AE8E0),
    };

    /// <summary>The recipe of "Power/" + name, or null.</summary>
    public static PictureRecipe Recipe(string name)
    {
        if (name == "Slot") return new(160, 160, (c, _, _) => Slot(c), 1, 100f);
        if (name == "SlotFilled") return new(160, 160, (c, _, _) => SlotFilled(c), 1, 100f);
        if (name == "Powder") return new(128, 128, (c, _, _) => Powder(c), 1, 100f);
        // "RankFrame/3" has its slash at 9, giving the kind "RankFrame" and the rest "3". A name
        // with no slash that was not matched above is unknown and yields null.
        int cut = name.IndexOf('/');
        if (cut < 0) return null;
        var kind = name[..cut];
        var rest = name.AsSpan(cut + 1);
        switch (kind)
        {
            case "RankFrame":
                // The index is parsed now and captured, so a bad one gives null here and never
                // reaches the colour tables at painting time.
                return PictureCatalog.TryIndex(rest, RankCount, out int f) ? new(160, 160, (c, _, _) => RankFrame(c, f), 1, 100f) : null;
            case "RankBack":
                return PictureCatalog.TryIndex(rest, RankCount, out int b) ? new(860, 220, (c, _, _) => RankBack(c, b), 1, 100f) : null;
            case "Ability":
                return PictureCatalog.TryIndex(rest, AbilityCount, out int a) ? new(128, 128, (c, _, _) => Ability(c, a), 1, 100f) : null;
            case "Element":
                return PictureCatalog.TryIndex(rest, ElementCount, out int e) ? new(128, 128, (c, _, _) => Element(c, e), 1, 100f) : null;
            case "Marker":
            {
                // A span cannot be captured by a lambda, so the marker's name is copied to a
                // string first.
                var m = rest.ToString();
                return Array.IndexOf(Markers, m) < 0 ? null : new(96, 96, (c, _, _) => Marker(c, m), 1, 100f);
            }
        }
        return null;
    }

    /// <summary>Every "Power/" sheet.</summary>
    public static IEnumerable<string> AllSheets()
    {
        // Yields 38 paths: 3 fixed, 5 frames, 5 backs, 17 abilities, 5 elements and 3 markers. A
        // new kind in Recipe has to be added here to be listed.
        yield return "Power/Slot";
        yield return "Power/SlotFilled";
        yield return "Power/Powder";
        for (int i = 0; i < RankCount; i++) yield return "Power/RankFrame/" + i;
        for (int i = 0; i < RankCount; i++) yield return "Power/RankBack/" + i;
        for (int i = 0; i < AbilityCount; i++) yield return "Power/Ability/" + i;
        for (int i = 0; i < ElementCount; i++) yield return "Power/Element/" + i;
        foreach (var m in Markers) yield return "Power/Marker/" + m;
    }

    private static void Slot(SKCanvas c)
    {
        using var back = Ink.RoundRect(8, 8, 144, 144, 26);
        using (var f = Ink.Linear(new SKPoint(0, 8), new SKPoint(0, 152), new SKColor(0xFF2A2350), new SKColor(0xFF1A1434))) Ink.Shape(c, back, f, 5);
        using var dash = Ink.Stroke(Ink.Alpha(SKColors.White, 0.25f), 4);
        // Dashes of 12 with gaps of 10, following the rounded inner square.
        dash.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 10f }, 0);
        c.DrawRoundRect(26, 26, 108, 108, 18, 18, dash);
        Ink.Label(c, "+", 80, 80, 64, Ink.Alpha(SKColors.White, 0.35f), 0);
    }

    // The slot under an equipped jewel: the same plate without the empty slot's dashes and "+".
    private static void SlotFilled(SKCanvas c)
    {
        // Size, corner and gradient repeat those in Slot; change both together, or the plate will
        // shift in look when a jewel is put in.
        using var back = Ink.RoundRect(8, 8, 144, 144, 26);
        using (var f = Ink.Linear(new SKPoint(0, 8), new SKPoint(0, 152), new SKColor(0xFF2A2350), new SKColor(0xFF1A1434))) Ink.Shape(c, back, f, 5);
    }

    // A transparent middle so the jewel picture shows through; rank 4 gets corner gems.
    private static void RankFrame(SKCanvas c, int rank)
    {
        var col = RankColours[rank];
        // Glow, outline and band follow one rounded square with strokes of different widths. The
        // outline is 16 wide and the band 9, so 3.5 of dark remains on both sides; the glow is
        // seen where its blur spreads past the outline.
        using var glow = Ink.Stroke(Ink.Alpha(col, 0.45f), 14);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        c.DrawRoundRect(12, 12, 136, 136, 26, 26, glow);
        using var outer = Ink.Stroke(Ink.Outline, 16);
        c.DrawRoundRect(12, 12, 136, 136, 26, 26, outer);
        using var band = Ink.Stroke(col, 9);
        // The shader takes over from the stroke's plain colour and runs light to dark from corner
        // to corner. The null positions space the three colours evenly.
        band.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(160, 160),
            new[] { Ink.Light(col, 0.5f), col, Ink.Dark(col, 0.35f) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(12, 12, 136, 136, 26, 26, band);
        // Rank r shows r + 1 stars, 20 apart and centred on 80: rank 3 gives x = 50, 70, 90 and
        // 110. The division must stay in floating point, since whole-number division would push
        // the row for odd ranks 10 to the right.
        for (int i = 0; i <= rank; i++)
        {
            float x = 80 + (i - rank / 2f) * 20;
            using var star = Ink.Star(x, 146, 10, 4.5f, 5);
            using var sf = Ink.Fill(Ink.Light(col, 0.3f));
            Ink.Shape(c, star, sf, 3);
        }
    }

    private static void RankBack(SKCanvas c, int rank)
    {
        var col = RankColours[rank];
        using var body = Ink.RoundRect(6, 6, 848, 200, 36);
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, 206), Ink.Dark(col, 0.45f), Ink.Dark(col, 0.7f))) Ink.Shape(c, body, f, 6);
        using var band = Ink.Stroke(Ink.Alpha(Ink.Light(col, 0.3f), 0.9f), 5);
        c.DrawRoundRect(18, 18, 824, 176, 28, 28, band);
        using var shine = Ink.Fill(Ink.Alpha(SKColors.White, 0.08f));
        c.DrawRoundRect(24, 22, 812, 70, 24, 24, shine);
        // Just the two highest ranks sparkle. The six stars run from x = 120 to 770 and alternate
        // between y = 40 and y = 170, near the top and bottom edges.
        if (rank >= 3)
            for (int i = 0; i < 6; i++)
            {
                using var sparkle = Ink.Star(120 + i * 130, 40 + (i % 2) * 130, 9, 3, 4);
                using var sp = Ink.Fill(Ink.Alpha(Ink.Light(col, 0.6f), 0.7f));
                c.DrawPath(sparkle, sp);
            }
    }

    /// <summary>
    /// The shared round plate under ability and element symbols. It leaves a margin of 10 in the
    /// 128 × 128 picture.
    /// </summary>
    private static void Disc(SKCanvas c, SKColor col)
    {
        using var disc = Ink.Circle(64, 64, 54);
        Ink.Ball(c, disc, col, 6);
    }

    // Glyph by what the ability raises (damage, critical chance, critical damage, percent bonus); badges for bosses
    // (horns) and correct timing (a star); a coin for the gold ability.
    private static void Ability(SKCanvas c, int a)
    {
        // Handled before the arithmetic below, which would otherwise treat 16 as kind 0 with the
        // timing star, the same picture as ability 8.
        if (a == 16)
        {
            Disc(c, new SKColor(0xFF3AAE5A));
            RunePainter.Glyph(c, 3, 64, 64, 30);
            return;
        }
        // Indices 0 to 15 are four groups of four: plain, boss, timing, and both. The place within
        // the group picks the glyph, so 13 has 13 / 4 = 3, which is odd and means boss, is at
        // least 8 and means timing, and 13 % 4 = 1 selects the second glyph.
        bool boss = (a / 4) % 2 == 1, timing = a >= 8;
        Disc(c, boss ? new SKColor(0xFF8A4AD8) : new SKColor(0xFF3A78D8));
        switch (a % 4)
        {
            case 0: RunePainter.Glyph(c, 0, 64, 64, 30); break;
            case 1: RunePainter.Glyph(c, 6, 64, 64, 28); break;
            case 2: RunePainter.Glyph(c, 2, 64, 64, 30); break;
            default: Ink.Label(c, "%", 64, 66, 66, SKColors.White, 7); break;
        }
        // The boss mark sits at the upper left and the timing star at the lower right, so
        // abilities 12 to 15 can carry both.
        if (boss) RunePainter.Glyph(c, 5, 34, 28, 13);
        if (timing)
        {
            using var star = Ink.Star(100, 100, 22, 9, 5);
            using var sf = Ink.Fill(new SKColor(0xFFFFD04A));
            Ink.Shape(c, star, sf, 4);
        }
    }

    private static void Element(SKCanvas c, int e)
    {
        var col = ElementColours[e];
        // The plate is darkened so that the symbol stands out against its own element's colour.
        Disc(c, Ink.Dark(col, 0.25f));
        using var path = new SKPath();
        switch (e)
        {
            // Cases that draw their symbol directly return at once; the drop and the bolt fill in
            // the path and go on to the shared outline and fill below.
            case 0: RunePainter.Glyph(c, 7, 64, 64, 34); return; // fire
            case 1: // water drop
                path.MoveTo(64, 22); path.CubicTo(96, 62, 98, 100, 64, 102); path.CubicTo(30, 100, 32, 62, 64, 22); path.Close();
                break;
            case 2: // lightning
                path.AddPoly(new[] { new SKPoint(74, 18), new SKPoint(38, 70), new SKPoint(62, 70), new SKPoint(52, 110), new SKPoint(92, 54), new SKPoint(68, 54) });
                break;
            case 3: RunePainter.Glyph(c, 4, 64, 64, 34); return; // life leaf
            default: // wind: three sweeping strokes
                // The same strokes are drawn twice, dark at 14 and then white at 7, which leaves
                // an outline of 3.5 around the white.
                using (var stroke = Ink.Stroke(Ink.Outline, 14)) DrawWind(c, stroke);
                using (var stroke = Ink.Stroke(SKColors.White, 7)) DrawWind(c, stroke);
                return;
        }
        // The stroke straddles the path's edge and the white fill then covers its inner half, so 3
        // of outline remains outside the symbol.
        using var outline = Ink.Stroke(Ink.Outline, 6);
        c.DrawPath(path, outline);
        using var fill = Ink.Fill(SKColors.White);
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Sets round ends on the caller's paint, so that paint is changed on return. Going down, the
    /// strokes start 6 further right and end 8 further left, each shorter than the one above.
    /// </summary>
    private static void DrawWind(SKCanvas c, SKPaint p)
    {
        p.StrokeCap = SKStrokeCap.Round;
        for (int i = 0; i < 3; i++)
        {
            using var w = new SKPath();
            float y = 42 + i * 22;
            w.MoveTo(26 + i * 6, y);
            w.CubicTo(60, y - 12, 86, y + 10, 100 - i * 8, y - 10);
            c.DrawPath(w, p);
        }
    }

    /// <summary>
    /// Recipe lets through just the names in Markers, so the default case stands for "Check".
    /// </summary>
    private static void Marker(SKCanvas c, string kind)
    {
        switch (kind)
        {
            case "New":
                using (var tag = Ink.RoundRect(4, 26, 88, 44, 16))
                using (var f = Ink.Linear(new SKPoint(0, 26), new SKPoint(0, 70), new SKColor(0xFFFF6A5A), new SKColor(0xFFD8283A))) Ink.Shape(c, tag, f, 4);
                Ink.Label(c, "NEW", 48, 48, 30, SKColors.White, 4);
                break;
            case "Equipped":
                using (var shield = Ink.Circle(48, 48, 38)) Ink.Ball(c, shield, new SKColor(0xFF3AAE5A), 5);
                Ink.Label(c, "E", 48, 50, 46, SKColors.White, 5);
                break;
            default:
                using (var disc = Ink.Circle(48, 48, 40)) Ink.Ball(c, disc, new SKColor(0xFFFFC23A), 5);
                using (var tick = new SKPath())
                {
                    tick.MoveTo(26, 50); tick.LineTo(42, 66); tick.LineTo(72, 32);
                    // The dark tick is 6 wider than the white one drawn over it, leaving a 3 wide
                    // border. Round caps and joins on both keep that border even at the ends and
                    // the corner.
                    using var o = Ink.Stroke(Ink.Outline, 14) ;
                    o.StrokeCap = SKStrokeCap.Round; o.StrokeJoin = SKStrokeJoin.Round;
                    c.DrawPath(tick, o);
                    using var w = Ink.Stroke(SKColors.White, 8);
                    w.StrokeCap = SKStrokeCap.Round; w.StrokeJoin = SKStrokeJoin.Round;
                    c.DrawPath(tick, w);
                }
                break;
        }
    }

    private static void Powder(SKCanvas c)
    {
        using var heap = new SKPath();
        // The control point at y = 30 is not reached: the heap peaks at y = 67, which leaves clear
        // space for the gems above it.
        heap.MoveTo(14, 104); heap.QuadTo(64, 30, 114, 104); heap.Close();
        using (var f = Ink.Linear(new SKPoint(0, 40), new SKPoint(0, 104), new SKColor(0xFFE8B0FF), new SKColor(0xFF8A4AD8))) Ink.Shape(c, heap, f, 5);
        // The gems sit 15 apart from x = 34 to 94 and alternate between y = 28 and y = 42 to form
        // a zigzag.
        for (int i = 0; i < 5; i++) Ink.Gem(c, 34 + i * 15, 28 + (i % 2) * 14, 9, new SKColor(0xFFFF7AD8), 2);
    }
}
