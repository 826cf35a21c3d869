/*
 * Draws the demo's pictures pixel by pixel into RGBA byte arrays and wraps each in a new texture.
 * The five shapes share Make, which turns a signed distance, negative inside, into soft coverage
 * and an edge line. Rounded uses the same idea in pixel units, and Stripes needs no distance at
 * all.
 */
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;

namespace Kestrin.Desktop.Demo;

/// <summary>Small generated pictures for the demo scene: shapes with soft edges, stripes and a rounded panel.</summary>
public static class DemoTextures
{
    /// <summary>Coverage (0 to 1) of a shape at a point in [-1, 1]², from a signed distance in those units.</summary>
    private delegate float Shape(float x, float y);

    private static Texture2D Make(string name, int size, Color fill, Color edge, Shape distance)
    {
        var px = new byte[size * size * 4];
        // Width of one pixel in shape units, 0.03125 at size 64; edges are softened over this
        // distance.
        float aa = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres and flips y, so the first row is the top of the shape.
                float u = (x + 0.5f) / size * 2f - 1f, v = 1f - (y + 0.5f) / size * 2f;
                float d = distance(u, v);
                float cover = Math.Clamp(0.5f - d / aa, 0f, 1f);
                // A line just inside the outline, centred where d is -0.08 and fading out one
                // pixel to either side. It peaks at 0.5, so the edge colour is mixed in by half at
                // most.
                float rim = Math.Clamp(0.5f - MathF.Abs(d + 0.08f) / (aa * 2f), 0f, 1f);
                var c = Color.Lerp(fill, edge, rim);
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255);
                px[i + 3] = (byte)(cover * c.a * 255);
            }
        return new Texture2D(size, size, px, name);
    }

    public static Texture2D Circle(Color fill, Color edge) => Make("demo-circle", 64, fill, edge, (x, y) => MathF.Sqrt(x * x + y * y) - 0.9f);

    public static Texture2D Square(Color fill, Color edge) => Make("demo-square", 64, fill, edge, (x, y) => MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.8f);

    /// <summary>
    /// The factor is 1/√2, which turns |x| + |y| into the real distance from the slanted sides.
    /// </summary>
    public static Texture2D Diamond(Color fill, Color edge) => Make("demo-diamond", 64, fill, edge, (x, y) => (MathF.Abs(x) + MathF.Abs(y)) * 0.7071f - 0.64f);

    public static Texture2D Ring(Color fill, Color edge) => Make("demo-ring", 64, fill, edge, (x, y) => MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.65f) - 0.22f);

    public static Texture2D Star(Color fill, Color edge) => Make("demo-star", 64, fill, edge, (x, y) =>
    {
        float a = MathF.Atan2(y, x), r = MathF.Sqrt(x * x + y * y);
        // The outline's radius swings between 0.25 and 0.85 five times a turn, which makes the
        // five points.
        float k = 0.55f + 0.3f * MathF.Cos(5f * a);
        return (r - k) * 0.8f;
    });

    /// <summary>A rounded rectangle (for masks and panels).</summary>
    public static Texture2D Rounded(int width, int height, float radius, Color fill)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Zero in the straight middle part, so only the corners are measured as circles.
                // There d equals -radius, so the radius must be at least 0.5 for a fully opaque
                // middle.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - width / 2f) - (width / 2f - radius), 0);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - height / 2f) - (height / 2f - radius), 0);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                px[i] = (byte)(fill.r * 255); px[i + 1] = (byte)(fill.g * 255); px[i + 2] = (byte)(fill.b * 255);
                px[i + 3] = (byte)(cover * fill.a * 255);
            }
        return new Texture2D(width, height, px, "demo-rounded");
    }

    /// <summary>Diagonal stripes of two colours.</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Integer division makes bands of 24 pixels: x + y from 0 to 23 takes a, 24 to 47
                // takes b.
                var c = ((x + y) / 24) % 2 == 0 ? a : b;
                int i = (y * width + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(c.a * 255);
            }
        return new Texture2D(width, height, px, "demo-stripes");
    }
}
