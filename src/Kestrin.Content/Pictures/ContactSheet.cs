/*
 * Renders every frame of the named sheets and tiles them, with labels, into one PNG. Write first
 * collects the frames, because their number sets the bitmap's height, then paints background,
 * checker, pictures and names in that order. ToImage wraps a texture's pixels for Skia.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Lays sample pictures out on one PNG for a quick look at the whole set.</summary>
public static class ContactSheet
{
    /// <summary>Draws each sheet's frames in a grid of cells on a dark checker (transparency shows) and writes a PNG.</summary>
    public static void Write(string file, IEnumerable<string> sheets, int cell = 200, int columns = 8, SKColor? background = null)
    {
        var list = sheets.ToList();
        var cells = new List<(string name, Engine.Rendering.Texture2D tex)>();
        foreach (var s in list)
        {
            var recipe = PictureCatalog.GetRecipe(s);
            // Names without a recipe are skipped and leave no empty cell.
            if (recipe == null) continue;
            var frames = PictureRenderer.Render(s, recipe);
            for (int i = 0; i < frames.Length; i++) cells.Add((frames.Length > 1 ? s + "#" + i : s, frames[i]));
        }
        // Rounds up: 17 cells in 8 columns give 24 / 8 = 3 rows. With no cells the result is 0,
        // and Math.Max below still keeps one blank row.
        int rows = (cells.Count + columns - 1) / columns;
        int labelH = 22;
        using var bmp = new SKBitmap(columns * cell, Math.Max(1, rows) * (cell + labelH));
        using var c = new SKCanvas(bmp);
        c.Clear(background ?? new SKColor(0xFF2A2438));
        using var checker = new SKPaint { Color = new SKColor(0xFF332C44) };
        // Odd rows start 16 px further right, which makes the checker.
        for (int y = 0; y < bmp.Height; y += 16)
            for (int x = (y / 16) % 2 * 16; x < bmp.Width; x += 32) c.DrawRect(x, y, 16, 16, checker);
        using var tf = SKTypeface.FromFile(ContentFonts.PathOf(ContentFonts.RegularFile)) ?? SKTypeface.Default;
        using var font = new SKFont(tf, 14);
        using var textPaint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int i = 0; i < cells.Count; i++)
        {
            var (name, tex) = cells[i];
            int cx = i % columns * cell, cy = i / columns * (cell + labelH);
            using var img = ToImage(tex);
            // The smaller ratio keeps the whole picture in view with at least 4 px around it. A
            // 1080 by 1920 arena in a 200 px cell scales by 0.1 to 108 by 192.
            float scale = Math.Min((cell - 8f) / tex.width, (cell - 8f) / tex.height);
            float w = tex.width * scale, h = tex.height * scale;
            c.DrawImage(img, new SKRect(cx + (cell - w) / 2, cy + (cell - h) / 2, cx + (cell + w) / 2, cy + (cell + h) / 2),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(name, cx + 4, cy + cell + 16, font, textPaint);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>A picture as an image Skia can draw.</summary>
    public static SKImage ToImage(Engine.Rendering.Texture2D tex)
    {
        // Unpremul tells Skia that the colours aren't multiplied by alpha. The pixels are copied,
        // so the image doesn't depend on the texture afterwards; the caller disposes it.
        var info = new SKImageInfo(tex.width, tex.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, tex.Pixels);
    }
}
