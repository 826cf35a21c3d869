using System.Numerics;

namespace Kestrin.Engine.Rendering;

/// <summary>Point tests on the convex quads the scene walker produces (rotated, scaled or mirrored rectangles).</summary>
public static class QuadMath
{
    /// <summary>Whether p lies inside the quad a-b-c-d or on its edge, whichever way round its corners go.</summary>
    public static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 p)
    {
        float e0 = Cross(a, b, p), e1 = Cross(b, c, p), e2 = Cross(c, d, p), e3 = Cross(d, a, p);
        const float Eps = 1e-3f;
        bool allIn = e0 >= -Eps && e1 >= -Eps && e2 >= -Eps && e3 >= -Eps;
        bool allOut = e0 <= Eps && e1 <= Eps && e2 <= Eps && e3 <= Eps;
        if (!allIn && !allOut) return false;
        // A collapsed quad (zero width) holds nothing.
        return MathF.Abs(Cross(a, b, c)) > 1e-6f || MathF.Abs(Cross(a, c, d)) > 1e-6f;
    }

    /// <summary>Corners of a local rectangle through a matrix: top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Corners(in Matrix3x2 m, float x0, float y0, float x1, float y1, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        a = Vector2.Transform(new Vector2(x0, y1), m);
        b = Vector2.Transform(new Vector2(x0, y0), m);
        c = Vector2.Transform(new Vector2(x1, y0), m);
        d = Vector2.Transform(new Vector2(x1, y1), m);
    }

    /// <summary>
    /// An upright item cut down to a screen box inside it: the corners move to the box and the texture
    /// coordinates follow them, so what remains shows exactly the pixels it showed before.
    /// </summary>
    public static DrawItem CropUpright(in DrawItem item, ClipRect box)
    {
        var result = item;
        float ax = item.A.X, dx = item.D.X, ay = item.A.Y, by = item.B.Y;
        float nax = ax < dx ? box.X0 : box.X1, ndx = ax < dx ? box.X1 : box.X0;
        float nay = ay > by ? box.Y1 : box.Y0, nby = ay > by ? box.Y0 : box.Y1;
        var uv = item.Uv;
        float U(float x) => dx == ax ? uv.U0 : uv.U0 + (x - ax) / (dx - ax) * (uv.U1 - uv.U0);
        float V(float y) => by == ay ? uv.V0 : uv.V0 + (y - ay) / (by - ay) * (uv.V1 - uv.V0);
        result.A = new Vector2(nax, nay);
        result.B = new Vector2(nax, nby);
        result.C = new Vector2(ndx, nby);
        result.D = new Vector2(ndx, nay);
        result.Uv = new UvRect(U(nax), V(nay), U(ndx), V(nby));
        return result;
    }

    private static float Cross(Vector2 o, Vector2 e, Vector2 p) => (e.X - o.X) * (p.Y - o.Y) - (e.Y - o.Y) * (p.X - o.X);
}
