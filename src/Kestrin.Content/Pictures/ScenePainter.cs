/*
 * Draws small pictures in code with SkiaSharp and hands each one out as a PictureRecipe: a pixel
 * size, a paint callback and a scale. The public methods only build recipes; nothing is drawn
 * until a recipe's callback runs with a canvas, a second argument that is ignored here, and a
 * random source. The private painters work in fixed pixel coordinates of their recipe's size, so a
 * size and its painter have to change together. Later shapes cover earlier ones, which makes the
 * order of drawing calls part of each picture. Painters that need chance take it from the source
 * passed in and keep no state between calls.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The field's small pictures: enemy plates, sky layers, clouds, particle sprites, the hero's trail and rebirth aura,
/// and the overlays of the flash and noise effects.
/// </summary>
internal static class ScenePainter
{
    /// <summary>
    /// CloudPlate picks from this table by position, so its index runs from 0 to 9, and reordering
    /// the entries recolours existing plates.
    /// </summary>
    private static readonly uint[] CloudPlateTints =
    {
        0xFFFFFFFF, 0xFFFFD6E8, 0xFFFFE2C4, 0xFFE2D4FF, 0xFFD2F7E6, 0xFFCFEAFF, 0xFFFFF0A8, 0xFFFFC4CC, 0xFFE4E8F0, 0xFFC8C0FF,
    };

    public static PictureRecipe BasicPlate() => new(320, 112, (c, _, r) => StonePlate(c, r), pixelsPerUnit: 200f);
    public static PictureRecipe RetroPlate() => new(320, 112, (c, _, r) => BrickPlate(c), pixelsPerUnit: 200f, pixelScale: 4);
    /// <summary>
    /// The tint is looked up inside the callback, so an index outside the table throws when the
    /// plate is painted, not when this method returns.
    /// </summary>
    public static PictureRecipe CloudPlate(int i) => new(320, 112, (c, _, r) => CloudPlatePaint(c, new SKColor(CloudPlateTints[i]), r), pixelsPerUnit: 200f);
    public static PictureRecipe SkyLayer(int i) => new(270, 480, (c, _, r) => Sky(c, i, r), pixelsPerUnit: 48f);
    public static PictureRecipe Cloud(int i) => new(320, 160, (c, _, r) => CloudPaint(c, i, r), pixelsPerUnit: 100f);

    private static void StonePlate(SKCanvas c, SeededRandom rng)
    {
        using var rock = new SKPath();
        rock.MoveTo(20, 40);
        rock.LineTo(300, 40);
        rock.CubicTo(300, 70, 240, 108, 160, 108);
        rock.CubicTo(80, 108, 20, 70, 20, 40);
        rock.Close();
        Ink.Shaded(c, rock, new SKColor(0xFF8C7A6E), 4, 0.25f, 0.45f);
        using (var crack = Ink.Stroke(Ink.Alpha(Ink.Outline, 0.5f), 3))
        {
            c.DrawLine(110, 52, 124, 80, crack);
            c.DrawLine(210, 50, 198, 76, crack);
        }
        // The turf slab spans x 12 to 308 and y 24 to 54. It is wider than the rock and lies over
        // its flat top at y 40, so it has to be painted after the rock to hide that edge.
        using var top = Ink.RoundRect(12, 24, 296, 30, 14);
        Ink.Shaded(c, top, new SKColor(0xFF6CC24A), 4, 0.4f, 0.25f);
        using var tuft = Ink.Fill(new SKColor(0xFF8BDB5E));
        for (int i = 0; i < 9; i++)
        {
            // Blades stand 32 apart with up to 6 of jitter. The last one, i = 8, centres on 286
            // and moves to 292 at most, which is still on the turf. Their feet at y 28 lie inside
            // the slab, so no gap shows under them.
            float x = 30 + i * 32 + rng.Range(-6, 6);
            using var blade = Ink.Polygon(new SKPoint(x - 5, 28), new SKPoint(x, 14 + rng.Range(-4, 2)), new SKPoint(x + 5, 28));
            c.DrawPath(blade, tuft);
        }
    }

    private static void BrickPlate(SKCanvas c)
    {
        using var brick = Ink.Fill(new SKColor(0xFFC84C0C));
        using var dark = Ink.Fill(new SKColor(0xFF7C2C04));
        using var light = Ink.Fill(new SKColor(0xFFFCA044));
        // The dark rectangle goes down first and stays visible as mortar wherever the bricks leave
        // gaps.
        c.DrawRect(16, 24, 288, 72, dark);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 6; col++)
            {
                // The second row is shifted by 24, half the 48 step, so its joints fall between
                // those of the first.
                float x = 16 + col * 48 + (row == 1 ? 24 : 0), y = 24 + row * 36;
                // A brick is cut to end 2 short of the plate's right edge at 304. Column 5 of the
                // second row starts at x = 280 and gets w = 20, covering 282 to 302; in the first
                // row it starts at 256 and keeps the full 44.
                float w = Math.Min(44, 304 - x - 4);
                if (w <= 0) continue;
                c.DrawRect(x + 2, y + 2, w, 32, brick);
                c.DrawRect(x + 2, y + 2, w, 4, light);
            }
        using var o = new SKPaint { Color = Ink.Outline, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawRect(16, 24, 288, 72, o);
    }

    private static void CloudPlatePaint(SKCanvas c, SKColor tint, SeededRandom rng)
    {
        using var cloud = new SKPath();
        cloud.AddRoundRect(new SKRect(20, 44, 300, 96), 26, 26);
        for (int i = 0; i < 6; i++)
            cloud.AddCircle(44 + i * 46 + rng.Range(-6, 6), 48 + rng.Range(-4, 4), rng.Range(22, 34));
        // Simplify merges the overlapping bar and circles into one silhouette, so the outline
        // below follows only the outer edge and not every circle. It returns null when it fails,
        // and then the unmerged path is used.
        using var merged = cloud.Simplify() ?? cloud;
        Ink.Glow(c, merged, Ink.Alpha(tint, 0.7f), 6);
        using (var fill = Ink.Linear(new SKPoint(0, 14), new SKPoint(0, 100), Ink.Light(tint, 0.7f), tint, Ink.Mix(tint, new SKColor(0xFF8A9ACD), 0.45f)))
            Ink.Shape(c, merged, fill, 3.5f, Ink.Mix(Ink.Outline, tint, 0.35f));
        using var shine = Ink.Fill(Ink.Alpha(SKColors.White, 0.8f));
        c.DrawOval(90, 34, 26, 8, shine);
    }

    private static void Sky(SKCanvas c, int layer, SeededRandom rng)
    {
        const float w = 270, h = 480;
        // Layers 0 and 1 are plain gradients, 2 adds stars, and 3 adds more stars and two coloured
        // mists. A number above 3 gets the darkest gradient with stars but no mists.
        var (top, mid, bottom) = layer switch
        {
            0 => (new SKColor(0xFF4FA8F5), new SKColor(0xFF8CCBFF), new SKColor(0xFFD4EEFF)),
            1 => (new SKColor(0xFF6A4FB8), new SKColor(0xFFE2708A), new SKColor(0xFFFFC27A)),
            2 => (new SKColor(0xFF0B1240), new SKColor(0xFF1E2A6E), new SKColor(0xFF3A4A8E)),
            _ => (new SKColor(0xFF04030E), new SKColor(0xFF0E0A2A), new SKColor(0xFF1E1448)),
        };
        using (var g = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, h), top, mid, bottom)) c.DrawRect(0, 0, w, h, g);
        if (layer >= 2)
        {
            using var p = Ink.Fill(SKColors.White);
            for (int i = 0; i < (layer == 2 ? 80 : 160); i++)
            {
                // Each star takes its draws in a fixed order: opacity, x, y, radius. Adding or
                // moving a draw changes every star after it.
                p.Color = Ink.Alpha(SKColors.White, rng.Range(0.3f, 1f));
                c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(0.4f, 1.3f), p);
            }
        }
        if (layer == 3)
        {
            using var neb = Ink.Radial(new SKPoint(w * 0.7f, h * 0.3f), 160, Ink.Alpha(new SKColor(0xFF9A4FFF), 0.35f), SKColors.Transparent);
            c.DrawRect(0, 0, w, h, neb);
            using var neb2 = Ink.Radial(new SKPoint(w * 0.2f, h * 0.7f), 140, Ink.Alpha(new SKColor(0xFF3FC8FF), 0.25f), SKColors.Transparent);
            c.DrawRect(0, 0, w, h, neb2);
        }
    }

    private static void CloudPaint(SKCanvas c, int i, SeededRandom rng)
    {
        using var cloud = new SKPath();
        // The count cycles through 4, 5 and 6 with i, and span divides 240 between the puffs,
        // giving 60, 48 or 40 each.
        int puffs = 4 + i % 3;
        float span = 240f / puffs;
        cloud.AddRoundRect(new SKRect(30, 90, 290, 132), 21, 21);
        for (int k = 0; k < puffs; k++)
        {
            // With four puffs the centres are 70, 130, 190 and 250, and the one at k = 2 is a
            // quarter larger to give the cloud a peak.
            float x = 50 + k * span + span / 2 - 10, r = rng.Range(26, 46) * (k == puffs / 2 ? 1.25f : 1f);
            // The centre rises with the radius so that only 0.3 r hangs below y 112. The largest
            // radius, 46 × 1.25 = 57.5, reaches about 129, above the bar's bottom at 132, so the
            // cloud keeps a flat base.
            cloud.AddCircle(x, 112 - r * 0.7f, r);
        }
        using var merged = cloud.Simplify() ?? cloud;
        using (var fill = Ink.Linear(new SKPoint(0, 30), new SKPoint(0, 132), new[] { SKColors.White, new SKColor(0xFFF2F6FF), new SKColor(0xFFBCC8E8) }, new[] { 0f, 0.55f, 1f }))
        {
            // With a shader set, only the alpha of the paint's colour matters. 235 of 255 lets a
            // little of the background through.
            fill.Color = fill.Color.WithAlpha(235);
            c.DrawPath(merged, fill);
        }
        using var rim = Ink.Stroke(Ink.Alpha(new SKColor(0xFF9AA6D0), 0.7f), 3);
        c.DrawPath(merged, rim);
    }

    // ---------- particles and effects ----------

    public static PictureRecipe Particle(string kind) => kind switch
    {
        "Charging" => new(64, 64, (c, _, _) => Orb(c, new SKColor(0xFF7FE8FF)), pixelsPerUnit: 100f),
        "CorrectTiming" => new(96, 96, (c, _, _) => Flare(c, 48, new SKColor(0xFFFFD84A)), pixelsPerUnit: 100f),
        "Death" => new(64, 64, (c, _, _) => Shard(c, new SKColor(0xFFFF6A6A)), pixelsPerUnit: 100f),
        "EnemyDeath" => new(64, 64, (c, _, r) => Puff(c, new SKColor(0xFFE6D8FF), r), pixelsPerUnit: 100f),
        "Rebirth" => new(64, 64, (c, _, _) => Feather(c, new SKColor(0xFFFFE9A0)), pixelsPerUnit: 100f),
        "NewHighscore" => new(64, 64, (c, _, _) => StarBit(c, new SKColor(0xFFFFC83D)), pixelsPerUnit: 100f),
        "FireFly" => new(32, 32, (c, _, _) => Orb(c, new SKColor(0xFFC8FF6A), 16), pixelsPerUnit: 100f),
        "FireFlyBlue" => new(32, 32, (c, _, _) => Orb(c, new SKColor(0xFF6AD8FF), 16), pixelsPerUnit: 100f),
        "Spark" => new(32, 32, (c, _, _) => Flare(c, 16, SKColors.White), pixelsPerUnit: 100f),
        _ => null,
    };

    /// <summary>
    /// The disc is centred on (r, r), so r has to be half the side of a square picture: 32 for 64
    /// pixels, 16 for 32. The last stop has zero alpha, which leaves no hard rim.
    /// </summary>
    private static void Orb(SKCanvas c, SKColor col, float r = 32)
    {
        using var p = Ink.Radial(new SKPoint(r, r), r, new[] { SKColors.White, Ink.Alpha(col, 0.9f), Ink.Alpha(col, 0.35f), Ink.Alpha(col, 0) }, new[] { 0f, 0.25f, 0.55f, 1f });
        c.DrawCircle(r, r, r, p);
    }

    private static void Flare(SKCanvas c, float r, SKColor col)
    {
        Orb(c, col, r);
        // The inner radius is only 12% of the outer, which turns the four points into thin rays.
        // They are painted over the orb, so its bright centre joins them.
        using var star = Ink.Star(r, r, r * 0.98f, r * 0.12f, 4);
        using var p = Ink.Radial(new SKPoint(r, r), r, SKColors.White, Ink.Alpha(col, 0.9f), Ink.Alpha(col, 0));
        c.DrawPath(star, p);
    }

    private static void Shard(SKCanvas c, SKColor col)
    {
        Ink.GlowCircle(c, 32, 32, 14, Ink.Alpha(col, 0.6f), 8);
        using var d = Ink.Polygon(new SKPoint(32, 4), new SKPoint(42, 32), new SKPoint(32, 60), new SKPoint(22, 32));
        using var f = Ink.Linear(new SKPoint(22, 4), new SKPoint(42, 60), SKColors.White, col, Ink.Dark(col, 0.2f));
        c.DrawPath(d, f);
    }

    private static void Puff(SKCanvas c, SKColor col, SeededRandom rng)
    {
        for (int i = 0; i < 5; i++)
        {
            // Five discs sit 72 degrees apart and 10 from the centre. With radius 18 they all
            // cover the middle and reach 28 at most, inside the 32 available.
            float a = i * MathF.PI * 2 / 5;
            using var p = Ink.Radial(new SKPoint(32 + MathF.Cos(a) * 10, 32 + MathF.Sin(a) * 10), 18, Ink.Alpha(SKColors.White, 0.9f), Ink.Alpha(col, 0.6f), Ink.Alpha(col, 0));
            c.DrawCircle(32 + MathF.Cos(a) * 10, 32 + MathF.Sin(a) * 10, 18, p);
        }
    }

    private static void Feather(SKCanvas c, SKColor col)
    {
        Ink.GlowCircle(c, 32, 32, 16, Ink.Alpha(col, 0.5f), 10);
        using var f = new SKPath();
        f.MoveTo(32, 6);
        f.CubicTo(48, 18, 46, 44, 32, 58);
        f.CubicTo(18, 44, 16, 18, 32, 6);
        f.Close();
        using var p = Ink.Linear(new SKPoint(32, 6), new SKPoint(32, 58), SKColors.White, col);
        c.DrawPath(f, p);
        using var spine = Ink.Stroke(Ink.Alpha(Ink.Dark(col, 0.3f), 0.7f), 1.5f);
        c.DrawLine(32, 10, 32, 58, spine);
    }

    private static void StarBit(SKCanvas c, SKColor col)
    {
        Ink.GlowCircle(c, 32, 32, 18, Ink.Alpha(col, 0.5f), 8);
        using var s = Ink.Star(32, 33, 26, 11, 5);
        Ink.Shaded(c, s, col, 2.5f, 0.5f, 0.2f);
    }

    /// <summary>
    /// Unknown names give null here as in Particle, so a caller has to check the result before
    /// painting.
    /// </summary>
    public static PictureRecipe Effect(string kind) => kind switch
    {
        "Trail" => new(128, 32, (c, _, _) => Trail(c), pixelsPerUnit: 100f),
        "RebirthAura" => new(256, 256, (c, _, r) => Aura(c, r), pixelsPerUnit: 100f),
        "Glow" => new(128, 128, (c, _, _) => Orb(c, SKColors.White, 64), pixelsPerUnit: 100f),
        "Flash" => new(8, 8, (c, _, _) => c.Clear(SKColors.White), pixelsPerUnit: 100f),
        "Slash" => new(512, 96, (c, _, _) => Slash(c), pixelsPerUnit: 100f),
        "Noise" => new(256, 256, (c, _, r) => Noise(c, r), pixelsPerUnit: 100f),
        "UpgradeBurst" => new(256, 256, (c, _, r) => Burst(c, r), pixelsPerUnit: 100f),
        _ => null,
    };

    private static void Trail(SKCanvas c)
    {
        // The gradient runs only from top to bottom, so every column is alike and the strip fades
        // at its long edges, not at its ends.
        using var p = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, 32), new[] { SKColors.Transparent, Ink.Alpha(SKColors.White, 0.7f), SKColors.White, Ink.Alpha(SKColors.White, 0.7f), SKColors.Transparent }, new[] { 0f, 0.3f, 0.5f, 0.7f, 1f });
        c.DrawRect(0, 0, 128, 32, p);
    }

    private static void Aura(SKCanvas c, SeededRandom rng)
    {
        var gold = new SKColor(0xFFFFE27A);
        using (var rays = Ink.Fill(Ink.Alpha(gold, 0.35f)))
            for (int i = 0; i < 12; i++)
            {
                c.Save();
                // The turn is limited to this ray by Save and Restore. Rays are 30 degrees apart
                // with 5 of jitter, so neighbours stay at least 20 apart.
                c.RotateDegrees(i * 30 + rng.Range(-5, 5), 128, 128);
                using var ray = Ink.Polygon(new SKPoint(128, 128), new SKPoint(122, 4), new SKPoint(134, 4));
                c.DrawPath(ray, rays);
                c.Restore();
            }
        using var ring = Ink.Stroke(Ink.Alpha(gold, 0.9f), 8);
        // A solid blur keeps the ring itself crisp and spreads light only outside the stroke.
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6);
        c.DrawCircle(128, 128, 90, ring);
        using var inner = Ink.Radial(new SKPoint(128, 128), 90, Ink.Alpha(SKColors.White, 0.5f), Ink.Alpha(gold, 0.2f), Ink.Alpha(gold, 0));
        c.DrawCircle(128, 128, 90, inner);
    }

    private static void Slash(SKCanvas c)
    {
        using var s = new SKPath();
        s.MoveTo(0, 60);
        // Both curves share their end points but bend differently. Halfway along, the upper lies
        // at y 25 and the lower at y 40, so the blade is 15 thick there and tapers to nothing at
        // both ends.
        s.QuadTo(256, 0, 512, 40);
        s.QuadTo(256, 30, 0, 60);
        s.Close();
        Ink.Glow(c, s, Ink.Alpha(new SKColor(0xFF9FE8FF), 0.9f), 10);
        using var p = Ink.Fill(SKColors.White);
        c.DrawPath(s, p);
    }

    private static void Noise(SKCanvas c, SeededRandom rng)
    {
        using var p = new SKPaint();
        for (int y = 0; y < 256; y += 2)
            for (int x = 0; x < 256; x += 2)
            {
                byte v = (byte)rng.Range(0, 256);
                // Equal channels keep the cell grey. Alpha starts at 40 and stays far below 255,
                // so what lies beneath the overlay shows through everywhere.
                p.Color = new SKColor(v, v, v, (byte)rng.Range(40, 140));
                c.DrawRect(x, y, 2, 2, p);
            }
    }

    private static void Burst(SKCanvas c, SeededRandom rng)
    {
        var col = new SKColor(0xFFFFD84A);
        for (int i = 0; i < 16; i++)
        {
            c.Save();
            c.RotateDegrees(i * 22.5f, 128, 128);
            // The two outer corners draw their heights separately, which gives each ray a slanted
            // tip and a length between about 88 and 124.
            using var ray = Ink.Polygon(new SKPoint(128, 128), new SKPoint(124, rng.Range(4, 40)), new SKPoint(132, rng.Range(4, 40)));
            using var rp = Ink.Linear(new SKPoint(128, 128), new SKPoint(128, 0), Ink.Alpha(SKColors.White, 0.9f), Ink.Alpha(col, 0));
            c.DrawPath(ray, rp);
            c.Restore();
        }
        // The orb goes on last to cover the point where the sixteen rays meet.
        Orb(c, col, 128);
    }
}
