using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Fire-flies that follow the hero until the attack starts.</summary>
public class FireFliesParticle : Component
{
    public bool followCharacter = true;

    public void SetUnFollow() => followCharacter = false;
}
