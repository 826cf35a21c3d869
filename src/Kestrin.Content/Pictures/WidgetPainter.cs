using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Pictures of the stateful widgets: the on/off switch and the category tabs, each in both states.</summary>
internal static class WidgetPainter
{
    /// <summary>Picture names under "UI/".</summary>
    public static readonly string[] Names = { "Switch/On", "Switch/Off", "Tab", "Tab/Selected" };

    public const int SwitchWidth = 200, SwitchHeight = 100, TabWidth = 260, TabHeight = 110;

    public static PictureRecipe Recipe(string name) => name switch
    {
        "Switch/On" => new(SwitchWidth, SwitchHeight, (c, _, _) => Switch(c, true), 1, 100f),
        "Switch/Off" => new(SwitchWidth, SwitchHeight, (c, _, _) => Switch(c, false), 1, 100f),
        "Tab" => new(TabWidth, TabHeight, (c, _, _) => Tab(c, false), 1, 100f),
        "Tab/Selected" => new(TabWidth, TabHeight, (c, _, _) => Tab(c, true), 1, 100f),
        _ => null,
    };

    // A rounded track, green and lit when on, slate when off, with the knob at the end the state names.
    private static void Switch(SKCanvas c, bool on)
    {
        const float w = SwitchWidth, h = SwitchHeight, pad = 6;
        float r = (h - 2 * pad) / 2;
        var top = on ? new SKColor(0xFF8AE86A) : new SKColor(0xFF5A6280);
        var bottom = on ? new SKColor(0xFF2EA04E) : new SKColor(0xFF343A56);
        using (var shadow = Ink.RoundRect(pad, pad + 4, w - 2 * pad, h - 2 * pad, r))
        using (var sp = Ink.Fill(Ink.Alpha(Ink.Outline, 0.45f))) c.DrawPath(shadow, sp);
        using (var track = Ink.RoundRect(pad, pad, w - 2 * pad, h - 2 * pad - 4, r))
        using (var f = Ink.Linear(new SKPoint(0, pad), new SKPoint(0, h - pad), top, bottom)) Ink.Shape(c, track, f, 5);
        // "I" on the free side when on, "O" when off, as on a power switch.
        if (on)
        {
            using var mark = Ink.Stroke(Ink.Alpha(SKColors.White, 0.85f), 7);
            c.DrawLine(48, h / 2 - 18, 48, h / 2 + 14, mark);
        }
        else
        {
            using var mark = Ink.Stroke(Ink.Alpha(SKColors.White, 0.55f), 6);
            c.DrawCircle(w - 50, h / 2 - 2, 14, mark);
        }
        float knobX = on ? w - pad - r : pad + r;
        using var knob = Ink.Circle(knobX, h / 2 - 2, r - 6);
        Ink.Ball(c, knob, on ? new SKColor(0xFFFFF4D6) : new SKColor(0xFFB8C4D8), 4);
    }

    // A tab with a rounded top: resting tabs are dark, the selected one gold-rimmed and lighter.
    private static void Tab(SKCanvas c, bool selected)
    {
        const float w = TabWidth, h = TabHeight;
        using var body = new SKPath();
        body.AddRoundRect(new SKRoundRect(new SKRect(6, 6, w - 6, h + 30), 28, 28));
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, h - 4));
        var top = selected ? new SKColor(0xFF5A4AA0) : new SKColor(0xFF2E2858);
        var bottom = selected ? new SKColor(0xFF3E3470) : new SKColor(0xFF201B40);
        using (var f = Ink.Linear(new SKPoint(0, 6), new SKPoint(0, h), top, bottom))
            Ink.Shape(c, body, f, 5, selected ? new SKColor(0xFFFFD04A) : Ink.Alpha(new SKColor(0xFF8A7AD8), 0.9f));
        using var gloss = Ink.RoundRect(20, 14, w - 40, h * 0.3f, 14);
        using (var gp = Ink.Fill(Ink.Alpha(SKColors.White, selected ? 0.22f : 0.1f))) c.DrawPath(gloss, gp);
        c.Restore();
    }
}
