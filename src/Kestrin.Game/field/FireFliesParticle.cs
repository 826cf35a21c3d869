using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Fire-flies that follow the hero's height until the attack starts.</summary>
public class FireFliesParticle : Component
{
    /// <summary>The hero.</summary>
    public GameObject player;

    public bool followCharacter = true;

    protected override void Update()
    {
        if (!followCharacter || player == null) return;
        transform.Position = new Vector3(0f, player.transform.Position.Y, 0f);
    }

    /// <summary>Stops following (the hero's attack has begun).</summary>
    public void SetUnFollow() => followCharacter = false;
}
