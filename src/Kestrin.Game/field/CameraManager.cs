using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Follows the hero, zooms for the charge and stages the sword upgrade show.</summary>
public class CameraManager : Component
{
    public static CameraManager instance;

    public void UpgradeDirection() { }
    public void UpgradeDirectionEnd() { }
}
