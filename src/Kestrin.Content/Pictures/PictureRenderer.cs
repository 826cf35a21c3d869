/*
 * Paints recipes into RGBA textures and converts sheets to and from PNG. Render calls RenderFrame
 * for each frame, and EncodeSheet joins the frames into one wide image that DecodeSheet cuts apart
 * again by the recipe's size. Pixels leave with unpremultiplied alpha, four bytes each, in rows
 * without padding, and both copy loops rely on that layout. Render and DecodeSheet give textures
 * the same names and Smooth setting, so a decoded sheet can stand in for a painted one.
 */
using System.Runtime.InteropServices;
using Kestrin.Engine.Rendering;
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>Turns a recipe into straight-alpha RGBA frames, and frames into and out of PNG bytes.</summary>
public static class PictureRenderer
{
    /// <summary>Paints every frame of a sheet; the same path always gives the same pixels.</summary>
    public static Texture2D[] Render(string sheet, PictureRecipe recipe)
    {
        var frames = new Texture2D[recipe.Frames];
        for (int f = 0; f < recipe.Frames; f++)
            frames[f] = new Texture2D(recipe.Width, recipe.Height, RenderFrame(sheet, recipe, f), FrameName(sheet, recipe, f))
            { Smooth = recipe.PixelScale <= 1 };
        return frames;
    }

    /// <summary>
    /// A single frame keeps the sheet's path as its name; frame 1 of a five-frame "Enemy/3" becomes
    /// "Enemy/3#1".
    /// </summary>
    internal static string FrameName(string sheet, PictureRecipe recipe, int frame) =>
        recipe.Frames == 1 ? sheet : sheet + "#" + frame;

    private static byte[] RenderFrame(string sheet, PictureRecipe recipe, int frame)
    {
        // A scale of 0 or less counts as 1. At scale 4 a 64 × 64 frame is painted on 16 × 16
        // pixels; sizes should divide evenly by the scale, since the division drops any remainder.
        int s = Math.Max(1, recipe.PixelScale);
        int w = recipe.Width / s, h = recipe.Height / s;
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            // Painters draw in full-size coordinates; pixel art shrinks the canvas instead.
            if (s > 1) canvas.Scale(1f / s);
            // Each frame gets a fresh random source with the same seed, so random details repeat
            // from frame to frame and only the frame index makes them differ.
            recipe.Paint(canvas, frame, new SeededRandom(sheet));
        }
        if (s == 1) return ReadStraight(bmp);
        using var big = new SKBitmap(new SKImageInfo(recipe.Width, recipe.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(big))
        {
            canvas.Clear(SKColors.Transparent);
            using var img = SKImage.FromBitmap(bmp);
            // Nearest sampling turns each small pixel into a hard-edged block; a smoothing filter
            // would blur the pixel art.
            canvas.DrawImage(img, new SKRect(0, 0, recipe.Width, recipe.Height), new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        return ReadStraight(big);
    }

    /// <summary>
    /// Skia paints with premultiplied alpha, and reading into an Unpremul layout converts it back:
    /// half-transparent red stored as (128, 0, 0, 128) comes out as (255, 0, 0, 128). The array is
    /// pinned so that the garbage collector cannot move it while native code writes.
    /// </summary>
    private static byte[] ReadStraight(SKBitmap bmp)
    {
        var info = new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var px = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(px, GCHandleType.Pinned);
        try { bmp.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes); }
        finally { handle.Free(); }
        return px;
    }

    /// <summary>Lays the frames side by side into one PNG.</summary>
    public static byte[] EncodeSheet(Texture2D[] frames) =>
        EncodeSheet(frames[0].width, frames[0].height, Array.ConvertAll(frames, t => t.Pixels));

    /// <summary>Lays frames of w × h RGBA pixels side by side into one PNG.</summary>
    public static byte[] EncodeSheet(int w, int h, byte[][] frames)
    {
        int n = frames.Length;
        var info = new SKImageInfo(w * n, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var px = new byte[info.BytesSize];
        // Row y of frame f starts at pixel y * w * n + f * w of the sheet. With w = 2 and n = 3,
        // row 1 of frame 2 starts at pixel 10, byte 40.
        for (int f = 0; f < n; f++)
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(frames[f], y * w * 4, px, (y * w * n + f * w) * 4, w * 4);
        using var bmp = new SKBitmap();
        var handle = GCHandle.Alloc(px, GCHandleType.Pinned);
        try
        {
            // The bitmap uses px directly instead of copying it, so the pin must last until Encode
            // has finished.
            bmp.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Splits a PNG made by <see cref="EncodeSheet"/>; null when it does not fit the recipe (a stale or broken file).</summary>
    public static Texture2D[] DecodeSheet(string sheet, PictureRecipe recipe, byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png));
        if (codec == null) return null;
        int n = recipe.Frames, w = recipe.Width, h = recipe.Height;
        // Five frames of 64 × 64 need a PNG of exactly 320 × 64; only the size is compared, not
        // the content.
        if (codec.Info.Width != w * n || codec.Info.Height != h) return null;
        var info = new SKImageInfo(w * n, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var px = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(px, GCHandleType.Pinned);
        try
        {
            var r = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A partly decoded image also counts as a failure, so a truncated file gives null.
            if (r != SKCodecResult.Success) return null;
        }
        finally { handle.Free(); }
        var frames = new Texture2D[n];
        for (int f = 0; f < n; f++)
        {
            var fp = new byte[w * h * 4];
            // The reverse of the copy in EncodeSheet: the sheet offset is now the source.
            for (int y = 0; y < h; y++) Buffer.BlockCopy(px, (y * w * n + f * w) * 4, fp, y * w * 4, w * 4);
            frames[f] = new Texture2D(w, h, fp, FrameName(sheet, recipe, f)) { Smooth = recipe.PixelScale <= 1 };
        }
        return frames;
    }
}
