using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.UI;

/// <summary>An image's quad inside its rectangle and the texture region it shows: preserve-aspect fitting, then the fill.</summary>
public static class ImageGeometry
{
    /// <summary>
    /// The quad in the element's local units and its texture region; false when nothing shows (an empty fill).
    /// Without a sprite the whole rectangle is drawn in plain colour.
    /// </summary>
    public static bool Layout(Rect r, Sprite sprite, bool preserveAspect, ImageType type, FillMethod fillMethod, bool fillOrigin, float fillAmount, out Rect quad, out UvRect uv)
    {
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        float uL = 0, uR = 1, vT = 0, vB = 1;
        if (sprite?.texture != null)
        {
            var s = SpriteGeometry.Uv(sprite);
            uL = s.U0; uR = s.U1; vT = s.V0; vB = s.V1;
            if (preserveAspect && sprite.rect.height > 0 && r.height > 0)
            {
                // Fit the sprite inside the rectangle, centred, bars on the long side.
                float aspect = sprite.rect.width / sprite.rect.height;
                if (r.width / r.height > aspect)
                {
                    float w = r.height * aspect;
                    x0 = r.x + (r.width - w) / 2f; x1 = x0 + w;
                }
                else
                {
                    float h = r.width / aspect;
                    y0 = r.y + (r.height - h) / 2f; y1 = y0 + h;
                }
            }
        }
        if (type == ImageType.Filled)
        {
            float f = Math.Clamp(fillAmount, 0f, 1f);
            if (f <= 0)
            {
                quad = default;
                uv = default;
                return false;
            }
            // The picture is revealed, not squeezed: the texture region shrinks with the quad.
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin) { x1 = x0 + (x1 - x0) * f; uR = uL + (uR - uL) * f; }
                else { x0 = x1 - (x1 - x0) * f; uL = uR - (uR - uL) * f; }
            }
            else
            {
                if (fillOrigin) { y1 = y0 + (y1 - y0) * f; vT = vB + (vT - vB) * f; }
                else { y0 = y1 - (y1 - y0) * f; vB = vT + (vB - vT) * f; }
            }
        }
        quad = new Rect(x0, y0, x1 - x0, y1 - y0);
        uv = new UvRect(uL, vT, uR, vB);
        return true;
    }
}
