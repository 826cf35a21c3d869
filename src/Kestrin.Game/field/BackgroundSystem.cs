using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>The tower's walls and the camera's lower world boundary. The tower fills in the rest of this component.</summary>
public class BackgroundSystem : Component
{
    /// <summary>
    /// World height below which walls, clouds and effects are recycled; recomputed every frame by the tower.
    /// Until a tower computes it nothing lies below it.
    /// </summary>
    public static float cameraWorldBoundary = float.NegativeInfinity;
}
