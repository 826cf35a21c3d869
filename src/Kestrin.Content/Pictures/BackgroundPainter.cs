/*
 * Turns a theme index into picture recipes and holds the painters behind them. The public
 * factories wrap a private Paint method in a recipe, and painting happens when the recipe's
 * delegate is run with a canvas and a seeded random source. The painters work from back to front,
 * so a later call covers an earlier one and the order of statements is part of the picture.
 * Backdrop and mountain share the ridge, snow cap and Decorate helpers, while Plant also serves
 * the foreground. The class keeps no mutable state; what the helpers share is the random source,
 * so adding, removing or moving one draw changes whatever is drawn from it afterwards.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The pictures of a background theme: "BG" (full-screen backdrop, its sky thinning towards the top so the sky layers
/// behind show through), "Fr" (foreground framing at the screen's lower edges), "Mountain" (the drifting mid-ground
/// range), "Tower" (one floor of the tower wall, tiling upwards) and "Land" (the ground strip, themes 0 to 3).
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>
    /// Sizes are in pixels, and the painters also use fixed coordinates inside them (horizon at
    /// 600, tower windows at 240 and 560), so changing a size does not rescale the drawing. With
    /// the pixelsPerUnit values below, the backdrop measures 540 / 96 = 5.625 by 960 / 96 = 10
    /// units and a tower floor 4.8 by 8.59.
    /// </summary>
    public const int ScreenW = 540, ScreenH = 960;
    public const int TowerW = 480, TowerH = 859;
    public const int MountainW = 720, MountainH = 480;
    public const int LandW = 720, LandH = 300;

    /// <summary>
    /// Reads the theme table while the recipe is being built, so an index without a theme fails in
    /// the factory call and not later inside the painting delegate.
    /// </summary>
    private static int Scale(int theme) => Theme.All[theme].Flora == Flora.Retro ? 4 : 1;

    public static PictureRecipe Backdrop(int theme) => new(ScreenW, ScreenH, (c, _, r) => PaintBackdrop(c, Theme.All[theme], r), pixelsPerUnit: 96f, pixelScale: Scale(theme));
    public static PictureRecipe Foreground(int theme) => new(ScreenW, ScreenH, (c, _, r) => PaintForeground(c, Theme.All[theme], r), pixelsPerUnit: 96f, pixelScale: Scale(theme));
    /// <summary>
    /// Of the recipes here, this one sets its own pivot, centred across the width with y at 0, so
    /// its placement in the scene depends on that point.
    /// </summary>
    public static PictureRecipe Mountain(int theme) => new(MountainW, MountainH, (c, _, r) => PaintMountain(c, Theme.All[theme], r), pixelsPerUnit: 80f, pivot: new System.Numerics.Vector2(0.5f, 0f), pixelScale: Scale(theme));
    /// <summary>
    /// Returns null for a theme without a tower, so callers must check before using the recipe.
    /// </summary>
    public static PictureRecipe Tower(int theme) => Theme.All[theme].HasTower ? new(TowerW, TowerH, (c, _, r) => PaintTower(c, Theme.All[theme], r), pixelsPerUnit: 100f, pixelScale: Scale(theme)) : null;
    public static PictureRecipe Land(int theme) => new(LandW, LandH, (c, _, r) => PaintLand(c, Theme.All[theme], r), pixelsPerUnit: 120f, pixelScale: Scale(theme));

    /// <summary>A smooth seeded ridge line: height offset at x.</summary>
    private static Func<float, float> Ridge(SeededRandom rng, float amp, float baseFreq)
    {
        // The four phases are drawn here, once, and captured. The returned function is therefore
        // pure: the same x gives the same height however often it is asked, and a ridge costs
        // exactly four random draws.
        var ph = new float[4];
        for (int i = 0; i < 4; i++) ph[i] = rng.Range(0, MathF.PI * 2);
        // The weights add up to 1 (0.55 + 0.25 + 0.13 + 0.07), which keeps the result between -amp
        // and +amp. The first wave sets the broad shape: at a baseFreq of 0.012 it repeats about
        // every 524 pixels, nearly the backdrop's width.
        return x => amp * (0.55f * MathF.Sin(x * baseFreq + ph[0]) + 0.25f * MathF.Sin(x * baseFreq * 2.3f + ph[1])
                           + 0.13f * MathF.Sin(x * baseFreq * 5.1f + ph[2]) + 0.07f * MathF.Sin(x * baseFreq * 11.7f + ph[3]));
    }

    /// <summary>
    /// Builds a closed silhouette from the ridge line down to bottom; the caller owns the path and
    /// disposes it. Canvas y grows downwards, so a positive ridge value is subtracted to raise the
    /// line.
    /// </summary>
    private static SKPath RidgePath(float width, float bottom, float baseY, Func<float, float> ridge, bool sharp = false)
    {
        var p = new SKPath();
        p.MoveTo(0, bottom);
        // Samples every 6 pixels. Both widths in use, 540 and 720, divide by 6, so the last sample
        // lands exactly on the right edge; another width would slope from its last sample to the
        // bottom corner.
        for (float x = 0; x <= width; x += 6)
        {
            float y = baseY - ridge(x);
            // Raises the line by 0 to 30 pixels. The absolute sine touches zero with a kink about
            // every 157 pixels, which cuts sharp notches between the summits.
            if (sharp) y -= MathF.Abs(MathF.Sin(x * 0.02f)) * 30;
            p.LineTo(x, y);
        }
        p.LineTo(width, bottom);
        p.Close();
        return p;
    }

    /// <summary>
    /// Paints a vertical gradient down to the horizon and a flat SkyBottom beneath it. The middle
    /// stop's opacity lies halfway between topAlpha and 1, so a topAlpha of 0.4 gives 0.7 there,
    /// and 1 keeps it at 1.
    /// </summary>
    private static void Sky(SKCanvas c, Theme t, float w, float h, float horizon, float topAlpha)
    {
        using var sky = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, horizon),
            new[] { Ink.Alpha(t.SkyTop, topAlpha), Ink.Alpha(Ink.Mix(t.SkyTop, t.SkyBottom, 0.5f), 0.5f + topAlpha * 0.5f), t.SkyBottom }, new[] { 0f, 0.55f, 1f });
        // Runs 2 pixels past the horizon so that the gradient and the flat fill overlap and leave
        // no gap between them.
        c.DrawRect(0, 0, w, horizon + 2, sky);
        using var below = Ink.Fill(t.SkyBottom);
        c.DrawRect(0, horizon, w, h - horizon, below);
    }

    private static void Stars(SKCanvas c, SeededRandom rng, float w, float h, int count, float alpha)
    {
        using var p = Ink.Fill(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(0.6f, 1.8f);
            // One paint serves all the stars. The colour set here also applies to the sparkle
            // below, so a star and its rays share the same opacity.
            p.Color = Ink.Alpha(SKColors.White, alpha * rng.Range(0.4f, 1f));
            c.DrawCircle(x, y, r, p);
            // Radii range from 0.6 to 1.8, so only the top sixth of that range gets four-pointed
            // rays.
            if (r > 1.6f)
            {
                using var s = Ink.Star(x, y, r * 4, r * 0.6f, 4);
                c.DrawPath(s, p);
            }
        }
    }

    private static void PaintBackdrop(SKCanvas c, Theme t, SeededRandom rng)
    {
        // The horizon is the reference for the layers below: the ranges have their baselines at
        // 530, 630 and 760, with falling amplitude and rising frequency as they come nearer.
        const float w = ScreenW, h = ScreenH, horizon = 600;
        Sky(c, t, w, h, horizon, t.Flora == Flora.Retro ? 1f : 0.4f);
        // Stars stop at y 540, short of the horizon. They use random draws only at night, so
        // switching Night on a theme also moves its sun or moon and reshapes its hills.
        if (t.Night) Stars(c, rng, w, horizon * 0.9f, 90, 0.9f);
        // Sun or moon.
        float sx = rng.Range(110, 430), sy = rng.Range(190, 330);
        if (t.Flora == Flora.Stars)
        {
            // The ring is drawn after the planet and so crosses its face. The small moon's x is w
            // - sx / 2, between 325 and 485, which keeps it in the right half wherever the planet
            // falls.
            using (var planet = Ink.Circle(sx, sy, 70)) Ink.Ball(c, planet, new SKColor(0xFF9A7AFF), 0);
            using var ring = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFE0A8), 0.8f), 7);
            c.DrawOval(sx, sy, 120, 22, ring);
            using (var moon = Ink.Circle(w - sx * 0.5f, sy + 160, 26)) Ink.Ball(c, moon, new SKColor(0xFFFFC0D8), 0);
            using var neb = Ink.Radial(new SKPoint(w * 0.3f, 120), 220, Ink.Alpha(new SKColor(0xFFFF5CC8), 0.35f), SKColors.Transparent);
            c.DrawRect(0, 0, w, h, neb);
        }
        else if (t.Flora != Flora.Retro)
        {
            var glow = t.Night ? new SKColor(0xFFFFF6D8) : t.Accent;
            // The halo ends in the same colour at zero alpha, so only the opacity changes along
            // the radius and the hue stays the same up to the rim.
            using var halo = Ink.Radial(new SKPoint(sx, sy), 170, Ink.Alpha(glow, 0.55f), Ink.Alpha(glow, 0));
            c.DrawCircle(sx, sy, 170, halo);
            using var disc = Ink.Fill(t.Night ? new SKColor(0xFFFFF4D6) : Ink.Light(t.Accent, 0.5f));
            c.DrawCircle(sx, sy, t.Night ? 38 : 52, disc);
            if (t.Night)
            {
                using var crater = Ink.Fill(Ink.Alpha(new SKColor(0xFFD8CCA8), 0.6f));
                c.DrawCircle(sx - 10, sy - 8, 8, crater);
                c.DrawCircle(sx + 12, sy + 10, 5, crater);
            }
        }
        else
        {
            using var cloud = Ink.Fill(SKColors.White);
            for (int i = 0; i < 3; i++)
            {
                // Gives cloud centres at x 80, 250 and 420, with the middle one 90 pixels lower.
                // No random draws are used here.
                float cx = 80 + i * 170, cy = 160 + (i % 2) * 90;
                c.DrawRect(cx - 40, cy, 80, 24, cloud);
                c.DrawRect(cx - 24, cy - 16, 48, 16, cloud);
            }
        }
        // Three ranges, paler with distance.
        var haze = t.SkyBottom;
        // Features that belong to the distance (snow caps, volcano, far skyline) are painted
        // between this range and the middle one, so that the middle range hides their feet.
        using (var far = RidgePath(w, h, horizon - 70, Ridge(rng, 70, 0.012f), t.Flora is Flora.Snow or Flora.Volcano))
        using (var fp = Ink.Linear(new SKPoint(0, horizon - 160), new SKPoint(0, horizon + 60), Ink.Mix(t.Far, haze, 0.25f), Ink.Mix(t.Far, haze, 0.6f)))
            c.DrawPath(far, fp);
        if (t.Flora == Flora.Snow) SnowCaps(c, w, horizon - 70, rng);
        // The cone stands on y 680, while the middle range's crest lies between 590 and 670, so
        // its base is covered along its full width.
        if (t.Flora == Flora.Volcano) Volcano(c, t, w * 0.62f, horizon - 40);
        if (t.Flora == Flora.City) Skyline(c, t, w, horizon + 40, rng, 0.55f);
        using (var mid = RidgePath(w, h, horizon + 30, Ridge(rng, 40, 0.018f)))
        using (var mp = Ink.Linear(new SKPoint(0, horizon - 20), new SKPoint(0, horizon + 160), Ink.Mix(t.Near, haze, 0.35f), Ink.Mix(t.Near, t.Ground, 0.5f)))
            c.DrawPath(mid, mp);
        if (t.Flora == Flora.City) Skyline(c, t, w, horizon + 150, rng, 1f);
        using (var near = RidgePath(w, h, horizon + 160, Ridge(rng, 30, 0.025f)))
        using (var np = Ink.Linear(new SKPoint(0, horizon + 120), new SKPoint(0, h), t.Near, t.Ground, Ink.Dark(t.Ground, 0.3f)))
            c.DrawPath(near, np);
        // Plants come after the near range because they stand on it. The band is 750 to 960, and
        // Decorate places them in its upper 45 percent, down to about y 844.
        Decorate(c, t, rng, w, horizon + 150, h, 14, 0.8f);
        // Soft light from the top and a touch of mist on the horizon.
        using var mist = Ink.Linear(new SKPoint(0, horizon - 40), new SKPoint(0, horizon + 120), Ink.Alpha(haze, 0), Ink.Alpha(haze, 0.35f), Ink.Alpha(haze, 0));
        // The rectangle covers exactly the 160 pixels the gradient spans, from 560 to 720. The
        // mist has zero alpha at both ends, so the rectangle shows no edge.
        c.DrawRect(0, horizon - 40, w, 160, mist);
        if (t.Flora == Flora.Coral) Bubbles(c, rng, w, h, 40);
        if (t.Flora == Flora.Blossom || t.Flora == Flora.Maple) Petals(c, t, rng, w, h, 40);
    }

    /// <summary>
    /// Scatters four caps 60 to 110 pixels above baseY. They do not sample the ridge function, so
    /// the caller must pass the same baseline it gave the snow range.
    /// </summary>
    private static void SnowCaps(SKCanvas c, float w, float baseY, SeededRandom rng)
    {
        using var snow = Ink.Fill(Ink.Alpha(SKColors.White, 0.85f));
        for (int i = 0; i < 4; i++)
        {
            // A cap reaches 34 pixels to either side, so the 40 pixel margin keeps it whole inside
            // the picture.
            float x = rng.Range(40, w - 40), y = baseY - rng.Range(60, 110);
            using var cap = Ink.Polygon(new SKPoint(x, y), new SKPoint(x + 34, y + 38), new SKPoint(x + 14, y + 30), new SKPoint(x, y + 44), new SKPoint(x - 14, y + 30), new SKPoint(x - 34, y + 38));
            c.DrawPath(cap, snow);
        }
    }

    private static void Volcano(SKCanvas c, Theme t, float x, float y)
    {
        // The cone is 80 wide at the rim and 400 at the foot. The lava lines below start 2 pixels
        // under the rim and stay within its slopes; moving the rim means moving them too.
        using var cone = Ink.Polygon(new SKPoint(x - 200, y + 120), new SKPoint(x - 40, y - 150), new SKPoint(x + 40, y - 150), new SKPoint(x + 200, y + 120));
        using (var cp = Ink.Linear(new SKPoint(0, y - 150), new SKPoint(0, y + 120), Ink.Dark(t.Far, 0.1f), Ink.Dark(t.Far, 0.4f))) c.DrawPath(cone, cp);
        Ink.GlowCircle(c, x, y - 150, 50, Ink.Alpha(t.Accent, 0.8f), 30);
        using var lava = Ink.Stroke(Ink.Alpha(t.Accent, 0.9f), 5);
        c.DrawLine(x - 10, y - 148, x - 40, y - 60, lava);
        c.DrawLine(x - 40, y - 60, x - 30, y + 10, lava);
        c.DrawLine(x + 14, y - 148, x + 50, y - 40, lava);
    }

    /// <summary>
    /// Paints one row of buildings, with light choosing its distance. Below 1 it is the far row:
    /// taller (108 to 312 pixels), in a colour mixed towards Far, with dimmer windows. At 1 it is
    /// the near row, 72 to 208 pixels tall.
    /// </summary>
    private static void Skyline(SKCanvas c, Theme t, float w, float baseY, SeededRandom rng, float light)
    {
        // Starting at -10 lets the first building run off the left edge. Widths are at least 34,
        // so x keeps advancing and the loop ends.
        float x = -10;
        while (x < w)
        {
            float bw = rng.Range(34, 70), bh = rng.Range(90, 260) * (light < 1 ? 1.2f : 0.8f);
            using var b = Ink.Fill(Ink.Mix(t.Near, t.Far, light < 1 ? 0.6f : 0f));
            // The body continues 400 pixels below baseY, past the bottom of the picture, so no
            // building shows a floating foot; the range painted next covers the lower part. The 4
            // pixels taken off the width leave a gap to the neighbour.
            c.DrawRect(x, baseY - bh, bw - 4, bh + 400, b);
            using var win = Ink.Fill(Ink.Alpha(rng.Chance(0.5f) ? t.Accent : new SKColor(0xFF5CE6FF), 0.75f * light));
            // Windows stay inside the body: a 40 pixel building has columns at offsets 6 and 18,
            // as 30 is no longer below 28. One draw is made per window place, so the number of
            // draws depends on the building's size.
            for (float wy = baseY - bh + 10; wy < baseY - 10; wy += 16)
                for (float wx = x + 6; wx < x + bw - 12; wx += 12)
                    if (rng.Chance(0.45f)) c.DrawRect(wx, wy, 5, 8, win);
            x += bw;
        }
    }

    /// <summary>Trees, rocks, crystals and the like along a band of the picture.</summary>
    private static void Decorate(SKCanvas c, Theme t, SeededRandom rng, float w, float top, float bottom, int count, float scale)
    {
        // Each plant gets its position and size from the random source and is painted at once. The
        // plants are not sorted by y, so a later one may cover one standing lower.
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(-20, w + 20), y = rng.Range(top, top + (bottom - top) * 0.45f);
            // Plants lower in the band count as nearer and grow larger: the depth factor runs from
            // 0.6 at top to 1.05 at the 45 percent limit. bottom must lie below top, since their
            // difference is the divisor.
            float s = scale * rng.Range(0.7f, 1.2f) * (0.6f + (y - top) / (bottom - top));
            Plant(c, t, rng, x, y, s);
        }
    }

    /// <summary>
    /// Draws one plant standing on the ground point (x, y), its shape scaled by s. Maple and Coral
    /// take one random draw for their colour and the others none, so a change of flora shifts what
    /// follows. A flora without a case draws nothing.
    /// </summary>
    private static void Plant(SKCanvas c, Theme t, SeededRandom rng, float x, float y, float s)
    {
        switch (t.Flora)
        {
            case Flora.Trees:
            case Flora.Blossom:
            case Flora.Maple:
            {
                // The trunk reaches 4 * s below y, so it looks set into the ground. Its top at 30
                // * s is hidden by the crown, whose outer circles hang down to 24 * s above y.
                using (var trunk = Ink.RoundRect(x - 5 * s, y - 30 * s, 10 * s, 34 * s, 3 * s)) Ink.Shaded(c, trunk, new SKColor(0xFF7A4E34), 2);
                // The colour is chosen once, before the loop, so the three circles of a maple's
                // crown match.
                var leaf = t.Flora switch { Flora.Blossom => new SKColor(0xFFFFA8CF), Flora.Maple => rng.Chance(0.5f) ? new SKColor(0xFFE8622A) : new SKColor(0xFFF2A33A), _ => Ink.Mix(t.Near, new SKColor(0xFF2E8B3E), 0.5f) };
                for (int k = 0; k < 3; k++)
                {
                    using var blob = Ink.Circle(x + (k - 1) * 14 * s, y - 44 * s - (k == 1 ? 14 * s : 0), 20 * s);
                    Ink.Ball(c, blob, leaf, 2.5f);
                }
                break;
            }
            case Flora.Pines:
            case Flora.Snow:
            {
                var col = t.Flora == Flora.Snow ? new SKColor(0xFF5A8A9A) : new SKColor(0xFF173A3A);
                for (int k = 0; k < 3; k++)
                {
                    // The tiers have tips at 70, 52 and 34 and bases at 30, 16 and 2 above y, with
                    // half-widths of 22, 28 and 34. Tips reach above the previous base, and
                    // painting from the top down lets each lower tier cover it.
                    using var tri = Ink.Polygon(new SKPoint(x, y - (70 - k * 18) * s), new SKPoint(x + (22 + k * 6) * s, y - (30 - k * 14) * s), new SKPoint(x - (22 + k * 6) * s, y - (30 - k * 14) * s));
                    Ink.Shaded(c, tri, col, 2);
                }
                if (t.Flora == Flora.Snow)
                {
                    // Shares the top tier's tip but is a little wider than it: 14 below the tip
                    // the tier is 7.7 wide to each side and the cap 10, so the snow hangs over the
                    // edge.
                    using var cap = Ink.Polygon(new SKPoint(x, y - 70 * s), new SKPoint(x + 10 * s, y - 56 * s), new SKPoint(x - 10 * s, y - 56 * s));
                    using var wp = Ink.Fill(SKColors.White); c.DrawPath(cap, wp);
                }
                break;
            }
            case Flora.Dunes:
            {
                using var cac = Ink.RoundRect(x - 6 * s, y - 44 * s, 12 * s, 46 * s, 6 * s);
                Ink.Shaded(c, cac, new SKColor(0xFF5E9E4A), 2);
                // The arm begins at x + 4 * s, inside the trunk's edge at x + 6 * s, so the two
                // join without a gap.
                using var arm = Ink.RoundRect(x + 4 * s, y - 30 * s, 14 * s, 8 * s, 4 * s);
                Ink.Shaded(c, arm, new SKColor(0xFF5E9E4A), 2);
                break;
            }
            case Flora.Volcano:
            {
                using var rock = Ink.Polygon(new SKPoint(x - 24 * s, y), new SKPoint(x - 10 * s, y - 30 * s), new SKPoint(x + 14 * s, y - 24 * s), new SKPoint(x + 26 * s, y));
                Ink.Shaded(c, rock, new SKColor(0xFF3A2A2E), 2);
                Ink.GlowCircle(c, x, y - 4 * s, 6 * s, Ink.Alpha(t.Accent, 0.8f), 5);
                break;
            }
            case Flora.Crystals:
            case Flora.Stars:
            {
                var col = t.Flora == Flora.Stars ? new SKColor(0xFFFFE9A8) : t.Accent;
                using var cr = Ink.Polygon(new SKPoint(x - 8 * s, y), new SKPoint(x - 10 * s, y - 30 * s), new SKPoint(x, y - 50 * s), new SKPoint(x + 10 * s, y - 30 * s), new SKPoint(x + 8 * s, y));
                Ink.Glow(c, cr, Ink.Alpha(col, 0.6f), 6);
                Ink.Shaded(c, cr, Ink.Mix(col, new SKColor(0xFF8A5CFF), 0.4f), 2, 0.5f, 0.2f);
                break;
            }
            case Flora.Coral:
            {
                using var coral = Ink.Stroke(rng.Chance(0.5f) ? new SKColor(0xFFFF7A8A) : new SKColor(0xFFFFB03D), 6 * s);
                c.DrawLine(x, y, x, y - 40 * s, coral);
                c.DrawLine(x, y - 20 * s, x - 14 * s, y - 36 * s, coral);
                c.DrawLine(x, y - 26 * s, x + 14 * s, y - 44 * s, coral);
                break;
            }
            case Flora.City:
            {
                using var lamp = Ink.Stroke(new SKColor(0xFF2A2440), 3 * s);
                c.DrawLine(x, y, x, y - 40 * s, lamp);
                Ink.GlowCircle(c, x, y - 42 * s, 5 * s, Ink.Alpha(t.Accent, 0.9f), 6);
                break;
            }
            case Flora.Retro:
            {
                using var bush = Ink.Fill(new SKColor(0xFF00A800));
                c.DrawRect(x - 20 * s, y - 16 * s, 40 * s, 16 * s, bush);
                c.DrawRect(x - 10 * s, y - 26 * s, 20 * s, 10 * s, bush);
                break;
            }
        }
    }

    private static void Bubbles(SKCanvas c, SeededRandom rng, float w, float h, int n)
    {
        using var s = Ink.Stroke(Ink.Alpha(SKColors.White, 0.5f), 1.5f);
        // Arguments are evaluated from left to right, so the draws are x, y, radius in that order.
        for (int i = 0; i < n; i++) c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(2, 8), s);
    }

    private static void Petals(SKCanvas c, Theme t, SeededRandom rng, float w, float h, int n)
    {
        using var p = Ink.Fill(Ink.Alpha(t.Flora == Flora.Maple ? new SKColor(0xFFF28A3A) : new SKColor(0xFFFFC0DA), 0.85f));
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h);
            // The rotation turns the canvas about the petal's own centre. Without the Restore
            // below, the turns would add up and carry later petals away from their positions.
            c.Save();
            c.RotateDegrees(rng.Range(0, 180), x, y);
            c.DrawOval(x, y, 5, 2.6f, p);
            c.Restore();
        }
    }

    private static void PaintForeground(SKCanvas c, Theme t, SeededRandom rng)
    {
        const float w = ScreenW, h = ScreenH;
        // Framing masses at the lower corners, leaving the middle clear for the tower.
        for (int side = 0; side < 2; side++)
        {
            // x0 and dir mirror the same shape for the right side. Each mass reaches 170 pixels
            // inwards at the bottom, which leaves 200 of the 540 pixels open between them.
            float x0 = side == 0 ? 0 : w;
            float dir = side == 0 ? 1 : -1;
            using var mass = new SKPath();
            mass.MoveTo(x0, h * 0.62f);
            mass.CubicTo(x0 + dir * 90, h * 0.66f, x0 + dir * 130, h * 0.8f, x0 + dir * 170, h);
            mass.LineTo(x0, h);
            mass.Close();
            using (var mp = Ink.Linear(new SKPoint(0, h * 0.62f), new SKPoint(0, h), Ink.Dark(t.Near, 0.25f), Ink.Dark(t.Ground, 0.55f)))
                Ink.Shape(c, mass, mp, 3);
            for (int i = 0; i < 4; i++)
                Plant(c, t, rng, x0 + dir * rng.Range(10, 120), h * rng.Range(0.7f, 0.95f), rng.Range(1.3f, 2.0f));
        }
        // A vignette keeps the eye on the middle.
        using var vig = Ink.Radial(new SKPoint(w / 2, h * 0.45f), h * 0.75f, new[] { SKColors.Transparent, SKColors.Transparent, Ink.Alpha(Ink.Outline, 0.45f) }, new[] { 0f, 0.7f, 1f });
        // Darkening starts 504 pixels from the centre at (270, 432). The top corners, 509 away,
        // barely change, while the bottom corners, 593 away, reach an alpha of about 0.19.
        c.DrawRect(0, 0, w, h, vig);
    }

    private static void PaintMountain(SKCanvas c, Theme t, SeededRandom rng)
    {
        const float w = MountainW, h = MountainH;
        // No sky is painted here, so the picture stays see-through above the ridges.
        using (var back = RidgePath(w, h, h * 0.45f, Ridge(rng, 90, 0.01f), t.Flora is Flora.Snow or Flora.Volcano or Flora.Crystals))
        using (var bp = Ink.Linear(new SKPoint(0, h * 0.1f), new SKPoint(0, h), Ink.Mix(t.Far, t.SkyBottom, 0.3f), Ink.Mix(t.Far, t.Near, 0.5f)))
            c.DrawPath(back, bp);
        if (t.Flora == Flora.Snow) SnowCaps(c, w, h * 0.45f, rng);
        using (var front = RidgePath(w, h, h * 0.7f, Ridge(rng, 50, 0.016f)))
        using (var fp = Ink.Linear(new SKPoint(0, h * 0.5f), new SKPoint(0, h), t.Near, Ink.Dark(t.Near, 0.3f)))
            c.DrawPath(front, fp);
        Decorate(c, t, rng, w, h * 0.72f, h, 10, 1.1f);
        // Fade the lower edge so the drifting range never shows a hard bottom.
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn, Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.8f), new SKPoint(0, h), new[] { SKColors.White, SKColors.Transparent }, null, SKShaderTileMode.Clamp) };
        // DstIn multiplies what is already on the canvas by the gradient's alpha: full down to y
        // 384, half at 432, nothing at 480. It must stay the last step, because anything painted
        // after it would keep a hard lower edge.
        c.DrawRect(0, 0, w, h, fade);
    }

    private static void PaintTower(SKCanvas c, Theme t, SeededRandom rng)
    {
        const float w = TowerW, h = TowerH;
        var stone = t.Stone;
        using (var bodyPaint = Ink.Linear(new SKPoint(0, 0), new SKPoint(w, 0),
                   new[] { Ink.Dark(stone, 0.45f), Ink.Light(stone, 0.1f), stone, Ink.Dark(stone, 0.5f) }, new[] { 0f, 0.3f, 0.65f, 1f }))
            c.DrawRect(24, 0, w - 48, h, bodyPaint);
        // Bricks: 13 rows per floor so the top and bottom rows meet when floors stack.
        int rows = 13;
        // Gives about 66.08 pixels a row. Only the top line of each row is drawn, so the joint at
        // the floor's lower edge comes from the first line of the floor stacked beneath.
        float rh = h / rows;
        using var mortar = Ink.Stroke(Ink.Alpha(Ink.Dark(stone, 0.6f), 0.8f), 3);
        using var lightEdge = Ink.Stroke(Ink.Alpha(Ink.Light(stone, 0.4f), 0.6f), 2);
        for (int r = 0; r < rows; r++)
        {
            float y = r * rh;
            c.DrawLine(24, y, w - 24, y, mortar);
            // Shifts odd rows by half of an 80 pixel brick, so that vertical joints do not line up
            // from one row to the next.
            float off = r % 2 == 0 ? 0 : 40;
            for (float x = 24 + off; x < w - 24; x += 80)
            {
                if (x > 24) c.DrawLine(x, y, x, y + rh, mortar);
                // Cuts the last brick at the wall's right edge: in an even row it starts at 424
                // and its tint ends at 454 instead of 502.
                var tint = new SKRect(x + 2, y + 2, Math.Min(x + 78, w - 26), y + rh - 2);
                using var tp = Ink.Fill(Ink.Alpha(rng.Chance(0.5f) ? SKColors.White : Ink.Outline, rng.Range(0.02f, 0.1f)));
                c.DrawRect(tint, tp);
                c.DrawLine(tint.Left + 2, tint.Top + 2, tint.Right - 2, tint.Top + 2, lightEdge);
            }
        }
        // Windows with warm light, a banner and the theme's touches.
        for (int i = 0; i < 2; i++)
        {
            float wx = i == 0 ? 120 : 360, wy = i == 0 ? 240 : 560;
            using var arch = new SKPath();
            // Corner radii of 30 on a shape 60 wide turn both ends into half circles.
            arch.AddRoundRect(new SKRect(wx - 30, wy - 50, wx + 30, wy + 50), 30, 30);
            var glow = t.Night ? t.Accent : new SKColor(0xFFFFD27A);
            Ink.Glow(c, arch, Ink.Alpha(glow, 0.6f), 14);
            Ink.Shape(c, arch, Ink.Linear(new SKPoint(0, wy - 50), new SKPoint(0, wy + 50), Ink.Light(glow, 0.4f), Ink.Dark(glow, 0.3f)), 5);
            using var bar = Ink.Stroke(Ink.Outline, 4);
            c.DrawLine(wx, wy - 48, wx, wy + 48, bar);
            c.DrawLine(wx - 28, wy, wx + 28, wy, bar);
            using var sill = Ink.RoundRect(wx - 40, wy + 48, 80, 14, 4);
            Ink.Shaded(c, sill, Ink.Light(stone, 0.2f), 3);
        }
        if (t.Flora is Flora.Trees or Flora.Pines or Flora.Blossom or Flora.Maple)
        {
            using var vine = Ink.Stroke(Ink.Dark(new SKColor(0xFF4E9A3E), 0.1f), 5);
            using var path = new SKPath();
            path.MoveTo(60, 0);
            // The last point is at y 840, where the sine has run almost exactly four waves, so the
            // vine ends about 1 pixel from x 60, where the next floor's vine begins.
            for (float y = 0; y <= h; y += 40) path.LineTo(60 + MathF.Sin(y * 0.03f) * 18, y);
            c.DrawPath(path, vine);
            using var leafP = Ink.Fill(t.Flora == Flora.Blossom ? new SKColor(0xFFFF9CC8) : t.Flora == Flora.Maple ? new SKColor(0xFFE8622A) : new SKColor(0xFF6CC24A));
            // Repeats the vine's sine with 10 added, which sets the leaves just right of the stem;
            // change both formulas together.
            for (float y = 20; y < h; y += 46) c.DrawOval(60 + MathF.Sin(y * 0.03f) * 18 + 10, y, 10, 6, leafP);
        }
        if (t.Flora == Flora.Volcano)
        {
            using var crack = Ink.Stroke(t.Accent, 3);
            // The Solid style keeps the line itself crisp and adds the blur only around it, so the
            // crack seems to glow.
            crack.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3);
            c.DrawLine(300, 90, 330, 160, crack); c.DrawLine(330, 160, 310, 220, crack);
            c.DrawLine(140, 640, 170, 700, crack); c.DrawLine(170, 700, 150, 780, crack);
        }
        if (t.Flora == Flora.City || t.Flora == Flora.Crystals || t.Flora == Flora.Coral)
        {
            using var neon = Ink.Stroke(t.Accent, 4);
            neon.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4);
            c.DrawLine(40, 0, 40, h, neon);
            c.DrawLine(w - 40, 0, w - 40, h, neon);
        }
        if (t.Flora == Flora.Snow)
        {
            using var ice = Ink.Fill(Ink.Alpha(SKColors.White, 0.85f));
            for (int k = 0; k < 8; k++) c.DrawOval(rng.Range(40, w - 40), rng.Range(0, h), rng.Range(14, 30), 5, ice);
        }
        // Pillars on both sides.
        for (int side = 0; side < 2; side++)
        {
            // The pillars come last, over the wall's outer strips and whatever touches x 0 to 40
            // and 440 to 480. They vary only across the width, so they continue unbroken from
            // floor to floor.
            float x = side == 0 ? 0 : w - 40;
            using var pillar = Ink.Linear(new SKPoint(x, 0), new SKPoint(x + 40, 0), Ink.Light(stone, 0.2f), Ink.Dark(stone, 0.55f));
            c.DrawRect(x, 0, 40, h, pillar);
            using var o = Ink.Stroke(Ink.Outline, 4);
            c.DrawLine(x + (side == 0 ? 40 : 0), 0, x + (side == 0 ? 40 : 0), h, o);
            c.DrawLine(x + (side == 0 ? 2 : 38), 0, x + (side == 0 ? 2 : 38), h, o);
        }
    }

    private static void PaintLand(SKCanvas c, Theme t, SeededRandom rng)
    {
        const float w = LandW, h = LandH;
        float top = 60;
        using var soil = new SKPath();
        soil.MoveTo(0, top + 10);
        for (float x = 0; x <= w; x += 10) soil.LineTo(x, top + 10 + MathF.Sin(x * 0.03f) * 5);
        soil.LineTo(w, h);
        soil.LineTo(0, h);
        soil.Close();
        var dirt = t.Flora == Flora.Snow ? new SKColor(0xFF8AA4C0) : t.Flora == Flora.Dunes ? new SKColor(0xFFC98A4A) : new SKColor(0xFF8A5A3A);
        Ink.Shape(c, soil, Ink.Linear(new SKPoint(0, top), new SKPoint(0, h), dirt, Ink.Dark(dirt, 0.5f)), 4);
        using (var pebble = Ink.Fill(Ink.Alpha(Ink.Light(dirt, 0.3f), 0.7f)))
            for (int i = 0; i < 40; i++) c.DrawOval(rng.Range(0, w), rng.Range(top + 40, h), rng.Range(4, 10), rng.Range(3, 6), pebble);
        // The grass (or snow, or sand) lip.
        using var lip = new SKPath();
        lip.MoveTo(0, top + 30);
        // The step and the divisor are both 12, so x / 12 is a whole number and its parity picks
        // every second point to raise by 10. That makes the blades: y is 42 at x 0, about 55.4 at
        // 12 and 47.6 at 24. Snow skips the raise and stays smooth.
        for (float x = 0; x <= w; x += 12)
            lip.LineTo(x, top - 8 + MathF.Sin(x * 0.05f) * 6 - (t.Flora == Flora.Snow ? 0 : (x / 12 % 2 == 0 ? 10 : 0)));
        lip.LineTo(w, top + 30);
        // Returns along a curve that sags in the middle, from y 90 at the sides to 97 at the
        // centre, since a quadratic curve goes only halfway to its control point.
        lip.QuadTo(w / 2, top + 44, 0, top + 30);
        lip.Close();
        var lipCol = t.Flora switch { Flora.Snow => new SKColor(0xFFF4FAFF), Flora.Dunes => new SKColor(0xFFF0C47A), _ => t.Ground };
        Ink.Shaded(c, lip, Ink.Light(lipCol, 0.1f), 4, 0.4f, 0.2f);
        for (int i = 0; i < 10; i++)
        {
            float x = rng.Range(20, w - 20);
            if (t.Flora is Flora.Trees or Flora.Pines)
            {
                using var fl = Ink.Star(x, top - 6, 8, 3.5f, 5);
                Ink.Shape(c, fl, Ink.Fill(rng.Chance(0.5f) ? new SKColor(0xFFFFE066) : new SKColor(0xFFFF8AB8)), 2);
            }
        }
    }
}
