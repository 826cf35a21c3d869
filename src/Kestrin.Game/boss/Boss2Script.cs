using Kestrin.Engine.Objects;

namespace Kestrin.Game.Boss;

/// <summary>Boss 2: a floating body with a light.</summary>
public class Boss2Script : BossParents
{
    public GameObject body, light, deathEffect;

    /// <summary>The sequences of this boss (shared with its raid twin).</summary>
    public Boss2Moves moves;

    protected override void Start()
    {
        moves = new Boss2Moves(this, body, light, deathEffect);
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
