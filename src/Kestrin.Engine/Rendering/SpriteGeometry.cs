using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>Where a sprite's quad lies around its pivot and which part of its texture it shows.</summary>
public static class SpriteGeometry
{
    /// <summary>The quad in world units relative to the object's origin (the pivot sits there).</summary>
    public static Rect LocalQuad(Sprite sprite)
    {
        float w = sprite.rect.width / sprite.pixelsPerUnit, h = sprite.rect.height / sprite.pixelsPerUnit;
        return new Rect(-sprite.pivot.X * w, -sprite.pivot.Y * h, w, h);
    }

    /// <summary>The sprite's region of its texture; a flip swaps the edges, mirroring the picture in place.</summary>
    public static UvRect Uv(Sprite sprite, bool flipX = false, bool flipY = false)
    {
        var tex = sprite.texture;
        float w = tex != null && tex.width > 0 ? tex.width : 1, h = tex != null && tex.height > 0 ? tex.height : 1;
        float u0 = sprite.rect.x / w, u1 = sprite.rect.xMax / w, v0 = sprite.rect.y / h, v1 = sprite.rect.yMax / h;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        return new UvRect(u0, v0, u1, v1);
    }

    /// <summary>Whether every pixel of the sprite's region is fully opaque; worked out once per sprite.</summary>
    public static bool IsOpaque(Sprite sprite)
    {
        if (sprite?.texture == null) return false;
        if (sprite.OpaqueState != 0) return sprite.OpaqueState > 0;
        var tex = sprite.texture;
        var pixels = tex.Pixels;
        bool opaque = pixels != null;
        int x0 = Math.Max(0, (int)MathF.Floor(sprite.rect.x)), x1 = Math.Min(tex.width, (int)MathF.Ceiling(sprite.rect.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(sprite.rect.y)), y1 = Math.Min(tex.height, (int)MathF.Ceiling(sprite.rect.yMax));
        for (int y = y0; opaque && y < y1; y++)
            for (int x = x0; opaque && x < x1; x++)
                opaque = pixels[(y * tex.width + x) * 4 + 3] == 255;
        // Pictures whose pixels are already gone count as see-through, and are asked again later.
        if (pixels != null) sprite.OpaqueState = opaque ? 1 : -1;
        return opaque;
    }
}
