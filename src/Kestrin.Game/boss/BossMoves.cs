using System.Collections;
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Field;

namespace Kestrin.Game.Boss;

/// <summary>
/// The timed sequences of one boss (idle loops, attacked, attack, dead) and their handles. The single-player and the
/// raid twin of a boss share one of these, so they move step for step alike.
/// </summary>
public abstract class BossMoves
{
    private readonly List<Coroutine> _idle = new(3);
    private Coroutine _damaged;

    protected BossMoves(IBossHost host) { Host = host; }

    protected IBossHost Host { get; }
    protected Component Owner => Host.Owner;
    protected GameRuntime Runtime => Owner.Runtime;
    protected Transform BossTransform => Owner.transform;

    /// <summary>True while at least one idle loop runs.</summary>
    public bool IsIdling => _idle.Count > 0;

    /// <summary>True while the attacked sequence runs.</summary>
    public bool IsReacting => _damaged != null && _damaged.IsRunning;

    /// <summary>How many attacked sequences have started (a test reads it).</summary>
    public int attackedStarts;

    /// <summary>Records the rest positions of the parts; runs when the scene creates the boss, before its idle.</summary>
    public abstract void RecordRest();

    protected abstract void StartIdleLoops();
    protected abstract IEnumerator Attacked();
    protected abstract IEnumerator Attack();
    protected abstract IEnumerator Dead();

    /// <summary>Stops the tweens of every part of the boss.</summary>
    protected abstract void KillPartTweens();

    public virtual void CallIdle()
    {
        if (_idle.Count > 0) return;
        StartIdleLoops();
    }

    protected void AddIdle(IEnumerator loop) => _idle.Add(Owner.StartCoroutine(loop));

    public virtual void StopIdle()
    {
        for (int i = 0; i < _idle.Count; i++) _idle[i]?.Stop();
        _idle.Clear();
    }

    public void StopAttacked()
    {
        _damaged?.Stop();
        _damaged = null;
    }

    public void CallAttacked()
    {
        attackedStarts++;
        _damaged = Owner.StartCoroutine(AttackedThenIdle());
    }

    private IEnumerator AttackedThenIdle()
    {
        yield return Attacked();
        _damaged = null;
        Host.CallIdleAnimation();
    }

    public void CallAttack() => Owner.StartCoroutine(Attack());

    public void CallDead() => Owner.StartCoroutine(Dead());

    // ---------- helpers for the sequences ----------

    protected static WaitForSeconds Wait(float seconds) => BossWaits.Seconds(seconds);

    protected float Random(float min, float max) => Runtime.Random.Range(min, max);

    protected void Flash(GameObject part) => part?.GetComponent<WhiteFlashScript>()?.CallWhiteOut(GentleEffects.Soften(0.7f), 15);

    protected void SetTimeScale(float scale) => Runtime.Time.timeScale = scale;

    protected Camera MainCamera => Runtime.Rendering.MainCamera;

    protected void CameraSize(float size, float seconds, Ease ease = Ease.OutQuart)
    {
        var camera = MainCamera;
        if (camera == null) return;
        camera.OrthoSizeTo(size, seconds, ease);
    }

    protected void CameraY(float y, float seconds, Ease ease)
    {
        var camera = MainCamera;
        if (camera == null) return;
        camera.transform.MoveYTo(y, seconds, ease);
    }

    protected static EffectSoundManager Sound => EffectSoundManager.instance;

    /// <summary>Body loop shared by every boss: up and down around the rest height, once a second.</summary>
    protected IEnumerator BodyBob(Transform body, Vector3 rest)
    {
        bool up = true;
        while (true)
        {
            float dy = Random(0.1f, 0.3f);
            body.MoveYTo(rest.Y + (up ? dy : -dy), 1f, Ease.InOutQuad);
            up = !up;
            yield return Wait(1f);
        }
    }

    /// <summary>
    /// A swaying part (a hand, a head): tilts and drifts about its rest position, outward and up, then inward and down.
    /// <paramref name="outward"/> is +1 or −1 for the side the part sways out to; 0 sways both ways at random.
    /// </summary>
    protected IEnumerator Sway(Transform part, Vector3 rest, float width, float outward, float tiltSign)
    {
        yield return Wait(0.2f);
        bool up = true;
        while (true)
        {
            float angle = Random(5f, 10f) * (up ? -tiltSign : tiltSign);
            part.RotateTo(angle, 1f, Ease.InOutQuad);
            float dx = outward == 0 ? Random(-width, width) : Random(0f, width) * (up ? outward : -outward);
            float dy = up ? Random(0.2f, 0.5f) : -0.2f;
            part.MoveTo(new Vector3(rest.X + dx, rest.Y + dy, rest.Z - 50), 1f, Ease.InOutQuad);
            up = !up;
            yield return Wait(0.8f);
            yield return Wait(0.2f);
        }
    }

    protected static void PlayEffect(GameObject effect, Vector3 at)
    {
        if (effect == null) return;
        effect.transform.Position = at;
        effect.SetActive(true);
        var particles = effect.GetComponent<ParticleSystem>();
        if (particles == null) return;
        particles.Clear();
        particles.Play();
    }
}
