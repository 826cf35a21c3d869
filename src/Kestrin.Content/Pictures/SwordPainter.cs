/*
 * Paints one sword per level onto a SkiaSharp canvas. Recipe wraps Paint in a delegate; Paint
 * turns the level into a tier, a place within it and a set of sizes, then builds the blade outline
 * and calls the part painters from back to front. The parts share the centre line Cx and the
 * height GuardY, and y grows downward, so the blade is built upward from the guard. The random
 * source is passed along in call order, so adding, dropping or moving a draw changes what later
 * parts get.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The 501 swords. Eleven tiers of about 46 levels each change the metal and the blade's form (bronze, iron, steel,
/// silver, gold, jade, crimson, ice, amethyst, obsidian, celestial); within the whole range the blade grows longer and
/// wider, guards grow, gems are added, and from level 250 on the blade glows ever brighter. Every level also differs
/// from its neighbours by small steps within its tier: engraved runes on the blade, the blade's hue, the gems' colour
/// and the guard's shape, so each purchase shows a new sword.
/// </summary>
internal static class SwordPainter
{
    /// <summary>
    /// Max is the highest level, not the count, so the tier sums use Max + 1. At level 500 the
    /// blade's tip lies at 350 - 4 - 340 = 6, just inside the picture.
    /// </summary>
    public const int Width = 160, Height = 440, Max = 500;
    private const float Cx = Width / 2f, GuardY = 350;

    private enum Form { Straight, Broad, Sabre, Leaf, Katana, Serrated, Crystal, Wave, Jagged, Celestial, Rounded }

    private readonly struct Tier
    {
        public Tier(Form form, uint blade, uint guard, uint grip, uint gem, uint glow)
        {
            Form = form; Blade = new SKColor(blade); Guard = new SKColor(guard); Grip = new SKColor(grip);
            Gem = new SKColor(gem); Glow = new SKColor(glow);
        }
        public Form Form { get; }
        public SKColor Blade { get; }
        public SKColor Guard { get; }
        public SKColor Grip { get; }
        public SKColor Gem { get; }
        public SKColor Glow { get; }
    }

    /// <summary>
    /// The position in this array is the tier number, so TierOf needs eleven entries here, and the
    /// checks on tierIndex in Paint, Guard and Pommel depend on their order.
    /// </summary>
    private static readonly Tier[] Tiers =
    {
        new(Form.Rounded,   0xFFC98A4B, 0xFF8A5A2B, 0xFF6B3E22, 0xFF7FD36B, 0xFFFFC070),
        new(Form.Straight,  0xFF9AA7B8, 0xFF6E6A73, 0xFF5A3A28, 0xFF5FB7FF, 0xFFBFD8FF),
        new(Form.Broad,     0xFFC9D6E3, 0xFFB08A3E, 0xFF3D2B4F, 0xFFFF5A5A, 0xFFE6F0FF),
        new(Form.Sabre,     0xFFE8EEF6, 0xFF7C8FB0, 0xFF2F3F66, 0xFF58E0FF, 0xFFE0F6FF),
        new(Form.Leaf,      0xFFFFD257, 0xFFE09B2D, 0xFF7A2E2E, 0xFFFF4F8B, 0xFFFFE38A),
        new(Form.Katana,    0xFF6FE0A8, 0xFF2E8C6A, 0xFF1F3B34, 0xFFFFE066, 0xFF8CFFC6),
        new(Form.Serrated,  0xFFFF5C5C, 0xFF3B2A3F, 0xFF2A1A22, 0xFFFFD23F, 0xFFFF7A5C),
        new(Form.Crystal,   0xFF8FE3FF, 0xFFDCEBFF, 0xFF2B4C7E, 0xFF3D7BFF, 0xFF9FEFFF),
        new(Form.Wave,      0xFFC38BFF, 0xFF5E3A9E, 0xFF2D1B4E, 0xFF5CFFE1, 0xFFD9A6FF),
        new(Form.Jagged,    0xFF3A3446, 0xFFFF8A2A, 0xFF1E1A24, 0xFFFF4A1C, 0xFFFF7A2A),
        new(Form.Celestial, 0xFFFFFFFF, 0xFFFFE27A, 0xFF3A4FD6, 0xFFFF6CF0, 0xFFFFF4B0),
    };

    /// <summary>Tier 0 … 10 of a level.</summary>
    public static int TierOf(int level) => Math.Min(10, level * 11 / (Max + 1));

    public static PictureRecipe Recipe(int level) =>
        new(Width, Height, (c, _, rng) => Paint(c, level, rng), pixelsPerUnit: 220f);

    private static void Paint(SKCanvas c, int level, SeededRandom rng)
    {
        // Level must not be negative. Integer division gives tiers of 45 or 46 levels: level 45
        // yields 495 / 501 = 0, level 46 yields 506 / 501 = 1.
        int tierIndex = TierOf(level);
        var tier = Tiers[tierIndex];
        // Adding 10 rounds the division by 11 up, which gives the first level of this tier;
        // tierEnd is the first level after it. Tier 1 runs from 511 / 11 = 46 to 1012 / 11 = 92,
        // so at its last level, 91, inTier is 45 / 45 = 1.
        int tierStart = (tierIndex * (Max + 1) + 10) / 11;
        int tierEnd = ((tierIndex + 1) * (Max + 1) + 10) / 11;
        float inTier = Math.Clamp((level - tierStart) / (float)Math.Max(1, tierEnd - tierStart - 1), 0, 1);
        float p = level / (float)Max;

        float bladeLen = 150 + 190 * p;
        // This is half the blade's width, as BladePath adds it on both sides of the centre; guardW
        // is a full width.
        float bladeW = 13 + 10 * p + (tier.Form is Form.Broad or Form.Jagged ? 5 : 0) - (tier.Form is Form.Sabre or Form.Katana ? 2 : 0);
        // Since inTier falls back to 0 with each new tier, the guard narrows there: about 72.7 at
        // level 45, 52.8 at level 46.
        float guardW = 48 + 52 * p + 20 * inTier;
        int gems = inTier < 0.3f ? 0 : inTier < 0.65f ? 1 : 3;
        if (tierIndex == 0 && inTier < 0.5f) gems = 0;
        // Glow jumps to 0.35 at level 250 and climbs to 1 at level 500. The checks below therefore
        // stand for levels: above 0.6 from 347, above 0.7 from 385.
        float glow = level < 250 ? 0 : 0.35f + 0.65f * (level - 250) / 250f;

        // The small steps within a tier: one more rune each level (four to a cycle), a hue nudge over three
        // levels, a new gem colour and guard shape every few levels.
        int step = level - tierStart;
        // Level 100 is step 8 of tier 2, which starts at 92: no runes, hue +9, gems turned by 140
        // degrees, guard style 1. Runes, hue and gem turn repeat together only after 48 steps,
        // longer than any tier.
        int runes = step % 4;
        float hueNudge = (step % 3 - 1) * 9f;
        var gemColour = Rotate(tier.Gem, (step / 4 % 4) * 70f);
        int guardStyle = step / 2 % 3;
        tier = new Tier(tier.Form, (uint)Rotate(tier.Blade, hueNudge), (uint)tier.Guard, (uint)tier.Grip, (uint)gemColour, (uint)tier.Glow);

        using var blade = BladePath(tier.Form, bladeLen, bladeW, rng);
        var bladeColor = tier.Blade;

        // Glow behind everything, so the outline stays crisp.
        if (glow > 0)
        {
            Ink.Glow(c, blade, Ink.Alpha(tier.Glow, 0.55f + 0.4f * glow), 5 + 9 * glow);
            if (glow > 0.6f) Ink.Glow(c, blade, Ink.Alpha(SKColors.White, 0.35f * glow), 3);
        }

        // Blade: bevel light on the left, shade on the right, a bright ridge and edge.
        var b = blade.Bounds;
        // The celestial blade has its own gradient from tip to guard and ignores bladeColor. The
        // others shade from left to right, and the close stops at 0.45 and 0.55 make the sharp
        // change that forms the ridge.
        using (var fill = tier.Form == Form.Celestial
                   ? Ink.Linear(new SKPoint(Cx, GuardY - bladeLen), new SKPoint(Cx, GuardY),
                       new SKColor(0xFFFFF6D0), new SKColor(0xFFB9F3FF), new SKColor(0xFFE2B8FF), new SKColor(0xFFFFD0F0))
                   : Ink.Linear(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0),
                       new[] { Ink.Light(bladeColor, 0.55f), Ink.Light(bladeColor, 0.15f), Ink.Dark(bladeColor, 0.25f), Ink.Dark(bladeColor, 0.45f) },
                       new[] { 0f, 0.45f, 0.55f, 1f }))
            c.DrawPath(blade, fill);
        if (tier.Form == Form.Celestial)
        {
            c.Save();
            c.ClipPath(blade, antialias: true);
            using var shade = Ink.Linear(new SKPoint(b.Left, 0), new SKPoint(b.Right, 0),
                new[] { Ink.Alpha(SKColors.White, 0.6f), SKColors.Transparent, Ink.Alpha(new SKColor(0xFF6A5ACD), 0.35f) }, new[] { 0f, 0.5f, 1f });
            c.DrawRect(b, shade);
            c.Restore();
        }
        if (tier.Form == Form.Jagged) LavaVeins(c, blade, bladeLen, rng);
        Fuller(c, tier.Form, bladeLen, bladeW, bladeColor, p);
        using (var edge = Ink.Stroke(Ink.Alpha(SKColors.White, 0.7f), 1.6f))
        {
            c.Save();
            // The clip is set before the shift, so it stays on the true outline. Moved right by
            // 2.2, the stroke shows just inside the left edge, while on the right it falls outside
            // and is cut.
            c.ClipPath(blade, antialias: true);
            c.Translate(2.2f, 0);
            c.DrawPath(blade, edge);
            c.Restore();
        }
        using (var o = Ink.Stroke(Ink.Outline, 3f)) c.DrawPath(blade, o);

        Runes(c, tier, runes, bladeLen);
        Guard(c, tier, tierIndex, guardW, gems, guardStyle);
        Grip(c, tier, p);
        Pommel(c, tier, tierIndex, level, rng);

        if (glow > 0.25f) Sparkle(c, Cx - bladeW * 0.25f, GuardY - bladeLen * (0.55f + 0.3f * rng.NextFloat()), 9 + 12 * glow, tier.Glow);
        if (glow > 0.7f) Sparkle(c, Cx + bladeW * 0.2f, GuardY - bladeLen * (0.2f + 0.2f * rng.NextFloat()), 6 + 6 * glow, SKColors.White);
    }

    /// <summary>
    /// Takes 49 samples from t = 0 at the guard to t = 1 at the tip, finds a left and a right point
    /// for each, and joins them up one side and down the other. The caller must dispose of the
    /// path.
    /// </summary>
    private static SKPath BladePath(Form form, float len, float w, SeededRandom rng)
    {
        const int n = 48;
        var left = new SKPoint[n + 1];
        var right = new SKPoint[n + 1];
        // Fuller repeats these curve values, the wave formula and the GuardY - 4 base. Change them
        // together, or the groove leaves the middle of the blade.
        float curve = form switch { Form.Sabre => 10, Form.Katana => 16, _ => 0 };
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float hw = w;
            float tipStart = form switch { Form.Rounded => 0.86f, Form.Broad => 0.9f, Form.Katana or Form.Sabre => 0.8f, Form.Crystal => 0.72f, _ => 0.78f };
            switch (form)
            {
                case Form.Leaf: hw = w * (0.8f + 0.45f * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.85f))); break;
                case Form.Broad: hw = w * (1.05f - 0.1f * t); break;
                case Form.Celestial: hw = w * (0.9f + 0.25f * MathF.Sin(MathF.PI * t * 0.9f)); break;
                case Form.Crystal: hw = w * (1f + 0.12f * ((i % 8) < 4 ? 1 : -1) * (t > 0.1f ? 1 : 0)); break;
            }
            if (t > tipStart)
            {
                float k = (t - tipStart) / (1 - tipStart);
                // k runs from 0 at tipStart to 1 at the tip, where the sides meet. At k = 0.6 the
                // rounded blade keeps 0.8 of its width, the others 0.4. The Max keeps a rounding
                // error from putting a negative number under the root.
                hw *= form == Form.Rounded ? MathF.Sqrt(MathF.Max(0, 1 - k * k)) : 1 - k;
            }
            float cxOff = curve * t * t;
            float wave = 0;
            if (form == Form.Wave && t > 0.08f && t < 0.85f) wave = MathF.Sin(t * MathF.PI * 7) * w * 0.35f;
            float y = GuardY - 4 - len * t;
            float lx = Cx + cxOff - hw + wave, rx = Cx + cxOff + hw + wave;
            // Teeth hang on the sample index, so changing n changes their number. Here they fall
            // at i = 6, 9 and so on to 36; stopping at tipStart keeps the point smooth.
            if (form == Form.Serrated && t > 0.12f && t < tipStart && i % 3 == 0) { lx -= 5; rx += 5; }
            if (form == Form.Jagged && t > 0.1f && t < tipStart && i % 4 == 1) { lx -= 7; rx += 4; }
            if (form == Form.Jagged && t > 0.1f && t < tipStart && i % 4 == 3) rx += 6;
            left[i] = new SKPoint(lx, y);
            right[i] = new SKPoint(rx, y);
        }
        var path = new SKPath();
        path.MoveTo(left[0]);
        for (int i = 1; i <= n; i++) path.LineTo(left[i]);
        for (int i = n; i >= 0; i--) path.LineTo(right[i]);
        path.Close();
        return path;
    }

    private static void Fuller(SKCanvas c, Form form, float len, float w, SKColor color, float p)
    {
        if (form is Form.Crystal or Form.Celestial or Form.Jagged) return;
        float curve = form switch { Form.Sabre => 10, Form.Katana => 16, _ => 0 };
        using var path = new SKPath();
        float top = 0.72f;
        for (int i = 0; i <= 20; i++)
        {
            float t = 0.05f + (top - 0.05f) * i / 20f;
            // BladePath ends its wave at 0.85; no such limit is needed here because t stops at
            // 0.72.
            float wave = form == Form.Wave && t > 0.08f ? MathF.Sin(t * MathF.PI * 7) * w * 0.35f : 0;
            var pt = new SKPoint(Cx + curve * t * t + wave, GuardY - 4 - len * t);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        using var dark = Ink.Stroke(Ink.Alpha(Ink.Dark(color, 0.5f), 0.55f), 2.5f + 2 * p);
        c.DrawPath(path, dark);
        c.Save();
        c.Translate(-1.5f, 0);
        using var light = Ink.Stroke(Ink.Alpha(SKColors.White, 0.55f), 1.2f);
        c.DrawPath(path, light);
        c.Restore();
    }

    private static void LavaVeins(SKCanvas c, SKPath blade, float len, SeededRandom rng)
    {
        c.Save();
        c.ClipPath(blade, antialias: true);
        using var vein = Ink.Stroke(new SKColor(0xFFFF7A1C), 2.2f);
        vein.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 2);
        // Each vein wanders sideways as it climbs, and the clip cuts off what leaves the blade.
        // Only jagged blades make these draws, so their pommel and sparkles use later numbers of
        // the random sequence.
        for (int v = 0; v < 4; v++)
        {
            using var path = new SKPath();
            float x = Cx + rng.Range(-6, 6), y = GuardY - 10 - v * len / 4.5f;
            path.MoveTo(x, y);
            for (int s = 0; s < 5; s++)
            {
                x += rng.Range(-9, 9);
                y -= rng.Range(8, 18);
                path.LineTo(x, y);
            }
            c.DrawPath(path, vein);
        }
        c.Restore();
    }

    private static void Guard(SKCanvas c, Tier tier, int tierIndex, float w, int gems, int style)
    {
        float h = 14 + tierIndex * 0.8f;
        float y = GuardY - h / 2 + 2;
        if (tierIndex == 10)
        {
            // Wings of light on the celestial blades.
            for (int side = -1; side <= 1; side += 2)
            {
                using var wing = new SKPath();
                wing.MoveTo(Cx + side * 10, y + h / 2);
                wing.CubicTo(Cx + side * (w * 0.6f), y - 40, Cx + side * (w * 0.95f), y - 10, Cx + side * (w * 0.75f), y + 2);
                wing.CubicTo(Cx + side * (w * 0.8f), y + 10, Cx + side * (w * 0.5f), y + 6, Cx + side * 10, y + h);
                wing.Close();
                Ink.Glow(c, wing, Ink.Alpha(tier.Glow, 0.8f), 6);
                Ink.Shaded(c, wing, new SKColor(0xFFFFF2C2), 2.5f);
            }
        }
        using var bar = new SKPath();
        // Negative lift is up: style 1 raises the bar's ends by 4 in tier 0 and by 12 in tier 10,
        // style 2 lowers them, style 0 keeps them level.
        float lift = style switch { 1 => -8, 2 => 7, _ => 0 } * (0.5f + tierIndex / 10f);
        bar.MoveTo(Cx - w / 2, y + lift);
        bar.QuadTo(Cx, y - 4, Cx + w / 2, y + lift);
        bar.LineTo(Cx + w / 2, y + h + lift * 0.6f);
        bar.QuadTo(Cx, y + h + 4, Cx - w / 2, y + h + lift * 0.6f);
        bar.Close();
        Ink.Shaded(c, bar, tier.Guard, 3f, 0.45f, 0.35f);
        // Knobs at the ends.
        for (int side = -1; side <= 1; side += 2)
        {
            // The bar's end runs from y + lift to y + h + 0.6 * lift, so its middle is y + h / 2 +
            // 0.8 * lift. The side gems below repeat this sum to sit on the knobs.
            using var knob = Ink.Circle(Cx + side * w / 2, y + h / 2 + lift * 0.8f, h * 0.55f);
            Ink.Ball(c, knob, tier.Guard, 2.5f);
        }
        // The centre piece and gems.
        using var centre = Ink.RoundRect(Cx - 13, y - 5, 26, h + 10, 8);
        Ink.Shaded(c, centre, Ink.Light(tier.Guard, 0.1f), 3f, 0.5f, 0.3f);
        if (gems >= 1) Ink.Gem(c, Cx, y + h / 2, 8 + tierIndex * 0.3f, tier.Gem, 2f);
        if (gems >= 3)
            for (int side = -1; side <= 1; side += 2)
                Ink.Gem(c, Cx + side * w / 2, y + h / 2 + lift * 0.8f, 5.5f, tier.Gem, 1.6f);
    }

    /// <summary>Glowing runes engraved up the middle of the blade, in the colour of the sword's gems.</summary>
    private static void Runes(SKCanvas c, Tier tier, int count, float bladeLen)
    {
        for (int i = 0; i < count; i++)
        {
            // Three runes sit at 0.2, 0.37 and 0.54 of the length. On the shortest blade, 150,
            // that is 25.5 apart, enough for runes 22 high.
            float y = GuardY - 4 - bladeLen * (0.2f + 0.17f * i);
            using var rune = Ink.Polygon(new SKPoint(Cx, y - 11), new SKPoint(Cx + 6, y), new SKPoint(Cx, y + 11), new SKPoint(Cx - 6, y));
            Ink.Glow(c, rune, Ink.Alpha(Ink.Light(tier.Gem, 0.3f), 0.9f), 4);
            using var fill = Ink.Fill(Ink.Light(tier.Gem, 0.45f));
            Ink.Shape(c, rune, fill, 1.6f);
        }
    }

    /// <summary>The colour turned around the colour wheel by some degrees, keeping its lightness and strength.</summary>
    private static SKColor Rotate(SKColor colour, float degrees)
    {
        if (degrees == 0) return colour;
        colour.ToHsv(out float h, out float sat, out float v);
        // ToHsv gives saturation and value out of 100, while Ink.Hsv is handed fractions. The hue
        // is not wrapped here: the crimson blade's hue of 0, nudged by -9, is passed on as -9.
        return Ink.Hsv(h + degrees, sat / 100f, v / 100f, colour.Alpha / 255f);
    }

    private static void Grip(SKCanvas c, Tier tier, float p)
    {
        float top = GuardY + 10, bottom = 412, w = 14 + 3 * p;
        using var grip = Ink.RoundRect(Cx - w / 2, top, w, bottom - top, 5);
        Ink.Shaded(c, grip, tier.Grip, 3f, 0.3f, 0.4f);
        c.Save();
        c.ClipPath(grip, antialias: true);
        using var wrap = Ink.Stroke(Ink.Alpha(Ink.Light(tier.Grip, 0.45f), 0.8f), 2.2f);
        // The slanted wraps run past the grip and the clip trims them. The outline comes after
        // Restore so that they can't cover its inner half.
        for (float y = top + 2; y < bottom + 8; y += 9) c.DrawLine(Cx - w, y + 6, Cx + w, y - 6, wrap);
        c.Restore();
        using var o = Ink.Stroke(Ink.Outline, 3f);
        c.DrawPath(grip, o);
    }

    private static void Pommel(SKCanvas c, Tier tier, int tierIndex, int level, SeededRandom rng)
    {
        float y = 420;
        // Chance stands first so that its draw is made in every tier; the other way round, tiers 7
        // and up would skip it and their sparkles would move.
        if (rng.Chance(0.5f) || tierIndex >= 7)
        {
            using var d = Ink.Polygon(new SKPoint(Cx, y - 13), new SKPoint(Cx + 12, y), new SKPoint(Cx, y + 14), new SKPoint(Cx - 12, y));
            Ink.Shaded(c, d, tier.Guard, 3f, 0.5f, 0.3f);
        }
        else
        {
            using var ball = Ink.Circle(Cx, y, 11);
            Ink.Ball(c, ball, tier.Guard, 3f);
        }
        if (level >= 100) Ink.Gem(c, Cx, y, 5.5f, tier.Gem, 1.5f);
    }

    private static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The halo goes down before the star, so color shows only around the white shape.
        Ink.GlowCircle(c, x, y, r * 0.45f, Ink.Alpha(color, 0.8f), r * 0.4f);
        using var star = Ink.Star(x, y, r, r * 0.18f, 4);
        using var f = Ink.Fill(SKColors.White);
        c.DrawPath(star, f);
    }
}
