/*
 * Plays a one-part boss whose kill and death are built on screen noise rather than movement. Only
 * Attacked uses HitStart; Attack and Dead open with a plain wait and then drive the noise canvas,
 * the sound and the body's scale in step. The canvas is optional: without it the same waits,
 * sounds and host calls still run. RecordRest must come first, because bodyPos anchors the bob,
 * the knocks and the death effect.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Field;

namespace Kestrin.Game.Boss;

/// <summary>Boss 4, a body that glitches: the screen tears with noise, a slash crosses it for the kill, and the boss dies in rising static.</summary>
public sealed class Boss4Moves : BossMoves
{
    /// <summary>Ticks of the death noise; tick i scales the noise by i / 29, so it never reaches full strength.</summary>
    public const int DeathTicks = 20;

    private readonly GameObject _body, _deadEffect;
    private readonly NoiseCanvasManager _noise;

    public Boss4Moves(IBossHost host, GameObject body, GameObject deadEffect, NoiseCanvasManager noise) : base(host)
    {
        _body = body;
        _deadEffect = deadEffect;
        _noise = noise;
    }

    public Vector3 bodyPos;

    /// <summary>The largest noise strength the last death ran with (a test reads it).</summary>
    public float deathNoisePeak;

    public override void RecordRest() => bodyPos = _body.transform.Position;

    protected override void StartIdleLoops() => AddIdle(BodyBob(_body.transform, bodyPos));

    protected override void KillPartTweens() => _body.transform.KillTweens();

    private IEnumerator HitStart()
    {
        KillPartTweens();
        _body.transform.MoveYTo(bodyPos.Y + Random(0.5f, 0.6f), 0.5f, Ease.OutBounce);
        yield return Wait(0.05f);
        yield return Wait(0.25f);
        Flash(_body);
        yield return Wait(0.2f);
    }

    protected override IEnumerator Attacked()
    {
        yield return HitStart();
        _body.transform.MoveYTo(bodyPos.Y, 1f, Ease.InOutQuad);
        yield return Wait(1f);
    }

    /// <summary>
    /// Five random settings held for 0.1 each, so one call takes 0.5; the caller switches the noise
    /// and its sound on before and off after.
    /// </summary>
    private IEnumerator Jitter()
    {
        for (int i = 0; i < 5; i++)
        {
            _noise?.SetNoise(Random(-2f, 2f), Random(10f, 20f));
            _noise?.SetRGBSplit(Random(-0.02f, 0.02f));
            yield return Wait(0.1f);
        }
    }

    protected override IEnumerator Attack()
    {
        yield return Wait(1f);
        _body.transform.MoveYTo(bodyPos.Y + Random(0.5f, 0.6f), 0.5f, Ease.OutQuart);
        _noise?.NoiseInit();
        Sound?.PlaySoundNoise();
        yield return Jitter();
        Sound?.StopSoundNoise();
        // Scale zero hides the body without deactivating it. It vanishes while the noise still
        // covers the screen, and comes back under the second burst.
        _body.transform.LocalScale = Vector3.Zero;
        _noise?.NoiseEnd();
        _noise?.SlashInit();
        Sound?.PlaySoundSlash();
        for (int j = 1; j <= 59; j++)
        {
            // The logarithm makes the slash start fast and slow down: j = 1 gives about -83, j =
            // 10 about -148 and j = 59 about -199.5, just short of -200. It advances once per
            // resume, not by a timed wait.
            _noise?.Slash(MathF.Log10(j * 1000f / 60 + 1) * -200 / 3);
            yield return null;
        }
        _noise?.NoiseInit();
        Sound?.PlaySoundNoise();
        yield return Jitter();
        Sound?.StopSoundNoise();
        // The size is written here as a fixed 0.7, not read back from before the vanishing; a boss
        // of another size needs this changed as well.
        _body.transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        _noise?.SlashEnd();
        _noise?.NoiseEnd();
        SetTimeScale(0.5f);
        Host.HeroDies();
        yield return Wait(0.25f);
        SetTimeScale(1f);
        Host.CallIdleAnimation();
        yield return Wait(1f);
        Host.EndGame(false);
    }

    protected override IEnumerator Dead()
    {
        yield return Wait(1f);
        _noise?.NoiseInit();
        Sound?.PlaySoundNoise();
        deathNoisePeak = 0;
        for (int i = 0; i < DeathTicks; i++)
        {
            // Tick 0 is still and tick 19, the last, has a share of about 0.66, which limits x to
            // about 3.3 either way. The 20 ticks take 2 in all.
            float share = i / 29f;
            float x = Random(-5f, 5f) * share;
            _noise?.SetNoise(x, Random(10f, 30f) * share);
            _noise?.SetRGBSplit(Random(-0.04f, 0.04f) * share);
            // Dividing by 5, the widest x, gives a strength from 0 to 1. The jump to full noise
            // after the loop is not counted.
            deathNoisePeak = Math.Max(deathNoisePeak, Math.Abs(x) / 5f);
            if (i == 10) Sound?.PlaySoundNoise();
            yield return Wait(0.1f);
        }
        Sound?.StopSoundNoise();
        // Full strength at last, held through the boom until NoiseEnd.
        _noise?.SetNoise(5, 20);
        _noise?.SetRGBSplit(0.04f);
        _body.transform.LocalScale = Vector3.Zero;
        // Placed from the rest position, so it does not depend on where the body was when it
        // vanished.
        PlayEffect(_deadEffect, bodyPos - new Vector3(0, 0, 60));
        Sound?.PlaySoundBossBoom();
        yield return Wait(1f);
        _noise?.NoiseEnd();
        Host.EndGame(true);
    }
}
