using Kestrin.Engine.Objects;
using Kestrin.Game.Boss;

namespace Kestrin.Game.Raid;

/// <summary>Raid boss 2: a floating body with a light; its skill dims own hits to 90 %.</summary>
public class OnlineBoss2Script : OnlineBossParent
{
    public GameObject body, light, deathEffect;

    /// <summary>The sequences of this boss (those of its single-player twin).</summary>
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
