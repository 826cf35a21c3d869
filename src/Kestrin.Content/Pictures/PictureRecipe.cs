using System.Numerics;
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>How one picture sheet is drawn: its frame size, frame count, sprite settings and painter.</summary>
public sealed class PictureRecipe
{
    public PictureRecipe(int width, int height, Action<SKCanvas, int, SeededRandom> paint, int frames = 1,
        float pixelsPerUnit = 100f, Vector2? pivot = null, int pixelScale = 1)
    {
        Width = width;
        Height = height;
        Paint = paint;
        Frames = frames;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelScale = pixelScale;
    }

    /// <summary>Size of one frame in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public int Frames { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>Above 1 the picture is painted at 1/PixelScale size and enlarged without smoothing (pixel art).</summary>
    public int PixelScale { get; }

    /// <summary>Paints one frame (canvas, frame index, a random source seeded by the sheet's path).</summary>
    public Action<SKCanvas, int, SeededRandom> Paint { get; }
}
