using System.Numerics;

namespace Kestrin.Engine.Rendering;

/// <summary>A sprite mask's quad in screen pixels, in the order of the registry's mask list (masked sprites name masks by that index).</summary>
public struct MaskItem
{
    public SpriteMask Mask;

    /// <summary>False for a mask that hides nothing this frame (disabled, or without a picture).</summary>
    public bool Active;

    public Texture2D Texture;
    public Vector2 A, B, C, D;
    public UvRect Uv;
    public float Cutoff;
}
