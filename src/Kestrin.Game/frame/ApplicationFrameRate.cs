using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>Start-up: the game aims for 60 frames per second.</summary>
public sealed class ApplicationFrameRate : Component
{
    protected override void Awake() => Time.targetFrameRate = 60;
}
