/*
 * Paints portraits as vector shapes layered back to front in a 256 × 256 box centred on X, Y. The
 * recipe factories wrap PaintHero and PaintPet in closures over an index, and those methods look
 * up a row of Heroes or Pets when the picture is painted. Each then draws the badge if asked, the
 * parts behind the head, the head, and the features on top; since later shapes cover earlier ones,
 * the statement order is part of the picture. SubHeroSilhouette and Figure reuse the same methods
 * with the badge switched off. The tables are read-only and the methods keep no state between
 * paintings.
 */
using SkiaSharp;
using static Kestrin.Content.Pictures.CreatureFace;

namespace Kestrin.Content.Pictures;

/// <summary>Portraits of the ten sub-heroes (chibi fighters in a badge) and the fourteen pets (round animals).</summary>
internal static class PortraitPainter
{
    /// <summary>
    /// Shapes are placed as offsets from the centre X, Y, which is half of Size, so a new size
    /// needs a new centre and the literal offsets do not scale with it.
    /// </summary>
    public const int Size = 256;
    private const float X = 128, Y = 128;

    /// <summary>
    /// Picks the case in Headgear, and also steers PaintHero: four of the values add hair behind
    /// the head, and Mask drops the fringe, mouth and cheeks.
    /// </summary>
    private enum Gear { Helmet, Hood, WizardHat, Bandana, Halo, Kabuto, Mask, Viking, Crown, WitchHat }

    /// <summary>
    /// The row number is the index given to SubHero, SubHeroSilhouette and Figure, so reordering
    /// rows changes which hero an index shows. Colours are 0xAARRGGBB.
    /// </summary>
    private static readonly (Gear gear, uint hair, uint armour, uint badge, uint eye)[] Heroes =
    {
        (Gear.Helmet,    0xFF8A5A3A, 0xFFB8C4D8, 0xFFFF6A5C, 0xFF3A6EA8), // attack
        (Gear.Hood,      0xFFE0B060, 0xFF4E9A4E, 0xFFFFB03D, 0xFF2E7A3A), // critical chance
        (Gear.WizardHat, 0xFFE8E8F0, 0xFF5A4AB0, 0xFFB06AFF, 0xFF5A3AA8), // critical damage
        (Gear.Bandana,   0xFF2A2A3A, 0xFF8A4A3A, 0xFF6ADCA0, 0xFF3A3A3A), // enemy hit points
        (Gear.Halo,      0xFFFFE08A, 0xFFF2F2FF, 0xFFFFE066, 0xFF4A8AD8), // attack on correct timing
        (Gear.Kabuto,    0xFF1A1A24, 0xFFC83A3A, 0xFF5CC8FF, 0xFF3A2A2A), // critical chance on correct timing
        (Gear.Mask,      0xFF2A2A3A, 0xFF3A3A5A, 0xFF7A7AFF, 0xFFB03A3A), // critical damage on correct timing
        (Gear.Viking,    0xFFE07A2A, 0xFF8A6A4A, 0xFFFF8AD0, 0xFF3A6EA8), // rebirth
        (Gear.Crown,     0xFFFFD84A, 0xFFFFD84A, 0xFF4AE0E0, 0xFF8A3AA8), // rebirth on critical
        (Gear.WitchHat,  0xFFB03A6A, 0xFF3A2A4A, 0xFFA8FF6A, 0xFF3AA86A), // rebirth on correct timing
    };

    /// <summary>
    /// Nothing is checked or painted here. The index is looked up when the closure runs, so one
    /// outside the table makes painting throw, not the making of the recipe.
    /// </summary>
    public static PictureRecipe SubHero(int i) => new(Size, Size, (c, _, r) => PaintHero(c, i, r), pixelsPerUnit: 100f);
    public static PictureRecipe Pet(int i) => new(Size, Size, (c, _, r) => PaintPet(c, i, r), pixelsPerUnit: 100f);

