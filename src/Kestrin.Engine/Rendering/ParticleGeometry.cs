using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>A particle's quad: a square of its current size around its position, turned by its rotation.</summary>
public static class ParticleGeometry
{
    /// <summary>The particle's share of its life (1 when its lifetime is zero).</summary>
    public static float Age(in ParticleSystem.Particle p) => p.lifetime > 0 ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;

    /// <summary>Half the side of the square, in the units of scale (screen pixels per world unit).</summary>
    public static float HalfSize(in ParticleSystem.Particle p, float endSizeFactor, float scale)
    {
        float f = Age(p);
        return p.size * (1f + (endSizeFactor - 1f) * f) * scale / 2f;
    }

    public static Color ColorOf(in ParticleSystem.Particle p, Color endColor) => Color.Lerp(p.color, endColor, Age(p));

    /// <summary>The square's corners around its centre, turned by rotation degrees: top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Corners(Vector2 centre, float half, float rotation, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        // Particles have always turned clockwise on screen for a growing rotation.
        float rad = -rotation * MathUtil.Deg2Rad;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
        var ay = new Vector2(-ax.Y, ax.X);
        a = centre - ax + ay;
        b = centre - ax - ay;
        c = centre + ax - ay;
        d = centre + ax + ay;
    }
}
