/*
 * Maps interface picture names to recipes and draws the pieces with fixed colours and sizes.
 * Recipe tries exact names, then WidgetPainter, then the Button, Icon and Marker prefixes, and
 * ends with null for an unknown name; nothing is drawn until a recipe's closure runs. Most
 * painters work from the width and height they are given, so one method can serve several sizes.
 * The timing bar's frame and fill take their measurements from TimingBarLayout, which keeps the
 * marked zone in line with the value at which a release counts.
 */
using System.Numerics;
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Interface pieces: buttons, panels, counters, the timing bar, icons, reward markers and the title logo.</summary>
internal static class UiPainter
{
    /// <summary>
    /// Recipe does not consult this list; it asks IconPainter.Has. A new icon therefore needs its
    /// drawing there as well as its name here.
    /// </summary>
    public static readonly string[] Icons =
    {
        "Gold", "Crystal", "Menu", "Undo", "Close", "Settings", "Ranking", "Mail", "Shop", "Video", "Trophy", "Hero", "Pet",
        "Jewel", "Boss", "Gift", "Sound", "Music", "Background", "Trail", "Story", "Ability", "Element", "Chat", "Ticket", "Lock", "Sword",
    };

    /// <summary>
    /// The button names Recipe accepts. A name added here gets the 360 × 120 size and the red
    /// colours unless Recipe and ButtonColours also learn about it.
    /// </summary>
    public static readonly string[] Buttons = { "Upgrade", "UpgradeT", "Inactive", "Green", "Blue", "Red", "Round" };
    public static readonly string[] Markers = { "RemoveRewardPet", "Gold100", "Gold300", "RewardBooster" };

    /// <summary>
    /// Returns null for a name it cannot match, prefixed names with an unknown ending included.
    /// Names are compared exactly, case included.
    /// </summary>
    public static PictureRecipe Recipe(string name)
    {
        switch (name)
        {
            case "Panel": return new(900, 1200, (c, _, _) => Panel(c, 900, 1200), 1, 100f);
            case "Panel/Small": return new(800, 520, (c, _, _) => Panel(c, 800, 520), 1, 100f);
            case "Panel/Header": return new(700, 120, (c, _, _) => Ribbon(c, 700, 120), 1, 100f);
            case "Indicator": return new(380, 90, (c, _, _) => Pill(c, 380, 90), 1, 100f);
            // A flat black at alpha 166 of 255, about 65 percent. Clear writes the pixels
            // outright, so no shape or paint is needed.
            case "Dim": return new(8, 8, (c, _, _) => c.Clear(new SKColor(0, 0, 0, 166)), 1, 100f);
            case "White": return new(8, 8, (c, _, _) => c.Clear(SKColors.White), 1, 100f);
            case "Gradient": return new(8, 256, (c, _, _) => Gradient(c), 1, 100f);
            // The timing bar's frame, fill and mask share the value 192, unlike the 100 used
            // elsewhere here. Keep the three equal so that the pieces still fit each other.
            case "TimingBar/Frame": return new(800, 90, (c, _, _) => BarFrame(c, 800, 90, true), 1, 192f);
            case "TimingBar/Fill": return new(TimingBarLayout.FillWidth, 54, (c, _, _) => BarFill(c, TimingBarLayout.FillWidth, 54, true), 1, 192f, new Vector2(0f, 0.5f));
            // The corner radius of 45 is half the height, which makes a white capsule of the same
            // size as the frame.
            case "TimingBar/Mask": return new(800, 90, (c, _, _) => { using var p = Ink.Fill(SKColors.White); c.DrawRoundRect(0, 0, 800, 90, 45, 45, p); }, 1, 192f);
            case "LoadingBar/Frame": return new(700, 60, (c, _, _) => BarFrame(c, 700, 60, false), 1, 100f);
            // The fill is 28 narrower than its frame, so 14 is left at either end when it is
            // centred.
            case "LoadingBar/Fill": return new(672, 34, (c, _, _) => BarFill(c, 672, 34, false), 1, 100f, new Vector2(0f, 0.5f));
            case "Logo": return new(900, 320, (c, _, _) => Logo(c), 1, 100f);
            case "Badge": return new(64, 64, (c, _, _) => Badge(c), 1, 100f);
            case "Focus": return new(120, 120, (c, _, _) => FocusRing(c), 1, 100f);
            case "Arrow": return new(96, 96, (c, _, _) => Arrow(c), 1, 100f);
        }
        // Comes after the fixed names, so those win over a widget of the same name, and before the
        // prefixes, so a widget can answer a name that starts with one of them.
        if (WidgetPainter.Recipe(name) is { } widget) return widget;
        if (name.StartsWith("Button/", StringComparison.Ordinal))
        {
            // Skips the 7 characters of "Button/", so "Button/Green" leaves "Green". The other
            // prefixes are cut the same way, by 5 and 7; a changed prefix needs its number changed
            // too.
            var kind = name[7..];
            if (Array.IndexOf(Buttons, kind) < 0) return null;
            // There are three sizes: 150 square for Round, 600 × 180 for the upgrade styles
            // including Inactive, and 360 × 120 for the plain colours.
            return kind == "Round"
                ? new(150, 150, (c, _, _) => RoundButton(c), 1, 100f)
                : kind is "Upgrade" or "UpgradeT" or "Inactive"
                    ? new(600, 180, (c, _, _) => Button(c, 600, 180, kind), 1, 100f)
                    : new(360, 120, (c, _, _) => Button(c, 360, 120, kind), 1, 100f);
        }
        if (name.StartsWith("Icon/", StringComparison.Ordinal))
        {
            var kind = name[5..];
            return !IconPainter.Has(kind) ? null : new(128, 128, (c, _, r) => IconPainter.Paint(c, kind, r), 1, 100f);
        }
        if (name.StartsWith("Marker/", StringComparison.Ordinal))
        {
            var kind = name[7..];
            return Array.IndexOf(Markers, kind) < 0 ? null : new(220, 96, (c, _, _) => Marker(c, kind), 1, 100f);
        }
        return null;
    }

