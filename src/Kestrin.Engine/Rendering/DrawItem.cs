using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// One quad of a frame, in screen pixels of the 1080 × 1920 screen (y from the bottom). Corners go top-left (A),
/// bottom-left (B), bottom-right (C), top-right (D) of the picture; A and B take <see cref="ColorA"/>, C and D
/// <see cref="ColorB"/> (they differ only along a trail).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;

    /// <summary>The picture; null draws plain white (a soft round dot for particles).</summary>
    public Texture2D Texture;

    public Vector2 A, B, C, D;
    public UvRect Uv;
    public Color ColorA, ColorB;

    /// <summary>The shader and its parameters; null is the default sprite shader.</summary>
    public Material Material;

    /// <summary>Where the item may show (interface masks); the whole screen for the world.</summary>
    public ClipRect Clip;

    /// <summary>How a world sprite reacts to sprite masks, and the sorting order that picks the masks.</summary>
    public SpriteMaskInteraction MaskInteraction;
    public int SortingOrder;

    /// <summary>The component that asked for the item.</summary>
    public Component Source;

    /// <summary>Local units to screen pixels (texts lay out their glyphs with it).</summary>
    public Matrix3x2 Transform;

    /// <summary>Every pixel of the quad covers what lies behind it (an opaque picture, full colour, plain shader).</summary>
    public bool Opaque;

    /// <summary>
    /// For a picture that is not opaque as a whole but drawn in full colour with the plain shader: the texture rows
    /// (v from OpaqueV0 to OpaqueV1) that are, which hide what lies behind them; equal when there are none.
    /// </summary>
    public float OpaqueV0, OpaqueV1;

    /// <summary>The quad's bounding box, cut to the clip.</summary>
    public readonly ClipRect Bounds => ClipRect.Around(A, B, C, D).Intersect(Clip);

    /// <summary>The area the quad covers in screen pixels (a parallelogram's).</summary>
    public readonly float Area => MathF.Abs((B.X - A.X) * (C.Y - B.Y) - (B.Y - A.Y) * (C.X - B.X));

    /// <summary>Whether a screen point lies on the quad and inside the clip.</summary>
    public readonly bool Contains(Vector2 p) => Clip.Contains(p) && QuadMath.Contains(A, B, C, D, p);
}
