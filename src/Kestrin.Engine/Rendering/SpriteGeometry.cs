using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>Where a sprite's quad lies around its pivot and which part of its texture it shows.</summary>
public static class SpriteGeometry
{
    /// <summary>The quad in world units relative to the object's origin (the pivot sits there).</summary>
    public static Rect LocalQuad(Sprite sprite)
    {
        if (!sprite.GeometryCached) Cache(sprite);
        return sprite.CachedQuad;
    }

    private static void Cache(Sprite sprite)
    {
        float w = sprite.rect.width / sprite.pixelsPerUnit, h = sprite.rect.height / sprite.pixelsPerUnit;
        sprite.CachedQuad = new Rect(-sprite.pivot.X * w, -sprite.pivot.Y * h, w, h);
        var tex = sprite.texture;
        float tw = tex != null && tex.width > 0 ? tex.width : 1, th = tex != null && tex.height > 0 ? tex.height : 1;
        sprite.CachedUv = new UvRect(sprite.rect.x / tw, sprite.rect.y / th, sprite.rect.xMax / tw, sprite.rect.yMax / th);
        sprite.GeometryCached = true;
    }

    /// <summary>The sprite's region of its texture; a flip swaps the edges, mirroring the picture in place.</summary>
    public static UvRect Uv(Sprite sprite, bool flipX = false, bool flipY = false)
    {
        if (!sprite.GeometryCached) Cache(sprite);
        var uv = sprite.CachedUv;
        if (!flipX && !flipY) return uv;
        float u0 = uv.U0, u1 = uv.U1, v0 = uv.V0, v1 = uv.V1;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        return new UvRect(u0, v0, u1, v1);
    }

    /// <summary>Whether every pixel of the sprite's region is fully opaque; worked out once per sprite.</summary>
    public static bool IsOpaque(Sprite sprite)
    {
        if (sprite?.texture == null) return false;
        if (sprite.OpaqueState == 0) Examine(sprite);
        return sprite.OpaqueState > 0;
    }

    /// <summary>
    /// The longest run of wholly opaque rows of a sprite's region, in texture v coordinates (a backdrop whose lower
    /// part is solid hides that much of what lies behind it); false when there is none.
    /// </summary>
    public static bool OpaqueBand(Sprite sprite, out float v0, out float v1)
    {
        v0 = v1 = 0;
        if (sprite?.texture == null) return false;
        if (sprite.OpaqueState == 0) Examine(sprite);
        v0 = sprite.OpaqueBandV0;
        v1 = sprite.OpaqueBandV1;
        return v1 > v0;
    }

    private static void Examine(Sprite sprite)
    {
        var tex = sprite.texture;
        // Pictures without pixels count as see-through, and are asked again later.
        if (!tex.KnowsOpacity || tex.width <= 0 || tex.height <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(sprite.rect.x)), x1 = Math.Min(tex.width, (int)MathF.Ceiling(sprite.rect.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(sprite.rect.y)), y1 = Math.Min(tex.height, (int)MathF.Ceiling(sprite.rect.yMax));
        int run = 0, bestStart = 0, bestLength = 0;
        for (int y = y0; y < y1; y++)
        {
            bool row = true;
            for (int x = x0; row && x < x1; x++) row = tex.IsOpaqueAt(x, y);
            run = row ? run + 1 : 0;
            if (run > bestLength)
            {
                bestLength = run;
                bestStart = y - run + 1;
            }
        }
        bool opaque = bestLength == y1 - y0 && y1 > y0;
        sprite.OpaqueState = opaque ? 1 : -1;
        sprite.OpaqueBandV0 = bestStart / (float)tex.height;
        sprite.OpaqueBandV1 = (bestStart + bestLength) / (float)tex.height;
    }
}
