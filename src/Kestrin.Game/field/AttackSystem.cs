using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>The timing attack of the main scene: charge, release, damage, fly-up.</summary>
public class AttackSystem : Component
{
    public static AttackSystem instance;

    /// <summary>Input gate: cleared while popups and full-screen sequences are shown.</summary>
    public static bool canGetMouseInput = true;

    /// <summary>True once this run's dash has been released.</summary>
    public bool isJumped;
}
