using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale for the world.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture?.name;
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, string name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public string name { get; }
    public Texture2D texture { get; }

    /// <summary>The region in texture pixels (x from the left, y from the top).</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot: (0, 0) lower left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Whether the region is wholly opaque: 0 not known yet, 1 opaque, -1 see-through.</summary>
    internal int OpaqueState;

    /// <summary>The quad around the pivot and the texture region, worked out once (a sprite never changes).</summary>
    internal Rect CachedQuad;
    internal UvRect CachedUv;
    internal bool GeometryCached;

    /// <summary>The longest run of wholly opaque rows of the region, as texture v coordinates (empty when none).</summary>
    internal float OpaqueBandV0, OpaqueBandV1;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
