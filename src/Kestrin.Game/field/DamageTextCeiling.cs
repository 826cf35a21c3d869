using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>
/// On a damage canvas: the screen height (pixels from the bottom) that its rising damage numbers never pass, so they
/// stay clear of the read-outs above them (a boss's name, hit points, attacks left and timer).
/// </summary>
public class DamageTextCeiling : Component
{
    public float screenY = float.MaxValue;
}
