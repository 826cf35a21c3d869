/*
 * Maps names that start with "Online/" to recipes and holds the painters those recipes call.
 * Recipe only builds the object; drawing happens later, when its Paint delegate runs. The painters
 * use fixed pixel coordinates, so they fit only the frame size given in Recipe. They have one
 * frame and ignore the frame index and random source they are handed. Most of the drawing goes
 * through Ink, and Plate is the shared base of the fields, rows, slot and chat pictures.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>
/// Pictures of the online screens under "UI/Online/": the muted switches, the coupon forms, text fields, the daily
/// reward slot and its reached stamp, mail and ranking rows, and the chat's bar, lines and buttons.
/// </summary>
internal static class OnlinePainter
{
    /// <summary>
    /// PictureCatalog.AllSheets lists these names, while Recipe answers them through its own
    /// switch. A new picture needs an entry in both, or it is either unlisted or has no recipe.
    /// </summary>
    public static readonly string[] Names =
    {
        "MusicOff", "SoundOff", "Coupon", "CouponValid", "CouponInvalid", "Field", "Slot", "Reached", "Row", "RowMine",
        "ChatBar", "ChatLine", "Report", "Send",
    };

    /// <summary>
    /// The values are read as alpha, red, green, blue, so the leading FF makes these colours
    /// opaque.
    /// </summary>
    private static readonly SKColor Gold = new(0xFFFFCC3A), Red = new(0xFFE8463C), Green = new(0xFF5BD16A), Violet = new(0xFF3E3470);

    /// <summary>The recipe of a name after "Online/", or null.</summary>
    public static PictureRecipe Recipe(string name)
    {
        // The prefix is seven characters long, which is what the slice below removes: "Online/Row"
        // becomes "Row". Other names give null, which ends the chain of UI painters in
        // PictureCatalog.GetRecipe.
        if (!name.StartsWith("Online/", StringComparison.Ordinal)) return null;
        switch (name[7..])
        {
            case "MusicOff": return Icon(c => Muted(c, "Icon/Music"));
            case "SoundOff": return Icon(c => Muted(c, "Icon/Sound"));
            case "Coupon": return Icon(c => Coupon(c, Gold, null));
            case "CouponValid": return Icon(c => Coupon(c, Green, true));
            case "CouponInvalid": return Icon(c => Coupon(c, new SKColor(0xFFB0A8C8), false));
            // The size appears twice, once for the frame and once for Plate. Change both together,
            // or the plate is cut off or leaves an empty margin.
            case "Field": return new(700, 110, (c, _, _) => Plate(c, 700, 110, new SKColor(0xFFFFF8E8), 3, 26), 1, 100f);
            case "Slot": return new(196, 290, (c, _, _) => Slot(c), 1, 100f);
            case "Reached": return Icon(Reached);
            case "Row": return new(820, 130, (c, _, _) => Plate(c, 820, 130, new SKColor(0xFF524690), 5, 26), 1, 100f);
            case "RowMine": return new(820, 130, (c, _, _) => Plate(c, 820, 130, new SKColor(0xFF8A6A2A), 5, 26), 1, 100f);
            // The leading C8 is an alpha of 200, so what lies behind the bar shows through.
            case "ChatBar": return new(1000, 80, (c, _, _) => Plate(c, 1000, 80, new SKColor(0xC8181236), 3, 36), 1, 100f);
            case "ChatLine": return new(1000, 90, (c, _, _) => ChatLine(c), 1, 100f);
            case "Report": return Icon(Report);
            case "Send": return Icon(Send);
        }
        return null;
    }

    /// <summary>
    /// At 100 pixels per unit a 128 pixel icon is 1.28 units wide.
    /// </summary>
    private static PictureRecipe Icon(Action<SKCanvas> paint) => new(128, 128, (c, _, _) => paint(c), 1, 100f);

    // The switch's own icon under a red bar: the same picture, clearly off.
    private static void Muted(SKCanvas c, string icon)
    {
        // The fixed seed draws the icon the same way on each call. If UiPainter has no such icon,
        // only the dimming disc and the bar are drawn.
        UiPainter.Recipe(icon)?.Paint(c, 0, new SeededRandom(1));
        using var dim = Ink.Fill(new SKColor(0x60241733));
        c.DrawCircle(64, 64, 60, dim);
        // Save and Restore limit the rotation to the bar. The bar is centred on (64, 64), the
        // pivot, so it tilts in place and rises to the right.
        c.Save();
        c.RotateDegrees(-40, 64, 64);
        using var bar = Ink.RoundRect(10, 54, 108, 20, 10);
        Ink.Shape(c, bar, Ink.Fill(Red), 5);
        c.Restore();
    }

    // A ticket with notched ends; a tick or a cross in its middle for the result forms.
    private static void Coupon(SKCanvas c, SKColor colour, bool? valid)
    {
        using var ticket = new SKPath();
        ticket.AddRoundRect(new SKRect(8, 32, 120, 96), 10, 10);
        using var notches = new SKPath();
        notches.AddCircle(8, 64, 12);
        notches.AddCircle(120, 64, 12);
        // The notch circles are centred on the ticket's left and right edges, so each bites 12
        // pixels inward. Op returns null when the path operation fails, and then the ticket is
        // drawn without notches.
        using var shape = ticket.Op(notches, SKPathOp.Difference) ?? ticket;
        Ink.Shaded(c, shape, colour, 6);
        using var dash = Ink.Stroke(Ink.Dark(colour, 0.4f), 4);
        // Eight pixels on and six off, but the round caps of the 4 pixel stroke add 2 at both ends
        // of a dash, so it looks like 10 on and 4 off.
        dash.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0);
        c.DrawLine(40, 38, 40, 90, dash);
        // Three cases: true draws a tick, false a cross, and null the percent sign of the plain
        // coupon. All sit near x = 80, clear of the dashed line at x = 40.
        if (valid == true)
        {
            using var tick = Ink.Stroke(SKColors.White, 11);
            using var path = new SKPath();
            path.MoveTo(56, 64); path.LineTo(72, 80); path.LineTo(104, 46);
            c.DrawPath(path, tick);
        }
        else if (valid == false)
        {
            using var cross = Ink.Stroke(Red, 11);
            c.DrawLine(62, 46, 100, 82, cross);
            c.DrawLine(100, 46, 62, 82, cross);
        }
        else Ink.Label(c, "%", 82, 64, 44, SKColors.White, 5);
    }

    private static void Plate(SKCanvas c, float w, float h, SKColor colour, float outline, float radius)
    {
        // The inset leaves room for the outer half of the outline plus spare: for width 820 and
        // outline 5 the plate runs from 6 to 814 and its stroke from 3.5 to 816.5.
        using var plate = Ink.RoundRect(outline + 1, outline + 1, w - 2 * outline - 2, h - 2 * outline - 2, radius);
        if (outline > 0) Ink.Shaded(c, plate, colour, outline, 0.15f, 0.15f);
        else c.DrawPath(plate, Ink.Fill(colour));
    }

    // A quiet stripe behind one chat line, with a gold tick at its left end.
    private static void ChatLine(SKCanvas c)
    {
        // The plate comes first because it covers the whole stripe; the gold tick must lie on top
        // of it.
        Plate(c, 1000, 90, new SKColor(0xB0302858), 2, 18);
        using var tick = Ink.RoundRect(14, 24, 10, 42, 5);
        c.DrawPath(tick, Ink.Fill(Gold));
    }

    private static void Slot(SKCanvas c)
    {
        Plate(c, 196, 290, new SKColor(0xFF4A3E86), 5, 22);
        // The window leaves 22 pixels at both sides, as 22 + 152 = 174 = 196 - 22, and ends at y =
        // 196, so the plate below it stays plain.
        using var window = Ink.RoundRect(22, 66, 152, 130, 16);
        c.DrawPath(window, Ink.Fill(new SKColor(0x502A2050)));
        using var band = Ink.RoundRect(14, 12, 168, 44, 14);
        Ink.Shape(c, band, Ink.Fill(Violet), 3);
    }

    // A round stamp with a tick: the day has been reached.
    private static void Reached(SKCanvas c)
    {
        using var stamp = Ink.Circle(64, 64, 50);
        Ink.Ball(c, stamp, Green, 6);
        using var tick = Ink.Stroke(SKColors.White, 13);
        using var path = new SKPath();
        path.MoveTo(38, 66); path.LineTo(56, 84); path.LineTo(92, 44);
        c.DrawPath(path, tick);
    }

    // A flag on a pole.
    private static void Report(SKCanvas c)
    {
        using var pole = Ink.Stroke(Ink.Outline, 14);
        c.DrawLine(30, 16, 30, 116, pole);
        // The same line again, narrower: 6 over 14 leaves a dark rim of 4 pixels on both sides,
        // which gives the pole its outline.
        using var poleIn = Ink.Stroke(new SKColor(0xFFD8D0E8), 6);
        c.DrawLine(30, 16, 30, 116, poleIn);
        using var flag = Ink.Polygon(new SKPoint(34, 18), new SKPoint(110, 34), new SKPoint(34, 70));
        Ink.Shaded(c, flag, Red, 6);
    }

    // A paper plane.
    private static void Send(SKCanvas c)
    {
        using var plane = Ink.Polygon(new SKPoint(12, 58), new SKPoint(118, 14), new SKPoint(80, 114), new SKPoint(60, 74));
        // White can't get lighter, so the light amount is 0 and only the lower end is shaded.
        Ink.Shaded(c, plane, SKColors.White, 6, 0, 0.2f);
        using var fold = Ink.Stroke(Ink.Outline, 4);
        c.DrawLine(60, 74, 118, 14, fold);
    }
}
