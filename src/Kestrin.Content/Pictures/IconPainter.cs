/*
 * Maps an icon's name to a method that draws it with SkiaSharp in fixed coordinates on a 128 × 128
 * canvas. Callers should ask Has first, because Paint indexes the table directly and throws
 * KeyNotFoundException for a name outside it; names are matched case-sensitively. Each painter
 * lays its shapes from back to front, so the order of the draw calls decides what covers what.
 * Painters that rotate or clip the canvas save it first and restore it before they return. No
 * painter keeps state between calls; a new icon needs a method with the same three parameters and
 * an entry in the table.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>The interface's icons, one named painter each, drawn on a 128 × 128 picture.</summary>
internal static class IconPainter
{
    // The middle of an icon's 128 × 128 picture.
    private const float IconMiddle = 64;

    /// <summary>Each icon's painter by name; painters shared by two names tell them apart by the name they are given.</summary>
    private static readonly Dictionary<string, Action<SKCanvas, string, SeededRandom>> IconPainters = new(StringComparer.Ordinal)
    {
        ["Gold"] = GoldIcon,
        ["Crystal"] = CrystalIcon,
        ["Jewel"] = CrystalIcon,
        ["Menu"] = MenuIcon,
        ["Undo"] = UndoIcon,
        ["Close"] = CloseIcon,
        ["Settings"] = SettingsIcon,
        ["Ranking"] = RankingIcon,
        ["Trophy"] = RankingIcon,
        ["Mail"] = MailIcon,
        ["Shop"] = ShopIcon,
        ["Video"] = VideoIcon,
        ["Hero"] = HeroIcon,
        ["Sword"] = HeroIcon,
        ["Pet"] = PetIcon,
        ["Boss"] = BossIcon,
        ["Gift"] = GiftIcon,
        ["Sound"] = SoundIcon,
        ["Music"] = SoundIcon,
        ["Background"] = BackgroundIcon,
        ["Trail"] = TrailIcon,
        ["Story"] = StoryIcon,
        ["Ability"] = AbilityIcon,
        ["Element"] = AbilityIcon,
        ["Chat"] = ChatIcon,
        ["Ticket"] = TicketIcon,
        ["Lock"] = LockIcon,
    };

    /// <summary>Whether an icon of that name is painted.</summary>
    public static bool Has(string kind) => IconPainters.ContainsKey(kind);

    /// <summary>Paints the icon <paramref name="kind"/> into a 128 × 128 canvas.</summary>
    public static void Paint(SKCanvas c, string kind, SeededRandom rng) => IconPainters[kind](c, kind, rng);

    /// <summary>
    /// Two overlapping coins: the smaller one is centred at (74, 56) and painted first, so the
    /// larger one at (58, 72) hides most of it and leaves a rim at the upper right.
    /// </summary>
    private static void GoldIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using (var back = Ink.Circle(m + 10, m - 8, 38)) Ink.Ball(c, back, new SKColor(0xFFE8A02A), 5);
        using (var coin = Ink.Circle(m - 6, m + 8, 46)) Ink.Ball(c, coin, new SKColor(0xFFFFCC3A), 6);
        // The ring and the letter repeat the front coin's centre (m - 6, m + 8); move all three
        // together.
        using (var ring = Ink.Stroke(new SKColor(0xFFB8741A), 5)) c.DrawCircle(m - 6, m + 8, 32, ring);
        Ink.Label(c, "G", m - 6, m + 8, 44, new SKColor(0xFFFFF0A0), 6, new SKColor(0xFFB8741A));
    }

    /// <summary>
    /// Serves "Crystal" in light blue and any other name, which the table limits to "Jewel", in
    /// pink. The glow and the gem each test the name, so a new variant has to be added to both.
    /// </summary>
    private static void CrystalIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        // The glow goes down first so that it shows only around the gem.
        Ink.GlowCircle(c, m, m, 40, Ink.Alpha(kind == "Crystal" ? new SKColor(0xFF6AE0FF) : new SKColor(0xFFFF5C9A), 0.6f), 12);
        Ink.Gem(c, m, m + 4, 52, kind == "Crystal" ? new SKColor(0xFF4AC8FF) : new SKColor(0xFFFF4A8A), 6);
    }

    private static void MenuIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using (var bar = Ink.Fill(SKColors.White))
            for (int i = 0; i < 3; i++)
            {
                // The bars start at y = 30, 58 and 86. Each is 16 high, which leaves gaps of 12
                // and ends the stack at 102; x runs from 24 to 104, centred on 64.
                using var b = Ink.RoundRect(24, 30 + i * 28, 80, 16, 8);
                Ink.Shape(c, b, bar, 5);
            }
    }

    private static void UndoIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        // The points run once round an arrow that points left: the tip at (18, 64), the upper half
        // of the head, the shaft from y = 46 to 82, then the lower half. Both halves mirror about
        // y = 64, so change points in pairs.
        using var arrow = Ink.Polygon(new SKPoint(18, m), new SKPoint(62, 24), new SKPoint(62, 46), new SKPoint(108, 46), new SKPoint(108, 82), new SKPoint(62, 82), new SKPoint(62, 104));
        Ink.Shaded(c, arrow, SKColors.White, 6, 0, 0.15f);
    }

    private static void CloseIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var x = new SKPath();
        x.AddRoundRect(new SKRect(m - 12, 14, m + 12, 114), 10, 10);
        // The cross below is built upright as a plus, and this 45° turn about the middle makes it
        // an ×. The disc is turned with it, but a circle keeps its shape.
        c.Save(); c.RotateDegrees(45, m, m);
        using (var circle = Ink.Circle(m, m, 56)) Ink.Ball(c, circle, new SKColor(0xFFE8463C), 5);
        var cross = new SKPath();
        cross.AddRoundRect(new SKRect(m - 10, 28, m + 10, 100), 8, 8);
        cross.AddRoundRect(new SKRect(28, m - 10, 100, m + 10), 8, 8);
        // Simplify merges the two crossing bars into one contour, so no edges run through the
        // middle of the cross. It returns null when it fails, and then the unmerged path is drawn
        // instead.
        using var simple = cross.Simplify() ?? cross;
        Ink.Shape(c, simple, Ink.Fill(SKColors.White), 4);
        // Undoes the rotation so that the caller gets its canvas back as it was.
        c.Restore();
    }

    private static void SettingsIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var gear = Ink.Star(m, m, 56, 42, 8, -90);
        Ink.Shaded(c, gear, new SKColor(0xFFB8C4D8), 6);
        // The hole is an opaque dark disc laid over the gear, not a cut-out, so whatever lies
        // behind the icon does not show through it.
        using var hole = Ink.Circle(m, m, 18);
        Ink.Shape(c, hole, Ink.Fill(new SKColor(0xFF3E3470)), 5);
    }

    /// <summary>
    /// Draws one cup for two names: "Ranking" carries the figure 1, the other name, "Trophy", a
    /// star.
    /// </summary>
    private static void RankingIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var cup = new SKPath();
        // The cup's two sides are mirrored curves from the rim corners (100, 18) and (28, 18) to
        // the foot of the bowl at (64, 84).
        cup.MoveTo(28, 18); cup.LineTo(100, 18); cup.QuadTo(100, 80, m, 84); cup.QuadTo(28, 80, 28, 18); cup.Close();
        using var handles = Ink.Stroke(Ink.Outline, 14);
        // Each handle is stroked twice along the same oval: 14 wide in the outline colour, then 7
        // wide in gold, which leaves a 3.5 edge on both sides. They are centred on the rim corners
        // and painted before the cup, whose body then covers their inner halves.
        c.DrawOval(28, 40, 18, 20, handles); c.DrawOval(100, 40, 18, 20, handles);
        using var handlesIn = Ink.Stroke(new SKColor(0xFFFFCC3A), 7);
        c.DrawOval(28, 40, 18, 20, handlesIn); c.DrawOval(100, 40, 18, 20, handlesIn);
        Ink.Shaded(c, cup, new SKColor(0xFFFFCC3A), 6, 0.5f, 0.3f);
        using var foot = Ink.RoundRect(38, 92, 52, 22, 6);
        Ink.Shaded(c, foot, new SKColor(0xFFB8741A), 5);
        if (kind == "Ranking") Ink.Label(c, "1", m, 46, 40, SKColors.White, 6);
        else { using var st = Ink.Star(m, 46, 18, 8, 5); Ink.Shape(c, st, Ink.Fill(SKColors.White), 3); }
    }

    private static void MailIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var env = Ink.RoundRect(14, 30, 100, 70, 10);
        Ink.Shaded(c, env, new SKColor(0xFFF2F2FF), 6, 0, 0.2f);
        using var flap = Ink.Stroke(Ink.Outline, 5);
        // The two lines start near the envelope's top corners and meet at (64, 70), forming the V
        // of the flap.
        c.DrawLine(18, 34, m, 70, flap); c.DrawLine(110, 34, m, 70, flap);
        // Despite its name this is a round red spot, painted last so that it sits over the
        // envelope's upper right corner.
        using var heart = Ink.Circle(98, 34, 14);
        Ink.Ball(c, heart, new SKColor(0xFFE8463C), 4);
    }

    private static void ShopIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var bag = Ink.RoundRect(22, 40, 84, 74, 14);
        Ink.Shaded(c, bag, new SKColor(0xFFFF8A3D), 6);
        using var handle = Ink.Stroke(Ink.Outline, 8);
        // Skia measures angles clockwise from the right, so a start of 180 with a sweep of 180
        // draws the upper half of the oval: from (40, 39) over (64, 14) to (88, 39), just above
        // the bag's top edge at y = 40.
        c.DrawArc(new SKRect(40, 14, 88, 64), 180, 180, false, handle);
        Ink.Gem(c, m, 78, 18, new SKColor(0xFF4AC8FF), 4);
    }

    private static void VideoIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using var screen = Ink.RoundRect(10, 26, 108, 76, 16);
        Ink.Shaded(c, screen, new SKColor(0xFF4AD86A), 6);
        // The triangle's tip at (84, 64) lies on the screen's horizontal midline, since the screen
        // runs from y = 26 to 102.
        using var play = Ink.Polygon(new SKPoint(50, 44), new SKPoint(84, 64), new SKPoint(50, 84));
        Ink.Shape(c, play, Ink.Fill(SKColors.White), 4);
    }

    /// <summary>
    /// Draws the same sword for "Hero" and "Sword"; the name is not consulted.
    /// </summary>
    private static void HeroIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        // The sword is laid out upright, blade to y = 84, guard to 96 and grip to 122, and the
        // canvas turns it 45° clockwise. The blade's tip at (64, 4) thus lands near (106, 22), in
        // the upper right corner.
        c.Save(); c.RotateDegrees(45, m, m);
        using var blade = Ink.Polygon(new SKPoint(m, 4), new SKPoint(m + 12, 20), new SKPoint(m + 12, 84), new SKPoint(m - 12, 84), new SKPoint(m - 12, 20));
        Ink.Shaded(c, blade, new SKColor(0xFFDCE8F8), 5);
        using var guard = Ink.RoundRect(m - 30, 84, 60, 12, 6);
        Ink.Shaded(c, guard, new SKColor(0xFFFFCC3A), 5);
        using var grip = Ink.RoundRect(m - 7, 96, 14, 26, 5);
        Ink.Shaded(c, grip, new SKColor(0xFF6A3E22), 5);
        c.Restore();
    }

    private static void PetIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        var col = new SKColor(0xFFFFA94D);
        using (var pad = Ink.Oval(m, 82, 34, 28)) Ink.Ball(c, pad, col, 5);
        // The toes mirror about x = 64: 30 pairs with 98, and 52 with 76. They are painted after
        // the pad, so they cover it where they meet.
        foreach (var (x, y) in new[] { (30f, 48f), (52f, 30f), (76f, 30f), (98f, 48f) })
            using (var toe = Ink.Oval(x, y, 13, 16)) Ink.Ball(c, toe, col, 5);
    }

    private static void BossIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var skull = Ink.Oval(m, 56, 46, 42);
        Ink.Shaded(c, skull, new SKColor(0xFFF2ECE0), 6);
        using var jaw = Ink.RoundRect(m - 26, 84, 52, 28, 8);
        Ink.Shaded(c, jaw, new SKColor(0xFFE0D8C8), 5);
        using var eye = Ink.Fill(new SKColor(0xFFE8463C));
        c.DrawCircle(m - 18, 56, 11, eye); c.DrawCircle(m + 18, 56, 11, eye);
        // The horns stand 38 to either side of the middle, at x = 26 and 102; the opposite signs
        // of the last argument make them lean opposite ways.
        Horn(c, m - 38, 34, 34, -1f);
        Horn(c, m + 38, 34, 34, 1f);
    }

    private static void GiftIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var box = Ink.RoundRect(18, 50, 92, 64, 8);
        Ink.Shaded(c, box, new SKColor(0xFFB06AFF), 6);
        using var lid = Ink.RoundRect(12, 36, 104, 22, 6);
        Ink.Shaded(c, lid, new SKColor(0xFFC88AFF), 5);
        using var ribbon = Ink.Fill(new SKColor(0xFFFFCC3A));
        // The ribbon runs from the lid's top at y = 36 to the box's bottom at 114, so it has to
        // come after both; the bows then cover its upper end.
        c.DrawRect(m - 8, 36, 16, 78, ribbon);
        using (var bow = Ink.Oval(m - 18, 28, 16, 10)) Ink.Shaded(c, bow, new SKColor(0xFFFFCC3A), 4);
        using (var bow2 = Ink.Oval(m + 18, 28, 16, 10)) Ink.Shaded(c, bow2, new SKColor(0xFFFFCC3A), 4);
    }

    /// <summary>
    /// "Sound" gives a loudspeaker; the other name, "Music", gives a pair of joined notes.
    /// </summary>
    private static void SoundIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        if (kind == "Sound")
        {
            using var spk = Ink.Polygon(new SKPoint(16, 48), new SKPoint(40, 48), new SKPoint(70, 20), new SKPoint(70, 108), new SKPoint(40, 80), new SKPoint(16, 80));
            Ink.Shaded(c, spk, SKColors.White, 6, 0, 0.15f);
            using var wave = Ink.Stroke(SKColors.White, 7);
            // Both waves start at -50° and sweep 100°, ending at +50°, so they open evenly about
            // the rightward direction.
            c.DrawArc(new SKRect(60, 34, 100, 94), -50, 100, false, wave);
            c.DrawArc(new SKRect(62, 18, 122, 110), -50, 100, false, wave);
        }
        else
        {
            using var note = Ink.Stroke(Ink.Outline, 14);
            // The stems and the beam are stroked twice along the same lines: 14 wide as an
            // outline, then 6 wide in gold, leaving an edge of 4. Keep the coordinates of both
            // passes equal.
            c.DrawLine(50, 90, 50, 24, note); c.DrawLine(98, 80, 98, 16, note); c.DrawLine(50, 24, 98, 16, note);
            using var noteIn = Ink.Stroke(new SKColor(0xFFFFCC3A), 6);
            c.DrawLine(50, 90, 50, 24, noteIn); c.DrawLine(98, 80, 98, 16, noteIn); c.DrawLine(50, 24, 98, 16, noteIn);
            // Each head sits 12 left of its stem and 4 below the stem's lower end: (50, 90) gives
            // (38, 94), and (98, 80) gives (86, 84). They are painted last to cover the stem ends.
            using (var h1 = Ink.Oval(38, 94, 18, 13)) Ink.Ball(c, h1, new SKColor(0xFFFFCC3A), 5);
            using (var h2 = Ink.Oval(86, 84, 18, 13)) Ink.Ball(c, h2, new SKColor(0xFFFFCC3A), 5);
        }
    }

    private static void BackgroundIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using var frame = Ink.RoundRect(12, 20, 104, 88, 12);
        Ink.Shape(c, frame, Ink.Linear(new SKPoint(0, 20), new SKPoint(0, 108), new SKColor(0xFF6EC1FF), new SKColor(0xFFD8F2FF)), 6);
        // The hill's lower corners are square and reach the frame's edges; the clip trims them to
        // the frame's rounded corners.
        c.Save(); c.ClipPath(frame);
        using var hill = Ink.Polygon(new SKPoint(12, 108), new SKPoint(50, 56), new SKPoint(76, 80), new SKPoint(96, 62), new SKPoint(116, 108));
        Ink.Shaded(c, hill, new SKColor(0xFF5DBB63), 0);
        // Lifts the clip before the sun and the border, whose stroke extends past the frame's path
        // and would otherwise lose its outer half.
        c.Restore();
        using var sun = Ink.Circle(90, 42, 10);
        Ink.Ball(c, sun, new SKColor(0xFFFFE066), 3);
        // The border is stroked again at the end because the hill has painted over its inner part.
        using var o = Ink.Stroke(Ink.Outline, 6); c.DrawPath(frame, o);
    }

    private static void TrailIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using var streak = Ink.Stroke(new SKColor(0xFF6AE0FF), 20);
        // The Solid blur style keeps the line itself at full strength and adds the soft edge only
        // outside it.
        streak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4);
        c.DrawLine(20, 108, 86, 42, streak);
        // The star is centred just beyond the streak's upper end at (86, 42) and painted later, so
        // it hides that end.
        using var head = Ink.Star(92, 36, 30, 12, 4);
        Ink.Shape(c, head, Ink.Fill(SKColors.White), 4);
    }

    private static void StoryIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var book = Ink.RoundRect(16, 22, 96, 86, 8);
        Ink.Shaded(c, book, new SKColor(0xFF8A4A3A), 6);
        using var pages = Ink.RoundRect(26, 30, 76, 66, 4);
        Ink.Shaded(c, pages, new SKColor(0xFFFFF4DC), 4, 0, 0.15f);
        // The spine runs down the middle of the pages, x = 26 to 102, over exactly their height, y
        // = 30 to 96.
        using var spine = Ink.Stroke(Ink.Outline, 4); c.DrawLine(m, 30, m, 96, spine);
    }

    /// <summary>
    /// The name picks both the colour and the shape: a red star for "Ability", a green diamond for
    /// the other name, "Element". Glow and shape share the colour, so they cannot drift apart.
    /// </summary>
    private static void AbilityIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        var col = kind == "Ability" ? new SKColor(0xFFFF6A5C) : new SKColor(0xFF4AD8A0);
        Ink.GlowCircle(c, m, m, 40, Ink.Alpha(col, 0.5f), 12);
        using var s = kind == "Ability" ? Ink.Star(m, m + 4, 56, 24, 5) : Ink.Polygon(new SKPoint(m, 8), new SKPoint(110, m), new SKPoint(m, 120), new SKPoint(18, m));
        Ink.Shaded(c, s, col, 6, 0.5f, 0.3f);
    }

    private static void ChatIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(12, 18, 116, 90), 24, 24);
        // The tail's two upper points, at y = 84 and 86, lie inside the bubble, which ends at 90.
        // The overlap lets Simplify join both into one contour without a line across the tail; if
        // it returns null, the unjoined path is used.
        bubble.AddPoly(new[] { new SKPoint(34, 84), new SKPoint(28, 114), new SKPoint(60, 86) });
        using var merged = bubble.Simplify() ?? bubble;
        Ink.Shaded(c, merged, SKColors.White, 6, 0, 0.15f);
        using var dot = Ink.Fill(Ink.Outline);
        // The dots fall at x = 40, 64 and 88, centred in the bubble, which spans 12 to 116 and has
        // its mid-height at 54.
        for (int i = 0; i < 3; i++) c.DrawCircle(40 + i * 24, 54, 7, dot);
    }

    private static void TicketIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        using var t = Ink.RoundRect(10, 34, 108, 60, 10);
        Ink.Shaded(c, t, new SKColor(0xFFFF8AD0), 6);
        using var perf = Ink.Stroke(Ink.Alpha(SKColors.White, 0.8f), 4);
        // Dashes of 6 with gaps of 6 turn the line into a perforation; it stops 4 short of the
        // ticket's top and bottom edges.
        perf.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 6f }, 0);
        c.DrawLine(40, 38, 40, 90, perf);
        using var st = Ink.Star(78, 64, 18, 8, 5);
        Ink.Shape(c, st, Ink.Fill(SKColors.White), 3);
    }

    private static void LockIcon(SKCanvas c, string kind, SeededRandom rng)
    {
        const float m = IconMiddle;
        using var shackle = Ink.Stroke(Ink.Outline, 18);
        // The shackle is the upper half of a circle, from (34, 44) over (64, 14) to (94, 44),
        // stroked 18 wide and then 9 wide to leave a 4.5 outline on each side.
        c.DrawArc(new SKRect(34, 14, 94, 74), 180, 180, false, shackle);
        using var shackleIn = Ink.Stroke(new SKColor(0xFFB8C4D8), 9);
        c.DrawArc(new SKRect(34, 14, 94, 74), 180, 180, false, shackleIn);
        using var body = Ink.RoundRect(22, 50, 84, 66, 12);
        Ink.Shaded(c, body, new SKColor(0xFFFFCC3A), 6);
        using var hole = Ink.Fill(Ink.Outline);
        // The slot starts at y = 80, above the disc's lowest point at 87, so the two join into one
        // keyhole.
        c.DrawCircle(m, 78, 9, hole); c.DrawRect(m - 4, 80, 8, 18, hole);
    }

    /// <summary>
    /// Fixes the horn colour for BossIcon and leaves the drawing to CreatureFace; a negative lean
    /// is used for the left horn and a positive one for the right.
    /// </summary>
    private static void Horn(SKCanvas c, float x, float y, float len, float lean) =>
        CreatureFace.Horn(c, x, y, len, lean, new SKColor(0xFF8A6A5A));
}
