/*
 * Draws face and body parts on a caller's Skia canvas, in absolute coordinates with y growing
 * downward. Eyes lays out a row and hands each position to Eye; Eye and Mouth pick their shapes
 * from the mood, the wings follow a flap amount instead, and the other parts look the same in
 * every frame. No state is kept between calls, so stacking is up to the caller: wings and horns go
 * down before the body that hides their roots, and faces and highlights go on top.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>The state a creature frame shows: its eyes and mouth follow it.</summary>
internal enum CreatureMood { Idle, Breathe, Blink, Die, Attack }

/// <summary>Eyes, mouths, horns, wings and limbs shared by the creature and companion painters.</summary>
internal static class CreatureFace
{
    /// <summary>
    /// Spacing is measured from eye centre to eye centre, and a count of zero draws nothing.
    /// </summary>
    public static void Eyes(SKCanvas c, float x, float y, float r, float spacing, CreatureMood mood, SKColor iris, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x: two eyes 56 apart land at x - 28 and x + 28, three eyes 38
            // apart at x - 38, x and x + 38.
            float ex = count == 1 ? x : x + (i - (count - 1) / 2f) * spacing;
            // In a row of three the middle eye is larger and sits higher: with r = 14 it gets
            // radius 17.5 and moves up 5.6.
            float er = count == 3 && i == 1 ? r * 1.25f : r;
            float ey = count == 3 && i == 1 ? y - r * 0.4f : y;
            // The last argument is the side for the brow: -1 left of centre, 1 right of centre, 0
            // for a single or middle eye.
            Eye(c, ex, ey, er, mood, iris, count == 1 ? 0 : (i < count / 2f - 0.5f ? -1 : i > count / 2f - 0.5f ? 1 : 0));
        }
    }

    /// <summary>
    /// Die and Blink return early with plain strokes, so iris and side have no effect in those
    /// moods.
    /// </summary>
    public static void Eye(SKCanvas c, float x, float y, float r, CreatureMood mood, SKColor iris, int side)
    {
        if (mood == CreatureMood.Die)
        {
            using var s = Ink.Stroke(Ink.Outline, Math.Max(3, r * 0.35f));
            c.DrawLine(x - r * 0.6f, y - r * 0.6f, x + r * 0.6f, y + r * 0.6f, s);
            c.DrawLine(x + r * 0.6f, y - r * 0.6f, x - r * 0.6f, y + r * 0.6f, s);
            return;
        }
        if (mood == CreatureMood.Blink)
        {
            using var s = Ink.Stroke(Ink.Outline, Math.Max(3, r * 0.3f));
            using var arc = new SKPath();
            arc.MoveTo(x - r * 0.8f, y);
            arc.QuadTo(x, y + r * 0.6f, x + r * 0.8f, y);
            c.DrawPath(arc, s);
            return;
        }
        using (var white = Ink.Circle(x, y, r))
            Ink.Shape(c, white, Ink.Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.3f, SKColors.White, new SKColor(0xFFD9DCEB)), Math.Max(2.5f, r * 0.18f));
        // In Attack the iris shrinks and is centred for a stare; otherwise it is wider and sits
        // slightly right of centre. Pupil and glint are sized from pr, so they shrink with it.
        float pr = mood == CreatureMood.Attack ? r * 0.45f : r * 0.58f;
        float px = x + (mood == CreatureMood.Attack ? 0 : r * 0.12f), py = y + r * 0.1f;
        using (var irisPaint = Ink.Radial(new SKPoint(px, py), pr, Ink.Light(iris, 0.2f), Ink.Dark(iris, 0.3f)))
            c.DrawCircle(px, py, pr, irisPaint);
        using (var pupil = Ink.Fill(Ink.Outline)) c.DrawCircle(px, py, pr * 0.5f, pupil);
        using (var glint = Ink.Fill(SKColors.White)) c.DrawCircle(px - pr * 0.35f, py - pr * 0.4f, Math.Max(1.5f, pr * 0.3f), glint);
        if (mood == CreatureMood.Attack && side != 0)
        {
            // Angry brows slant down towards the middle.
            using var brow = Ink.Stroke(Ink.Outline, Math.Max(3, r * 0.35f));
            // Multiplying by side mirrors the brow: its outer end is at 1.3 r above the eye centre
            // and its inner end at 0.75 r. A side of 0 would collapse that slant, hence the check
            // above.
            c.DrawLine(x + side * r * 1.0f, y - r * 1.3f, x - side * r * 0.7f, y - r * 0.75f, brow);
        }
    }

    /// <summary>
    /// The value w is a scale, not the exact width: the smile spans 0.9 w and the open mouth 1.2 w.
    /// Fangs and teeth show only on the smile, because Attack and Die return before reaching them.
    /// </summary>
    public static void Mouth(SKCanvas c, float x, float y, float w, CreatureMood mood, bool fangs = false, bool teeth = false)
    {
        using var ink = Ink.Stroke(Ink.Outline, Math.Max(3, w * 0.12f));
        if (mood == CreatureMood.Attack)
        {
            using var open = new SKPath();
            open.MoveTo(x - w * 0.6f, y - w * 0.1f);
            open.QuadTo(x, y - w * 0.25f, x + w * 0.6f, y - w * 0.1f);
            open.QuadTo(x, y + w * 0.9f, x - w * 0.6f, y - w * 0.1f);
            open.Close();
            using (var f = Ink.Linear(new SKPoint(x, y), new SKPoint(x, y + w * 0.7f), new SKColor(0xFF5A1028), new SKColor(0xFFB0304A)))
                Ink.Shape(c, open, f, Math.Max(2.5f, w * 0.1f));
            using var tooth = Ink.Fill(SKColors.White);
            // Steps from -1 to 1, giving one tooth on each side of the middle, hanging from the
            // upper lip.
            for (int i = -1; i <= 1; i += 2)
            {
                using var t = Ink.Polygon(new SKPoint(x + i * w * 0.35f - w * 0.1f, y - w * 0.15f), new SKPoint(x + i * w * 0.35f + w * 0.1f, y - w * 0.15f), new SKPoint(x + i * w * 0.35f, y + w * 0.12f));
                c.DrawPath(t, tooth);
            }
            return;
        }
        if (mood == CreatureMood.Die)
        {
            using var wob = new SKPath();
            wob.MoveTo(x - w * 0.45f, y + w * 0.1f);
            // Zigzags in four steps of 0.225 w, ending level with the start. With w = 40 it runs
            // from x - 18 to x + 18, with y going 4, -3.2, 4, -3.2, 4.
            for (int i = 1; i <= 4; i++) wob.LineTo(x - w * 0.45f + i * w * 0.225f, y + (i % 2 == 0 ? w * 0.1f : -w * 0.08f));
            c.DrawPath(wob, ink);
            return;
        }
        using var smile = new SKPath();
        smile.MoveTo(x - w * 0.45f, y);
        smile.QuadTo(x, y + w * 0.45f, x + w * 0.45f, y);
        c.DrawPath(smile, ink);
        using var white = Ink.Fill(SKColors.White);
        if (fangs)
            for (int i = -1; i <= 1; i += 2)
            {
                using var t = Ink.Polygon(new SKPoint(x + i * w * 0.25f - w * 0.09f, y + w * 0.12f), new SKPoint(x + i * w * 0.25f + w * 0.09f, y + w * 0.12f), new SKPoint(x + i * w * 0.25f, y + w * 0.38f));
                Ink.Shape(c, t, white, 2f);
            }
        if (teeth)
            for (int i = -2; i <= 2; i++)
            {
                // The tops of the five teeth rise towards the corners as the smile does, from 0.06
                // w below y in the middle to 0.02 w above it at the ends, while the points stay
                // level.
                using var t = Ink.Polygon(new SKPoint(x + i * w * 0.16f - w * 0.07f, y + w * 0.06f + Math.Abs(i) * -w * 0.04f), new SKPoint(x + i * w * 0.16f + w * 0.07f, y + w * 0.06f + Math.Abs(i) * -w * 0.04f), new SKPoint(x + i * w * 0.16f, y + w * 0.24f));
                Ink.Shape(c, t, white, 1.5f);
            }
    }

    /// <summary>
    /// Here spacing is the distance from x to each cheek, so the cheeks are twice that apart,
    /// unlike the spacing in Eyes.
    /// </summary>
    public static void Cheeks(SKCanvas c, float x, float y, float spacing, float r)
    {
        using var p = Ink.Fill(Ink.Alpha(new SKColor(0xFFFF6F91), 0.45f));
        c.DrawOval(x - spacing, y, r, r * 0.6f, p);
        c.DrawOval(x + spacing, y, r, r * 0.6f, p);
    }

    /// <summary>
    /// The sign of lean sets the direction of the tip: length 44 and lean -0.8 put it 17.6 left of
    /// x and 44 above y.
    /// </summary>
    public static void Horn(SKCanvas c, float x, float y, float len, float lean, SKColor color)
    {
        using var h = new SKPath();
        h.MoveTo(x - len * 0.22f, y);
        h.QuadTo(x + lean * len * 0.2f, y - len * 0.5f, x + lean * len * 0.5f, y - len);
        h.QuadTo(x + lean * len * 0.05f + len * 0.1f, y - len * 0.4f, x + len * 0.22f, y);
        h.Close();
        Ink.Shaded(c, h, color, 3f, 0.5f, 0.3f);
    }

    /// <summary>A membrane wing (bat, dragon); flap raises the tip.</summary>
    public static void BatWing(SKCanvas c, float x, float y, float span, int side, float flap, SKColor color)
    {
        using var w = new SKPath();
        // With span 84 the tip is 46.2 above y at flap 0 and 75.6 at flap 1; a negative flap lets
        // it droop.
        float tipY = y - span * (0.55f + flap * 0.35f);
        w.MoveTo(x, y - span * 0.15f);
        w.QuadTo(x + side * span * 0.5f, tipY - span * 0.1f, x + side * span, tipY);
        // From the tip the lower edge returns to the body in three scallops; side only mirrors x,
        // so both wings share one outline.
        w.LineTo(x + side * span * 0.92f, y + span * 0.05f);
        w.QuadTo(x + side * span * 0.8f, y - span * 0.08f, x + side * span * 0.62f, y + span * 0.12f);
        w.QuadTo(x + side * span * 0.5f, y - span * 0.02f, x + side * span * 0.32f, y + span * 0.18f);
        w.QuadTo(x + side * span * 0.2f, y + span * 0.05f, x, y + span * 0.2f);
        w.Close();
        Ink.Shaded(c, w, color, 3f, 0.3f, 0.35f);
    }

    /// <summary>A rounded feathered wing (owl, angel).</summary>
    public static void FeatherWing(SKCanvas c, float x, float y, float span, int side, float flap, SKColor color)
    {
        c.Save();
        // Positive angles turn clockwise on the canvas, so the minus sign makes a positive flap
        // raise either wing.
        c.RotateDegrees(-side * flap * 25, x, y);
        // Runs from the outermost feather inwards, so the largest and darkest one ends up on top.
        for (int i = 2; i >= 0; i--)
        {
            using var f = Ink.Oval(x + side * span * (0.45f + i * 0.12f), y + i * span * 0.12f, span * (0.5f - i * 0.08f), span * 0.22f);
            Ink.Shaded(c, f, Ink.Light(color, i * 0.1f), 3f, 0.3f, 0.3f);
        }
        c.Restore();
    }

    public static void Shadow(SKCanvas c, float x, float y, float rx)
    {
        using var p = Ink.Fill(Ink.Alpha(Ink.Outline, 0.35f));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawOval(x, y, rx, rx * 0.22f, p);
    }

    /// <summary>A glossy highlight on the upper left of a round body.</summary>
    public static void Shine(SKCanvas c, float x, float y, float r)
    {
        using var p = Ink.Fill(Ink.Alpha(SKColors.White, 0.65f));
        c.Save();
        c.RotateDegrees(-30, x, y);
        c.DrawOval(x, y, r, r * 0.5f, p);
        c.Restore();
        // Drawn after Restore, so this dot's offset is not tilted with the oval.
        c.DrawCircle(x + r * 1.1f, y + r * 0.5f, r * 0.25f, p);
    }
}
