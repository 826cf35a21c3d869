using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>A trail's ribbon: one quad per pair of neighbouring points, widths and colours by each point's age.</summary>
public static class TrailGeometry
{
    /// <summary>
    /// Collects a trail's points in screen pixels with each one's share of its lifetime (0 new, 1 about to go);
    /// the ribbon reaches the object itself, not just the last recorded point. Returns how many there are.
    /// </summary>
    public static int Points(TrailRenderer t, in Matrix3x2 view, Span<Vector2> points, Span<float> fractions)
    {
        int n = Math.Min(t.positionCount, points.Length - 1);
        if (n == 0 || t.time <= 0) return 0;
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPosition(i);
            points[i] = Vector2.Transform(new Vector2(p.X, p.Y), view);
            fractions[i] = Math.Clamp(t.GetAge(i) / t.time, 0f, 1f);
        }
        var head = Vector2.Transform(new Vector2(t.transform.Position.X, t.transform.Position.Y), view);
        if (t.emitting && Vector2.DistanceSquared(head, points[n - 1]) > 0.25f)
        {
            points[n] = head;
            fractions[n] = 0f;
            n++;
        }
        return n;
    }

    /// <summary>The quad between points i and i + 1: A and B at point i (right and left of the way), C and D at i + 1.</summary>
    public static void Segment(ReadOnlySpan<Vector2> points, int i, float halfWidthA, float halfWidthB, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        var na = Normal(points, i);
        var nb = Normal(points, i + 1);
        a = points[i] - na * halfWidthA;
        b = points[i] + na * halfWidthA;
        c = points[i + 1] + nb * halfWidthB;
        d = points[i + 1] - nb * halfWidthB;
    }

    /// <summary>The ribbon's sideways direction at a point: the left of the chord between its neighbours, so bends stay joined.</summary>
    public static Vector2 Normal(ReadOnlySpan<Vector2> points, int i)
    {
        int count = points.Length;
        var d = points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)];
        float len = d.Length();
        if (len < 1e-4f) return new Vector2(0, 1);
        d /= len;
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Half the ribbon's width at a point of that age share, in the units the widths are given in.</summary>
    public static float HalfWidth(float startWidth, float endWidth, float fraction) => (startWidth + (endWidth - startWidth) * fraction) / 2f;

    public static Color ColorAt(Color start, Color end, float fraction) => Color.Lerp(start, end, fraction);
}
