using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;

namespace Kestrin.Game.Raid;

/// <summary>Raid boss 3: a body with a head; its skill shows its effect and leaves the hits as they are.</summary>
public class OnlineBoss3Script : OnlineBossParent
{
    public GameObject body, head, deathEffect;
    public float headShake = 0.5f;

    /// <summary>The sequences of this boss (those of its single-player twin).</summary>
    public Boss3Moves moves;

    protected override void Start()
    {
        moves = new Boss3Moves(this, body, head, deathEffect, headShake);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
