namespace Kestrin.Engine.Rendering;

/// <summary>What the scene walker made of a world sprite: nothing to draw, an item left out as off the screen, or an item.</summary>
internal enum SpriteOutcome : byte
{
    None,
    LeftOut,
    Drawn,
}
