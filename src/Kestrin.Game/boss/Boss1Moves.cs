/*
 * Plays boss 1's idle motion and its three fight sequences as coroutines that start tweens on the
 * body and hands, then wait while they run. RecordRest has to come first, because nearly all
 * targets are offsets from the three rest positions it stores. Attacked, Attack and Dead open with
 * HitStart; a plain hit then recovers, the killing attack recovers and slams, and the death ends
 * in a burst. Attack and Dead report the result through the host's EndGame, false when the hero
 * dies and true when the boss does.
 */
using Kestrin.Game.Field;
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;

namespace Kestrin.Game.Boss;

/// <summary>Boss 1, a body with two hands: the hands sway, clap out on a hit, slam down for the finishing blow and cross as it dies.</summary>
public sealed class Boss1Moves : BossMoves
{
    private readonly GameObject _body, _left, _right, _deadParticle;
    private readonly float _handWidthShake;

    public Boss1Moves(IBossHost host, GameObject body, GameObject leftHand, GameObject rightHand, GameObject deadParticle, float handWidthShake)
        : base(host)
    {
        _body = body;
        _left = leftHand;
        _right = rightHand;
        _deadParticle = deadParticle;
        _handWidthShake = handWidthShake;
    }

    public Vector3 bodyPos, leftPos, rightPos;

    /// <summary>
    /// Takes the current positions as rest, so it must run before a tween has moved the parts;
    /// called mid-swing, it would store that pose as home.
    /// </summary>
    public override void RecordRest()
    {
        bodyPos = _body.transform.Position;
        leftPos = _left.transform.Position;
        rightPos = _right.transform.Position;
    }

    protected override void StartIdleLoops()
    {
        AddIdle(BodyBob(_body.transform, bodyPos));
        // The left hand is on the boss's left (the screen's right): it sways out to +x.
        AddIdle(Sway(_left.transform, leftPos, _handWidthShake, +1, +1));
        // Both signs are the reverse of the left hand's, so the two hands mirror each other.
        AddIdle(Sway(_right.transform, rightPos, _handWidthShake, -1, -1));
    }

    protected override void KillPartTweens()
    {
        _body.transform.KillTweens();
        _left.transform.KillTweens();
        _right.transform.KillTweens();
    }

    /// <summary>
    /// Measured from the body's rest position, not from where it bobs now: with rest at (0, 2, 0)
    /// the left hand goes to (1, 1.5, -50).
    /// </summary>
    private Vector3 LeftOut => bodyPos + new Vector3(1, -0.5f, -50);
    private Vector3 RightOut => bodyPos + new Vector3(-1, -0.5f, -50);

    // The first steps of attacked, attack and dead: knocked up, hands flung out, a white flash.
    private IEnumerator HitStart(Ease handsEase)
    {
        KillPartTweens();
        _body.transform.MoveYTo(bodyPos.Y + Random(0.5f, 0.6f), 0.5f, Ease.OutBounce);
        _left.transform.RotateTo(-50, 0.5f);
        _right.transform.RotateTo(50, 0.5f);
        yield return Wait(0.1f);
        // The hands start 0.1 s late and need 0.5 s, so they are still moving when this routine
        // ends at 0.5 s and the caller's next moves begin.
        _left.transform.MoveTo(LeftOut, 0.5f, handsEase);
        _right.transform.MoveTo(RightOut, 0.5f, handsEase);
        yield return Wait(0.2f);
        Flash(_body);
        Flash(_left);
        Flash(_right);
        yield return Wait(0.2f);
    }

    private IEnumerator Recover()
    {
        _body.transform.MoveYTo(bodyPos.Y, 1f, Ease.InOutQuad);
        _left.transform.MoveTo(leftPos, 1f, Ease.InOutQuad);
        _right.transform.MoveTo(rightPos, 1f, Ease.InOutQuad);
        // The hands settle at a small random tilt, mirrored by the sign, instead of at exactly
        // zero.
        _left.transform.RotateTo(-Random(5f, 10f), 1f, Ease.InOutQuad);
        _right.transform.RotateTo(Random(5f, 10f), 1f, Ease.InOutQuad);
        yield return Wait(1f);
    }

