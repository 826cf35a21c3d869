using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;

namespace Kestrin.Game.Raid;

/// <summary>Raid boss 1: a body with two hands.</summary>
public class OnlineBoss1Script : OnlineBossParent
{
    public GameObject body, leftHand, rightHand, deadParticle;
    public float handWidthShake = 0.5f;

    /// <summary>The sequences of this boss (those of its single-player twin).</summary>
    public Boss1Moves moves;

    protected override void Start()
    {
        moves = new Boss1Moves(this, body, leftHand, rightHand, deadParticle, handWidthShake);
        moves.RecordRest();
        base.Start();
    }

    protected override BossMoves Sequences => moves;
}
