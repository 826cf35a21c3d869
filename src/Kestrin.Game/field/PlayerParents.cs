using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>The hero of the main scene.</summary>
public class PlayerParents : Component
{
    /// <summary>True once the hero's attack has ended.</summary>
    public static bool isGameEnd;

    /// <summary>Sets the sword picture from the save record.</summary>
    public void SetWeapon() { }
}
