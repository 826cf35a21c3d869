using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by a colour.</summary>
public class SpriteRenderer : Renderer
{
    private Sprite _sprite;
    private Color _color = Color.White;
    private bool _flipX, _flipY;
    private SpriteMaskInteraction _maskInteraction;

    public Sprite sprite { get => _sprite; set { _sprite = value; StateVersion++; } }
    public Color color { get => _color; set { _color = value; StateVersion++; } }
    public bool flipX { get => _flipX; set { _flipX = value; StateVersion++; } }
    public bool flipY { get => _flipY; set { _flipY = value; StateVersion++; } }
    public SpriteMaskInteraction maskInteraction { get => _maskInteraction; set { _maskInteraction = value; StateVersion++; } }

    // What the scene walker made of this sprite last time, and what it was made from: while none of it changes,
    // the walker copies the item instead of working it out again.
    internal SceneWalker CachedBy;
    internal int CachedWorldVersion, CachedStateVersion, CachedViewVersion;
    internal SpriteOutcome CachedOutcome;
    internal DrawItem CachedItem;
}
