using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Pieces of the list screens: the card behind each choice and the glowing frame round the chosen one.</summary>
internal static class StylePainter
{
    /// <summary>Picture names under "UI/".</summary>
    public static readonly string[] Names = { "Card", "Frame/Select" };

    public const int CardWidth = 280, CardHeight = 380;

    public static PictureRecipe Recipe(string name) => name switch
    {
        "Card" => new(CardWidth, CardHeight, (c, _, _) => Card(c), 1, 100f),
        "Frame/Select" => new(CardWidth + 24, CardHeight + 24, (c, _, _) => SelectFrame(c), 1, 100f),
        _ => null,
    };

    private static void Card(SKCanvas c)
    {
        const float w = CardWidth, h = CardHeight, pad = 6;
        using (var shadow = Ink.RoundRect(pad, pad + 5, w - 2 * pad, h - 2 * pad, 26))
        using (var sp = Ink.Fill(Ink.Alpha(Ink.Outline, 0.5f))) c.DrawPath(shadow, sp);
        using var body = Ink.RoundRect(pad, pad, w - 2 * pad, h - 2 * pad - 4, 26);
        using (var f = Ink.Linear(new SKPoint(0, pad), new SKPoint(0, h), new SKColor(0xFF5A4A9A), new SKColor(0xFF2E2458))) Ink.Shape(c, body, f, 5);
        using var rim = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFD04A), 0.55f), 3);
        c.DrawRoundRect(pad + 8, pad + 8, w - 2 * pad - 16, h - 2 * pad - 20, 20, 20, rim);
        using var shine = Ink.Fill(Ink.Alpha(SKColors.White, 0.08f));
        c.DrawRoundRect(pad + 10, pad + 10, w - 2 * pad - 20, (h - 2 * pad) * 0.35f, 18, 18, shine);
    }

    private static void SelectFrame(SKCanvas c)
    {
        float w = CardWidth + 24, h = CardHeight + 24;
        using var frame = Ink.RoundRect(10, 10, w - 20, h - 20, 30);
        using (var glow = Ink.Stroke(Ink.Alpha(new SKColor(0xFFFFE066), 0.9f), 12))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(frame, glow);
        }
        using var gold = Ink.Stroke(new SKColor(0xFFFFD04A), 9);
        c.DrawPath(frame, gold);
        using var light = Ink.Stroke(new SKColor(0xFFFFF4B0), 3);
        c.DrawPath(frame, light);
    }
}
