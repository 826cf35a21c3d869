using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>Boss 3: a body with a head.</summary>
public class Boss3Script : BossParents
{
    public GameObject body, head, deathEffect;
    public float headShake = 0.5f;

    /// <summary>The sequences of this boss (shared with its raid twin).</summary>
    public Boss3Moves moves;

    protected override void Start()
    {
        moves = new Boss3Moves(this, body, head, deathEffect, headShake);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
