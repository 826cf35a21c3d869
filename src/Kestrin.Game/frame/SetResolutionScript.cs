using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>Start-up: asks for the 1080 × 1920 screen, full screen.</summary>
public sealed class SetResolutionScript : Component
{
    protected override void Awake() => Runtime.Platform.SetResolution(1080, 1920, true);
}
