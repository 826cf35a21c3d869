/*
 * Paints tower creatures frame by frame, each from its own method built on shared Ink shapes and
 * CreatureFace parts. Recipe binds a creature code into a PictureRecipe; its callback runs Paint,
 * which turns the frame number into a mood and a flap amount, sets the pose on the canvas and
 * calls the painter chosen from Creatures. The painters work in one fixed coordinate system and
 * leave squash, lean and fall to Paint, adding only their own motion. Within a painter the order
 * of calls is the stacking order, so moving a line can hide or expose a part.
 */
using SkiaSharp;
using static Kestrin.Content.Pictures.CreatureFace;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The 17 tower creatures, each on a 256 × 256 sheet of five frames: three idle frames (rest, breath, blink), the
/// die frame (knocked over, pale, crossed eyes) and the attack frame (lunging, mouth open, angry brows).
/// </summary>
internal static class EnemyPainter
{
    public const int Size = 256;
    /// <summary>
    /// X is the vertical axis the creatures are built around, Y the reference height for their
    /// bodies and Bottom the line they stand on, 28 pixels above the sheet's lower edge. Paint
    /// pivots its poses on (X, Bottom), so moving Bottom shifts the pose as well as the feet.
    /// </summary>
    private const float X = 128, Y = 140, Bottom = 228;

    /// <summary>
    /// The shared signature lets every painter sit in one array. Mood picks shapes, flap scales
    /// small movements, and rng is read only by Cactus and Wisp.
    /// </summary>
    private delegate void Creature(SKCanvas c, CreatureMood mood, float flap, SeededRandom rng);

    /// <summary>
    /// The position is the creature's code minus one, so code 1 is Slime and 17 is Dragon.
    /// Inserting or reordering entries changes which creature an existing code shows; new ones
    /// belong at the end.
    /// </summary>
    private static readonly Creature[] Creatures =
    {
        Slime, Bat, Ghost, Mushroom, Eyeball, Golem, Imp, Spider, Jelly, Cactus, Piranha, Crab, Owl, Pumpkin, Robot, Wisp, Dragon,
    };

    /// <summary>
    /// The lambda captures code and receives canvas, frame and rng on each call. The frame count
    /// must match the frame switches in Paint.
    /// </summary>
    public static PictureRecipe Recipe(int code) =>
        new(Size, Size, (c, f, rng) => Paint(c, code, f, rng), frames: 5, pixelsPerUnit: 200f);

