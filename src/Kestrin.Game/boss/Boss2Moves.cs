/*
 * Plays boss 2's idle hover and its three fight sequences as coroutines built from tweens and
 * waits. Movement, tilt and most scaling go to the boss's own transform, while the light is also
 * faded, shaken and scaled separately. RecordRest stores the rest position that the hover, the
 * return and the dive are measured from, so it must run before them. Attacked, Attack and Dead
 * share a knock aside and a return; the last two then end the fight through the host.
 */
using Kestrin.Game.Field;
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tweening;

namespace Kestrin.Game.Boss;

/// <summary>Boss 2, a floating body with a light: it breathes and glows, is knocked aside by hits, dives for the kill and burns out.</summary>
public sealed class Boss2Moves : BossMoves
{
    private readonly GameObject _body, _light, _deathEffect;
    /// <summary>
    /// Null when there is no light or it has no sprite; the glow steps are then skipped and the
    /// movement still plays.
    /// </summary>
    private readonly SpriteRenderer _lightRenderer;

    public Boss2Moves(IBossHost host, GameObject body, GameObject light, GameObject deathEffect) : base(host)
    {
        _body = body;
        _light = light;
        _deathEffect = deathEffect;
        _lightRenderer = light?.GetComponent<SpriteRenderer>();
    }

    public Vector3 bodyPos;

    public override void RecordRest()
    {
        bodyPos = BossTransform.Position;
        if (_lightRenderer != null) _lightRenderer.color = new Color(1, 1, 1, 0.3f);
    }

    protected override void StartIdleLoops() => AddIdle(Hover());

    private IEnumerator Hover()
    {
        yield return Wait(0.2f);
        bool up = true;
        var boss = BossTransform;
        // Runs until it is stopped from outside. Up beats rise, stretch and dim the light; down
        // beats sink, squash and brighten it.
        while (true)
        {
            boss.RotateTo(Random(-5f, 5f), 1f, Ease.InOutQuad);
            boss.ScaleTo(new Vector3(1, up ? Random(1f, 1.05f) : Random(0.95f, 1f), 1), 1f, Ease.InOutQuad);
            _lightRenderer?.ColorTo(new Color(1, 1, 1, up ? Random(0.1f, 0.3f) : Random(0.3f, 0.6f)), 1f, Ease.InOutQuad);
            float dy = Random(0.1f, 0.3f);
            // Measured from the rest height, so the hover can't drift: with rest at 2 and dy at
            // 0.2 it goes to 2.2, or to 1.8 on a down beat.
            boss.MoveYTo(bodyPos.Y + (up ? dy : -dy), 1f, Ease.InOutQuad);
            up = !up;
            yield return Wait(0.8f);
            // Together with the 0.8 s above this makes the 1 s the tweens last, so a beat ends
            // before the next starts.
            yield return Wait(0.2f);
        }
    }

    // Stopping the loop also stops its tweens, so a hit starts from where the boss floats now.
    public override void StopIdle()
    {
        base.StopIdle();
        KillPartTweens();
    }

    protected override void KillPartTweens()
    {
        BossTransform.KillTweens();
        _body?.transform.KillTweens();
        _light?.transform.KillTweens();
        // Colour tweens are started on the renderer, not on a transform, so they need their own
        // kill.
        _lightRenderer?.KillTweens();
    }

    private IEnumerator HitStart()
    {
        KillPartTweens();
        var here = _body.transform.Position;
        float dx = Random(1f, 1.5f), dy = Random(1f, 1.5f);
        // An even choice of side; the tilt's sign goes with it. From (0.2, 2.1) with dx 1.2 and dy
        // 1.3, the left knock aims at (-1, 3.4). Depth stays at the rest value.
        if (Random(-1f, 1f) > 0)
        {
            BossTransform.MoveTo(new Vector3(here.X - dx, here.Y + dy, bodyPos.Z), 0.5f, Ease.InOutQuad);
            BossTransform.RotateTo(Random(15f, 30f), 0.5f, Ease.InOutQuad);
        }
        else
        {
            BossTransform.MoveTo(new Vector3(here.X + dx, here.Y + dy, bodyPos.Z), 0.5f, Ease.InOutQuad);
            BossTransform.RotateTo(Random(-30f, -15f), 0.5f, Ease.InOutQuad);
        }
        yield return Wait(0.3f);
        Flash(_body);
        Flash(_light);
        yield return Wait(0.2f);
    }

    private IEnumerator BackToRest()
    {
        // Restores position and tilt only. The hover may have been cut off while stretched, so
        // Attack and Dead reset the scale themselves.
        BossTransform.MoveTo(bodyPos, 1f, Ease.InOutQuad);
        BossTransform.RotateTo(0, 1f, Ease.InOutQuad);
        yield return Wait(1f);
    }

    protected override IEnumerator Attacked()
    {
        yield return HitStart();
        yield return BackToRest();
    }

    protected override IEnumerator Attack()
    {
        yield return HitStart();
        yield return BackToRest();
        KillPartTweens();
        BossTransform.MoveTo(bodyPos, 0.5f);
        BossTransform.RotateTo(0, 0.5f);
        BossTransform.ScaleTo(1f, 0.5f);
        yield return Wait(0.5f);
        // The dive.
        BossTransform.MoveTo(bodyPos - new Vector3(0, 2, 0), 0.5f, Ease.InExpo);
        _lightRenderer?.FadeTo(1f, 0.5f, Ease.InExpo);
        _light?.transform.ScaleTo(1.1f, 0.5f, Ease.InExpo);
        yield return Wait(0.5f);
        // The dive has had its full 0.5 s, so the hero dies at the lowest point, 2 below rest, and
        // time slows from there.
        SetTimeScale(0.5f);
        Host.HeroDies();
        BossTransform.MoveTo(bodyPos, 0.5f, Ease.OutExpo);
        _lightRenderer?.FadeTo(0.5f, 0.5f);
        _light?.transform.ScaleTo(1f, 0.5f);
        yield return Wait(0.25f);
        SetTimeScale(1f);
        // Called at normal speed again, 0.25 s into the 0.5 s climb back to rest.
        Host.CallIdleAnimation();
        yield return Wait(0.5f);
        Host.EndGame(false);
    }

    protected override IEnumerator Dead()
    {
        yield return HitStart();
        yield return BackToRest();
        BossTransform.ScaleTo(1f, 0.5f, Ease.OutQuart);
        _light?.transform.ShakePosition(2f, GentleEffects.Soften(1f), 10);
        _light?.transform.ShakeRotation(2f, GentleEffects.Soften(30), 10);
        yield return Wait(1f);
        _light?.transform.ScaleTo(0f, 1f, Ease.InOutExpo);
        // Shorter than the light's 1 s shrink, so the boom and burst come while the last of it is
        // still vanishing.
        yield return Wait(0.8f);
        Sound?.PlaySoundBossBoom();
        PlayEffect(_deathEffect, _body.transform.Position - new Vector3(0, 0, 60));
        _body.transform.ScaleTo(0f, 0.3f, Ease.InExpo);
        // Leaves room for the body's 0.3 s shrink and the end of the light's before the win is
        // reported.
        yield return Wait(0.5f);
        Host.EndGame(true);
    }
}