    protected override IEnumerator Attacked()
    {
        yield return HitStart(Ease.Linear);
        yield return Recover();
    }

    protected override IEnumerator Attack()
    {
        yield return HitStart(Ease.Linear);
        // The full 1.5 s of an ordinary hit plays first; only then does the finishing blow wind
        // up.
        yield return Recover();
        KillPartTweens();
        CameraSize(4, 0.3f);
        _body.transform.MoveTo(bodyPos + new Vector3(0, 0.5f, 0), 0.5f, Ease.OutQuart);
        _left.transform.RotateTo(0, 0.5f, Ease.OutQuart);
        _right.transform.RotateTo(0, 0.5f, Ease.OutQuart);
        _left.transform.MoveTo(bodyPos + new Vector3(0.5f, 0.5f, -50), 0.5f, Ease.OutQuart);
        _right.transform.MoveTo(bodyPos + new Vector3(-0.5f, 0.5f, -50), 0.5f, Ease.OutQuart);
        CameraY(0.5f, 0.5f, Ease.OutQuart);
        yield return Wait(0.5f);
        // The slam.
        _body.transform.MoveTo(bodyPos - new Vector3(0, 0.5f, 0), 0.5f, Ease.OutBounce);
        // The hands drop to a fixed height of -2, whatever the rest position, while the body only
        // sinks 0.5 below its own.
        _left.transform.MoveYTo(-2, 0.5f, Ease.OutBounce);
        _right.transform.MoveYTo(-2, 0.5f, Ease.OutBounce);
        CameraY(0, 0.5f, Ease.OutBounce);
        yield return Wait(0.2f);
        // The hero dies 0.2 s into the 0.5 s slam, in half-speed time; the scale must return to 1
        // below or the game would stay slow.
        SetTimeScale(0.5f);
        Host.HeroDies();
        yield return Wait(0.5f);
        SetTimeScale(1f);
        CameraSize(5, 0.3f);
        yield return Wait(1f);
        Host.EndGame(false);
    }

    protected override IEnumerator Dead()
    {
        yield return HitStart(Ease.OutBounce);
        _body.transform.ShakeRotation(2f, GentleEffects.Soften(30), 10);
        _body.transform.MoveTo(bodyPos, 0.5f);
        // The hands cross as they rise.
        _right.transform.MoveTo(leftPos + new Vector3(0, 3, 0), 0.5f);
        _left.transform.MoveTo(rightPos + new Vector3(0, 3, 0), 0.5f);
        yield return Wait(0.5f);
        // These 1.5 s shakes start 0.5 s after the body's 2 s one, so all three end together, just
        // as the shrinking does.
        _left.transform.ShakeRotation(1.5f, GentleEffects.Soften(30), 10);
        _right.transform.ShakeRotation(1.5f, GentleEffects.Soften(30), 10);
        yield return Wait(1f);
        _body.transform.ScaleTo(Vector3.Zero, 0.5f, Ease.InExpo);
        _left.transform.ScaleTo(Vector3.Zero, 0.5f, Ease.InExpo);
        _right.transform.ScaleTo(Vector3.Zero, 0.5f, Ease.InExpo);
        _left.transform.MoveTo(bodyPos - new Vector3(0, 0, 50), 0.5f, Ease.InExpo);
        _right.transform.MoveTo(bodyPos - new Vector3(0, 0, 50), 0.5f, Ease.InExpo);
        // Slightly longer than the 0.5 s shrink, so the parts are gone before the burst.
        yield return Wait(0.55f);
        Sound?.PlaySoundBossBoom();
        PlayEffect(_deadParticle, _body.transform.Position - new Vector3(0, 0, 60));
        yield return Wait(1f);
        Host.EndGame(true);
    }
}
