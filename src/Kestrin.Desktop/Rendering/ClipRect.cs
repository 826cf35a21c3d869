/*
 * Keeps a rectangle as two corners that Intersect narrows; the renderer compares clips with Equals
 * to avoid needless scissor changes, and turns the scissor test off for IsScreen.
 */
namespace Kestrin.Desktop.Rendering;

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

    /// <summary>
    /// Rectangles that do not meet come out inverted: x ranges 0 to 10 and 20 to 30 give X0 = 20,
    /// X1 = 10, which IsEmpty reports.
    /// </summary>
    public ClipRect Intersect(ClipRect o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public bool Equals(ClipRect o) => X0 == o.X0 && Y0 == o.Y0 && X1 == o.X1 && Y1 == o.Y1;
    public override bool Equals(object obj) => obj is ClipRect c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(X0, Y0, X1, Y1);
}
