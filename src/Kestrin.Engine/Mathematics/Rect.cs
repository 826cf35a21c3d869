/*
 * Stores only a corner and a size; far edges and centre are worked out on each read, so they
 * follow any field change.
 */
using System.Numerics;

namespace Kestrin.Engine.Mathematics;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size.</summary>
public struct Rect
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    /// <summary>
    /// Edges count as inside, so adjacent rectangles share border points; a negative width or
    /// height contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public override string ToString() => FormattableString.Invariant($"Rect({x}, {y}, {width}, {height})");
}
