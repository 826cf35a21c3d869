using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class ImageGeometryTests
{
    // A 200 × 100 picture in the middle of a 400 × 400 texture, shown in a rectangle from (0, 0) to (w, h).
    private static readonly Sprite Picture = new(new Texture2D(400, 400, null), new Rect(100, 150, 200, 100), new System.Numerics.Vector2(0.5f, 0.5f));

    [Theory]
    // rect w, h, preserve, type, method, origin, amount -> quad x0, y0, x1, y1, uv u0, v0, u1, v1
    [InlineData(400, 400, false, ImageType.Simple, FillMethod.Horizontal, true, 1f, 0, 0, 400, 400, 0.25f, 0.375f, 0.75f, 0.625f)]
    [InlineData(400, 400, true, ImageType.Simple, FillMethod.Horizontal, true, 1f, 0, 100, 400, 300, 0.25f, 0.375f, 0.75f, 0.625f)] // bars above and below
    [InlineData(400, 100, true, ImageType.Simple, FillMethod.Horizontal, true, 1f, 100, 0, 300, 100, 0.25f, 0.375f, 0.75f, 0.625f)] // bars left and right
    [InlineData(400, 400, false, ImageType.Filled, FillMethod.Horizontal, true, 0.25f, 0, 0, 100, 400, 0.25f, 0.375f, 0.375f, 0.625f)] // from the left
    [InlineData(400, 400, false, ImageType.Filled, FillMethod.Horizontal, false, 0.25f, 300, 0, 400, 400, 0.625f, 0.375f, 0.75f, 0.625f)] // from the right
    [InlineData(400, 400, false, ImageType.Filled, FillMethod.Vertical, true, 0.5f, 0, 0, 400, 200, 0.25f, 0.5f, 0.75f, 0.625f)] // from the bottom: the lower half of the picture
    [InlineData(400, 400, false, ImageType.Filled, FillMethod.Vertical, false, 0.5f, 0, 200, 400, 400, 0.25f, 0.375f, 0.75f, 0.5f)] // from the top
    [InlineData(400, 400, true, ImageType.Filled, FillMethod.Horizontal, true, 0.5f, 0, 100, 200, 300, 0.25f, 0.375f, 0.5f, 0.625f)] // fitted, then filled
    public void An_image_fits_then_fills_its_rectangle(float w, float h, bool preserve, ImageType type, FillMethod method, bool origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Assert.True(ImageGeometry.Layout(new Rect(0, 0, w, h), Picture, preserve, type, method, origin, amount, out var quad, out var uv));
        Assert.Equal((x0, y0, x1, y1), (quad.x, quad.y, quad.xMax, quad.yMax));
        Assert.Equal(new UvRect(u0, v0, u1, v1), uv);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_no_sprite_draws_the_whole_rectangle()
    {
        Assert.False(ImageGeometry.Layout(new Rect(0, 0, 10, 10), Picture, false, ImageType.Filled, FillMethod.Horizontal, true, 0f, out _, out _));
        Assert.True(ImageGeometry.Layout(new Rect(-5, -5, 10, 10), null, true, ImageType.Simple, FillMethod.Horizontal, true, 1f, out var quad, out var uv));
        Assert.Equal((-5f, -5f, 5f, 5f), (quad.x, quad.y, quad.xMax, quad.yMax));
        Assert.Equal(UvRect.Whole, uv);
    }
}
