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

    public override void StopIdleAnimation() => moves?.StopIdle();
    public override void StopAttackedAnimation() => moves?.StopAttacked();
    public override void CallIdleAnimation() => moves?.CallIdle();
    public override void CallAttackedAnimation() => moves?.CallAttacked();
    public override void CallDeadAnimation() => moves?.CallDead();
    public override void CallAttackAnimation() => moves?.CallAttack();
}
