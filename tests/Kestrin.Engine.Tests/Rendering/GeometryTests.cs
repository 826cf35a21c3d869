/*
 * Checks the geometry helpers behind sprites, trails and particles, plus the point-in-quad test,
 * by comparing their results with corners worked out by hand. Each helper is static and gets its
 * input directly, so no host or scene is started. Corner order matters throughout: trail segments
 * and particles return a, b, c, d around the quad, and QuadMath.Contains takes its corners in that
 * same form.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.Tests.Rendering;

public class GeometryTests
{
    /// <summary>
    /// The region is 64 / 32 = 2 units wide and 32 / 32 = 1 high, and the pivot decides which part
    /// of it lies at the origin. Its texture edges are 32 / 128 = 0.25 and 96 / 128 = 0.75 across,
    /// 16 / 64 = 0.25 and 48 / 64 = 0.75 down. A flip swaps two texture edges and leaves the quad
    /// where it was.
    /// </summary>
    [Theory]
    // a 64 × 32 region at (32, 16) of a 128 × 64 texture, 32 pixels a unit
    [InlineData(0.5f, 0.5f, false, false, -1f, -0.5f, 1f, 0.5f, 0.25f, 0.25f, 0.75f, 0.75f)]
    [InlineData(0f, 0f, false, false, 0f, 0f, 2f, 1f, 0.25f, 0.25f, 0.75f, 0.75f)]       // pivot lower left
    [InlineData(1f, 1f, false, false, -2f, -1f, 0f, 0f, 0.25f, 0.25f, 0.75f, 0.75f)]     // pivot upper right
    [InlineData(0.5f, 0.5f, true, false, -1f, -0.5f, 1f, 0.5f, 0.75f, 0.25f, 0.25f, 0.75f)] // mirrored left to right
    [InlineData(0.5f, 0.5f, false, true, -1f, -0.5f, 1f, 0.5f, 0.25f, 0.75f, 0.75f, 0.25f)] // upside down
    public void A_sprite_quad_sits_on_its_pivot_and_shows_its_region(float px, float py, bool flipX, bool flipY,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var sprite = new Sprite(new Texture2D(128, 64, null), new Rect(32, 16, 64, 32), new Vector2(px, py), 32);
        var q = SpriteGeometry.LocalQuad(sprite);
        Assert.Equal((x0, y0, x1, y1), (q.x, q.y, q.xMax, q.yMax));
        Assert.Equal(new UvRect(u0, v0, u1, v1), SpriteGeometry.Uv(sprite, flipX, flipY));
    }

    [Theory]
    [InlineData(255, 255, true, false)]
    [InlineData(255, 254, false, false)]  // one see-through pixel inside the region
    [InlineData(0, 255, true, false)]     // see-through pixels outside the region do not count
    [InlineData(255, 255, true, true)]    // the renderer released the pixels after uploading them
    [InlineData(255, 254, false, true)]
    [InlineData(0, 255, true, true)]
    public void A_sprite_is_opaque_when_every_pixel_of_its_region_is(byte outside, byte inside, bool expected, bool released)
    {
        var px = new byte[4 * 4 * 4];
        // Alpha is the fourth byte of each pixel. The colour bytes stay 0, since only alpha counts
        // here.
        for (int i = 0; i < 16; i++) px[i * 4 + 3] = outside;
        // Makes the middle 2 × 2 block opaque, the same block the sprite's Rect(1, 1, 2, 2)
        // selects. It is centred, so counting rows from the top or the bottom picks the same
        // pixels.
        for (int y = 1; y < 3; y++) for (int x = 1; x < 3; x++) px[(y * 4 + x) * 4 + 3] = 255;
        // Overwrites the alpha of pixel (2, 2), a corner of the region, at byte (2 * 4 + 2) * 4 +
        // 3 = 43. It must follow the loop above, which would otherwise set it back to 255.
        px[(2 * 4 + 2) * 4 + 3] = inside;
        var tex = new Texture2D(4, 4, px);
        // Released before IsOpaque is first asked, so the answer cannot be read from the pixel
        // array and must still be right.
        if (released) tex.ReleasePixels();
        var sprite = new Sprite(tex, new Rect(1, 1, 2, 2), new Vector2(0.5f, 0.5f));
        Assert.Equal(expected, SpriteGeometry.IsOpaque(sprite));
        Assert.Equal(released, tex.Pixels == null);
    }

    /// <summary>
    /// The widths passed in are half widths: 5 and 2 give the 10 and 4 of the first case. Looking
    /// along the segment with y up, a and d lie on the right side and b and c on the left; a and b
    /// are at the start, c and d at the end.
    /// </summary>
    [Theory]
    // along +x, 10 wide at the start, 4 at the end: A above... the ribbon's corners keep to its sides
    [InlineData(0f, 0f, 100f, 0f, 5f, 2f, 0f, -5f, 0f, 5f, 100f, 2f, 100f, -2f)]
    [InlineData(0f, 0f, 0f, 100f, 5f, 5f, 5f, 0f, -5f, 0f, -5f, 100f, 5f, 100f)]   // straight up
    public void A_trail_segment_spans_its_width_across_the_way(float ax, float ay, float bx, float by, float wa, float wb,
        float aX, float aY, float bX, float bY, float cX, float cY, float dX, float dY)
    {
        var points = new[] { new Vector2(ax, ay), new Vector2(bx, by) };
        TrailGeometry.Segment(points, 0, wa, wb, out var a, out var b, out var c, out var d);
        Assert.Equal(new Vector2(aX, aY), a);
        Assert.Equal(new Vector2(bX, bY), b);
        Assert.Equal(new Vector2(cX, cY), c);
        Assert.Equal(new Vector2(dX, dY), d);
    }

    [Fact]
    public void A_bent_trail_shares_its_corner_between_segments()
    {
        var points = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) };
        TrailGeometry.Segment(points, 0, 4, 4, out _, out _, out var c0, out var d0);
        TrailGeometry.Segment(points, 1, 4, 4, out var a1, out var b1, out _, out _);
        // The end of one segment must be exactly the start of the next, d meeting a and c meeting
        // b, or the ribbon would show a gap or an overlap at the bend.
        Assert.Equal(d0, a1);
        Assert.Equal(c0, b1);
        // Halfway from width 10 to width 6 the ribbon is 8 wide, so the half width is 4.
        Assert.Equal(4f, TrailGeometry.HalfWidth(10, 6, 0.5f), 4);
    }

    /// <summary>
    /// Growth runs from 1 at birth to 2 at the end of life. At half its life a particle of size 2
    /// at scale 10 has 2 * 1.5 * 10 / 2 = 15. A lifetime of 0 must not lead to a division by zero.
    /// </summary>
    [Theory]
    // size 2, ageing to double size; half side = size * growth * scale / 2
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(0.5f, 1f, 0f, 15f)]
    [InlineData(1f, 1f, 90f, 20f)]
    [InlineData(3f, 0f, 0f, 20f)]   // no lifetime: as at its end
    public void A_particle_grows_with_its_age(float age, float lifetime, float rotation, float half)
    {
        var p = new ParticleSystem.Particle { size = 2, age = age, lifetime = lifetime, rotation = rotation };
        Assert.Equal(half, ParticleGeometry.HalfSize(p, 2f, 10f), 4);
        ParticleGeometry.Corners(new Vector2(100, 100), half, rotation, out var a, out var b, out var c, out var d);
        // Side lengths and the midpoint of the a–c diagonal do not depend on rotation, so these
        // checks hold for the turned case too. The exact position of a is only compared when
        // unrotated.
        Assert.Equal(2 * half, Vector2.Distance(a, b), 3);
        Assert.Equal(2 * half, Vector2.Distance(b, c), 3);
        Assert.Equal(new Vector2(100, 100), (a + c) / 2);
        if (rotation == 0) Assert.Equal(new Vector2(100 - half, 100 + half), a);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 10f, true)]    // on a corner
    [InlineData(10.1f, 0f, false)]
    [InlineData(0f, -10.1f, false)]
    public void A_point_test_holds_for_either_winding(float x, float y, bool inside)
    {
        // The square reaches from -10 to 10 both ways, so 10.1 is just outside, and a point on the
        // border counts as inside.
        Vector2 a = new(-10, 10), b = new(-10, -10), c = new(10, -10), d = new(10, 10);
        Assert.Equal(inside, QuadMath.Contains(a, b, c, d, new Vector2(x, y)));
        Assert.Equal(inside, QuadMath.Contains(d, c, b, a, new Vector2(x, y))); // mirrored
    }
}