    /// <summary>
    /// Gives the two ends of the button's vertical gradient. The last arm serves "Red"; "Round"
    /// does not come here, as RoundButton has its own colours.
    /// </summary>
    private static (SKColor top, SKColor bottom) ButtonColours(string kind) => kind switch
    {
        "Upgrade" => (new SKColor(0xFFFFD04A), new SKColor(0xFFF2762A)),
        "UpgradeT" => (new SKColor(0xFFD78AFF), new SKColor(0xFF6A3AD8)),
        "Inactive" => (new SKColor(0xFF8A94B0), new SKColor(0xFF4E5672)),
        "Green" => (new SKColor(0xFF8AE86A), new SKColor(0xFF2EA04E)),
        "Blue" => (new SKColor(0xFF6AD0FF), new SKColor(0xFF2E6ED8)),
        _ => (new SKColor(0xFFFF8A7A), new SKColor(0xFFD83A4A)),
    };

    /// <summary>
    /// Draws from back to front: dark base, coloured body, gloss, rim. Sizes derive from the
    /// height, so the corner radius is 50.4 at a height of 180 and 33.6 at 120.
    /// </summary>
    private static void Button(SKCanvas c, float w, float h, string kind)
    {
        var (top, bottom) = ButtonColours(kind);
        float r = h * 0.28f;
        // The base ends at h - 2 and the body at h - 12, so a dark strip of 10 shows along the
        // bottom and gives the button its thickness.
        using var shadow = Ink.RoundRect(4, 10, w - 8, h - 12, r);
        using (var sp = Ink.Fill(Ink.Dark(bottom, 0.55f))) c.DrawPath(shadow, sp);
        using var body = Ink.RoundRect(4, 4, w - 8, h - 16, r);
        using (var fill = Ink.Linear(new SKPoint(0, 4), new SKPoint(0, h - 12), top, bottom)) Ink.Shape(c, body, fill, 5);
        // The gloss covers 38 percent of the body's height and its white fades downwards, from
        // 0.55 to 0.1, so the lower edge is barely visible.
        using var gloss = Ink.RoundRect(18, 14, w - 36, (h - 16) * 0.38f, r * 0.7f);
        using (var gp = Ink.Linear(new SKPoint(0, 14), new SKPoint(0, 14 + h * 0.38f), Ink.Alpha(SKColors.White, 0.55f), Ink.Alpha(SKColors.White, 0.1f))) c.DrawPath(gloss, gp);
        using var rim = Ink.Stroke(Ink.Alpha(Ink.Light(top, 0.5f), 0.8f), 3);
        c.DrawRoundRect(10, 10, w - 20, h - 28, r * 0.8f, r * 0.8f, rim);
    }

