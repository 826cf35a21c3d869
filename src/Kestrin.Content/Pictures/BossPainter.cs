/*
 * Turns a boss sheet name into a recipe, which pairs a pixel size and scale with a painter
 * delegate, and holds the painters themselves. Recipe picks the painter and AllSheets yields the
 * names that Recipe answers to. Each painter works in the fixed pixel coordinates of its own sheet
 * and lays shapes from back to front, so the order of the calls decides what covers what.
 * Irregular details come from the SeededRandom passed in, so adding, removing or reordering a draw
 * shifts every later one in that picture. Panel reuses the part painters by moving and scaling the
 * canvas around them.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// The four bosses, drawn part by part so their sequences can move the parts: Boss1 a molten stone golem with two
/// fists, Boss2 a hooded wraith over a halo of light, Boss3 a horned drake with a separate head, Boss4 a glitching
/// mask. Also their panels for the buttons and result popups, the arenas and the death boom.
/// </summary>
internal static class BossPainter
{
    /// <summary>
    /// Arena takes its outer edges from these, but the moon, pillars and floor line sit at fixed
    /// pixels such as x 540 and y 1450, so a new size means moving those too.
    /// </summary>
    public const int ArenaWidth = 1080, ArenaHeight = 1920;
    /// <summary>
    /// The card in Panel scales with this, while the bosses' scales and part of their offsets are
    /// numbers chosen for 360 and would need setting again.
    /// </summary>
    public const int PanelSize = 360;

    /// <summary>Raid backgrounds under "Boss/Raid/": 0 the waiting hall, 1 to 4 one per raid boss.</summary>
    public const int RaidBackgroundCount = 5;

    /// <summary>
    /// Each entry needs a case of the same spelling in Recipe. AllSheets puts "Boss/" in front,
    /// while Recipe expects the name without it.
    /// </summary>
    public static readonly string[] Parts = { "1/Body", "1/LeftHand", "1/RightHand", "2/Body", "2/Light", "3/Body", "3/Head", "4/Body" };

    /// <summary>The recipe of "Boss/" + rest, or null.</summary>
    public static PictureRecipe Recipe(string rest)
    {
        // Fixed names are matched whole here; the numbered families are parsed after the switch.
        // At 150 pixels per unit the 440 px golem body is about 2.93 units wide, and since the
        // golem's fists share that scale, body and fists keep their relative sizes.
        switch (rest)
        {
            case "1/Body": return new(440, 400, (c, _, r) => GolemBody(c, r), pixelsPerUnit: 150f);
            case "1/LeftHand": return new(220, 240, (c, _, r) => GolemFist(c, r, mirror: false), pixelsPerUnit: 150f);
            case "1/RightHand": return new(220, 240, (c, _, r) => GolemFist(c, r, mirror: true), pixelsPerUnit: 150f);
            case "2/Body": return new(400, 440, (c, _, r) => WraithBody(c, r), pixelsPerUnit: 150f);
            case "2/Light": return new(520, 520, (c, _, r) => WraithLight(c), pixelsPerUnit: 150f);
            case "3/Body": return new(460, 380, (c, _, r) => DrakeBody(c, r), pixelsPerUnit: 150f);
            case "3/Head": return new(320, 280, (c, _, r) => DrakeHead(c), pixelsPerUnit: 150f);
            case "4/Body": return new(440, 480, (c, _, r) => GlitchBody(c, r), pixelsPerUnit: 150f);
            case "Boom": return new(256, 256, (c, _, r) => Boom(c), pixelsPerUnit: 100f);
            case "Arena": return new(ArenaWidth, ArenaHeight, (c, _, r) => Arena(c, r, 0), pixelsPerUnit: ArenaHeight / 10f);
        }
        // The prefix "Panel/Boss" is 10 characters long, so the slice holds just the number. The
        // test for p >= 1 turns 0 away, for which PanelColors[boss - 1] would read index -1.
        if (rest.StartsWith("Panel/Boss", StringComparison.Ordinal) && PictureCatalog.TryIndex(rest.AsSpan(10), 5, out int p) && p >= 1)
            return new(PanelSize, PanelSize, (c, _, r) => Panel(c, p, r));
        // Here 0 is a valid number, and it gives the same tones as "Arena". Dividing the height by
        // 10 makes the picture 10 units tall: 1920 / 10 = 192 pixels per unit, so 1080 px is 5.625
        // units wide.
        if (rest.StartsWith("Raid/", StringComparison.Ordinal) && PictureCatalog.TryIndex(rest.AsSpan(5), RaidBackgroundCount, out int raid))
            return new(ArenaWidth, ArenaHeight, (c, _, r) => Arena(c, r, raid), pixelsPerUnit: ArenaHeight / 10f);
        return null;
    }

    /// <summary>Every boss sheet.</summary>
    public static IEnumerable<string> AllSheets()
    {
        // Yields 8 parts, the boom, the arena, 4 panels and 5 raid backgrounds, 19 names in all.
        // Panels count from 1 and raids from 0, as Recipe expects. The names are made lazily, as
        // the caller enumerates.
        foreach (var part in Parts) yield return "Boss/" + part;
        yield return "Boss/Boom";
        yield return "Boss/Arena";
        for (int i = 1; i <= 4; i++) yield return "Boss/Panel/Boss" + i;
        for (int i = 0; i < RaidBackgroundCount; i++) yield return "Boss/Raid/" + i;
    }

    // ---------- shared pieces ----------

    /// <summary>A burning eye: a dark socket, a hot glow and a slit pupil.</summary>
    private static void BurningEye(SKCanvas c, float x, float y, float r, SKColor hot, float tilt)
    {
        // The rotation turns about the eye's own centre, so tilt leaves its position alone.
        // Positive degrees turn clockwise on a canvas whose y grows downward, so a left eye with a
        // positive tilt and a right eye with a negative one both dip toward the nose and scowl.
        c.Save();
        c.RotateDegrees(tilt, x, y);
        // The glow goes down first so that the socket, eye and slit stay sharp on top of it. All
        // sizes are shares of r, and the slit's 0.5 stays below the eye's 0.58 so that it never
        // reaches past the lid.
        Ink.GlowCircle(c, x, y, r * 1.5f, Ink.Alpha(hot, 0.75f), r * 0.9f);
        using (var socket = Ink.Oval(x, y, r * 1.25f, r * 0.8f)) using (var f = Ink.Fill(new SKColor(0x12, 0x08, 0x10))) c.DrawPath(socket, f);
        using (var eye = Ink.Oval(x, y, r, r * 0.58f))
        using (var f = Ink.Radial(new SKPoint(x, y), r, SKColors.White, Ink.Light(hot, 0.4f), hot))
            c.DrawPath(eye, f);
        using (var slit = Ink.Oval(x, y, r * 0.16f, r * 0.5f)) using (var f = Ink.Fill(new SKColor(0x1A, 0x05, 0x05))) c.DrawPath(slit, f);
        c.Restore();
    }

    /// <summary>
    /// Draws a jagged line of four equal pieces, each bending away from the one before, then
    /// strokes it twice: wide and blurred for the glow, thin and bright for the hot core. The angle
    /// is in degrees, with 90 pointing down. Each call takes four numbers from rng.
    /// </summary>
    private static void Crack(SKCanvas c, SeededRandom rng, float x, float y, float len, float angle, SKColor glow, float width)
    {
        using var path = new SKPath();
        path.MoveTo(x, y);
        float a = angle * MathF.PI / 180;
        float px = x, py = y;
        for (int i = 0; i < 4; i++)
        {
            // With NextFloat between 0 and 1, a step bends by at most 0.55 radians, about 31
            // degrees, either way. The bends add up, so a crack can curl well away from its
            // starting angle.
            a += (rng.NextFloat() - 0.5f) * 1.1f;
            px += MathF.Cos(a) * len / 4;
            py += MathF.Sin(a) * len / 4;
            path.LineTo(px, py);
        }
        // The blur is set on the glow's own paint, so the core stroke that follows stays crisp. A
        // width of 4 gives a glow 9.6 px wide under a 4 px core.
        using (var g = Ink.Stroke(Ink.Alpha(glow, 0.8f), width * 2.4f)) { g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width); c.DrawPath(path, g); }
        using var s = Ink.Stroke(Ink.Light(glow, 0.5f), width);
        c.DrawPath(path, s);
    }

    /// <summary>
    /// Fills the span from left to right with equal triangles whose bases sit on y, pointing down
    /// for an upper jaw and up when down is false. Callers draw the mouth first, since the fangs go
    /// over it.
    /// </summary>
    private static void Fangs(SKCanvas c, float left, float right, float y, int count, float length, bool down = true)
    {
        float step = (right - left) / count;
        using var fill = Ink.Linear(new SKPoint(0, y), new SKPoint(0, y + length * (down ? 1 : -1)), new SKColor(0xFFFFF6E0), new SKColor(0xFFD8C8A0));
        for (int i = 0; i < count; i++)
        {
            float x0 = left + i * step, x1 = x0 + step;
            // The first and last fangs are longer than the rest. In the golem's maw, 172 to 268
            // with 5 fangs gives bases of 19.2 px, and a length of 16 becomes 20 at the ends and
            // 12.8 between.
            float l = length * (i == 0 || i == count - 1 ? 1.25f : 0.8f);
            using var t = Ink.Polygon(new SKPoint(x0, y), new SKPoint(x1, y), new SKPoint((x0 + x1) / 2, y + (down ? l : -l)));
            Ink.Shape(c, t, fill, 3f);
        }
    }

    // ---------- Boss1: molten stone golem ----------

    private static readonly SKColor Stone = new(0x4A, 0x44, 0x58), Magma = new(0xFF, 0x7A, 0x1A);

    /// <summary>
    /// Paints the body without its fists, centred on x 220 of a 440 px sheet. The face and core
    /// come after the cracks so that no crack runs across them.
    /// </summary>
    private static void GolemBody(SKCanvas c, SeededRandom rng)
    {
        const float cx = 220;
        Ink.GlowCircle(c, cx, 220, 150, Ink.Alpha(Magma, 0.35f), 50);
        // Hunched shoulders and a heavy head sunk between them.
        using var body = new SKPath();
        body.MoveTo(40, 330);
        body.CubicTo(20, 200, 70, 110, 150, 95);
        body.LineTo(170, 60);
        body.LineTo(270, 60);
        body.LineTo(290, 95);
        body.CubicTo(370, 110, 420, 200, 400, 330);
        body.CubicTo(330, 385, 110, 385, 40, 330);
        body.Close();
        Ink.Shaded(c, body, Stone, 7f, 0.25f, 0.55f);
        // Plates of rock.
        using (var plates = Ink.Stroke(Ink.Dark(Stone, 0.5f), 5f))
        {
            c.DrawLine(90, 170, 150, 230, plates);
            c.DrawLine(350, 170, 290, 230, plates);
            c.DrawLine(150, 300, 290, 300, plates);
        }
        // Start points lie between x 90 and 350 and y 200 and 330, on the torso. C# evaluates
        // arguments left to right, so x, y and the angle are drawn before the four numbers Crack
        // takes: seven per crack, 42 in all.
        for (int i = 0; i < 6; i++)
            Crack(c, rng, 90 + rng.NextFloat() * 260, 200 + rng.NextFloat() * 130, 70, rng.NextFloat() * 360, Magma, 4f);
        // The molten core in the chest.
        Ink.GlowCircle(c, cx, 265, 46, Ink.Alpha(Magma, 0.9f), 22);
        using (var core = Ink.Star(cx, 265, 42, 18, 5)) using (var f = Ink.Radial(new SKPoint(cx, 265), 42, SKColors.White, new SKColor(0xFFFFD060), Magma)) Ink.Shape(c, core, f, 5f);
        // Brow and eyes.
        using (var brow = Ink.Polygon(new SKPoint(150, 120), new SKPoint(290, 120), new SKPoint(275, 150), new SKPoint(165, 150)))
            Ink.Shaded(c, brow, Ink.Dark(Stone, 0.3f), 5f);
        BurningEye(c, 185, 160, 22, Magma, 12);
        BurningEye(c, 255, 160, 22, Magma, -12);
        // A jagged maw.
        using (var maw = Ink.Polygon(new SKPoint(170, 195), new SKPoint(270, 195), new SKPoint(255, 225), new SKPoint(185, 225)))
        using (var f = Ink.Radial(new SKPoint(cx, 210), 60, new SKColor(0xFFFF9A30), new SKColor(0xFF5A1008)))
            Ink.Shape(c, maw, f, 5f);
        // The fangs hang from the maw's upper edge at y 195. The longest reach 215, short of the
        // lower edge at 225, so the fire still shows beneath them.
        Fangs(c, 172, 268, 195, 5, 16);
    }

    private static void GolemFist(SKCanvas c, SeededRandom rng, bool mirror)
    {
        // Maps x to 220 - x, which flips the fist inside its 220 px sheet, so a knuckle at 55
        // lands at 165. The transform isn't undone here, so a caller that goes on drawing must
        // wrap the call in Save and Restore, as Panel does.
        if (mirror) { c.Translate(220, 0); c.Scale(-1, 1); }
        Ink.GlowCircle(c, 110, 130, 80, Ink.Alpha(Magma, 0.3f), 30);
        using var fist = new SKPath();
        fist.MoveTo(40, 70);
        fist.CubicTo(60, 20, 170, 20, 185, 70);
        fist.LineTo(200, 160);
        fist.CubicTo(190, 210, 50, 215, 30, 165);
        fist.Close();
        Ink.Shaded(c, fist, Stone, 6f, 0.3f, 0.5f);
        // Knuckles with glowing seams, and claws.
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at 55, 91, 127 and 163. The claw is drawn after its knuckle and ends at
            // y 232, inside the 240 px sheet.
            float x = 55 + i * 36;
            using (var k = Ink.Oval(x, 175, 19, 24)) Ink.Shaded(c, k, Ink.Light(Stone, 0.08f), 4f);
            using var claw = Ink.Polygon(new SKPoint(x - 10, 192), new SKPoint(x + 10, 192), new SKPoint(x + 2, 232));
            using var f = Ink.Linear(new SKPoint(0, 192), new SKPoint(0, 232), new SKColor(0xFFE8E0D0), new SKColor(0xFF8A7A70));
            Ink.Shape(c, claw, f, 3f);
        }
        Crack(c, rng, 70, 80, 70, 40, Magma, 3.5f);
        Crack(c, rng, 150, 70, 60, 120, Magma, 3.5f);
        Ink.GlowCircle(c, 115, 110, 16, Magma, 8);
    }

    // ---------- Boss2: hooded wraith with a halo ----------

    private static readonly SKColor Shroud = new(0x2C, 0x1C, 0x4A), Spirit = new(0x6C, 0xF0, 0xFF);

    /// <summary>
    /// Paints the figure without its halo, which is a sheet of its own so that it can move
    /// separately. The robe comes first, then hood, face, hands and runes over it.
    /// </summary>
    private static void WraithBody(SKCanvas c, SeededRandom rng)
    {
        const float cx = 200;
        // The tattered robe, floating: ragged tails at the bottom.
        using var robe = new SKPath();
        robe.MoveTo(cx, 30);
        robe.CubicTo(300, 40, 350, 150, 340, 300);
        float x = 340;
        // Walks the hem from right to left in seven tails of 40 px. Each dips to a random depth
        // halfway along and comes back up: the first goes through x 320 at a y of 380 to 430, then
        // to x 300 at 320 to 340. The walk ends at x 60, where the left side's curve takes over.
        for (int i = 0; i < 7; i++)
        {
            float nx = 340 - (i + 1) * 40;
            robe.LineTo((x + nx) / 2, 380 + rng.NextFloat() * 50);
            robe.LineTo(nx, 320 + rng.NextFloat() * 20);
            x = nx;
        }
        robe.CubicTo(50, 150, 100, 40, cx, 30);
        robe.Close();
        // The last colour is partly transparent, so the robe fades out toward its tails.
        using (var fill = Ink.Linear(new SKPoint(0, 30), new SKPoint(0, 420), new SKColor(0xFF4A2E78), Shroud, Ink.Alpha(new SKColor(0xFF100820), 0.4f)))
            Ink.Shape(c, robe, fill, 6f);
        // The hood's black void with two cold eyes and a grin of light.
        using (var hood = Ink.Oval(cx, 150, 78, 88)) using (var f = Ink.Radial(new SKPoint(cx, 160), 90, new SKColor(0xFF05030A), new SKColor(0xFF1A1030))) Ink.Shape(c, hood, f, 5f);
        BurningEye(c, cx - 32, 140, 17, Spirit, 18);
        BurningEye(c, cx + 32, 140, 17, Spirit, -18);
        // A ragged maw of light, full of needle teeth.
        using (var maw = new SKPath())
        {
            maw.MoveTo(cx - 48, 182);
            maw.QuadTo(cx, 168, cx + 48, 182);
            // A quadratic curve passes only halfway to its control point, so the lower lip bottoms
            // out at y 210, not 238. The lower fangs stand on 212 for that reason, and the upper
            // lip peaks at 175, just above the upper fangs at 180.
            maw.QuadTo(cx, 238, cx - 48, 182);
            maw.Close();
            Ink.Glow(c, maw, Ink.Alpha(Spirit, 0.9f), 8);
            using var f = Ink.Radial(new SKPoint(cx, 200), 50, new SKColor(0xFF0A1020), new SKColor(0xFF1E3A50));
            c.DrawPath(maw, f);
        }
        Fangs(c, cx - 42, cx + 42, 180, 7, 14);
        Fangs(c, cx - 30, cx + 30, 212, 5, 12, down: false);
        // Skeletal hands clutching at the front.
        using var bone = Ink.Stroke(new SKColor(0xFFE6E0F0), 6f);
        // side is -1 or 1 and multiplies each offset from the centre, which mirrors the hand. The
        // three finger bones start 95, 109 and 123 px out and lean outward by 10 px.
        for (int side = -1; side <= 1; side += 2)
            for (int f = 0; f < 3; f++)
            {
                float bx = cx + side * (95 + f * 14), by = 270;
                c.DrawLine(bx, by, bx + side * 10, by + 40, bone);
            }
        // Runes on the robe.
        using var rune = Ink.Stroke(Ink.Alpha(Spirit, 0.7f), 3f);
        // Five small chevrons, 20 px wide with 20 px between them, and every other one sits 14 px
        // lower.
        for (int i = 0; i < 5; i++)
        {
            float rx = 120 + i * 40, ry = 300 + (i % 2) * 14;
            c.DrawLine(rx, ry, rx + 10, ry - 16, rune);
            c.DrawLine(rx + 10, ry - 16, rx + 20, ry, rune);
        }
    }

    /// <summary>
    /// The halo's radius of 255 leaves 5 px to the edge of the 520 px sheet, and its last colour is
    /// transparent, so the light ends without a visible rim.
    /// </summary>
    private static void WraithLight(SKCanvas c)
    {
        const float cx = 260, cy = 260;
        using (var halo = Ink.Radial(new SKPoint(cx, cy), 255, new[] { SKColors.White, Ink.Alpha(Spirit, 0.9f), Ink.Alpha(new SKColor(0xFF8A5CFF), 0.5f), SKColors.Transparent }, new[] { 0f, 0.25f, 0.6f, 1f }))
            c.DrawCircle(cx, cy, 255, halo);
        using var ray = Ink.Stroke(Ink.Alpha(SKColors.White, 0.55f), 6f);
        ray.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        for (int i = 0; i < 12; i++)
        {
            // One ray every 30 degrees. They run from 90 to 240 px out, so they leave the bright
            // centre alone and stop before the halo does.
            float a = i * MathF.PI / 6;
            c.DrawLine(cx + MathF.Cos(a) * 90, cy + MathF.Sin(a) * 90, cx + MathF.Cos(a) * 240, cy + MathF.Sin(a) * 240, ray);
        }
    }

    // ---------- Boss3: horned drake ----------

    private static readonly SKColor Scale = new(0x2E, 0x7A, 0x4A), Venom = new(0xFF, 0x30, 0x30);

    /// <summary>
    /// Paints the trunk without the head, which has its own sheet. Its shapes all use fixed
    /// coordinates, so the picture is the same for any seed.
    /// </summary>
    private static void DrakeBody(SKCanvas c, SeededRandom rng)
    {
        const float cx = 230;
        // Folded wings behind.
        for (int side = -1; side <= 1; side += 2)
        {
            using var wing = Ink.Polygon(new SKPoint(cx + side * 80, 120), new SKPoint(cx + side * 225, 30), new SKPoint(cx + side * 200, 140),
                new SKPoint(cx + side * 225, 230), new SKPoint(cx + side * 150, 220));
            using var f = Ink.Linear(new SKPoint(cx, 0), new SKPoint(cx + side * 225, 230), new SKColor(0xFF5A1A2A), new SKColor(0xFF2A0A18));
            Ink.Shape(c, wing, f, 5f);
            using var rib = Ink.Stroke(new SKColor(0xFF1A0610), 4f);
            c.DrawLine(cx + side * 80, 120, cx + side * 200, 140, rib);
        }
        using var chest = new SKPath();
        chest.MoveTo(cx - 130, 360);
        chest.CubicTo(cx - 160, 220, cx - 110, 90, cx, 80);
        chest.CubicTo(cx + 110, 90, cx + 160, 220, cx + 130, 360);
        chest.Close();
        Ink.Shaded(c, chest, Scale, 7f, 0.3f, 0.5f);
        // Belly plates.
        for (int i = 0; i < 5; i++)
        {
            // Plates start every 40 px and are 32 px high, which leaves gaps of 8. The half-width
            // w shrinks from 70 to 54 going down, and the last plate ends at y 352, above the
            // chest's lower edge at 360.
            float y = 160 + i * 40, w = 70 - i * 4;
            using var plate = Ink.RoundRect(cx - w, y, w * 2, 32, 12);
            Ink.Shaded(c, plate, new SKColor(0xFFD8C070), 4f, 0.3f, 0.3f);
        }
        // Spikes down the shoulders.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 3; i++)
            {
                // Each spike sits 22 px further out and 40 px lower than the last, following the
                // slope of the shoulder, and its tip leans outward by 22 px and up by 30.
                float sx = cx + side * (70 + i * 22), sy = 110 + i * 40;
                using var spike = Ink.Polygon(new SKPoint(sx - 12, sy + 10), new SKPoint(sx + 12, sy + 10), new SKPoint(sx + side * 22, sy - 30));
                using var f = Ink.Fill(new SKColor(0xFFE8DCC0));
                Ink.Shape(c, spike, f, 3f);
            }
        // Clawed forelegs.
        for (int side = -1; side <= 1; side += 2)
        {
            using var leg = Ink.Oval(cx + side * 120, 330, 40, 46);
            Ink.Shaded(c, leg, Ink.Dark(Scale, 0.15f), 5f);
            for (int k = -1; k <= 1; k++)
            {
                // The three claws are centred 22 px apart with tips splayed slightly wider, at 24
                // px. They end at y 374, inside the 380 px sheet.
                using var claw = Ink.Polygon(new SKPoint(cx + side * 120 + k * 22 - 7, 366), new SKPoint(cx + side * 120 + k * 22 + 7, 366), new SKPoint(cx + side * 120 + k * 24, 376 - 2));
                Ink.Shape(c, claw, Ink.Fill(new SKColor(0xFFF0E8D8)), 2f);
            }
        }
        _ = rng;
    }

    /// <summary>
    /// Horns are painted before the skull so that it hides their roots, and the eyes after the brow
    /// so that their glow falls on it.
    /// </summary>
    private static void DrakeHead(SKCanvas c)
    {
        const float cx = 160;
        // Swept-back horns.
        for (int side = -1; side <= 1; side += 2)
        {
            using var horn = new SKPath();
            horn.MoveTo(cx + side * 50, 80);
            horn.QuadTo(cx + side * 150, 40, cx + side * 145, -0 + 8);
            horn.QuadTo(cx + side * 120, 60, cx + side * 75, 110);
            horn.Close();
            using var f = Ink.Linear(new SKPoint(cx, 110), new SKPoint(cx + side * 145, 8), new SKColor(0xFFE8DCC0), new SKColor(0xFF7A6A50));
            Ink.Shape(c, horn, f, 4f);
        }
        using var skull = new SKPath();
        skull.MoveTo(cx - 95, 110);
        skull.CubicTo(cx - 90, 50, cx + 90, 50, cx + 95, 110);
        skull.LineTo(cx + 70, 210);
        skull.CubicTo(cx + 40, 265, cx - 40, 265, cx - 70, 210);
        skull.Close();
        Ink.Shaded(c, skull, Scale, 6f, 0.35f, 0.45f);
        // Open jaws with fangs and a fire of venom inside.
        using (var jaw = Ink.Polygon(new SKPoint(cx - 55, 190), new SKPoint(cx + 55, 190), new SKPoint(cx + 35, 250), new SKPoint(cx - 35, 250)))
        using (var f = Ink.Radial(new SKPoint(cx, 220), 60, new SKColor(0xFFFFB040), new SKColor(0xFF6A0A0A)))
            Ink.Shape(c, jaw, f, 5f);
        // The two rows fit the jaw's shape, 55 px to each side at the top and 35 at the bottom.
        // The longest upper fangs end at y 215 and the longest lower ones at 232.5, so the rows
        // stay apart and the fire shows between.
        Fangs(c, cx - 52, cx + 52, 190, 6, 20);
        Fangs(c, cx - 34, cx + 34, 250, 4, 14, down: false);
        // A scowling brow ridge over slit eyes.
        using (var ridge = Ink.Polygon(new SKPoint(cx - 90, 105), new SKPoint(cx, 130), new SKPoint(cx + 90, 105), new SKPoint(cx + 80, 125), new SKPoint(cx, 150), new SKPoint(cx - 80, 125)))
            Ink.Shaded(c, ridge, Ink.Dark(Scale, 0.35f), 4f);
        BurningEye(c, cx - 45, 148, 20, Venom, 20);
        BurningEye(c, cx + 45, 148, 20, Venom, -20);
        // Nostrils.
        using var n = Ink.Fill(new SKColor(0xFF0E1A10));
        c.DrawOval(cx - 18, 178, 7, 5, n);
        c.DrawOval(cx + 18, 178, 7, 5, n);
    }

    // ---------- Boss4: glitching mask ----------

    private static readonly SKColor Void = new(0x0C, 0x08, 0x14), Cyan = new(0x00, 0xF0, 0xFF), Magenta = new(0xFF, 0x2A, 0xD0);

    /// <summary>
    /// Builds the mask from three copies of one silhouette, then adds veins, eyes, mouth and noise
    /// on top. The noise comes last because it has to run across the finished face.
    /// </summary>
    private static void GlitchBody(SKCanvas c, SeededRandom rng)
    {
        const float cx = 220;
        // Split colour ghosts of the silhouette, offset sideways, under the black form.
        Mask(c, cx - 10, Ink.Alpha(Magenta, 0.8f), fill: false);
        // The dark copy drawn next is opaque and sits between the two ghosts, so only fringes
        // survive: magenta on the left edges, cyan on the right. At their widest the ghosts span x
        // 20 to 420 of the 440 px sheet.
        Mask(c, cx + 10, Ink.Alpha(Cyan, 0.8f), fill: false);
        Mask(c, cx, Void, fill: true);
        // Circuit veins.
        using (var vein = Ink.Stroke(Ink.Alpha(Magenta, 0.9f), 3f))
        {
            // The Solid style keeps the line itself sharp and blurs only around it, so one stroke
            // gives both vein and glow.
            vein.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 2);
            for (int i = 0; i < 8; i++)
            {
                // Each vein is an L: 30 px down, then 26 px left or right by a third random
                // number. The lowest start is y 420, so the foot ends by 450 on a 480 px sheet.
                float x = 110 + rng.NextFloat() * 220, y = 260 + rng.NextFloat() * 160;
                c.DrawLine(x, y, x, y + 30, vein);
                c.DrawLine(x, y + 30, x + (rng.NextFloat() > 0.5f ? 26 : -26), y + 30, vein);
            }
        }
        // Three eyes: empty rectangles of light, the middle one larger.
        GlitchEye(c, cx - 62, 170, 34, 16);
        GlitchEye(c, cx + 62, 170, 34, 16);
        GlitchEye(c, cx, 120, 24, 24);
        // A mouth of static bars.
        for (int i = 0; i < 9; i++)
        {
            // Bars are 8 to 38 px high and centred on y 235, so they grow both up and down. They
            // stand 16 px apart and are 10 px wide, which leaves gaps of 6.
            float h = 8 + rng.NextFloat() * 30;
            using var bar = Ink.Fill(i % 2 == 0 ? Cyan : Magenta);
            c.DrawRect(cx - 72 + i * 16, 235 - h / 2, 10, h, bar);
        }
        // Scanlines and torn slices that read as a broken signal.
        using (var scan = Ink.Fill(Ink.Alpha(SKColors.White, 0.08f)))
            for (int y = 20; y < 470; y += 8) c.DrawRect(40, y, 360, 2, scan);
        for (int i = 0; i < 5; i++)
        {
            // Three numbers per slice, drawn in the order y, height, shift. The shift moves a 300
            // px strip by up to 35 px either way, so its left end falls between x 35 and 105.
            float y = 40 + rng.NextFloat() * 400, h = 6 + rng.NextFloat() * 12, dx = (rng.NextFloat() - 0.5f) * 70;
            using var slice = Ink.Fill(Ink.Alpha(i % 2 == 0 ? Cyan : Magenta, 0.55f));
            c.DrawRect(cx - 150 + dx, y, 300, h, slice);
        }
    }

    /// <summary>
    /// Draws the same symmetrical outline about cx in two ways. With fill true, color is the lower
    /// end of a vertical gradient and the shape gets a dark outline; with fill false it is one flat
    /// colour with no outline, for the ghosts.
    /// </summary>
    private static void Mask(SKCanvas c, float cx, SKColor color, bool fill)
    {
        using var path = new SKPath();
        path.MoveTo(cx, 20);
        path.LineTo(cx + 120, 60);
        path.LineTo(cx + 170, 20);
        path.LineTo(cx + 150, 150);
        path.LineTo(cx + 190, 300);
        path.LineTo(cx + 110, 460);
        path.LineTo(cx, 400);
        path.LineTo(cx - 110, 460);
        path.LineTo(cx - 190, 300);
        path.LineTo(cx - 150, 150);
        path.LineTo(cx - 170, 20);
        path.LineTo(cx - 120, 60);
        path.Close();
        if (fill)
        {
            using var f = Ink.Linear(new SKPoint(0, 20), new SKPoint(0, 460), new SKColor(0xFF2A1A3A), color);
            Ink.Shape(c, path, f, 5f, new SKColor(0xFF05020A));
        }
        else
        {
            using var f = Ink.Fill(color);
            c.DrawPath(path, f);
        }
    }

    /// <summary>
    /// w is half the eye's width but h its full height, so 34 and 16 give a bar 68 by 16. The
    /// magenta sliver sits just outside the left end and is h - 6 high, so h must be above 6.
    /// </summary>
    private static void GlitchEye(SKCanvas c, float x, float y, float w, float h)
    {
        Ink.GlowCircle(c, x, y, w, Ink.Alpha(Cyan, 0.6f), w * 0.6f);
        using var f = Ink.Fill(SKColors.White);
        c.DrawRect(x - w, y - h / 2, w * 2, h, f);
        using var split = Ink.Fill(Ink.Alpha(Magenta, 0.8f));
        c.DrawRect(x - w - 6, y - h / 2 + 3, 6, h - 6, split);
        using var core = Ink.Fill(Cyan);
        c.DrawRect(x - w * 0.3f, y - h / 2 + 2, w * 0.6f, h - 4, core);
    }

    // ---------- panels, arenas, boom ----------

    private static readonly SKColor[] PanelColors = { new(0xFF7A2A10), new(0xFF3A2A7A), new(0xFF1A5A3A), new(0xFF5A105A) };

    /// <summary>
    /// Draws a card, then the whole boss inside it. The parts get seeds spelled like their sheet
    /// names, not the panel's rng, so the art doesn't depend on the panel's own seed.
    /// </summary>
    private static void Panel(SKCanvas c, int boss, SeededRandom rng)
    {
        // Only 1 to 4 get past this index; any other boss number throws. The default case of the
        // switch below is therefore boss 4.
        var tone = PanelColors[boss - 1];
        using (var card = Ink.RoundRect(6, 6, PanelSize - 12, PanelSize - 12, 36))
        using (var f = Ink.Radial(new SKPoint(PanelSize / 2f, PanelSize * 0.4f), PanelSize * 0.75f, Ink.Light(tone, 0.25f), tone, new SKColor(0xFF0E0818)))
            Ink.Shape(c, card, f, 8f);
        // Paired with the Restore after the switch, which drops both the clip and the moves and
        // scales of the chosen case.
        c.Save();
        // The clip starts 14 px in, against 6 for the card, so fists and wings that reach too far
        // are cut off inside the border and don't paint over it.
        using (var clip = Ink.RoundRect(14, 14, PanelSize - 28, PanelSize - 28, 30)) c.ClipPath(clip, antialias: true);
        switch (boss)
        {
            case 1:
                // Canvas calls apply to a point in reverse order: the sheet's centre (220, 200)
                // first moves to the origin, then shrinks, then lands at (180, 205). Scaling
                // before centring would put the boss elsewhere.
                c.Translate(PanelSize / 2f, 205); c.Scale(0.72f); c.Translate(-220, -200);
                GolemBody(c, new SeededRandom("Boss/1/Body"));
                // Offsets are in the body's coordinates. The fist sheets are 220 wide, so their
                // centres fall at x 20 and 420, each 200 from the body's centre at 220. They come
                // after the body and so lie in front of it.
                c.Save(); c.Translate(-90, 190); GolemFist(c, new SeededRandom("Boss/1/RightHand"), true); c.Restore();
                c.Save(); c.Translate(310, 190); GolemFist(c, new SeededRandom("Boss/1/LeftHand"), false); c.Restore();
                break;
            case 2:
                c.Translate(PanelSize / 2f, 190); c.Scale(0.72f);
                // Half of the 520 px halo is 260 and half of the 400 by 440 body is 200 and 220,
                // so both centre on the same point. Save and Restore keep the first move from
                // adding to the second.
                c.Save(); c.Translate(-260, -260); WraithLight(c); c.Restore();
                c.Translate(-200, -220); WraithBody(c, new SeededRandom("Boss/2/Body"));
                break;
            case 3:
                c.Translate(PanelSize / 2f, 200); c.Scale(0.7f);
                c.Save(); c.Translate(-230, -90); DrakeBody(c, new SeededRandom("Boss/3/Body")); c.Restore();
                // The head goes over the body. With these offsets the chin comes to about y 21 and
                // the top of the chest to -10, so they overlap and the neck shows no gap.
                c.Translate(-160, -230); DrakeHead(c);
                break;
            default:
                // The tallest sheet gets the smallest scale: 480 * 0.68 is about 326 px, which
                // fits the clip's 332.
                c.Translate(PanelSize / 2f, 190); c.Scale(0.68f); c.Translate(-220, -240);
                GlitchBody(c, new SeededRandom("Boss/4/Body"));
                break;
        }
        c.Restore();
        _ = rng;
    }

    /// <summary>
    /// Indexed by raid number, with 0 also serving the plain arena. Raising RaidBackgroundCount
    /// calls for a new row, because Arena clamps the index and would otherwise repeat the last
    /// tone.
    /// </summary>
    private static readonly (SKColor top, SKColor bottom, SKColor glow)[] ArenaTones =
    {
        (new SKColor(0xFF1A0A1E), new SKColor(0xFF3A1418), new SKColor(0xFFFF5A2A)),
        (new SKColor(0xFF200A10), new SKColor(0xFF4A1A10), new SKColor(0xFFFF7A1A)),
        (new SKColor(0xFF0A0A24), new SKColor(0xFF1E1450), new SKColor(0xFF6CF0FF)),
        (new SKColor(0xFF061A12), new SKColor(0xFF12301E), new SKColor(0xFFFF3030)),
        (new SKColor(0xFF08060E), new SKColor(0xFF200A28), new SKColor(0xFFFF2AD0)),
    };

    /// <summary>A dark arena: a night sky with a blood moon, broken pillars and a stone floor where the hero stands.</summary>
    private static void Arena(SKCanvas c, SeededRandom rng, int tone)
    {
        var (top, bottom, glow) = ArenaTones[Math.Clamp(tone, 0, ArenaTones.Length - 1)];
        using (var sky = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, ArenaHeight), top, bottom, Ink.Dark(bottom, 0.5f)))
            c.DrawRect(0, 0, ArenaWidth, ArenaHeight, sky);
        // The moon behind where the boss floats.
        Ink.GlowCircle(c, 540, 620, 330, Ink.Alpha(glow, 0.35f), 120);
        using (var moon = Ink.Radial(new SKPoint(540, 620), 240, Ink.Alpha(Ink.Light(glow, 0.3f), 0.55f), Ink.Alpha(glow, 0.18f)))
            c.DrawCircle(540, 620, 240, moon);
        using (var star = Ink.Fill(Ink.Alpha(SKColors.White, 0.6f)))
            for (int i = 0; i < 70; i++) c.DrawCircle(rng.NextFloat() * ArenaWidth, rng.NextFloat() * 900, 1 + rng.NextFloat() * 2.2f, star);
        // Broken pillars on both sides.
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < 2; i++)
            {
                // Left pillars start at x 40 and 210, right ones at 930 and 760, so both sides
                // keep the same 40 px margin. The outer ones get an h of 700 to 1000 and the inner
                // ones 200 less.
                float x = side == 0 ? 40 + i * 170 : ArenaWidth - 150 - i * 170, h = 700 + rng.NextFloat() * 300 - i * 200;
                using var pillar = Ink.Polygon(new SKPoint(x, 1500), new SKPoint(x + 110, 1500), new SKPoint(x + 110, 1500 - h),
                    new SKPoint(x + 70, 1500 - h - 40), new SKPoint(x + 30, 1500 - h + 10), new SKPoint(x, 1500 - h - 20));
                using var f = Ink.Linear(new SKPoint(x, 0), new SKPoint(x + 110, 0), Ink.Light(Ink.Dark(bottom, 0.2f), 0.1f), Ink.Dark(bottom, 0.6f));
                Ink.Shape(c, pillar, f, 5f);
            }
        // The stone floor.
        using (var floor = Ink.Linear(new SKPoint(0, 1450), new SKPoint(0, ArenaHeight), Ink.Light(Ink.Dark(bottom, 0.3f), 0.12f), Ink.Dark(bottom, 0.7f)))
            c.DrawRect(0, 1450, ArenaWidth, ArenaHeight - 1450, floor);
        using (var seam = Ink.Stroke(Ink.Alpha(glow, 0.35f), 3f))
        {
            c.DrawLine(0, 1450, ArenaWidth, 1450, seam);
            // Seams are 90 px apart at the horizon and 260 at the bottom edge, which gives the
            // floor its depth. The middle one, i = 3, is vertical; the outermost runs from x 270
            // to -240 and is cut off by the sheet's edge.
            for (int i = 0; i < 7; i++) c.DrawLine(540 + (i - 3) * 90, 1450, 540 + (i - 3) * 260, ArenaHeight, seam);
        }
        // Embers drifting up.
        for (int i = 0; i < 40; i++)
            Ink.GlowCircle(c, rng.NextFloat() * ArenaWidth, 300 + rng.NextFloat() * 1500, 2 + rng.NextFloat() * 4, Ink.Alpha(glow, 0.8f), 3);
    }

    /// <summary>
    /// A shock wave made from a single gradient. It is clear at the centre, brightest at 0.72 of
    /// the radius, about 91 px out, and clear again at 126 px, which keeps it 2 px inside the
    /// sheet.
    /// </summary>
    private static void Boom(SKCanvas c)
    {
        using var ring = Ink.Radial(new SKPoint(128, 128), 126,
            new[] { SKColors.Transparent, Ink.Alpha(new SKColor(0xFFFFF0C0), 0.2f), SKColors.White, Ink.Alpha(new SKColor(0xFFFF8A30), 0.8f), SKColors.Transparent },
            new[] { 0f, 0.55f, 0.72f, 0.84f, 1f });
        c.DrawCircle(128, 128, 126, ring);
    }
}
