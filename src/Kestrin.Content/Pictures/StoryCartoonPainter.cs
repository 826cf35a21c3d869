/*
 * Paints comic pages from a table of chapters, each holding a layout number and one drawing script
 * per panel. Recipe wraps a chapter in a PictureRecipe; when that is painted, PaintPage lays the
 * paper, clips to each panel frame in turn and runs its script on a fresh Shot. A Shot turns panel
 * fractions into page pixels, and its chained methods draw at once, in the order written, so later
 * calls cover earlier ones. Texts are the exception: they are queued and drawn by DrawTexts after
 * the script. All panels of a page share one random source and one typeface, so an extra random
 * draw in one panel changes the random details of those after it.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The story comics "StoryCartoon/Story1" … : one 960 × 1440 page per chapter, four panels staged with the game's own
/// pictures (the places, the tower, the companions, the pets, the creatures and the living sword Kestrin), with
/// captions and speech bubbles.
/// </summary>
internal static class StoryCartoonPainter
{
    /// <summary>
    /// Page size in pixels. The margins, text sizes and stroke widths below are absolute pixels
    /// too, so changing the page size alters their proportion to the panels.
    /// </summary>
    public const int Width = 960, Height = 1440;
    /// <summary>
    /// Margin is the strip around the panel area. Gutter is the gap between neighbouring panels,
    /// half of it taken from each side.
    /// </summary>
    private const float Margin = 22, Gutter = 18;

    /// <summary>Number of authored chapters.</summary>
    public static int ChapterCount => Chapters.Length;

    /// <summary>
    /// Chapters count from 1, and any number outside the table gives null instead of throwing.
    /// Nothing is drawn here; the page is painted when the recipe's callback runs.
    /// </summary>
    public static PictureRecipe Recipe(int chapter) =>
        chapter >= 1 && chapter <= Chapters.Length ? new(Width, Height, (c, _, r) => PaintPage(c, chapter, r), pixelsPerUnit: 100f) : null;

    // Panel frames as fractions of the page's inner area: left, top, right, bottom.
    private static readonly SKRect[][] Layouts =
    {
        new[] { new SKRect(0, 0, 1, .3f), new SKRect(0, .3f, .5f, .64f), new SKRect(.5f, .3f, 1, .64f), new SKRect(0, .64f, 1, 1) },
        new[] { new SKRect(0, 0, .56f, .6f), new SKRect(.56f, 0, 1, .3f), new SKRect(.56f, .3f, 1, .6f), new SKRect(0, .6f, 1, 1) },
        new[] { new SKRect(0, 0, 1, .34f), new SKRect(0, .34f, 1, .62f), new SKRect(0, .62f, .5f, 1), new SKRect(.5f, .62f, 1, 1) },
    };

    /// <summary>
    /// Expects a chapter that Recipe has already checked, because the table lookup has no guard of
    /// its own.
    /// </summary>
    private static void PaintPage(SKCanvas c, int chapter, SeededRandom rng)
    {
        var (layout, panels) = Chapters[chapter - 1];
        using (var paper = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, Height), new SKColor(0xFFFFF6E0), new SKColor(0xFFF2E2C0)))
            c.DrawRoundRect(0, 0, Width, Height, 28, 28, paper);
        // The queued texts use this typeface, so it has to stay alive until the last panel has
        // drawn them. The using declaration holds it to the end of the page.
        using var typeface = LoadTypeface();
        // The area left for panels is 916 × 1396 pixels, and the layout fractions are multiplied
        // by these two numbers.
        float innerW = Width - 2 * Margin, innerH = Height - 2 * Margin;
        // Panels pair with frames by position, and the shorter list decides how many are drawn.
        for (int i = 0; i < panels.Length && i < Layouts[layout].Length; i++)
        {
            var f = Layouts[layout][i];
            // Each side gives up half a gutter. In layout 0 the second panel runs from x = 22 + 9
            // = 31 to 22 + 458 - 9 = 471 and the third starts at 489, leaving 18 between them.
            // This works only while neighbouring frames use the same fraction for their shared
            // edge.
            var rect = new SKRect(Margin + f.Left * innerW + Gutter / 2, Margin + f.Top * innerH + Gutter / 2,
                Margin + f.Right * innerW - Gutter / 2, Margin + f.Bottom * innerH - Gutter / 2);
            c.Save();
            // Scripts may draw well past their frame, such as a tower taller than the panel. The
            // rounded clip cuts that off and keeps it out of the other panels.
            using (var clip = Ink.RoundRect(rect.Left, rect.Top, rect.Width, rect.Height, 14)) c.ClipPath(clip, antialias: true);
            var shot = new Shot(c, rect, rng, typeface);
            panels[i](shot);
            // Has to come after the script, so that the texts lie on top, and before Restore, so
            // that the clip still holds them inside the panel.
            shot.DrawTexts();
            c.Restore();
            // The border is stroked after the clip is lifted. Under the clip the outer half of its
            // 7 pixels would be lost.
            using var border = Ink.Stroke(Ink.Outline, 7);
            c.DrawRoundRect(rect, 14, 14, border);
        }
        using var edge = Ink.Stroke(Ink.Dark(new SKColor(0xFFE8D2A0), 0.3f), 4);
        c.DrawRoundRect(2, 2, Width - 4, Height - 4, 26, 26, edge);
    }

    private static SKTypeface LoadTypeface()
    {
        var file = ContentFonts.PathOf(ContentFonts.ExtraBoldFile);
        // A missing font file, or one that cannot be loaded, falls back to the default typeface.
        // Texts then measure differently, and lines may break elsewhere.
        return (File.Exists(file) ? SKTypeface.FromFile(file) : null) ?? SKTypeface.Default;
    }

    /// <summary>One panel being drawn: positions are fractions of the panel (0 … 1), sizes fractions of its height.</summary>
    private sealed class Shot
    {
        private readonly SKCanvas _c;
        private readonly SKRect _r;
        private readonly SeededRandom _rng;
        private readonly SKTypeface _typeface;
        // Texts go on top of everything, whatever order the panel's script names them in.
        private readonly List<Action> _texts = new();

        public Shot(SKCanvas c, SKRect r, SeededRandom rng, SKTypeface typeface) { _c = c; _r = r; _rng = rng; _typeface = typeface; }

        /// <summary>
        /// X and Y place a point as a fraction of the panel's width and height. Values outside 0 to
        /// 1 are allowed and land beyond the frame, where the clip hides them.
        /// </summary>
        private float X(float u) => _r.Left + u * _r.Width;
        private float Y(float v) => _r.Top + v * _r.Height;
        /// <summary>
        /// Sizes are taken from the height alone, for both directions, so circles and figures keep
        /// their shape in wide and narrow panels alike.
        /// </summary>
        private float H(float s) => s * _r.Height;

        /// <summary>A place: the theme's backdrop covering the panel; focus 0 shows its sky, 1 its ground.</summary>
        public Shot Place(int theme, float focus = 1f, bool ground = true)
        {
            var backdrop = BackgroundPainter.Backdrop(theme);
            // The larger of the two ratios makes the backdrop cover the panel both ways. One side
            // then fits exactly and the other has some excess.
            float s = Math.Max(_r.Width / backdrop.Width, _r.Height / backdrop.Height);
            float dh = backdrop.Height * s - _r.Height, dw = backdrop.Width * s - _r.Width;
            _c.Save();
            // The sideways excess is split evenly. The upright excess is divided by focus: at 0.6,
            // 60% of it is cut off at the top and 40% at the bottom.
            _c.Translate(_r.Left - dw / 2, _r.Top - dh * focus);
            _c.Scale(s);
            backdrop.Paint(_c, 0, _rng);
            _c.Restore();
            // Mountains and land belong to the bottom of the scene, so they are left out when the
            // view is raised. A panel with focus 0.8 still gets them, one with 0.7 does not.
            if (ground && focus >= 0.75f)
            {
                var mountain = BackgroundPainter.Mountain(theme);
                // The height is worked out from the panel's width, so the mountains span the panel
                // without distortion. Their foot rests 18% of the panel height above the bottom
                // edge.
                Box(mountain, 0, X(0.5f), Y(1f) - H(0.18f) - _r.Width * mountain.Height / mountain.Width / 2, _r.Width * mountain.Height / mountain.Width, 0, false);
                if (theme < 4)
                {
                    var land = BackgroundPainter.Land(theme);
                    // Land keeps its natural height until that exceeds 30% of the panel, which
                    // happens in wide, low panels. Beyond that it is squashed.
                    float lh = Math.Min(H(0.3f), _r.Width * land.Height / land.Width);
                    // The width is fixed at 102% of the panel whatever the height, so no gap shows
                    // at the sides. The strip is also sunk by 4% of the panel height, which pushes
                    // its lower edge out of view.
                    Box(land, 0, X(0.5f), Y(1f) - lh / 2 + H(0.04f), lh, 0, false, stretchWidth: _r.Width * 1.02f);
                }
            }
            return this;
        }

        /// <summary>The tower of a theme standing with its foot at (u, v).</summary>
        public Shot Tower(int theme, float u, float v, float size)
        {
            var tower = BackgroundPainter.Tower(theme);
            // Some themes may have no tower, and then the panel goes on without one. Box centres
            // what it paints, so half the height is taken off to put the foot at v. With v = 1.02
            // the foot lies just below the frame.
            if (tower != null) Box(tower, 0, X(u), Y(v) - H(size) / 2, H(size), 0, false);
            return this;
        }

        /// <summary>Companion i (bust), centred at (u, v).</summary>
        public Shot Hero(int i, float u, float v, float size, bool flip = false) => Figure(false, i, u, v, size, flip, 0);

        /// <summary>Pet i, centred at (u, v).</summary>
        public Shot Pet(int i, float u, float v, float size, bool flip = false) => Figure(true, i, u, v, size, flip, 0);

        /// <summary>
        /// Shared by Hero and Pet. The portrait painter draws straight onto a canvas in its own
        /// square of fixed size, so the placing that Box does for recipes is repeated here.
        /// </summary>
        private Shot Figure(bool pet, int i, float u, float v, float size, bool flip, float angle)
        {
            float s = H(size) / PortraitPainter.Size;
            _c.Save();
            _c.Translate(X(u), Y(v));
            _c.RotateDegrees(angle);
            // A negative width scale mirrors the figure. The shift after it moves the figure's
            // centre to the origin, so it mirrors and turns about its own middle and stays at (u,
            // v).
            _c.Scale(flip ? -s : s, s);
            _c.Translate(-PortraitPainter.Size / 2f, -PortraitPainter.Size / 2f);
            PortraitPainter.Figure(_c, pet, i, _rng);
            _c.Restore();
            return this;
        }

        /// <summary>Creature <paramref name="code"/> in a frame (0 rest, 1 breath, 2 blink, 3 knocked out, 4 attack).</summary>
        public Shot Foe(int code, int frame, float u, float v, float size, bool flip = false)
        {
            Box(EnemyPainter.Recipe(code), frame, X(u), Y(v), H(size), 0, flip);
            return this;
        }

        /// <summary>Boss <paramref name="kind"/> of the boss fights (1 golem, 2 wraith, 3 drake, 4 glitch), its body centred at (u, v).</summary>
        public Shot Boss(int kind, float u, float v, float size, bool flip = false, float angle = 0)
        {
            float h = H(size), x = X(u), y = Y(v);
            _c.Save();
            // Turning the canvas about the body's centre tilts hands, light and head together with
            // the body.
            _c.RotateDegrees(angle, x, y);
            if (kind == 1)
            {
                // The hands are painted before the body, so the body covers them where they
                // overlap. A flip mirrors each part in place and does not swap the offsets.
                Box(BossPainter.Recipe("1/LeftHand"), 0, x - h * 0.7f, y + h * 0.2f, h * 0.55f, 0, flip);
                Box(BossPainter.Recipe("1/RightHand"), 0, x + h * 0.7f, y + h * 0.2f, h * 0.55f, 0, flip);
            }
            // The light is larger than the body and lies behind it, so it shows as a rim around
            // it.
            if (kind == 2) Box(BossPainter.Recipe("2/Light"), 0, x, y, h * 1.2f, 0, flip);
            Box(BossPainter.Recipe(kind + "/Body"), 0, x, y, h, 0, flip);
            // Painted after the body, so the head covers the neck. Its centre sits at the top edge
            // of the body's box.
            if (kind == 3) Box(BossPainter.Recipe("3/Head"), 0, x, y - h * 0.5f, h * 0.7f, 0, flip);
            _c.Restore();
            return this;
        }

        /// <summary>Kestrin, the living sword, at a sword level's look, tilted by angle degrees (0 points up).</summary>
        public Shot Blade(int level, float u, float v, float size, float angle = 0, bool glow = true)
        {
            // The glow goes down before the sword. The scripts switch it off where the sword has
            // gone dark.
            if (glow) Ink.GlowCircle(_c, X(u), Y(v), H(size) * 0.3f, Ink.Alpha(new SKColor(0xFFFFF2A8), 0.55f), H(size) * 0.12f);
            Box(SwordPainter.Recipe(level), 0, X(u), Y(v), H(size), angle, false);
            return this;
        }

        /// <summary>A dash trail behind a point, in the direction the angle points away from.</summary>
        public Shot Trail(float u, float v, float length, float angle, uint colour = 0xFFFFE066)
        {
            // An angle of 0 means pointing up, while the canvas measures from the right with y
            // growing downwards. Adding 90 gives the direction behind the point: 0 leads straight
            // down, and 60 leads to the lower left (-0.87, 0.5). Giving Blade and Trail the same
            // angle lines them up.
            float rad = (angle + 90) * MathF.PI / 180f;
            float dx = MathF.Cos(rad) * H(length), dy = MathF.Sin(rad) * H(length);
            var col = new SKColor(colour);
            using var p = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = H(0.06f),
                Shader = SKShader.CreateLinearGradient(new SKPoint(X(u), Y(v)), new SKPoint(X(u) + dx, Y(v) + dy),
                    new[] { Ink.Alpha(col, 0.9f), Ink.Alpha(col, 0f) }, SKShaderTileMode.Clamp),
            };
            _c.DrawLine(X(u), Y(v), X(u) + dx, Y(v) + dy, p);
            return this;
        }

        /// <summary>Speed lines rushing in from the panel's edges towards (u, v).</summary>
        public Shot Lines(float u, float v, uint colour = 0xFFFFFFFF, int count = 36)
        {
            var col = new SKColor(colour);
            float cx = X(u), cy = Y(v), reach = Math.Max(_r.Width, _r.Height);
            using var p = Ink.Fill(Ink.Alpha(col, 0.55f));
            for (int i = 0; i < count; i++)
            {
                // Wedges are spread evenly with a little jitter. At the default 36 they are about
                // 0.175 radians apart, and a jitter of 0.05 plus a half width of 0.018 is less
                // than half of that, so neighbours do not overlap.
                float a = i * MathF.PI * 2 / count + _rng.Range(-0.05f, 0.05f);
                // The sharp end stops at 32 to 50% of the longer panel side, which leaves the
                // middle free for the subject. The wide end lies at the full length, outside the
                // frame when the target is the centre, and is cut by the clip.
                float inner = reach * _rng.Range(0.32f, 0.5f), spread = 0.018f;
                using var wedge = Ink.Polygon(
                    new SKPoint(cx + MathF.Cos(a) * inner, cy + MathF.Sin(a) * inner),
                    new SKPoint(cx + MathF.Cos(a - spread) * reach, cy + MathF.Sin(a - spread) * reach),
                    new SKPoint(cx + MathF.Cos(a + spread) * reach, cy + MathF.Sin(a + spread) * reach));
                _c.DrawPath(wedge, p);
            }
            return this;
        }

        /// <summary>An impact star.</summary>
        public Shot Burst(float u, float v, float size, uint colour = 0xFFFFE066)
        {
            var col = new SKColor(colour);
            Ink.GlowCircle(_c, X(u), Y(v), H(size) * 0.45f, Ink.Alpha(col, 0.6f), H(size) * 0.15f);
            // Ten points repeat every 36 degrees, so this range covers every distinct turn. The
            // white core draws its own turn, so its points need not line up with the outer star's.
            using var star = Ink.Star(X(u), Y(v), H(size) * 0.5f, H(size) * 0.22f, 10, _rng.Range(0, 36));
            Ink.Shape(_c, star, Ink.Fill(col), 5);
            using var core = Ink.Star(X(u), Y(v), H(size) * 0.28f, H(size) * 0.13f, 10, _rng.Range(0, 36));
            Ink.Shape(_c, core, Ink.Fill(SKColors.White), 0);
            return this;
        }

        /// <summary>Twinkling sparkles around (u, v).</summary>
        public Shot Sparkles(float u, float v, float radius, int count = 9, uint colour = 0xFFFFF2A8)
        {
            var col = new SKColor(colour);
            for (int i = 0; i < count; i++)
            {
                // The distance starts at a fifth of the radius, which keeps sparkles off the exact
                // centre. Both directions use the panel height, so they spread in a circle even in
                // a wide panel.
                float a = _rng.Range(0, MathF.PI * 2), d = _rng.Range(0.2f, 1f) * H(radius);
                float x = X(u) + MathF.Cos(a) * d, y = Y(v) + MathF.Sin(a) * d, r = H(radius) * _rng.Range(0.06f, 0.14f);
                using var star = Ink.Star(x, y, r, r * 0.3f, 4, 0);
                Ink.Shape(_c, star, Ink.Fill(col), 0);
            }
            return this;
        }

        /// <summary>A soft light.</summary>
        public Shot Glow(float u, float v, float size, uint colour)
        {
            Ink.GlowCircle(_c, X(u), Y(v), H(size), Ink.Alpha(new SKColor(colour), 0.5f), H(size) * 0.5f);
            return this;
        }

        /// <summary>A colour laid over the whole panel (night, danger, a flashback).</summary>
        public Shot Tint(uint colour, float alpha)
        {
            // Tints only what has already been drawn. A script that names Boss after Tint keeps
            // the boss in full colour, while one that names Tint after Blade darkens the sword as
            // well. Texts are never tinted, because they are drawn later.
            using var p = Ink.Fill(Ink.Alpha(new SKColor(colour), alpha));
            _c.DrawRect(_r, p);
            return this;
        }

        /// <summary>The narrator's box in the panel's top left corner (or bottom left).</summary>
        public Shot Caption(string text, bool bottom = false)
        {
            // Only queues the drawing. The box is measured and painted when DrawTexts runs.
            _texts.Add(() =>
            {
                // Text grows with the panel within limits: a full-width panel of 898 would give
                // 40.8 and is held at 30, and a half-width one of 440 would give 20 and is raised
                // to 24.
                float maxW = _r.Width * 0.86f, size = Math.Clamp(_r.Width / 22f, 24f, 30f);
                using var font = new SKFont(_typeface, size);
                var lines = Wrap(text, font, maxW - 28);
                // The box shrinks to the longest line. The 28 is 14 of padding on each side,
                // already taken off the wrapping width above, and the 18 is 9 above and 9 below.
                float lh = size * 1.22f, w = 28 + Widest(lines, font), h = 18 + lh * lines.Count;
                float x = _r.Left + 10, y = bottom ? _r.Bottom - h - 10 : _r.Top + 10;
                using (var box = Ink.RoundRect(x, y, w, h, 8))
                    Ink.Shape(_c, box, Ink.Fill(new SKColor(0xFFFFE08A)), 4);
                DrawLines(lines, font, x + 14, y + 9, lh, Ink.Outline, false);
            });
            return this;
        }

        /// <summary>A speech bubble centred at (u, v) whose tail points at (tailU, tailV).</summary>
        public Shot Say(string text, float u, float v, float tailU, float tailV, float width = 0.6f)
        {
            _texts.Add(() =>
            {
                float size = Math.Clamp(_r.Width / 20f, 24f, 32f);
                using var font = new SKFont(_typeface, size);
                // The width is a share of the panel's width, unlike other sizes, less room for the
                // padding.
                var lines = Wrap(text, font, _r.Width * width - 40);
                float lh = size * 1.2f, w = 44 + Widest(lines, font), h = 30 + lh * lines.Count;
                // The bubble is pushed inwards to stay 8 pixels clear of the frame, so (u, v) is
                // only a wish. Math.Clamp throws when its lower limit exceeds the upper, so a
                // bubble has to be at least 16 smaller than the panel in both directions; long
                // speech needs a larger panel or width.
                float cx = Math.Clamp(X(u), _r.Left + w / 2 + 8, _r.Right - w / 2 - 8), cy = Math.Clamp(Y(v), _r.Top + h / 2 + 8, _r.Bottom - h / 2 - 8);
                using var bubble = Ink.RoundRect(cx - w / 2, cy - h / 2, w, h, Math.Min(h / 2, 34));
                float tx = X(tailU), ty = Y(tailV);
                // The tail leaves the side that faces the target and keeps 30 from the ends, clear
                // of the rounded corners. Its root lies 4 pixels inside the bubble, so that the
                // two shapes overlap.
                float bx = Math.Clamp(tx, cx - w / 2 + 30, cx + w / 2 - 30), by = ty > cy ? cy + h / 2 - 4 : cy - h / 2 + 4;
                using var tail = Ink.Polygon(new SKPoint(bx - 16, by), new SKPoint(bx + 16, by), new SKPoint(tx, ty));
                using var outline = Ink.Stroke(Ink.Outline, 8);
                // Both outlines are stroked first and both white fills follow. The fills cover the
                // inner half of the strokes and the line where the tail meets the bubble, so the
                // two read as one shape.
                _c.DrawPath(bubble, outline);
                _c.DrawPath(tail, outline);
                using var white = Ink.Fill(SKColors.White);
                _c.DrawPath(bubble, white);
                _c.DrawPath(tail, white);
                DrawLines(lines, font, cx, cy - h / 2 + 15, lh, Ink.Outline, true);
            });
            return this;
        }

        /// <summary>A sound word ("SLASH!") in big outlined letters, tilted.</summary>
        public Shot Shout(string text, float u, float v, float size, float angle = -8, uint colour = 0xFFFF6A3D)
        {
            _texts.Add(() =>
            {
                _c.Save();
                _c.RotateDegrees(angle, X(u), Y(v));
                using var font = new SKFont(_typeface, H(size));
                float w = font.MeasureText(text);
                // A long word in a narrow panel shrinks to keep clear of the frame.
                if (w > _r.Width * 0.7f)
                {
                    // Width grows nearly in step with font size, so one correction is enough. In a
                    // 440 panel the limit is 308, and a word 400 wide is scaled by 0.77. It is
                    // measured again because the centring needs the new width.
                    font.Size *= _r.Width * 0.7f / w;
                    w = font.MeasureText(text);
                }
                // Read after any shrinking, so that the baseline fits the final size.
                var m = font.Metrics;
                // Ascent is negative and descent positive. With -30 and 10 the baseline goes 10
                // below the centre, which puts the middle of the letters on v.
                float baseY = Y(v) - (m.Ascent + m.Descent) / 2;
                using var outline = Ink.Stroke(Ink.Outline, font.Size * 0.16f);
                // Round joins stop the thick outline from growing spikes at the sharp corners of
                // letters.
                outline.StrokeJoin = SKStrokeJoin.Round;
                _c.DrawText(text, X(u) - w / 2, baseY, font, outline);
                using var fill = Ink.Linear(new SKPoint(0, Y(v) - H(size) / 2), new SKPoint(0, Y(v) + H(size) / 2), Ink.Light(new SKColor(colour), 0.45f), new SKColor(colour));
                // Drawn over the outline at the same place, so only the outer half of the stroke
                // stays visible.
                _c.DrawText(text, X(u) - w / 2, baseY, font, fill);
                _c.Restore();
            });
            return this;
        }

        /// <summary>
        /// Runs the queue in the order the script named the texts, so a later one covers an earlier
        /// one. The queue is not emptied, and a second call would draw everything again.
        /// </summary>
        public void DrawTexts()
        {
            foreach (var t in _texts) t();
        }

        private void DrawLines(List<string> lines, SKFont font, float x, float top, float lineHeight, SKColor colour, bool centred)
        {
            using var p = Ink.Fill(colour);
            var m = font.Metrics;
            for (int i = 0; i < lines.Count; i++)
            {
                float w = font.MeasureText(lines[i]);
                // Centres the letters within line i's slot by the same rule as Shout, so the space
                // around the text stays even whatever the font's metrics are.
                float baseY = top + i * lineHeight + lineHeight / 2 - (m.Ascent + m.Descent) / 2;
                // For centred text x is the middle of the line, otherwise its left edge.
                _c.DrawText(lines[i], centred ? x - w / 2 : x, baseY, font, p);
            }
        }

        private static float Widest(List<string> lines, SKFont font)
        {
            float w = 0;
            foreach (var l in lines) w = Math.Max(w, font.MeasureText(l));
            return w;
        }

        /// <summary>
        /// Fills each line with as many words as fit. A line feed in the text forces a new line,
        /// and empty text still gives one empty line, so the result is never an empty list.
        /// </summary>
        private static List<string> Wrap(string text, SKFont font, float maxWidth)
        {
            var lines = new List<string>();
            foreach (var paragraph in text.Split('\n'))
            {
                string line = "";
                foreach (var word in paragraph.Split(' '))
                {
                    string tryLine = line.Length == 0 ? word : line + " " + word;
                    // A line is closed only when it already holds something. A single word wider
                    // than the limit therefore gets a line to itself, is not split, and sticks out
                    // past maxWidth.
                    if (line.Length > 0 && font.MeasureText(tryLine) > maxWidth)
                    {
                        lines.Add(line);
                        line = word;
                    }
                    else line = tryLine;
                }
                // The loop adds a line only when the next word does not fit, so the last one of
                // each paragraph is still pending here.
                lines.Add(line);
            }
            return lines;
        }

        // Paints a recipe's frame with its box centred at (x, y), scaled to the given height.
        private void Box(PictureRecipe recipe, int frame, float x, float y, float height, float angle, bool flip, float stretchWidth = 0)
        {
            float s = height / recipe.Height;
            // Without a stretch both directions share one scale and the picture keeps its
            // proportions. With one, the width is set on its own and height still fixes the other
            // direction.
            float sx = stretchWidth > 0 ? stretchWidth / recipe.Width : s;
            _c.Save();
            _c.Translate(x, y);
            _c.RotateDegrees(angle);
            _c.Scale(flip ? -sx : sx, s);
            // Canvas transforms apply to the picture in reverse order: it is centred on the
            // origin, scaled and mirrored, turned, and only then moved to (x, y). Another order
            // would make it swing or flip around a corner.
            _c.Translate(-recipe.Width / 2f, -recipe.Height / 2f);
            recipe.Paint(_c, frame, _rng);
            _c.Restore();
        }
    }

    // ---------- the chapters ----------
    // Companions: 0 Sir Aldric, 1 Wren, 2 Magus Orrin, 3 Jax, 4 Sister Lumi, 5 Kaito, 6 Shade, 7 Bjorna, 8 Prince Cael,
    // 9 Morwen. Places: 0 meadow, 1 dunes, 2 peaks, 3 forest, 4 volcano, 5 caverns, 6 retro, 7 sakura, 8 sea, 9 city,
    // 10 autumn, 11 sky. Creatures: 1 slime, 2 bat, 3 ghost, 4 mushroom, 5 eyeball, 6 golem, 7 imp, 8 spider, 9 jelly,
    // 10 cactus, 11 piranha, 12 crab, 13 owl, 14 pumpkin, 15 robot, 16 wisp, 17 dragon.

    private static readonly (int layout, Action<Shot>[] panels)[] Chapters =
    {
        (0, new Action<Shot>[] // 1. The tower rises
        {
            s => s.Place(0).Tower(0, 0.5f, 1.02f, 1.25f).Burst(0.5f, 0.9f, 0.35f, 0xFFFFF2A8).Shout("RUMBLE!", 0.8f, 0.55f, 0.16f)
                  .Caption("One quiet morning, a tower burst out of Green Meadow."),
            s => s.Place(0).Foe(1, 0, 0.3f, 0.72f, 0.4f).Foe(1, 4, 0.68f, 0.62f, 0.5f, true).Foe(1, 1, 0.5f, 0.9f, 0.3f)
                  .Caption("Slimes spilled down its endless floors."),
            s => s.Place(0, 0.6f).Hero(0, 0.5f, 0.72f, 0.95f).Say("By my helmet! Who can stop them?", 0.5f, 0.16f, 0.5f, 0.42f, 0.9f),
            s => s.Place(0).Glow(0.5f, 0.8f, 0.35f, 0xFFFFF2A8).Blade(0, 0.5f, 0.8f, 0.8f, 80).Sparkles(0.5f, 0.75f, 0.4f, 14)
                  .Caption("In the grass, an old training sword began to glow..."),
        }),
        (1, new Action<Shot>[] // 2. A blade awakens
        {
            s => s.Place(0, 0.7f).Glow(0.5f, 0.45f, 0.3f, 0xFFFFF2A8).Blade(0, 0.5f, 0.5f, 0.55f).Sparkles(0.5f, 0.5f, 0.3f)
                  .Say("I am Kestrin. Don't hold me, let me fly!", 0.5f, 0.14f, 0.5f, 0.3f, 0.9f),
            s => s.Place(0, 0.5f).Hero(0, 0.5f, 0.72f, 1f).Say("A talking sword?!", 0.5f, 0.15f, 0.45f, 0.4f, 0.9f),
            s => s.Place(0).Lines(0.5f, 0.4f).Trail(0.5f, 0.5f, 0.5f, 0).Blade(0, 0.5f, 0.45f, 0.55f).Shout("WHOOSH", 0.5f, 0.86f, 0.14f, 0, 0xFF8FE3FF),
            s => s.Place(0).Foe(1, 3, 0.72f, 0.72f, 0.45f).Hero(0, 0.3f, 0.75f, 0.8f).Pet(0, 0.5f, 0.86f, 0.32f)
                  .Say("Charge, release at the top... and floor one is ours!", 0.5f, 0.17f, 0.32f, 0.38f, 0.7f),
        }),
        (2, new Action<Shot>[] // 3. Arrows over the dunes
        {
            s => s.Place(1).Tower(1, 0.5f, 1.02f, 1.3f).Caption("Higher up, the tower opened onto the Sunset Dunes."),
            s => s.Place(1, 0.3f).Lines(0.5f, 0.5f, 0xFFFFE2B0).Foe(2, 4, 0.25f, 0.45f, 0.45f).Foe(2, 1, 0.55f, 0.35f, 0.38f, true).Foe(2, 0, 0.8f, 0.6f, 0.42f)
                  .Shout("SCREECH!", 0.5f, 0.85f, 0.18f),
            s => s.Place(1, 0.6f).Hero(1, 0.5f, 0.72f, 0.95f).Say("Need a hand? My arrows never miss.", 0.5f, 0.16f, 0.5f, 0.4f, 0.9f),
            s => s.Place(1).Foe(2, 3, 0.7f, 0.7f, 0.45f).Hero(1, 0.3f, 0.74f, 0.7f).Pet(1, 0.52f, 0.85f, 0.3f)
                  .Caption("Wren and Goldie the chick joined the climb.", bottom: false),
        }),
        (0, new Action<Shot>[] // 4. The frozen peaks
        {
            s => s.Place(2).Tower(2, 0.5f, 1.02f, 1.2f).Sparkles(0.5f, 0.4f, 0.5f, 18, 0xFFFFFFFF).Caption("Snow fell inside the tower. The Frozen Peaks!"),
            s => s.Place(2, 0.5f).Foe(3, 0, 0.5f, 0.55f, 0.6f).Tint(0xFF8CC8FF, 0.15f).Shout("BOO!", 0.72f, 0.2f, 0.18f, 10, 0xFFB8D4F0),
            s => s.Place(2, 0.6f).Hero(2, 0.5f, 0.72f, 0.95f).Say("Ghosts fear a steady hand.", 0.5f, 0.16f, 0.5f, 0.4f, 0.9f),
            s => s.Place(2).Hero(2, 0.22f, 0.74f, 0.7f).Blade(40, 0.62f, 0.5f, 0.6f, 20).Sparkles(0.62f, 0.5f, 0.3f)
                  .Say("Each floor you climb makes you stronger. That is the tower's secret.", 0.62f, 0.2f, 0.3f, 0.45f, 0.6f),
        }),
        (1, new Action<Shot>[] // 5. A thief in the moonlight
        {
            s => s.Place(3, 0.8f).Hero(3, 0.5f, 0.68f, 0.62f).Foe(4, 0, 0.22f, 0.86f, 0.3f).Foe(4, 2, 0.78f, 0.87f, 0.28f, true)
                  .Caption("In the Moonlit Forest, someone was already climbing."),
            s => s.Place(3, 0.4f).Hero(3, 0.5f, 0.75f, 1f).Say("Relax! I only rob monsters.", 0.5f, 0.15f, 0.5f, 0.38f, 0.95f),
            s => s.Place(3, 0.5f).Pet(3, 0.5f, 0.6f, 0.75f).Sparkles(0.5f, 0.5f, 0.45f, 10).Caption("Hoot the owlet watched the gold pile up."),
            s => s.Place(3).Lines(0.6f, 0.55f).Foe(4, 3, 0.78f, 0.7f, 0.45f).Blade(60, 0.5f, 0.55f, 0.55f, 60).Trail(0.5f, 0.55f, 0.45f, 60, 0xFF8FE3FF)
                  .Hero(3, 0.15f, 0.8f, 0.6f).Shout("SNIP!", 0.72f, 0.25f, 0.2f),
        }),
        (0, new Action<Shot>[] // 6. Light in the ember
        {
            s => s.Place(4).Tower(4, 0.5f, 1.02f, 1.2f).Glow(0.5f, 0.9f, 0.4f, 0xFFFF6A3D).Caption("The Ember Volcano burned hot around the tower."),
            s => s.Place(4, 0.6f).Foe(7, 4, 0.5f, 0.6f, 0.6f).Shout("HEH HEH!", 0.5f, 0.15f, 0.16f, -6, 0xFFFF9A3D),
            s => s.Place(4).Blade(80, 0.5f, 0.62f, 0.5f, 100, glow: false).Tint(0xFF3A1326, 0.45f).Caption("Kestrin fell... and went dark."),
            s => s.Place(4, 0.5f).Glow(0.6f, 0.45f, 0.35f, 0xFFFFE066).Blade(80, 0.6f, 0.45f, 0.55f, 0).Hero(4, 0.2f, 0.75f, 0.75f).Sparkles(0.6f, 0.45f, 0.35f, 16)
                  .Say("Rise again! Light never gives up.", 0.25f, 0.18f, 0.22f, 0.48f, 0.45f).Shout("REBIRTH!", 0.78f, 0.84f, 0.17f, -4, 0xFFFFE066),
        }),
        (2, new Action<Shot>[] // 7. Crystal echoes
        {
            s => s.Place(5).Tower(5, 0.5f, 1.02f, 1.3f).Sparkles(0.5f, 0.5f, 0.6f, 20, 0xFF7FF3FF).Caption("Deep inside, the walls turned to crystal."),
            s => s.Place(5, 0.8f).Foe(6, 4, 0.72f, 0.62f, 0.75f, true).Hero(5, 0.22f, 0.72f, 0.8f)
                  .Say("Wait for it... a true strike comes at the perfect moment.", 0.22f, 0.18f, 0.22f, 0.4f, 0.5f),
            s => s.Place(5, 0.5f).Lines(0.5f, 0.5f, 0xFF7FF3FF).Blade(130, 0.5f, 0.5f, 0.8f, 0).Shout("PERFECT!", 0.5f, 0.86f, 0.15f, -6, 0xFFFFE066),
            s => s.Place(5).Foe(6, 3, 0.5f, 0.72f, 0.55f).Burst(0.5f, 0.5f, 0.45f, 0xFF7FF3FF).Caption("The golem cracked like glass.", bottom: true),
        }),
        (1, new Action<Shot>[] // 8. Pixel trouble
        {
            s => s.Place(6).Tower(6, 0.5f, 1.02f, 1.2f).Foe(5, 0, 0.5f, 0.35f, 0.25f).Caption("Then the whole world turned into blocks!"),
            s => s.Place(6, 0.5f).Hero(6, 0.5f, 0.74f, 1f).Say("...", 0.5f, 0.16f, 0.5f, 0.38f, 0.5f),
            s => s.Place(6, 0.3f).Hero(6, 0.5f, 0.74f, 1f).Say("Critical. Again. And again.", 0.5f, 0.16f, 0.5f, 0.38f, 0.95f),
            s => s.Place(6).Lines(0.5f, 0.5f).Foe(5, 3, 0.3f, 0.7f, 0.4f).Foe(5, 3, 0.72f, 0.66f, 0.4f, true).Burst(0.3f, 0.45f, 0.3f).Burst(0.72f, 0.4f, 0.3f, 0xFFFF8AD0)
                  .Shout("CRIT x3!", 0.5f, 0.2f, 0.2f, -5, 0xFFFF5C5C),
        }),
        (0, new Action<Shot>[] // 9. The sakura duel
        {
            s => s.Place(7).Tower(7, 0.5f, 1.02f, 1.2f).Sparkles(0.5f, 0.4f, 0.6f, 16, 0xFFFFB8D8).Caption("Petals drifted through the Sakura Garden."),
            s => s.Place(7, 0.6f).Foe(8, 4, 0.5f, 0.58f, 0.62f).Shout("HISS!", 0.5f, 0.15f, 0.16f),
            s => s.Place(7, 0.7f).Hero(7, 0.5f, 0.72f, 0.95f).Say("Knock me down and I get back up angrier!", 0.5f, 0.16f, 0.5f, 0.4f, 0.92f),
            s => s.Place(7).Lines(0.55f, 0.5f, 0xFFFFF0F6).Foe(8, 3, 0.78f, 0.72f, 0.45f).Hero(7, 0.22f, 0.74f, 0.7f).Blade(180, 0.5f, 0.5f, 0.55f, 70).Trail(0.5f, 0.5f, 0.4f, 70, 0xFFFF8AD0)
                  .Shout("BONK!", 0.75f, 0.25f, 0.2f, 8),
        }),
        (2, new Action<Shot>[] // 10. Under the waves
        {
            s => s.Place(8).Tower(8, 0.5f, 1.02f, 1.3f).Sparkles(0.5f, 0.4f, 0.6f, 14, 0xFF8FF6FF).Caption("Bubbles! The tower had sunk into the Deep Sea."),
            s => s.Place(8, 0.6f).Foe(11, 4, 0.25f, 0.55f, 0.6f).Foe(9, 0, 0.55f, 0.4f, 0.5f).Foe(12, 4, 0.82f, 0.65f, 0.55f, true),
            s => s.Place(8, 0.5f).Hero(8, 0.5f, 0.74f, 0.95f).Say("My crown for a sword this brave!", 0.5f, 0.17f, 0.5f, 0.38f, 0.92f),
            s => s.Place(8).Pet(12, 0.3f, 0.72f, 0.45f).Blade(230, 0.65f, 0.5f, 0.6f, 10).Sparkles(0.65f, 0.5f, 0.3f, 10, 0xFF8FF6FF)
                  .Caption("Shelly the turtle showed the way up.", bottom: true),
        }),
        (1, new Action<Shot>[] // 11. Neon nights
        {
            s => s.Place(9).Tower(9, 0.5f, 1.02f, 1f).Foe(15, 4, 0.3f, 0.8f, 0.25f).Foe(15, 0, 0.72f, 0.78f, 0.25f, true).Caption("Neon City never sleeps. Neither do its robots."),
            s => s.Place(9, 0.5f).Hero(9, 0.5f, 0.74f, 1f).Say("The jewels here hold old magic.", 0.5f, 0.16f, 0.5f, 0.38f, 0.95f),
            s => s.Place(9, 0.6f).Glow(0.5f, 0.5f, 0.35f, 0xFFFF4FD8).Sparkles(0.5f, 0.5f, 0.4f, 12, 0xFFFF4FD8).Pet(7, 0.5f, 0.58f, 0.6f).Caption("Pip found a shining gem."),
            s => s.Place(9).Lines(0.5f, 0.45f, 0xFFFF4FD8).Blade(280, 0.5f, 0.45f, 0.6f, 0).Trail(0.5f, 0.45f, 0.5f, 0, 0xFFFF4FD8).Foe(15, 3, 0.2f, 0.75f, 0.35f).Foe(15, 3, 0.82f, 0.75f, 0.35f, true)
                  .Shout("ZAP!", 0.78f, 0.25f, 0.2f, 10, 0xFF5CC8FF),
        }),
        (0, new Action<Shot>[] // 12. Falling leaves
        {
            s => s.Place(10).Tower(10, 0.5f, 1.02f, 1.2f).Caption("In the Autumn Valley the friends made camp."),
            s => s.Place(10, 0.8f).Foe(14, 0, 0.35f, 0.75f, 0.45f).Foe(13, 2, 0.72f, 0.45f, 0.4f, true).Shout("zzz", 0.75f, 0.15f, 0.14f, -5, 0xFFFFF0C0),
            s => s.Place(10, 0.6f).Hero(1, 0.3f, 0.75f, 0.7f).Hero(2, 0.72f, 0.75f, 0.7f, true).Say("We have come so far.", 0.5f, 0.16f, 0.3f, 0.45f, 0.9f),
            s => s.Place(10).Tint(0xFF3A2010, 0.25f).Glow(0.5f, 0.8f, 0.3f, 0xFFFF9A3D).Hero(0, 0.18f, 0.8f, 0.6f).Hero(3, 0.4f, 0.84f, 0.55f).Hero(4, 0.62f, 0.84f, 0.55f).Hero(5, 0.84f, 0.8f, 0.6f, true)
                  .Blade(320, 0.5f, 0.35f, 0.45f, 0).Say("Tomorrow we reach the stars.", 0.5f, 0.12f, 0.5f, 0.25f, 0.6f),
        }),
        (2, new Action<Shot>[] // 13. Among the stars
        {
            s => s.Place(11, 0.3f).Sparkles(0.5f, 0.5f, 0.7f, 24, 0xFFFFE9A8).Caption("The walls faded away. Only the sky was left."),
            s => s.Place(11, 0.7f).Foe(16, 0, 0.2f, 0.5f, 0.5f).Foe(16, 1, 0.5f, 0.35f, 0.45f).Foe(16, 2, 0.8f, 0.55f, 0.5f, true),
            s => s.Place(11, 0.5f).Pet(13, 0.5f, 0.55f, 0.7f).Glow(0.5f, 0.55f, 0.4f, 0xFFFFB03D).Caption("Blaze the phoenix lit the way."),
            s => s.Place(11).Lines(0.5f, 0.45f, 0xFFFFE9A8).Blade(380, 0.5f, 0.45f, 0.65f, 0).Trail(0.5f, 0.45f, 0.5f, 0, 0xFFFFE9A8).Shout("HIGHER!", 0.5f, 0.88f, 0.14f, -4, 0xFFFFE066),
        }),
        (1, new Action<Shot>[] // 14. The dragon stirs
        {
            s => s.Place(11, 0.6f).Tint(0xFF3A1326, 0.35f).Boss(3, 0.5f, 0.62f, 0.5f).Shout("ROAR!", 0.5f, 0.12f, 0.12f, -6, 0xFFFF5C5C),
            s => s.Place(4, 0.5f).Boss(3, 0.5f, 0.72f, 0.45f).Say("Who dares climb MY tower?", 0.5f, 0.15f, 0.5f, 0.35f, 0.95f),
            s => s.Place(11, 0.5f).Hero(8, 0.5f, 0.74f, 1f).Say("We do.", 0.5f, 0.18f, 0.5f, 0.4f, 0.6f),
            s => s.Place(4).Boss(3, 0.72f, 0.62f, 0.5f, true).Blade(420, 0.25f, 0.5f, 0.6f, 60).Burst(0.48f, 0.5f, 0.35f, 0xFFFF9A3D).Caption("Fire met steel.", bottom: true),
        }),
        (0, new Action<Shot>[] // 15. All together
        {
            s => s.Place(11, 0.4f).Tint(0xFF070824, 0.2f).Hero(0, 0.1f, 0.8f, 0.45f).Hero(1, 0.3f, 0.84f, 0.45f).Hero(2, 0.5f, 0.8f, 0.45f).Hero(3, 0.7f, 0.84f, 0.45f).Hero(4, 0.9f, 0.8f, 0.45f, true)
                  .Caption("Every friend of the climb stood together."),
            s => s.Place(11, 0.6f).Hero(5, 0.25f, 0.78f, 0.6f).Hero(6, 0.72f, 0.78f, 0.6f, true).Say("Ready.", 0.5f, 0.2f, 0.3f, 0.5f, 0.6f),
            s => s.Place(11, 0.6f).Hero(7, 0.25f, 0.78f, 0.6f).Hero(9, 0.72f, 0.78f, 0.6f, true).Say("Always!", 0.5f, 0.2f, 0.7f, 0.5f, 0.6f),
            s => s.Place(11).Lines(0.5f, 0.4f, 0xFFFFE066).Glow(0.5f, 0.4f, 0.5f, 0xFFFFF4B0).Blade(500, 0.5f, 0.42f, 0.7f, 0).Sparkles(0.5f, 0.4f, 0.5f, 20)
                  .Say("Together: one perfect dash!", 0.5f, 0.12f, 0.5f, 0.2f, 0.7f),
        }),
        (2, new Action<Shot>[] // 16. The endless climb
        {
            s => s.Place(11).Lines(0.5f, 0.5f, 0xFFFFE066).Boss(3, 0.5f, 0.72f, 0.5f, angle: 25).Tint(0xFF070824, 0.25f).Burst(0.5f, 0.45f, 0.5f).Shout("KA-BOOM!", 0.5f, 0.15f, 0.18f, -5),
            s => s.Place(0).Glow(0.8f, 0.3f, 0.3f, 0xFFFFF2A8).Hero(1, 0.2f, 0.8f, 0.62f).Hero(2, 0.5f, 0.84f, 0.62f).Hero(4, 0.8f, 0.8f, 0.62f, true)
                  .Caption("The dragon fell, and morning came to Green Meadow."),
            s => s.Place(0).Tower(0, 0.5f, 1.02f, 1.1f).Sparkles(0.5f, 0.1f, 0.2f, 8).Caption("But the tower... kept on growing."),
            s => s.Place(0, 0.6f).Blade(500, 0.5f, 0.5f, 0.75f, 15).Hero(0, 0.15f, 0.82f, 0.5f).Pet(0, 0.85f, 0.85f, 0.35f, true)
                  .Say("Then we keep climbing!", 0.5f, 0.14f, 0.5f, 0.3f, 0.8f),
        }),
    };
}
