namespace Kestrin.Content;

/// <summary>How much content registration prepares in the background.</summary>
public enum ContentPrewarm
{
    /// <summary>Everything is generated on first load only.</summary>
    None,
    /// <summary>What the main scene shows first (theme, enemies, plates, clouds, effects, interface, music).</summary>
    MainScene,
    /// <summary>The main scene first, then every other picture and sound.</summary>
    Everything,
}
