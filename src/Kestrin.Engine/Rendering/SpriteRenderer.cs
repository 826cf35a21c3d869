using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by a colour.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteMaskInteraction maskInteraction { get; set; }
}
