namespace Kestrin.Engine.Rendering;

/// <summary>What made a draw item, which says how a backend draws it and which fill it counts toward.</summary>
public enum DrawKind
{
    Sprite,
    Trail,
    Particle,
    Image,
    /// <summary>A whole text: the backend lays out its glyphs inside the item's corners through <see cref="DrawItem.Transform"/>.</summary>
    Text,
}