    /// <summary>
    /// Codes start at 1 and wrap past the end: 18 gives index 17 % 17 = 0, Slime again. Code 0
    /// would give index -1, outside the array.
    /// </summary>
    private static void Paint(SKCanvas c, int code, int frame, SeededRandom rng)
    {
        // Any frame number outside 0 to 3 becomes Attack, so a sixth frame would need its own case
        // here and in the flap switch below.
        var mood = frame switch { 0 => CreatureMood.Idle, 1 => CreatureMood.Breathe, 2 => CreatureMood.Blink, 3 => CreatureMood.Die, _ => CreatureMood.Attack };
        // Flap is 0 at rest and 1 at full stroke; the negative value for the die frame makes wings
        // and limbs sag below their resting place.
        float flap = frame switch { 1 => 1f, 2 => 0.5f, 3 => -0.3f, 4 => 1f, _ => 0f };
        // Drawn before the pose is applied, so the shadow stays flat and the same size while the
        // body stretches or leans. The fallen creature gets none.
        if (mood != CreatureMood.Die) Shadow(c, X, Bottom + 8, 62);
        c.Save();
        switch (mood)
        {
            // Scaling around Bottom keeps the feet still: a point 160 above the ground moves to
            // 152, while the body widens by 4 percent. Idle has no case and keeps the plain
            // coordinates.
            case CreatureMood.Breathe: c.Scale(1.04f, 0.95f, X, Bottom); break;
            case CreatureMood.Blink: c.Scale(0.98f, 1.03f, X, Bottom); break;
            // Skia applies the last transform to the shape first, so the creature is enlarged,
            // then tilted left around its feet, then lifted by 6.
            case CreatureMood.Attack: c.Translate(0, -6); c.RotateDegrees(-7, X, Bottom); c.Scale(1.07f, 1.07f, X, Bottom); break;
            // Works in the same order: shrunk to 0.86, turned 28 degrees clockwise around the
            // feet, then shifted left and down.
            case CreatureMood.Die: c.Translate(-16, 14); c.RotateDegrees(28, X, Bottom); c.Scale(0.86f, 0.86f, X, Bottom); break;
        }
        if (mood == CreatureMood.Die)
        {
            // Knocked out: drained colours, a little see-through.
            var m = new float[]
            {
                0.42f, 0.32f, 0.16f, 0, 0.1f,
                0.28f, 0.45f, 0.17f, 0, 0.1f,
                0.3f, 0.35f, 0.4f, 0, 0.16f,
                0, 0, 0, 0.88f, 0,
            };
            // Each matrix row holds the weights of red, green, blue and alpha, then an offset, for
            // one output channel. Pure red feeds 0.42, 0.28 and 0.3 into the three colours, which
            // pulls it close to grey; the last row cuts alpha to 0.88.
            using var layer = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(m) };
            // The layer collects the whole creature and filters it once. Filtering shape by shape
            // would let hidden parts show through wherever shapes overlap.
            c.SaveLayer(layer);
            Creatures[(code - 1) % Creatures.Length](c, mood, flap, rng);
            // Ends the layer and composites it; the Restore after the branch then undoes the pose.
            // Both are needed to balance the two saves.
            c.Restore();
        }
        else Creatures[(code - 1) % Creatures.Length](c, mood, flap, rng);
        c.Restore();
    }

    /// <summary>
    /// Has no moving part of its own: flap is ignored, and the idle frames differ only by the pose
    /// from Paint and the eyes.
    /// </summary>
    private static void Slime(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF6BD66B);
        using var body = new SKPath();
        body.MoveTo(X - 88, Bottom);
        body.CubicTo(X - 100, Bottom - 70, X - 60, Y - 70, X, Y - 72);
        body.CubicTo(X + 60, Y - 70, X + 100, Bottom - 70, X + 88, Bottom);
        // The control point 10 below Bottom makes the base sag by about 5 in the middle, so it
        // looks soft rather than cut flat.
        body.QuadTo(X, Bottom + 10, X - 88, Bottom);
        body.Close();
        Ink.Glow(c, body, Ink.Alpha(col, 0.4f), 6);
        Ink.Ball(c, body, col, 4);
        using (var drop = Ink.Oval(X + 52, Y + 40, 10, 14)) Ink.Ball(c, drop, Ink.Light(col, 0.2f), 2.5f);
        Shine(c, X - 45, Y - 30, 16);
        Eyes(c, X, Y + 20, 17, 56, m, new SKColor(0xFF2D6B2D));
        Mouth(c, X, Y + 58, 36, m);
        Cheeks(c, X, Y + 50, 52, 11);
    }

    private static void Bat(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF8A5BD6);
        // Wings and then ears come before the body, which covers the places where they join.
        BatWing(c, X - 40, Y + 10, 84, -1, flap, Ink.Dark(col, 0.25f));
        BatWing(c, X + 40, Y + 10, 84, 1, flap, Ink.Dark(col, 0.25f));
        for (int s = -1; s <= 1; s += 2)
        {
            using var ear = Ink.Polygon(new SKPoint(X + s * 20, Y - 40), new SKPoint(X + s * 52, Y - 92), new SKPoint(X + s * 58, Y - 25));
            Ink.Shaded(c, ear, col, 3.5f);
            using var inner = Ink.Polygon(new SKPoint(X + s * 30, Y - 42), new SKPoint(X + s * 50, Y - 76), new SKPoint(X + s * 52, Y - 35));
            using var ip = Ink.Fill(new SKColor(0xFFF49AC1)); c.DrawPath(inner, ip);
        }
        using (var body = Ink.Oval(X, Y + 20, 62, 58)) Ink.Ball(c, body, col, 4);
        using (var belly = Ink.Oval(X, Y + 45, 36, 28)) Ink.Ball(c, belly, new SKColor(0xFFC7A6F2), 0);
        Eyes(c, X, Y + 8, 15, 40, m, new SKColor(0xFFFFC83D));
        Mouth(c, X, Y + 40, 30, m, fangs: true);
        Shine(c, X - 30, Y - 15, 10);
    }

    /// <summary>
    /// The tail of the sheet, the arms and the mouth shape all change here, while the face keeps
    /// the shared eyes.
    /// </summary>
    private static void Ghost(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFCDEBFF);
        using var body = new SKPath();
        body.MoveTo(X - 70, Y + 10);
        body.CubicTo(X - 72, Y - 90, X + 72, Y - 90, X + 70, Y + 10);
        float wave = flap * 6;
        body.LineTo(X + 70, Bottom - 20);
        // Draws the hem from right to left in four scallops of 35, exactly the body's width of
        // 140. Flap pushes neighbouring scallops in opposite directions, so the hem ripples;
        // changing the count means changing the step too.
        for (int i = 0; i < 4; i++)
        {
            float x0 = X + 70 - i * 35;
            body.QuadTo(x0 - 17, Bottom + 6 + (i % 2 == 0 ? wave : -wave), x0 - 35, Bottom - 20);
        }
        body.Close();
        Ink.Glow(c, body, Ink.Alpha(new SKColor(0xFF8FD8FF), 0.7f), 10);
        // Opacity falls from 0.97 at the head to 0.75 at the hem, so the lower part looks thinner.
        using (var f = Ink.Linear(new SKPoint(X, Y - 80), new SKPoint(X, Bottom), Ink.Alpha(SKColors.White, 0.97f), Ink.Alpha(col, 0.9f), Ink.Alpha(new SKColor(0xFF8FB8E8), 0.75f)))
            Ink.Shape(c, body, f, 4);
        for (int s = -1; s <= 1; s += 2)
        {
            using var arm = Ink.Oval(X + s * 74, Y + 30 - flap * 8, 16, 11);
            Ink.Ball(c, arm, col, 3);
        }
        Eyes(c, X, Y - 5, 14, 44, m, new SKColor(0xFF3A4FD6));
        // The three idle frames show a small round mouth instead of the shared smile; Mouth is
        // used only for Die and Attack.
        if (m == CreatureMood.Idle || m == CreatureMood.Breathe || m == CreatureMood.Blink)
        {
            using var o = Ink.Oval(X, Y + 32, 10, 13);
            Ink.Shape(c, o, Ink.Fill(new SKColor(0xFF3B2A52)), 3);
        }
        else Mouth(c, X, Y + 30, 30, m);
        Cheeks(c, X, Y + 20, 44, 9);
    }

    private static void Mushroom(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var cap = new SKColor(0xFFE8453C);
        // The height of Bottom - Y + 5 is 93, which starting at Y - 5 brings the stem exactly down
        // to Bottom.
        using (var stem = Ink.RoundRect(X - 44, Y - 5, 88, Bottom - Y + 5, 36)) Ink.Ball(c, stem, new SKColor(0xFFF6E7C8), 4);
        using var capPath = new SKPath();
        capPath.MoveTo(X - 105, Y + 5);
        capPath.CubicTo(X - 105, Y - 110, X + 105, Y - 110, X + 105, Y + 5);
        capPath.QuadTo(X, Y + 30, X - 105, Y + 5);
        capPath.Close();
        Ink.Ball(c, capPath, cap, 4);
        c.Save();
        // The clip keeps the spots inside the cap wherever they are placed. It has to be lifted
        // before the outline and the face, since the face sits on the stem outside the cap.
        c.ClipPath(capPath, antialias: true);
        using (var spot = Ink.Fill(new SKColor(0xFFFFF4E6)))
        {
            c.DrawOval(X - 52, Y - 38, 20, 16, spot);
            c.DrawOval(X + 8, Y - 62, 16, 13, spot);
            c.DrawOval(X + 62, Y - 22, 18, 14, spot);
            c.DrawOval(X - 12, Y - 8, 10, 8, spot);
        }
        c.Restore();
        // Strokes the rim again over the spots, at full width because the clip is gone.
        using (var o = Ink.Stroke(Ink.Outline, 4)) c.DrawPath(capPath, o);
        Eyes(c, X, Y + 48, 12, 36, m, new SKColor(0xFF7A4A2A));
        Mouth(c, X, Y + 74, 24, m);
        Cheeks(c, X, Y + 66, 32, 8);
    }

    private static void Eyeball(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFF2EDF7);
        var tent = new SKColor(0xFFB05CC8);
        // Five tentacles start 30 apart behind the ball and fan out: the outer two begin at X - 60
        // and X + 60 and end at X - 72 and X + 72. Flap bends neighbours in opposite directions.
        for (int i = 0; i < 5; i++)
        {
            float x = X - 60 + i * 30;
            using var t = new SKPath();
            t.MoveTo(x - 10, Y + 40);
            t.CubicTo(x - 14 + flap * 8 * (i % 2 == 0 ? 1 : -1), Y + 90, x + 18, Bottom - 30, x + (i - 2) * 6, Bottom);
            t.CubicTo(x + 10, Bottom - 30, x + 4, Y + 80, x + 12, Y + 40);
            t.Close();
            Ink.Shaded(c, t, tent, 3);
        }
        using (var body = Ink.Circle(X, Y, 80)) Ink.Ball(c, body, col, 4);
        using (var vein = Ink.Stroke(Ink.Alpha(new SKColor(0xFFE05A6A), 0.7f), 2))
        {
            for (int v = 0; v < 4; v++)
            {
                // Places the veins at 30, 120, 210 and 300 degrees. Each runs from radius 76 in to
                // 48, short of the iris, and the extra 0.2 radians on the control point gives it a
                // bend.
                float a = (v * 90 + 30) * MathF.PI / 180;
                using var path = new SKPath();
                path.MoveTo(X + MathF.Cos(a) * 76, Y + MathF.Sin(a) * 76);
                path.QuadTo(X + MathF.Cos(a + 0.2f) * 60, Y + MathF.Sin(a + 0.2f) * 60, X + MathF.Cos(a) * 48, Y + MathF.Sin(a) * 48);
                c.DrawPath(path, vein);
            }
        }
        // A lid in the tentacle colour hides the centre of the ball, and Eye then draws the cross
        // or closed line on it. The iris colour passed there is not used in these two moods.
        if (m == CreatureMood.Die || m == CreatureMood.Blink)
        {
            using var lid = Ink.Oval(X, Y, 50, 50);
            Ink.Ball(c, lid, tent, 3);
            Eye(c, X, Y + 8, 34, m, SKColors.Black, 0);
        }
        else
        {
            // The open eye is drawn here rather than by Eye, because the whole ball already serves
            // as the white. In Attack the iris narrows from 40 to 30, with pupil and glint in
            // proportion.
            float r = m == CreatureMood.Attack ? 30 : 40;
            using (var iris = Ink.Radial(new SKPoint(X, Y), r, new SKColor(0xFF6CFFB0), new SKColor(0xFF1E8C5A)))
                Ink.Shape(c, Ink.Circle(X, Y + 4, r), iris, 3);
            using (var pupil = Ink.Fill(Ink.Outline)) c.DrawCircle(X, Y + 4, r * 0.45f, pupil);
            using (var g = Ink.Fill(SKColors.White)) c.DrawCircle(X - r * 0.35f, Y - r * 0.3f, r * 0.2f, g);
            if (m == CreatureMood.Attack)
            {
                using var brow = Ink.Stroke(Ink.Outline, 8);
                // A single eye has no inner side, so one long brow slants across it from upper
                // left to lower right.
                c.DrawLine(X - 50, Y - 62, X + 50, Y - 42, brow);
            }
        }
        Shine(c, X - 48, Y - 44, 12);
    }

    private static void Golem(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF9C8F84);
        for (int s = -1; s <= 1; s += 2)
        {
            // The rectangle is given by its left edge, so subtracting half its width centres the
            // arm 78 from X. It spans 56 to 100, and the body, which reaches 72, covers the inner
            // 16. Attack lifts both arms by 30.
            using var arm = Ink.RoundRect(X + s * 78 - 22, Y - 10 + (m == CreatureMood.Attack ? -30 : 0), 44, 80, 16);
            Ink.Shaded(c, arm, Ink.Dark(col, 0.1f), 4);
        }
        using var body = Ink.RoundRect(X - 72, Y - 72, 144, Bottom - Y + 72, 28);
        Ink.Shaded(c, body, col, 4, 0.3f, 0.4f);
        using (var crack = Ink.Stroke(Ink.Dark(col, 0.5f), 3))
        {
            c.DrawLine(X - 40, Y - 60, X - 28, Y - 30, crack);
            c.DrawLine(X - 28, Y - 30, X - 42, Y - 10, crack);
            c.DrawLine(X + 45, Y + 30, X + 30, Y + 55, crack);
        }
        using (var moss = Ink.Fill(new SKColor(0xFF6FAE4C)))
        {
            c.DrawOval(X - 30, Y - 70, 34, 10, moss);
            c.DrawOval(X + 30, Y - 72, 22, 8, moss);
        }
        using (var glow = Ink.Fill(new SKColor(0xFF63E6FF))) c.DrawCircle(X, Y + 60, 12, glow);
        // The halo goes on top of the disc, softening its edge.
        Ink.GlowCircle(c, X, Y + 60, 14, Ink.Alpha(new SKColor(0xFF63E6FF), 0.6f), 8);
        Eyes(c, X, Y - 20, 13, 50, m, new SKColor(0xFF63E6FF));
        // These brows belong to the stone face and appear in every mood; in Attack the ones from
        // Eye are added.
        using var brow2 = Ink.Stroke(Ink.Outline, 7);
        c.DrawLine(X - 44, Y - 44, X - 14, Y - 40, brow2);
        c.DrawLine(X + 44, Y - 44, X + 14, Y - 40, brow2);
        Mouth(c, X, Y + 20, 32, m);
    }

    private static void Imp(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFE2494B);
        using (var tail = new SKPath())
        {
            tail.MoveTo(X + 50, Bottom - 20);
            // Flap moves only a control point, so the tail bends while its end stays at (X + 90, Y
            // - 30), where the separate tip is attached.
            tail.CubicTo(X + 110, Bottom - 10, X + 100, Y - 10 - flap * 10, X + 90, Y - 30);
            // The same curve is stroked twice, 11 wide and then 6, which leaves a dark rim of 2.5
            // on each side.
            using var s = Ink.Stroke(Ink.Outline, 11); c.DrawPath(tail, s);
            using var s2 = Ink.Stroke(Ink.Dark(col, 0.15f), 6); c.DrawPath(tail, s2);
            using var tip = Ink.Polygon(new SKPoint(X + 76, Y - 30), new SKPoint(X + 92, Y - 56), new SKPoint(X + 104, Y - 26));
            Ink.Shaded(c, tip, Ink.Dark(col, 0.15f), 3);
        }
        // Mirrored positions and opposite lean values make the horns curve outwards, and the body
        // drawn next hides their bases.
        Horn(c, X - 42, Y - 50, 44, -0.8f, new SKColor(0xFFFFE0B0));
        Horn(c, X + 42, Y - 50, 44, 0.8f, new SKColor(0xFFFFE0B0));
        using (var body = Ink.Oval(X, Y + 20, 74, 72)) Ink.Ball(c, body, col, 4);
        using (var belly = Ink.Oval(X, Y + 55, 40, 30)) Ink.Ball(c, belly, new SKColor(0xFFFFA78C), 0);
        Eyes(c, X, Y + 4, 15, 46, m, new SKColor(0xFFFFD84A));
        Mouth(c, X, Y + 40, 34, m, fangs: true);
        Shine(c, X - 40, Y - 22, 12);
    }

    private static void Spider(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF3E3A5C);
        using var leg = Ink.Stroke(Ink.Outline, 10);
        using var legIn = Ink.Stroke(new SKColor(0xFF5C5788), 5);
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 4; i++)
            {
                // The four legs on a side start from -30, -5, 20 and 45 degrees. Flap adds up to 6
                // degrees with alternating sign, so neighbouring legs move against each other.
                float ang = -30 + i * 25 + flap * 6 * (i % 2 == 0 ? 1 : -1);
                float a = ang * MathF.PI / 180;
                // Places the knee. For the first leg at rest, cos(-30 degrees) is 0.866, giving a
                // knee 80.4 out from X and 33.3 above Y; the foot does not depend on flap and
                // stays planted.
                float kx = X + s * (70 + 12 * MathF.Cos(a)), ky = Y + 10 + i * 12 - 50 * MathF.Cos(a);
                using var p = new SKPath();
                p.MoveTo(X + s * 30, Y + 20 + i * 8);
                p.LineTo(kx, ky);
                p.LineTo(X + s * (104 - i * 4), Bottom - 5 - i * 2);
                // Each leg gets its outline and its fill before the next leg starts, so crossing
                // legs keep a visible edge.
                c.DrawPath(p, leg);
                c.DrawPath(p, legIn);
            }
        using (var body = Ink.Circle(X, Y + 25, 70)) Ink.Ball(c, body, col, 4);
        using (var mark = Ink.Star(X, Y + 72, 14, 6, 4)) Ink.Shape(c, mark, Ink.Fill(new SKColor(0xFFFF4F6A)), 2);
        // With three eyes the middle one is enlarged and raised by Eyes, and it has no brow in
        // Attack.
        Eyes(c, X, Y + 12, 14, 38, m, new SKColor(0xFFFF4F6A), count: 3);
        Mouth(c, X, Y + 48, 28, m, fangs: true);
        Shine(c, X - 38, Y - 10, 12);
    }

    private static void Jelly(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFFF8AD0);
        using var tent = Ink.Stroke(Ink.Alpha(new SKColor(0xFFE060B0), 0.9f), 7);
        using var tentOut = Ink.Stroke(Ink.Outline, 11);
        for (int i = 0; i < 5; i++)
        {
            float x = X - 52 + i * 26;
            using var p = new SKPath();
            p.MoveTo(x, Y + 20);
            // Offsets each tentacle by 0.4 so they do not swing together: at flap 0 the values are
            // -1, -0.6, -0.2, 0.2 and 0.6. The remainder keeps the sign of its left side, so the
            // die frame's -0.3 gives -1.3 for the first one.
            float sway = (flap + i * 0.4f) % 2 - 1;
            p.CubicTo(x + 20 * sway, Y + 60, x - 20 * sway, Y + 90, x + 8 * sway, Bottom);
            c.DrawPath(p, tentOut);
            c.DrawPath(p, tent);
        }
        using var dome = new SKPath();
        dome.MoveTo(X - 90, Y + 30);
        dome.CubicTo(X - 95, Y - 95, X + 95, Y - 95, X + 90, Y + 30);
        // Six scallops of 30 lead from X + 90 back to X - 90, matching the dome's width of 180;
        // count and step must change together.
        for (int i = 0; i < 6; i++) dome.QuadTo(X + 90 - i * 30 - 15, Y + 46, X + 90 - (i + 1) * 30, Y + 30);
        dome.Close();
        Ink.Glow(c, dome, Ink.Alpha(col, 0.6f), 10);
        // The dome is slightly transparent, so the tops of the tentacles behind it remain faintly
        // visible.
        using (var f = Ink.Radial(new SKPoint(X - 25, Y - 40), 140, Ink.Alpha(SKColors.White, 0.95f), Ink.Alpha(col, 0.92f), Ink.Alpha(Ink.Dark(col, 0.3f), 0.9f)))
            Ink.Shape(c, dome, f, 4);
        Eyes(c, X, Y - 4, 13, 44, m, new SKColor(0xFF7A2A8C));
        Mouth(c, X, Y + 20, 24, m);
        Cheeks(c, X, Y + 12, 40, 8);
        Shine(c, X - 45, Y - 42, 14);
    }

    private static void Cactus(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF4FB86A);
        using (var pot = Ink.Polygon(new SKPoint(X - 62, Bottom - 44), new SKPoint(X + 62, Bottom - 44), new SKPoint(X + 48, Bottom + 4), new SKPoint(X - 48, Bottom + 4)))
            Ink.Shaded(c, pot, new SKColor(0xFFD9783A), 4);
        for (int s = -1; s <= 1; s += 2)
        {
            using var arm = new SKPath();
            // Negative values raise the top of the upright part. Attack uses a fixed 30; otherwise
            // flap moves it by at most 6.
            float up = m == CreatureMood.Attack ? -30 : flap * -6;
            // The conditions on s keep the left edge below the right one on both sides: X - 86 to
            // X - 46, and X + 46 to X + 86. The upright piece joins the same path, so the arm is
            // shaded as one shape.
            arm.AddRoundRect(new SKRect(X + s * 46 - (s < 0 ? 40 : 0), Y - 10, X + s * 46 + (s > 0 ? 40 : 0), Y + 24), 16, 16);
            arm.AddRoundRect(new SKRect(X + s * 76 - 16, Y - 60 + up, X + s * 76 + 16, Y + 20), 16, 16);
            Ink.Shaded(c, arm, Ink.Dark(col, 0.05f), 4);
        }
        // The height works out at 128, so the body ends at Bottom - 40, overlapping the pot's rim
        // by 4 and leaving no gap.
        using var body = Ink.RoundRect(X - 52, Y - 80, 104, Bottom - 40 - Y + 80, 50);
        Ink.Shaded(c, body, col, 4, 0.35f, 0.3f);
        using (var rib = Ink.Stroke(Ink.Alpha(Ink.Dark(col, 0.4f), 0.6f), 3))
        {
            c.DrawLine(X - 22, Y - 60, X - 22, Bottom - 50, rib);
            c.DrawLine(X + 22, Y - 60, X + 22, Bottom - 50, rib);
        }
        using (var spike = Ink.Stroke(new SKColor(0xFFFFF4C8), 2.5f))
            for (int i = 0; i < 10; i++)
            {
                // Takes two numbers per spike, x then y, so a change in count or order alters the
                // layout for a given seed. Starting at most 46 from X and running 5 to the right,
                // a spike stays within the body's half width of 52.
                float sx = X + rng.Range(-46, 46), sy = Y + rng.Range(-60, 60);
                c.DrawLine(sx, sy, sx + 5, sy - 5, spike);
            }
        using (var flower = Ink.Star(X + 18, Y - 82, 20, 9, 5)) Ink.Shape(c, flower, Ink.Fill(new SKColor(0xFFFF6FA8)), 3);
        using (var fc = Ink.Fill(new SKColor(0xFFFFE066))) c.DrawCircle(X + 18, Y - 82, 6, fc);
        // The face comes after the spikes, which would otherwise be drawn across it.
        Eyes(c, X, Y - 20, 12, 36, m, new SKColor(0xFF2E5E3A));
        Mouth(c, X, Y + 6, 24, m);
        Cheeks(c, X, Y, 32, 8);
    }

    /// <summary>
    /// Shown from the side, facing left, so the eye and mouth sit off centre and only one eye is
    /// drawn.
    /// </summary>
    private static void Piranha(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF3DA5E8);
        // Flap spreads the two tail tips apart: they are 80 from each other at rest and 100 at
        // flap 1, while the notch between them stays put.
        using (var tail = Ink.Polygon(new SKPoint(X + 70, Y + 20), new SKPoint(X + 118, Y - 20 - flap * 10), new SKPoint(X + 108, Y + 20), new SKPoint(X + 118, Y + 60 + flap * 10)))
            Ink.Shaded(c, tail, Ink.Dark(col, 0.1f), 4);
        using (var fin = Ink.Polygon(new SKPoint(X - 30, Y - 40), new SKPoint(X + 10, Y - 92), new SKPoint(X + 40, Y - 40)))
            Ink.Shaded(c, fin, new SKColor(0xFFFF8A3D), 4);
        using (var body = Ink.Oval(X - 4, Y + 20, 84, 64)) Ink.Ball(c, body, col, 4);
        using (var belly = Ink.Oval(X - 14, Y + 52, 54, 24)) Ink.Ball(c, belly, new SKColor(0xFFFFD98A), 0);
        using (var side = Ink.Oval(X + 20, Y + 34, 20, 12)) Ink.Shaded(c, side, new SKColor(0xFFFF8A3D), 3);
        // Calls Eye directly for the single eye. Passing -1 instead of 0 gives it a brow in
        // Attack, running from upper left to lower right.
        Eye(c, X - 40, Y + 2, 18, m, new SKColor(0xFFFF3D3D), -1);
        Mouth(c, X - 50, Y + 42, 40, m, teeth: true);
        Shine(c, X - 30, Y - 22, 12);
    }

    private static void Crab(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFFF7A3D);
        using var leg = Ink.Stroke(Ink.Outline, 9);
        using var legIn = Ink.Stroke(Ink.Dark(col, 0.1f), 4);
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 3; i++)
            {
                using var p = new SKPath();
                p.MoveTo(X + s * 40, Y + 50 + i * 8);
                p.LineTo(X + s * (86 + i * 6), Y + 40 + i * 14);
                p.LineTo(X + s * (96 + i * 4), Bottom - 2);
                c.DrawPath(p, leg); c.DrawPath(p, legIn);
            }
        for (int s = -1; s <= 1; s += 2)
        {
            // The gap of the claw: 6 at rest, 12 on the breath, 9 on the blink, 4.2 when knocked
            // out and 18 in Attack.
            float open = m == CreatureMood.Attack ? 18 : 6 + flap * 6;
            c.Save();
            // Turns the claw inwards around its own base, further in Attack. The save and restore
            // inside the loop keep one claw's turn from carrying over to the other.
            c.RotateDegrees(s * (m == CreatureMood.Attack ? -25 : -10), X + s * 70, Y - 10);
            using var claw = new SKPath();
            claw.MoveTo(X + s * 70, Y - 10);
            claw.CubicTo(X + s * 120, Y - 40, X + s * 110, Y - 95, X + s * 80, Y - 84 - open);
            claw.LineTo(X + s * 82, Y - 60);
            // The outer tip rises by the full gap and this inner one drops by 0.3 of it, so the
            // pincer opens around the fixed notch in between.
            claw.LineTo(X + s * 62, Y - 72 + open * 0.3f);
            claw.CubicTo(X + s * 54, Y - 40, X + s * 60, Y - 20, X + s * 70, Y - 10);
            claw.Close();
            Ink.Shaded(c, claw, col, 4);
            c.Restore();
        }
        for (int s = -1; s <= 1; s += 2)
        {
            using var stalk = Ink.Stroke(Ink.Outline, 8);
            // The stalk tops at X - 26 and X + 26 match half the eye spacing of 52 used below;
            // move them together. The body drawn next hides the lower ends.
            c.DrawLine(X + s * 20, Y - 10, X + s * 26, Y - 48, stalk);
        }
        using (var body = Ink.Oval(X, Y + 30, 78, 46)) Ink.Ball(c, body, col, 4);
        Eyes(c, X, Y - 50, 15, 52, m, new SKColor(0xFF2B2B4F));
        Mouth(c, X, Y + 36, 28, m);
        Cheeks(c, X, Y + 26, 40, 9);
        Shine(c, X - 40, Y + 8, 10);
    }

    private static void Owl(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFA0704A);
        // The wings pivot at their shoulder points, and the body drawn later covers the inner
        // feathers.
        FeatherWing(c, X - 40, Y + 30, 60, -1, flap, Ink.Dark(col, 0.15f));
        FeatherWing(c, X + 40, Y + 30, 60, 1, flap, Ink.Dark(col, 0.15f));
        for (int s = -1; s <= 1; s += 2)
        {
            using var tuft = Ink.Polygon(new SKPoint(X + s * 30, Y - 60), new SKPoint(X + s * 70, Y - 100), new SKPoint(X + s * 68, Y - 44));
            Ink.Shaded(c, tuft, col, 4);
        }
        using (var body = Ink.Oval(X, Y + 20, 72, 86)) Ink.Ball(c, body, col, 4);
        using (var belly = Ink.Oval(X, Y + 56, 44, 44)) Ink.Ball(c, belly, new SKColor(0xFFF2D9A8), 0);
        using (var v = Ink.Stroke(Ink.Alpha(Ink.Dark(col, 0.3f), 0.7f), 3))
            for (int i = 0; i < 3; i++) { c.DrawLine(X - 14 + i * 14, Y + 48 + i % 2 * 16, X - 8 + i * 14, Y + 56 + i % 2 * 16, v); }
        using (var mask = Ink.Fill(new SKColor(0xFFF7E6C8)))
        {
            // The discs sit 28 from X, half the eye spacing of 56, and leave a pale ring 8 wide
            // around eyes of radius 20.
            c.DrawCircle(X - 28, Y - 8, 28, mask);
            c.DrawCircle(X + 28, Y - 8, 28, mask);
        }
        Eyes(c, X, Y - 8, 20, 56, m, new SKColor(0xFFFFA51F));
        // The beak replaces Mouth, so the only change it shows is in Attack, where it grows from
        // 18 to 26 long.
        using (var beak = Ink.Polygon(new SKPoint(X - 10, Y + 18), new SKPoint(X + 10, Y + 18), new SKPoint(X, Y + (m == CreatureMood.Attack ? 44 : 36))))
            Ink.Shaded(c, beak, new SKColor(0xFFFFC23D), 3);
    }

    /// <summary>
    /// The face is a set of glowing holes rather than the shared eyes and mouth, so the die frame
    /// shows a dark face with the same triangles, not crosses.
    /// </summary>
    private static void Pumpkin(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFFFF8C1F);
        using (var stem = Ink.RoundRect(X - 10, Y - 92, 20, 36, 6)) Ink.Shaded(c, stem, new SKColor(0xFF6B8E3A), 3);
        using (var leaf = Ink.Oval(X + 28, Y - 82, 22, 10)) Ink.Shaded(c, leaf, new SKColor(0xFF7FBF4A), 3);
        for (int i = -2; i <= 2; i++)
        {
            // Lobes shrink towards the sides, from 50 by 80 in the middle to 38 by 68 at the ends.
            // Being drawn left to right, each one overlaps the one before.
            using var lobe = Ink.Oval(X + i * 32, Y + 20, 50 - Math.Abs(i) * 6, 80 - Math.Abs(i) * 6);
            // Comparing the remainder with zero also works for negative i, where -1 % 2 is -1, so
            // both odd lobes get the darker tone.
            Ink.Ball(c, lobe, i % 2 == 0 ? col : Ink.Dark(col, 0.1f), 4);
        }
        var fire = new SKColor(0xFFFFE066);
        bool lit = m != CreatureMood.Die;
        // Eyes and mouth are gathered in one path, so they share one glow and one fill.
        using var holes = new SKPath();
        if (m == CreatureMood.Blink)
        {
            holes.AddRect(new SKRect(X - 50, Y - 2, X - 18, Y + 6));
            holes.AddRect(new SKRect(X + 18, Y - 2, X + 50, Y + 6));
        }
        else
        {
            holes.AddPoly(new[] { new SKPoint(X - 52, Y + 6), new SKPoint(X - 34, Y - 22), new SKPoint(X - 16, Y + 6) });
            holes.AddPoly(new[] { new SKPoint(X + 16, Y + 6), new SKPoint(X + 34, Y - 22), new SKPoint(X + 52, Y + 6) });
        }
        // Deepens only the lower edge of the mouth, from Y + 60 to Y + 72 in Attack. The points
        // below run along the jagged upper lip and back underneath, and must stay in that order to
        // form one simple shape.
        float mo = m == CreatureMood.Attack ? 22 : 10;
        holes.AddPoly(new[]
        {
            new SKPoint(X - 56, Y + 34), new SKPoint(X - 30, Y + 42), new SKPoint(X - 20, Y + 34), new SKPoint(X - 8, Y + 44),
            new SKPoint(X + 8, Y + 34), new SKPoint(X + 20, Y + 44), new SKPoint(X + 30, Y + 34), new SKPoint(X + 56, Y + 34),
            new SKPoint(X + 30, Y + 50 + mo), new SKPoint(X - 30, Y + 50 + mo),
        });
        // The glow goes underneath the holes and is left out when the light is out.
        if (lit) Ink.Glow(c, holes, Ink.Alpha(fire, 0.9f), 8);
        Ink.Shape(c, holes, Ink.Fill(lit ? fire : new SKColor(0xFF3B2A2A)), 3);
    }

    private static void Robot(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF9FB4CC);
        using (var ant = Ink.Stroke(Ink.Outline, 6)) c.DrawLine(X, Y - 70, X, Y - 100, ant);
        // The bulb, and the eyes further down, turn red in Attack.
        var bulb = m == CreatureMood.Attack ? new SKColor(0xFFFF4F4F) : new SKColor(0xFF5CFF9D);
        Ink.GlowCircle(c, X, Y - 104, 12, Ink.Alpha(bulb, 0.8f), 8);
        using (var b = Ink.Circle(X, Y - 104, 10)) Ink.Ball(c, b, bulb, 3);
        for (int s = -1; s <= 1; s += 2)
        {
            // Subtracting raises the arm: 26 in Attack, otherwise up to 6 with flap. The bolt
            // keeps its place, so the arm appears to slide past it.
            using var arm = Ink.RoundRect(X + s * 84 - 14, Y + 10 - (m == CreatureMood.Attack ? 26 : flap * 6), 28, 60, 12);
            Ink.Shaded(c, arm, Ink.Dark(col, 0.15f), 4);
            using var bolt = Ink.Circle(X + s * 72, Y + 24, 8);
            Ink.Ball(c, bolt, new SKColor(0xFFFFC23D), 3);
        }
        using var body = Ink.RoundRect(X - 72, Y - 72, 144, 150, 26);
        Ink.Shaded(c, body, col, 4, 0.4f, 0.35f);
        using var visor = Ink.RoundRect(X - 56, Y - 52, 112, 56, 20);
        Ink.Shape(c, visor, Ink.Linear(new SKPoint(X, Y - 52), new SKPoint(X, Y + 4), new SKColor(0xFF2A3550), new SKColor(0xFF151A2E)), 4);
        var eye = m == CreatureMood.Attack ? new SKColor(0xFFFF4F4F) : new SKColor(0xFF5CE6FF);
        for (int s = -1; s <= 1; s += 2)
        {
            float ex = X + s * 24, ey = Y - 24;
            // The eyes are lights on the visor, so the crossed version is drawn here in the eye
            // colour; continue then skips the glow and the bar.
            if (m == CreatureMood.Die) { using var xs = Ink.Stroke(eye, 5); c.DrawLine(ex - 10, ey - 10, ex + 10, ey + 10, xs); c.DrawLine(ex + 10, ey - 10, ex - 10, ey + 10, xs); continue; }
            // This is half the height of the bar, which stays centred on the eye: 26 tall
            // normally, 16 in Attack and 6 on the blink.
            float h = m == CreatureMood.Blink ? 3 : m == CreatureMood.Attack ? 8 : 13;
            Ink.GlowCircle(c, ex, ey, 12, Ink.Alpha(eye, 0.7f), 6);
            using var e = Ink.Fill(eye);
            c.DrawRoundRect(ex - 12, ey - h, 24, h * 2, 6, 6, e);
        }
        using var grill = Ink.Stroke(Ink.Dark(col, 0.45f), 4);
        for (int i = 0; i < 4; i++) c.DrawLine(X - 30 + i * 20, Y + 26, X - 30 + i * 20, Y + (m == CreatureMood.Attack ? 58 : 46), grill);
        // Starts where the body ends, at Y + 78, and its height of Bottom - Y - 78 = 10 takes it
        // down to the ground line.
        using (var leg = Ink.RoundRect(X - 50, Y + 78, 100, Bottom - Y - 78, 10)) Ink.Shaded(c, leg, Ink.Dark(col, 0.25f), 4);
    }

    private static void Wisp(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var outer = new SKColor(0xFFFF6A1F);
        var inner = new SKColor(0xFFFFE066);
        using var flame = new SKPath();
        float sway = flap * 12;
        // Adding sway lowers the tip, by 12 at flap 1. The last curve must end at this same point,
        // or Close would add a straight edge across the flame.
        flame.MoveTo(X, Y - 110 + sway);
        flame.CubicTo(X + 30 + sway, Y - 60, X + 96, Y - 30, X + 80, Y + 40);
        // The controls lie on Bottom but the curve reaches only three quarters of the way, to 216,
        // so the flame hovers 12 above the ground line.
        flame.CubicTo(X + 70, Bottom, X - 70, Bottom, X - 80, Y + 40);
        flame.CubicTo(X - 90, Y - 10, X - 50, Y - 40, X - 40, Y - 70);
        flame.CubicTo(X - 24, Y - 44, X - 16, Y - 50, X, Y - 110 + sway);
        flame.Close();
        Ink.Glow(c, flame, Ink.Alpha(outer, 0.9f), 14);
        Ink.Shape(c, flame, Ink.Linear(new SKPoint(X, Y - 110), new SKPoint(X, Bottom), new SKColor(0xFFFFB03D), outer, new SKColor(0xFFD8341F)), 4);
        using var core = Ink.Oval(X, Y + 50, 56, 60);
        // The last colour has zero alpha, so the bright core fades into the flame without an edge.
        using (var cf = Ink.Radial(new SKPoint(X, Y + 40), 70, SKColors.White, inner, Ink.Alpha(inner, 0)))
            c.DrawPath(core, cf);
        Eyes(c, X, Y + 30, 13, 40, m, new SKColor(0xFFD8341F));
        Mouth(c, X, Y + 62, 26, m);
        using var ember = Ink.Fill(inner);
        // Takes three numbers per ember, for x, y and radius, and scatters them around the upper
        // part of the flame. No later step here reads rng.
        for (int i = 0; i < 5; i++) c.DrawCircle(X + rng.Range(-70, 70), Y + rng.Range(-90, -20), rng.Range(2, 5), ember);
    }

    private static void Dragon(SKCanvas c, CreatureMood m, float flap, SeededRandom rng)
    {
        var col = new SKColor(0xFF2FB8A0);
        // Wings and horns come first so the body covers their roots, as in Bat and Imp.
        BatWing(c, X - 36, Y + 20, 80, -1, flap, new SKColor(0xFF7A5CD6));
        BatWing(c, X + 36, Y + 20, 80, 1, flap, new SKColor(0xFF7A5CD6));
        Horn(c, X - 34, Y - 52, 40, -0.6f, new SKColor(0xFFFFF0C8));
        Horn(c, X + 34, Y - 52, 40, 0.6f, new SKColor(0xFFFFF0C8));
        using (var body = Ink.Oval(X, Y + 24, 70, 76)) Ink.Ball(c, body, col, 4);
        using (var belly = Ink.Oval(X, Y + 62, 42, 36)) Ink.Ball(c, belly, new SKColor(0xFFFFE3A0), 0);
        using (var stripe = Ink.Stroke(Ink.Alpha(new SKColor(0xFFD9A860), 0.8f), 3))
            for (int i = 0; i < 3; i++) c.DrawLine(X - 28 + i * 4, Y + 46 + i * 16, X + 28 - i * 4, Y + 46 + i * 16, stripe);
        // The snout goes over the body and before the nostrils and mouth, which sit on it.
        using (var snout = Ink.Oval(X, Y + 26, 40, 24)) Ink.Ball(c, snout, Ink.Light(col, 0.15f), 3.5f);
        using (var nos = Ink.Fill(Ink.Outline)) { c.DrawCircle(X - 12, Y + 20, 3.5f, nos); c.DrawCircle(X + 12, Y + 20, 3.5f, nos); }
        Eyes(c, X, Y - 14, 15, 50, m, new SKColor(0xFFFF5C8A));
        // Fangs go with the closed mouth; in Attack the open jaw from Mouth brings its own pair of
        // teeth.
        Mouth(c, X, Y + 38, 30, m, fangs: m != CreatureMood.Attack);
        if (m == CreatureMood.Attack)
        {
            using var puff = Ink.Oval(X - 10, Y + 78, 26, 16);
            // Only the glow of this oval is drawn, with no fill or outline, so the breath looks
            // soft.
            Ink.Glow(c, puff, Ink.Alpha(new SKColor(0xFFFF8A1F), 0.9f), 8);
        }
        Shine(c, X - 36, Y - 20, 12);
    }
}