    private static void RoundButton(SKCanvas c)
    {
        // The base circle is centred 8 below the body with the same radius, so a dark crescent
        // shows underneath.
        using var shadow = Ink.Circle(75, 80, 66);
        using (var sp = Ink.Fill(new SKColor(0xFF1E2A5A))) c.DrawPath(shadow, sp);
        using var body = Ink.Circle(75, 72, 66);
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, 138), new SKColor(0xFF5A8AF0), new SKColor(0xFF2E46A8))) Ink.Shape(c, body, f, 5);
        using var gloss = Ink.Oval(75, 40, 44, 20);
        using var gp = Ink.Fill(Ink.Alpha(SKColors.White, 0.35f));
        c.DrawPath(gloss, gp);
    }

    /// <summary>
    /// Nests a dark plate in a gold frame over a blurred shadow. The margins are fixed and do not
    /// scale, so the border is equally thick on both panel sizes.
    /// </summary>
    private static void Panel(SKCanvas c, float w, float h)
    {
        using var shadow = Ink.RoundRect(10, 18, w - 20, h - 24, 48);
        // The blur softens the shadow's edge, so it has to be set before the path is drawn.
        using (var sp = Ink.Fill(Ink.Alpha(Ink.Outline, 0.5f))) { sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8); c.DrawPath(shadow, sp); }
        using var frame = Ink.RoundRect(8, 8, w - 16, h - 24, 44);
        using (var f = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, h), new SKColor(0xFFFFE08A), new SKColor(0xFFD8902E))) Ink.Shape(c, frame, f, 6);
        using var inner = Ink.RoundRect(30, 30, w - 60, h - 68, 30);
        using (var f = Ink.Linear(new SKPoint(0, 30), new SKPoint(0, h - 38), new SKColor(0xFF3E3470), new SKColor(0xFF28214E))) Ink.Shape(c, inner, f, 5);
        using var hl = Ink.Stroke(Ink.Alpha(SKColors.White, 0.12f), 3);
        c.DrawRoundRect(40, 40, w - 80, h - 88, 24, 24, hl);
        // The four points are the corners of the inner plate's bounds. Drawn last, the gems cover
        // the rounded corners; if the plate's inset changes, these must follow.
        foreach (var (x, y) in new[] { (30f, 30f), (w - 30, 30f), (30f, h - 38), (w - 30, h - 38) })
            Ink.Gem(c, x, y, 14, new SKColor(0xFF5CC8FF), 3);
    }

    private static void Ribbon(SKCanvas c, float w, float h)
    {
        var red = new SKColor(0xFFE8463C);
        // The sign s picks the side, and -s points inwards: the left tail runs from 0 to 90, the
        // right one from w to w - 90. The fifth point, 30 in from the edge, cuts the notch.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s < 0 ? 0 : w;
            using var tail = Ink.Polygon(new SKPoint(x, h * 0.3f), new SKPoint(x + -s * 90, h * 0.3f), new SKPoint(x + -s * 90, h - 6), new SKPoint(x, h - 6), new SKPoint(x + -s * 30, h * 0.65f));
            Ink.Shaded(c, tail, Ink.Dark(red, 0.3f), 5);
        }
        // Starts 60 in from both edges while the tails reach 90, so it overlaps them by 30 and
        // hides their inner ends. It has to be drawn after them.
        using var band = Ink.RoundRect(60, 6, w - 120, h * 0.78f, 16);
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, h * 0.8f), Ink.Light(red, 0.3f), red, Ink.Dark(red, 0.2f))) Ink.Shape(c, band, f, 5);
        using var stitch = Ink.Stroke(Ink.Alpha(SKColors.White, 0.5f), 2);
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
        c.DrawRoundRect(72, 16, w - 144, h * 0.78f - 20, 10, 10, stitch);
    }

    private static void Pill(SKCanvas c, float w, float h)
    {
        // A radius of half the height turns both ends into half circles; at 380 × 90 the body is
        // 82 high with a radius of 41.
        using var body = Ink.RoundRect(4, 4, w - 8, h - 8, (h - 8) / 2);
        using (var f = Ink.Linear(new SKPoint(0, 4), new SKPoint(0, h - 4), Ink.Alpha(new SKColor(0xFF2A2450), 0.92f), Ink.Alpha(new SKColor(0xFF14102E), 0.92f)))
            Ink.Shape(c, body, f, 4, Ink.Alpha(new SKColor(0xFF8A7AD8), 0.9f));
        using var hl = Ink.Stroke(Ink.Alpha(SKColors.White, 0.15f), 2);
        // The highlight keeps to the straight part of the top edge, from 45 to 335 at the size
        // used here, so it does not stick out past the round ends.
        c.DrawLine(h / 2, 12, w - h / 2, 12, hl);
    }

    private static void Gradient(SKCanvas c)
    {
        // Transparent at top and bottom and darkest between 30 and 70 percent of the height, where
        // alpha goes from 170 to 210. The colour does not vary across the width, so 8 pixels are
        // enough.
        using var g = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, 256), new[] { new SKColor(0, 0, 0, 0), new SKColor(10, 6, 30, 170), new SKColor(10, 6, 30, 210), new SKColor(0, 0, 0, 0) }, new[] { 0f, 0.3f, 0.7f, 1f });
        c.DrawRect(0, 0, 8, 256, g);
    }

    /// <summary>
    /// Shared by the timing and loading bars; correctZone is set for the timing bar, the one that
    /// marks where a release counts.
    /// </summary>
    private static void BarFrame(SKCanvas c, float w, float h, bool correctZone)
    {
        using var body = Ink.RoundRect(3, 3, w - 6, h - 6, (h - 6) / 2);
        using (var f = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, h), new SKColor(0xFF1A1436), new SKColor(0xFF3A2E66))) Ink.Shape(c, body, f, 5);
        using var rim = Ink.Stroke(new SKColor(0xFFFFD04A), 4);
        c.DrawRoundRect(9, 9, w - 18, h - 18, (h - 18) / 2, (h - 18) / 2, rim);
        if (!correctZone) return;
        // The timing bar's top zone where a release counts as correct, measured on the fill it lies under.
        float fillLeft = (w - TimingBarLayout.FillWidth) / 2, zoneLeft = fillLeft + TimingBarLayout.FillWidth * TimingBarLayout.CorrectFrom;
        // At a width of 800 the fill starts at (800 - 760) / 2 = 20 and the zone at 20 + 760 ×
        // 0.98 = 764.8. It ends 12 short of the frame's edge, so it is 23.2 wide and includes the
        // space beyond the fill's end.
        using var zone = Ink.Fill(Ink.Alpha(new SKColor(0xFFFFF6A0), 0.45f));
        c.DrawRoundRect(zoneLeft, 12, w - 12 - zoneLeft, h - 24, 8, 8, zone);
    }

    /// <summary>
    /// The timing flag chooses between a near-white fill, which takes a tint well, and the loading
    /// bar's own blue to violet. The outline is a capsule in both cases.
    /// </summary>
    private static void BarFill(SKCanvas c, float w, float h, bool timing)
    {
        using var body = Ink.RoundRect(0, 0, w, h, h / 2);
        // The timing bar's fill is white with a light shading: the game tints all of it by the bar's level.
        if (timing)
        {
            using var shade = Ink.Linear(new SKPoint(0, 0), new SKPoint(0, h), SKColors.White, new SKColor(0xFFD8D8E0));
            c.DrawPath(body, shade);
        }
        else
        {
            // Runs from left to right, unlike the timing bar's vertical shading, so the colour
            // changes along the bar's length.
            using var f = Ink.Linear(new SKPoint(0, 0), new SKPoint(w, 0), new SKColor(0xFF5CC8FF), new SKColor(0xFF8A6AFF));
            c.DrawPath(body, f);
        }
        // Insets and height follow the bar's height: at 54 the gloss starts 16.2 in from either
        // end and is 18.9 high, which keeps it clear of the round ends.
        using var gloss = Ink.RoundRect(h * 0.3f, 4, w - h * 0.6f, h * 0.35f, h * 0.17f);
        using var gp = Ink.Fill(Ink.Alpha(SKColors.White, 0.45f));
        c.DrawPath(gloss, gp);
    }

    /// <summary>
    /// Recipe admits just the names in Markers, so the last arm stands for "RewardBooster". A new
    /// marker without its own arm would show that one's colour and text.
    /// </summary>
    private static void Marker(SKCanvas c, string kind)
    {
        var (col, text) = kind switch
        {
            "RemoveRewardPet" => (new SKColor(0xFF6A8AFF), "AD ×6"),
            "Gold100" => (new SKColor(0xFFFFB03D), "+100%"),
            "Gold300" => (new SKColor(0xFFFF6A3D), "+300%"),
            _ => (new SKColor(0xFFD84AFF), "×10"),
        };
        using var badge = Ink.RoundRect(6, 6, 208, 84, 26);
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, 90), Ink.Light(col, 0.35f), col, Ink.Dark(col, 0.3f))) Ink.Shape(c, badge, f, 5);
        Ink.Label(c, text, 110, 48, 44, SKColors.White, 8);
    }

    // The dot that counts what can be taken: red with a white rim, read at a glance on any button.
    private static void Badge(SKCanvas c)
    {
        using var body = Ink.Circle(32, 32, 27);
        // White is passed in place of the default outline colour, which gives the dot its light
        // rim.
        using (var f = Ink.Linear(new SKPoint(0, 5), new SKPoint(0, 59), new SKColor(0xFFFF6A5A), new SKColor(0xFFD8283A))) Ink.Shape(c, body, f, 5, SKColors.White);
        using var gloss = Ink.Oval(32, 20, 15, 7);
        using var gp = Ink.Fill(Ink.Alpha(SKColors.White, 0.35f));
        c.DrawPath(gloss, gp);
    }

    // The keyboard and gamepad focus: a bright rounded frame stretched over the focused button, its middle clear.
    private static void FocusRing(SKCanvas c)
    {
        // The wide faint stroke lies under the narrow bright one on the same path, so 4 of glow
        // shows on both sides. Its outer edge is at 10 - 7 = 3, inside the picture.
        using var glow = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFF2A0), 0.45f), 14);
        c.DrawRoundRect(10, 10, 100, 100, 26, 26, glow);
        using var ring = Ink.Stroke(new SKColor(0xFFFFE04A), 6);
        c.DrawRoundRect(10, 10, 100, 100, 26, 26, ring);
    }

    // The guide's arrow, pointing down at what to tap.
    private static void Arrow(SKCanvas c)
    {
        // Seven points go around from the shaft's top left: the shaft is 36 wide, the head 80, and
        // the tip is at (48, 90), on the centre line.
        using var shape = Ink.Polygon(new SKPoint(30, 6), new SKPoint(66, 6), new SKPoint(66, 46), new SKPoint(88, 46), new SKPoint(48, 90), new SKPoint(8, 46), new SKPoint(30, 46));
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, 90), new SKColor(0xFFFFF2A0), new SKColor(0xFFF2A02A))) Ink.Shape(c, shape, f, 5);
    }

    private static void Logo(SKCanvas c)
    {
        // The sword is drawn before the lettering, which crosses its blade, and its glow comes
        // before its body so that the edges stay crisp.
        using var sword = Ink.Polygon(new SKPoint(450, 10), new SKPoint(474, 60), new SKPoint(474, 250), new SKPoint(450, 280), new SKPoint(426, 250), new SKPoint(426, 60));
        Ink.Glow(c, sword, Ink.Alpha(new SKColor(0xFF8AE8FF), 0.8f), 14);
        using (var f = Ink.Linear(new SKPoint(426, 0), new SKPoint(474, 0), SKColors.White, new SKColor(0xFF9AB8E0))) Ink.Shape(c, sword, f, 5);
        // The word is drawn twice. This deeper gold copy carries the heavy outline, and the paler
        // one goes on top 4 higher, leaving a gold edge along the bottom of the letters as if they
        // had depth. Text, size and x must match in both calls.
        Ink.Label(c, "KESTRIN", 450, 170, 150, new SKColor(0xFFFFD04A), 22);
        using var shine = Ink.Fill(Ink.Alpha(SKColors.White, 0.0f));
        Ink.Label(c, "KESTRIN", 450, 166, 150, new SKColor(0xFFFFE9A0), 0);
    }
}