    /// <summary>A sub-hero not yet met: its figure all black on its own badge, dimmed, so each reads as its shape.</summary>
    public static PictureRecipe SubHeroSilhouette(int i) => new(Size, Size, (c, _, r) =>
    {
        // Drawn before the layer is opened, so the black filter does not reach it and the badge
        // keeps its hue.
        Badge(c, Ink.Dark(new SKColor(Heroes[i].badge), 0.45f));
        // The figure is painted into a layer whose every pixel turns black, keeping its edges' softness.
        using var black = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xFF101018), SKBlendMode.SrcIn) };
        // The filter acts on the layer as a whole when Restore lays it over the badge. SrcIn takes
        // the dark colour and multiplies it by the layer's own alpha, so a half-covered edge pixel
        // becomes half-transparent dark.
        c.SaveLayer(black);
        // Leaving the badge on would fill the layer with the whole disc, and the silhouette would
        // be a plain dark circle.
        PaintHero(c, i, r, badge: false);
        c.Restore();
    }, pixelsPerUnit: 100f);

    /// <summary>
    /// Builds the round plate from the inside out: filled disc, rays, light ring, dark outline. The
    /// ring spans radii 108 to 116 and the outline 114.5 to 119.5, so the outline hides the outer
    /// edge of both disc and ring.
    /// </summary>
    private static void Badge(SKCanvas c, SKColor col)
    {
        using var disc = Ink.Circle(X, Y, 116);
        using (var f = Ink.Radial(new SKPoint(X, Y - 40), 170, Ink.Light(col, 0.45f), col, Ink.Dark(col, 0.35f))) Ink.Shape(c, disc, f, 0);
        using var rays = Ink.Fill(Ink.Alpha(SKColors.White, 0.12f));
        // The step of 2 gives six rays, at 0, 60, 120 and so on to 300 degrees. A ray is about 28
        // degrees wide (30 to either side at a distance of 120), so the gaps are slightly wider
        // than the rays.
        for (int i = 0; i < 12; i += 2)
        {
            // Save and Restore bracket the rotation and the clip. Without them the rotations would
            // add up, putting the third ray at 0 + 60 + 120 = 180 degrees instead of 120.
            c.Save();
            c.RotateDegrees(i * 30, X, Y);
            using var ray = Ink.Polygon(new SKPoint(X, Y), new SKPoint(X - 30, Y - 120), new SKPoint(X + 30, Y - 120));
            // The ray's outer corners lie about 124 from the centre, beyond the disc's 116, so
            // they are cut to its edge. The disc is centred on the pivot, so clipping after the
            // rotation still gives the same circle.
            c.ClipPath(disc, antialias: true);
            c.DrawPath(ray, rays);
            c.Restore();
        }
        using var ring = Ink.Stroke(Ink.Light(col, 0.6f), 8);
        c.DrawCircle(X, Y, 112, ring);
        using var o = Ink.Stroke(Ink.Outline, 5);
        c.DrawCircle(X, Y, 117, o);
    }

    /// <summary>A sub-hero or pet without its badge, in the 256 × 256 box, for pictures that stage them (the story comics).</summary>
    public static void Figure(SKCanvas c, bool pet, int i, SeededRandom rng)
    {
        // The index counts within the chosen table, so the same i means a different figure for a
        // pet and for a hero.
        if (pet) PaintPet(c, i, rng, badge: false);
        else PaintHero(c, i, rng, badge: false);
    }

    /// <summary>
    /// Paints one row of Heroes from back to front: shoulders, back hair, head, fringe, headgear,
    /// eyes, then either the mask or the mouth and cheeks.
    /// </summary>
    private static void PaintHero(SKCanvas c, int i, SeededRandom rng, bool badge = true)
    {
        var (gear, hairU, armourU, badgeU, eyeU) = Heroes[i];
        SKColor hair = new(hairU), armour = new(armourU), skin = new SKColor(0xFFFFD9B8);
        if (badge) Badge(c, new SKColor(badgeU));
        // The shoulder oval is centred at Y + 130, below the picture's bottom edge, so it is
        // clipped to a circle just inside the badge's rim. The clip applies without a badge too,
        // which gives a bare figure the same curved lower edge.
        using var disc = Ink.Circle(X, Y, 112);
        c.Save();
        c.ClipPath(disc, antialias: true);
        // Shoulders.
        using (var body = Ink.Oval(X, Y + 130, 96, 70)) Ink.Shaded(c, body, armour, 4, 0.4f, 0.35f);
        using (var collar = Ink.Oval(X, Y + 72, 30, 12)) Ink.Shaded(c, collar, Ink.Dark(armour, 0.15f), 3);
        // The clip must end before the head is drawn, because headgear may leave the circle: the
        // Kabuto crest's tips, 64 across and 120 up, are 136 from the centre, well past 112.
        c.Restore();
        // Hair behind the head.
        if (gear is Gear.Halo or Gear.Crown or Gear.WitchHat or Gear.Viking)
            using (var back = Ink.Oval(X, Y + 10, 66, 70)) Ink.Shaded(c, back, hair, 4);
        // Covers the middle of the back hair, which is 10 wider on both sides and reaches 26
        // lower, so that hair remains as a border around the face.
        using (var head = Ink.Oval(X, Y, 56, 54)) Ink.Ball(c, head, skin, 4);
        // Fringe.
        using (var fringe = new SKPath())
        {
            // The curve runs over the top of the head from side to side, and the lines then zigzag
            // back across the brow to form the points of hair.
            fringe.MoveTo(X - 56, Y - 4);
            fringe.CubicTo(X - 50, Y - 62, X + 50, Y - 62, X + 56, Y - 4);
            fringe.LineTo(X + 40, Y - 18);
            fringe.LineTo(X + 24, Y - 6);
            fringe.LineTo(X + 8, Y - 22);
            fringe.LineTo(X - 10, Y - 6);
            fringe.LineTo(X - 30, Y - 20);
            fringe.Close();
            // The Mask gear draws a hood whose straight edge crosses the brow, and it takes the
            // place of the hair.
            if (gear != Gear.Mask) Ink.Shaded(c, fringe, hair, 4);
        }
        // Comes after the fringe so that hats sit on the hair, and before the eyes so that a low
        // brim or hood cannot cover them.
        Headgear(c, gear, hair, armour);
        Eyes(c, X, Y + 8, 11, 38, CreatureMood.Idle, new SKColor(eyeU));
        // This cloth spans Y + 22 to Y + 56, where the mouth and cheeks would be, so the other
        // branch is skipped; painted as well, they would show on top of the cloth.
        if (gear == Gear.Mask)
        {
            using var mask = Ink.RoundRect(X - 56, Y + 22, 112, 34, 14);
            Ink.Shaded(c, mask, armour, 4);
        }
        else
        {
            Mouth(c, X, Y + 32, 18, CreatureMood.Idle);
            Cheeks(c, X, Y + 24, 34, 7);
        }
    }

    /// <summary>
    /// Draws one piece of headgear over the finished head and hair. The armour colour reaches the
    /// helmet, hood, wizard hat and mask; the other pieces use fixed colours, so for them the
    /// armour column changes just the shoulders and collar.
    /// </summary>
    private static void Headgear(SKCanvas c, Gear gear, SKColor hair, SKColor armour)
    {
        switch (gear)
        {
            case Gear.Helmet:
            {
                using var helm = new SKPath();
                helm.MoveTo(X - 62, Y - 2);
                // The control points at Y - 80 pull the curve without being reached: its top is at
                // 0.25 × -2 + 0.75 × -80, about Y - 60. The plume, reaching down to Y - 46,
                // therefore overlaps the dome and does not float above it.
                helm.CubicTo(X - 62, Y - 80, X + 62, Y - 80, X + 62, Y - 2);
                helm.LineTo(X + 50, Y - 8);
                helm.LineTo(X - 50, Y - 8);
                helm.Close();
                Ink.Shaded(c, helm, armour, 4, 0.5f, 0.3f);
                using var plume = Ink.Oval(X, Y - 72, 12, 26);
                Ink.Shaded(c, plume, new SKColor(0xFFE83A3A), 3);
                break;
            }
            case Gear.Hood:
            {
                using var hood = new SKPath();
                hood.MoveTo(X - 66, Y + 30);
                hood.CubicTo(X - 80, Y - 90, X + 80, Y - 90, X + 66, Y + 30);
                // Returns below the outer curve to leave the face open: the inner edge peaks near
                // Y - 22, the outer one near Y - 60.
                hood.CubicTo(X + 56, Y - 40, X - 56, Y - 40, X - 66, Y + 30);
                hood.Close();
                Ink.Shaded(c, hood, armour, 4);
                break;
            }
            case Gear.WizardHat:
            case Gear.WitchHat:
            {
                // Both hats share one shape, and the colour is what tells them apart: the wizard's
                // follows its armour, the witch's is fixed.
                var col = gear == Gear.WizardHat ? armour : new SKColor(0xFF4A2A6A);
                using var brim = Ink.Oval(X, Y - 34, 78, 16);
                Ink.Shaded(c, brim, col, 4);
                using var cone = Ink.Polygon(new SKPoint(X - 44, Y - 38), new SKPoint(X + 30, Y - 140), new SKPoint(X + 44, Y - 38));
                Ink.Shaded(c, cone, col, 4);
                // Painted after the brim and the cone to hide the seam where they meet.
                using var band = Ink.RoundRect(X - 44, Y - 52, 88, 14, 5);
                Ink.Shaded(c, band, new SKColor(0xFFFFD84A), 3);
                using var star = Ink.Star(X + 6, Y - 86, 12, 5, 5);
                Ink.Shape(c, star, Ink.Fill(new SKColor(0xFFFFE066)), 2);
                break;
            }
            case Gear.Bandana:
            {
                using var band = Ink.RoundRect(X - 58, Y - 38, 116, 18, 8);
                Ink.Shaded(c, band, new SKColor(0xFFE83A3A), 4);
                using var knot = Ink.Polygon(new SKPoint(X + 54, Y - 30), new SKPoint(X + 86, Y - 44), new SKPoint(X + 80, Y - 16));
                Ink.Shaded(c, knot, new SKColor(0xFFE83A3A), 3);
                break;
            }
            case Gear.Halo:
            {
                using var halo = Ink.Stroke(new SKColor(0xFFFFE066), 7);
                // The glow goes down first so that the halo's ring stays sharp on top of it.
                Ink.GlowCircle(c, X, Y - 74, 36, Ink.Alpha(new SKColor(0xFFFFE066), 0.5f), 10);
                c.DrawOval(X, Y - 74, 40, 10, halo);
                break;
            }
            case Gear.Kabuto:
            {
                using var helm = new SKPath();
                helm.MoveTo(X - 70, Y - 4);
                helm.CubicTo(X - 64, Y - 76, X + 64, Y - 76, X + 70, Y - 4);
                helm.Close();
                Ink.Shaded(c, helm, new SKColor(0xFF2A2A3A), 4);
                using var crest = new SKPath();
                crest.MoveTo(X, Y - 54);
                // Runs out to the left tip and back to the middle 12 higher, then mirrors that on
                // the right, so two tapering horns form one closed shape.
                crest.QuadTo(X - 50, Y - 80, X - 64, Y - 120);
                crest.QuadTo(X - 30, Y - 80, X, Y - 66);
                crest.QuadTo(X + 30, Y - 80, X + 64, Y - 120);
                crest.QuadTo(X + 50, Y - 80, X, Y - 54);
                Ink.Shaded(c, crest, new SKColor(0xFFFFD84A), 3);
                break;
            }
            case Gear.Mask:
            {
                using var hood = new SKPath();
                hood.MoveTo(X - 60, Y + 10);
                hood.CubicTo(X - 64, Y - 72, X + 64, Y - 72, X + 60, Y + 10);
                hood.LineTo(X + 50, Y - 8);
                hood.LineTo(X - 50, Y - 8);
                hood.Close();
                Ink.Shaded(c, hood, armour, 4);
                break;
            }
            case Gear.Viking:
            {
                using var helm = new SKPath();
                helm.MoveTo(X - 60, Y - 4);
                helm.CubicTo(X - 60, Y - 74, X + 60, Y - 74, X + 60, Y - 4);
                helm.Close();
                Ink.Shaded(c, helm, new SKColor(0xFF9AA4B4), 4);
                // The two horns mirror each other by the sign of the offset and of the angle;
                // change both calls together to keep the helmet symmetrical.
                Horn(c, X - 56, Y - 24, 50, -1.2f, new SKColor(0xFFFFF0D0));
                Horn(c, X + 56, Y - 24, 50, 1.2f, new SKColor(0xFFFFF0D0));
                break;
            }
            case Gear.Crown:
            {
                using var crown = Ink.Polygon(new SKPoint(X - 46, Y - 36), new SKPoint(X - 52, Y - 84), new SKPoint(X - 24, Y - 60), new SKPoint(X, Y - 96),
                    new SKPoint(X + 24, Y - 60), new SKPoint(X + 52, Y - 84), new SKPoint(X + 46, Y - 36));
                Ink.Shaded(c, crown, new SKColor(0xFFFFD84A), 4, 0.5f, 0.3f);
                Ink.Gem(c, X, Y - 52, 9, new SKColor(0xFFFF3A6A), 2);
                break;
            }
        }
    }

    /// <summary>
    /// Selects what PaintPet draws behind the head. None has no case there and draws nothing, while
    /// Horn covers two different shapes, chosen by the pet's index.
    /// </summary>
    private enum Ears { Pointy, Round, Long, None, Horn, Tuft }

    /// <summary>
    /// The row number is the pet's index, and PaintPet also tests for indices 2, 6, 11, 12 and 13
    /// directly. Moving or inserting rows means updating those tests, or a shell or a horn lands on
    /// the wrong animal.
    /// </summary>
    private static readonly (Ears ears, uint body, uint belly, uint badge, bool beak, bool stripes)[] Pets =
    {
        (Ears.Pointy, 0xFFFFA94D, 0xFFFFF0D8, 0xFF6AC8FF, false, true),   // cat
        (Ears.None,   0xFFFFE066, 0xFFFFF6C0, 0xFFFF8A5C, true, false),   // chick
        (Ears.Round,  0xFFFFAEC8, 0xFFFFE0EA, 0xFFFFD84A, false, false),  // piggy
        (Ears.Tuft,   0xFF8A6A5A, 0xFFF2DCC0, 0xFF7A7AFF, true, false),   // owlet
        (Ears.Long,   0xFFF2F2FA, 0xFFFFE0EA, 0xFF6ADCA0, false, false),  // rabbit
        (Ears.Pointy, 0xFFFF7A3D, 0xFFFFF0E0, 0xFFB06AFF, false, false),  // fox
        (Ears.Round,  0xFFF8F8FF, 0xFF3A3A48, 0xFFFF6A8A, false, false),  // panda
        (Ears.None,   0xFF3A4A6A, 0xFFF8F8FF, 0xFF5CC8FF, true, false),   // penguin
        (Ears.Round,  0xFFE8B070, 0xFFFFF0D8, 0xFFFFB03D, false, false),  // hamster
        (Ears.None,   0xFF6AD86A, 0xFFE0FFC0, 0xFFFF8AD0, false, false),  // frog
        (Ears.Round,  0xFFFFA02A, 0xFFFFF4E0, 0xFFE83A3A, false, true),   // tiger
        (Ears.Horn,   0xFFFFF4FA, 0xFFFFE6F6, 0xFFC8A8FF, false, false),  // unicorn
        (Ears.None,   0xFF5AB878, 0xFFE8E0A0, 0xFF4AE0E0, false, false),  // turtle
        (Ears.Horn,   0xFFFF5C3A, 0xFFFFD84A, 0xFFFFE066, true, false),   // phoenix
    };

    private static void PaintPet(SKCanvas c, int i, SeededRandom rng, bool badge = true)
    {
        var (ears, bodyU, bellyU, badgeU, beak, stripes) = Pets[i];
        SKColor body = new(bodyU), belly = new(bellyU);
        if (badge) Badge(c, new SKColor(badgeU));
        // The face sits 14 below the centre to make room for ears: the long ones rise 138 above y,
        // which puts their tops at 142 - 138 = 4, just inside the picture.
        float y = Y + 14;
        // Drawn before the head, so the shell shows where it reaches past it, 10 to either side.
        if (i == 12)
        {
            using var shell = Ink.Oval(X, y + 30, 84, 50);
            Ink.Shaded(c, shell, new SKColor(0xFF8A6A3A), 4);
            using var hex = Ink.Stroke(Ink.Alpha(Ink.Dark(new SKColor(0xFF8A6A3A), 0.4f), 0.8f), 3);
            c.DrawCircle(X, y + 22, 22, hex);
        }
        // The sign s places a wing on either side and is passed on as its direction. The head
        // comes later and covers the wing roots.
        if (i == 13)
            for (int s = -1; s <= 1; s += 2) BatWing(c, X + s * 40, y + 10, 70, s, 0.6f, new SKColor(0xFFFFB03D));
        // Ears go down before the head, which hides their lower ends and makes them look attached.
        // In the loops s is -1 for the left side and 1 for the right, mirroring one set of
        // offsets.
        switch (ears)
        {
            case Ears.Pointy:
                for (int s = -1; s <= 1; s += 2)
                {
                    using var e = Ink.Polygon(new SKPoint(X + s * 24, y - 50), new SKPoint(X + s * 58, y - 96), new SKPoint(X + s * 64, y - 30));
                    Ink.Shaded(c, e, body, 4);
                }
                break;
            case Ears.Round:
                for (int s = -1; s <= 1; s += 2)
                {
                    using var e = Ink.Circle(X + s * 50, y - 56, 22);
                    // The panda's body is almost white, so its ears take the dark colour of its
                    // eye patches instead.
                    Ink.Ball(c, e, i == 6 ? new SKColor(0xFF3A3A48) : body, 4);
                }
                break;
            case Ears.Long:
                for (int s = -1; s <= 1; s += 2)
                {
                    using var e = Ink.Oval(X + s * 26, y - 92, 16, 46);
                    Ink.Ball(c, e, body, 4);
                    using var inner = Ink.Oval(X + s * 26, y - 90, 7, 34);
                    using var ip = Ink.Fill(new SKColor(0xFFFFB8D0)); c.DrawPath(inner, ip);
                }
                break;
            case Ears.Tuft:
                for (int s = -1; s <= 1; s += 2)
                {
                    using var e = Ink.Polygon(new SKPoint(X + s * 30, y - 50), new SKPoint(X + s * 66, y - 86), new SKPoint(X + s * 62, y - 36));
                    Ink.Shaded(c, e, body, 4);
                }
                break;
            case Ears.Horn:
                // The unicorn gets a single horn and a mane on one side; any other pet with Horn
                // gets a fan of three feathers, the middle one 10 higher.
                if (i == 11)
                {
                    using var horn = Ink.Polygon(new SKPoint(X - 12, y - 56), new SKPoint(X, y - 120), new SKPoint(X + 12, y - 56));
                    Ink.Shaded(c, horn, new SKColor(0xFFFFD84A), 3, 0.5f, 0.2f);
                    using var mane = Ink.Oval(X - 40, y - 30, 26, 50);
                    Ink.Shaded(c, mane, new SKColor(0xFFB08AFF), 4);
                }
                else
                    for (int k = -1; k <= 1; k++)
                    {
                        using var f = Ink.Oval(X + k * 18, y - 66 - (k == 0 ? 10 : 0), 9, 26);
                        Ink.Shaded(c, f, new SKColor(0xFFFFD84A), 3);
                    }
                break;
        }
        using (var head = Ink.Oval(X, y, 74, 66)) Ink.Ball(c, head, body, 4);
        if (stripes)
        {
            // Stripes are a darker shade of the body colour, so they follow the table. The four
            // strokes stay inside the head's outline: two on the brow and one at either cheek.
            using var st = Ink.Stroke(Ink.Dark(body, 0.45f), 6);
            c.DrawLine(X - 12, y - 62, X - 8, y - 44, st);
            c.DrawLine(X + 12, y - 62, X + 8, y - 44, st);
            c.DrawLine(X - 72, y, X - 52, y + 4, st);
            c.DrawLine(X + 72, y, X + 52, y + 4, st);
        }
        using (var snout = Ink.Oval(X, y + 26, 40, 28)) Ink.Ball(c, snout, belly, 0);
        // The patches must come before the eyes, which are drawn in their middle.
        if (i == 6)
        {
            using var patch = Ink.Fill(new SKColor(0xFF3A3A48));
            c.DrawOval(X - 30, y - 2, 18, 22, patch);
            c.DrawOval(X + 30, y - 2, 18, 22, patch);
        }
        // The table has no eye colour for pets; it is derived by darkening the body colour.
        Eyes(c, X, y - 2, 13, 58, CreatureMood.Idle, Ink.Dark(body, 0.6f));
        // A beak takes the place of both nose and mouth.
        if (beak)
        {
            using var bk = Ink.Polygon(new SKPoint(X - 14, y + 16), new SKPoint(X + 14, y + 16), new SKPoint(X, y + 36));
            Ink.Shaded(c, bk, new SKColor(0xFFFF9A2A), 3);
        }
        else
        {
            using var nose = Ink.Oval(X, y + 16, 8, 6);
            Ink.Shape(c, nose, Ink.Fill(i == 2 ? new SKColor(0xFFFF7AA8) : Ink.Outline), 2);
            Mouth(c, X, y + 28, 18, CreatureMood.Idle);
        }
        Cheeks(c, X, y + 20, 46, 9);
        Shine(c, X - 40, y - 36, 10);
    }
}
