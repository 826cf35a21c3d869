namespace Kestrin.Game.Scenes;

/// <summary>The tabs of the main screen's bottom bar, in their order from left to right.</summary>
public enum MenuCategory
{
    Power,
    Style,
    Online,
    Boss,
}
