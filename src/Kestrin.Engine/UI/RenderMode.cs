namespace Kestrin.Engine.UI;

/// <summary>Where a canvas draws: over everything, or at a plane distance in front of the camera.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}
