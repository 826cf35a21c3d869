/*
 * Animates a boss whose head and body move on separate, overlapping tweens, with waits between the
 * starts to stagger them. RecordRest stores both rest positions, from which the idle loops and
 * sequences take their targets. HitStart opens Attacked, Attack and Dead, and its parameter sets
 * how long the caller is held after the flash. Attacked settles back to rest, whereas Attack and
 * Dead end away from it and hand the outcome to the host.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;

namespace Kestrin.Game.Boss;

/// <summary>Boss 3, a body with a head: the head sways and is thrown up by hits; for the kill the boss rears up and brings the head down.</summary>
public sealed class Boss3Moves : BossMoves
{
    private readonly GameObject _body, _head, _deathEffect;
    private readonly float _headShake;

    public Boss3Moves(IBossHost host, GameObject body, GameObject head, GameObject deathEffect, float headShake) : base(host)
    {
        _body = body;
        _head = head;
        _deathEffect = deathEffect;
        _headShake = headShake;
    }

    public Vector3 headPos, bodyPos;

    public override void RecordRest()
    {
        headPos = _head.transform.Position;
        bodyPos = _body.transform.Position;
    }

    protected override void StartIdleLoops()
    {
        AddIdle(BodyBob(_body.transform, bodyPos));
        AddIdle(Sway(_head.transform, headPos, _headShake, 0, +1));
    }

    protected override void KillPartTweens()
    {
        _body.transform.KillTweens();
        _head.transform.KillTweens();
    }

    /// <summary>
    /// The waits come to 0.3 plus afterFlash. With 0.2 the caller resumes at 0.5, while the head's
    /// move, begun at 0.05 and 0.8 long, still has 0.35 to go; with Dead's 1 it has finished.
    /// </summary>
    private IEnumerator HitStart(float afterFlash)
    {
        KillPartTweens();
        _body.transform.MoveYTo(bodyPos.Y + Random(0.5f, 0.6f), 0.5f, Ease.OutBounce);
        yield return Wait(0.05f);
        _head.transform.MoveTo(headPos + new Vector3(0, 0.5f, -50), 0.8f, Ease.OutBounce);
        yield return Wait(0.25f);
        Flash(_body);
        Flash(_head);
        yield return Wait(afterFlash);
    }

    protected override IEnumerator Attacked()
    {
        yield return HitStart(0.2f);
        _body.transform.MoveYTo(bodyPos.Y, 1f, Ease.InOutQuad);
        _head.transform.MoveTo(headPos, 1f, Ease.InOutQuad);
        yield return Wait(1f);
    }

    protected override IEnumerator Attack()
    {
        yield return HitStart(0.2f);
        // The full move also takes the head back from the z offset of -50 that HitStart gave it;
        // the later steps change only its height.
        _head.transform.MoveTo(headPos, 1f);
        _body.transform.MoveYTo(bodyPos.Y - 0.5f, 1f);
        yield return Wait(0.1f);
        // The head starts to dip 0.1 after the body, and the rise below begins when the body's dip
        // of 1 is only half through.
        _head.transform.MoveYTo(headPos.Y - 0.8f, 1f);
        yield return Wait(0.4f);
        // Rearing up.
        _body.transform.MoveYTo(bodyPos.Y + 1.5f, 1f, Ease.OutQuart);
        yield return Wait(0.05f);
        // Starts 0.05 after the body but lasts 0.95 instead of 1, so both reach the top together
        // as the next wait ends.
        _head.transform.MoveYTo(headPos.Y + 1.8f, 0.95f);
        yield return Wait(0.95f);
        // The head comes down on the hero.
        CameraSize(4, 0.5f, Ease.Linear);
        // A fall of 3.9, from 1.8 above the rest height to 2.1 below. The body follows 0.1 later,
        // and the hero dies 0.3 into the head's 0.5.
        _head.transform.MoveYTo(headPos.Y - 2.1f, 0.5f);
        yield return Wait(0.1f);
        _body.transform.MoveYTo(bodyPos.Y - 1.5f, 0.5f);
        yield return Wait(0.2f);
        SetTimeScale(0.5f);
        Host.HeroDies();
        yield return Wait(0.25f);
        SetTimeScale(1f);
        CameraSize(5, 0.5f, Ease.Linear);
        yield return Wait(1f);
        Host.EndGame(false);
    }

    protected override IEnumerator Dead()
    {
        yield return HitStart(1f);
        Sound?.PlaySoundBossBoom();
        // Nothing has lowered the body since HitStart, so the effect appears at the knocked-up
        // height, 0.5 to 0.6 above rest.
        PlayEffect(_deathEffect, _body.transform.Position - new Vector3(0, 0, 60));
        // The boss bursts: its parts go with the boom.
        _body.transform.ScaleTo(0f, 0.15f, Ease.InExpo);
        _head.transform.ScaleTo(0f, 0.15f, Ease.InExpo);
        SetTimeScale(0.2f);
        yield return Wait(0.2f);
        SetTimeScale(1f);
        yield return Wait(0.5f);
        Host.EndGame(true);
    }
}
