using System.Numerics;

namespace Kestrin.Engine.Rendering;

/// <summary>A clipping rectangle in screen pixels (y from the bottom), as interface masks nest.</summary>
public readonly struct ClipRect : IEquatable<ClipRect>
{
    public ClipRect(float x0, float y0, float x1, float y1)
    {
        X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
    }

    public readonly float X0, Y0, X1, Y1;

    public static ClipRect Screen => new(0, 0, 1080, 1920);

    public bool IsScreen => X0 <= 0 && Y0 <= 0 && X1 >= 1080 && Y1 >= 1920;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public ClipRect Intersect(ClipRect o) => new(Max(X0, o.X0), Max(Y0, o.Y0), Min(X1, o.X1), Min(Y1, o.Y1));

    /// <summary>Whether a point lies inside (edges included, as taps on a border count).</summary>
    public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;

    /// <summary>Whether the other rectangle lies wholly inside this one.</summary>
    public bool Covers(ClipRect o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;

    /// <summary>The bounding box of four corners.</summary>
    public static ClipRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => new(
        Min(Min(a.X, b.X), Min(c.X, d.X)), Min(Min(a.Y, b.Y), Min(c.Y, d.Y)),
        Max(Max(a.X, b.X), Max(c.X, d.X)), Max(Max(a.Y, b.Y), Max(c.Y, d.Y)));

    // Plain comparisons: MathF.Min and Max also order NaNs and signed zeros, which costs on every frame's quads.
    private static float Min(float a, float b) => a < b ? a : b;
    private static float Max(float a, float b) => a > b ? a : b;

    public bool Equals(ClipRect o) => X0 == o.X0 && Y0 == o.Y0 && X1 == o.X1 && Y1 == o.Y1;
    public override bool Equals(object obj) => obj is ClipRect c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(X0, Y0, X1, Y1);
    public override string ToString() => FormattableString.Invariant($"Clip({X0}, {Y0}, {X1}, {Y1})");
}
