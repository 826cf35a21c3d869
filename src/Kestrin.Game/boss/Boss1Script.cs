using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>Boss 1: a body with two hands.</summary>
public class Boss1Script : BossParents
{
    public GameObject body, leftHand, rightHand, deadParticle;
    public float handWidthShake = 0.5f;

    /// <summary>The sequences of this boss (shared with its raid twin).</summary>
    public Boss1Moves moves;

    protected override void Start()
    {
        moves = new Boss1Moves(this, body, leftHand, rightHand, deadParticle, handWidthShake);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
