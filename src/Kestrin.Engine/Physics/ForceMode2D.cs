namespace Kestrin.Engine.Physics;

/// <summary>Whether a force acts over the step (Force) or changes velocity at once (Impulse).</summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
