namespace Kestrin.Desktop.Rendering;

/// <summary>
/// What one frame asked the graphics card to fill, in render-target pixels, by kind of drawing: a software
/// renderer's cost grows with these areas, so they show which layers make a frame slow.
/// </summary>
public struct RenderStats
{
    public int Quads;

    /// <summary>Draw items the scene walker left out (hidden behind opaque pictures or off the screen), and items drawn by copying the static layer.</summary>
    public int Culled, Layered;

    /// <summary>Textures sent to the graphics card and font sizes rasterised during the frame (each a stall).</summary>
    public int Uploads, FontRasters;

    /// <summary>Whether the frame first drew a newly loaded scene (uploading its textures and font sizes up front).</summary>
    public bool PreparedScene;
    public double SpritePixels, ParticlePixels, TrailPixels, ImagePixels, TextPixels, MaskPixels;

    /// <summary>Pixels drawn with a shader of the game's own (not the default sprite shader).</summary>
    public double ShadedPixels;

    /// <summary>The render target's own pixel count, to express the others as whole screens.</summary>
    public double TargetPixels;

    public readonly double TotalPixels => SpritePixels + ParticlePixels + TrailPixels + ImagePixels + TextPixels + MaskPixels;

    /// <summary>All pixels filled, in whole screens (1 = every pixel once).</summary>
    public readonly double Screens => TargetPixels > 0 ? TotalPixels / TargetPixels : 0;
}
