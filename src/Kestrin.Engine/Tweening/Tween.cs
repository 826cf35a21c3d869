using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Tweening;

/// <summary>
/// An animation of one value over time. Reads like a sentence:
/// <c>t.MoveTo(p, 0.5f, Ease.OutBack).Delay(0.1f).Then(t.ScaleTo(s, 0.2f)).OnComplete(done)</c>.
/// </summary>
public abstract class Tween
{
    private const float EndTolerance = 1e-5f;

    // Made on the first follower: most tweens have none, and starting one should cost little.
    private List<Tween> _then;
    private Action _onComplete;
    private float _elapsed;
    private float _delay;
    private int _loops = 1;
    private int _loopsDone;
    private bool _started;

    internal TweenManager Manager;

    protected Tween(object target, float duration, Ease ease)
    {
        Target = target;
        Duration = duration;
        EaseType = ease;
    }

    /// <summary>What the tween animates; killing tweens of a target finds it by this.</summary>
    public object Target { get; }

    /// <summary>The scene object whose destruction ends the tween (null for none).</summary>
    public GameObject Owner { get; internal set; }

    public float Duration { get; }
    public Ease EaseType { get; private set; }
    public LoopType Loops { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public bool Waiting { get; internal set; }

    /// <summary>True: runs in real time, ignoring the time scale.</summary>
    public bool UnscaledTime { get; private set; }

    public Tween Delay(float seconds) { _delay = seconds; return this; }
    public Tween SetEase(Ease ease) { EaseType = ease; return this; }

    /// <summary>Repeats; -1 repeats for ever.</summary>
    public Tween Loop(int count, LoopType type = LoopType.Restart) { _loops = count; Loops = type; return this; }

    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Ignore the time scale (true) or follow it (false, the default).</summary>
    public Tween SetUpdate(bool unscaled) { UnscaledTime = unscaled; return this; }

    /// <summary>Starts another tween once this one completes.</summary>
    public Tween Then(Tween next)
    {
        next.Waiting = true;
        (_then ??= new List<Tween>(1)).Add(next);
        return next;
    }

    /// <summary>Stops the tween where it is; with complete, it jumps to its end and calls its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) { Capture(); _started = true; }
            Apply(Loops == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 ? 0 : 1);
            Finish();
            return;
        }
        IsActive = false;
        if (_then == null) return;
        foreach (var t in _then) t.Kill();
    }

    /// <summary>Advances by a delta; returns false once finished.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (Waiting) return true;
        float dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return true;
            dt = -_delay;
            _delay = 0;
        }
        if (!_started) { Capture(); _started = true; }
        _elapsed += dt;
        while (true)
        {
            // Frame deltas summed in float fall a hair short of whole seconds; a 1 s tween must end in 60 frames.
            if (Duration <= 0 || _elapsed >= Duration - EndTolerance)
            {
                _loopsDone++;
                bool more = _loops < 0 || _loopsDone < _loops;
                // Yoyo rounds alternate forward and back: an even number of rounds ends where it started.
                bool backwards = Loops == LoopType.Yoyo && _loopsDone % 2 == 0;
                if (!more)
                {
                    Apply(backwards ? 0 : 1);
                    Finish(Duration <= 0 ? dt : MathF.Max(0, _elapsed - Duration));
                    return false;
                }
                _elapsed = Duration <= 0 ? 0 : MathF.Max(0, _elapsed - Duration);
                if (Loops == LoopType.Restart) Apply(0);
                if (Duration <= 0) return true;
                continue;
            }
            float p = Easing.Evaluate(EaseType, _elapsed / Duration);
            bool back = Loops == LoopType.Yoyo && _loopsDone % 2 == 1;
            Apply(back ? 1 - p : p);
            return true;
        }
    }

    /// <summary>Ends the tween; followers start at once with the time this one ran past its end, so a chain keeps its total length.</summary>
    private void Finish(float overflow = 0)
    {
        IsComplete = true;
        IsActive = false;
        var failed = Manager?.CallbackFailed;
        if (failed == null) _onComplete?.Invoke();
        else
        {
            // A failing callback must not stop the followers, the other tweens or the frame.
            try { _onComplete?.Invoke(); }
            catch (Exception e) { failed(this, e); }
        }
        if (_then == null) return;
        for (int i = 0; i < _then.Count; i++)
        {
            var t = _then[i];
            t.Waiting = false;
            if (!t.IsActive) continue;
            // The follower has had its share of this frame; the manager must not step it again this frame.
            t.SteppedInUpdate = Manager?.UpdateNumber ?? 0;
            t.Step(overflow, overflow);
        }
    }

    /// <summary>The manager update in which this tween was last advanced.</summary>
    internal int SteppedInUpdate = -1;

    /// <summary>Reads the start value (at the moment the tween starts, after its delay).</summary>
    protected abstract void Capture();

    /// <summary>Sets the value for an eased progress (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float easedProgress);
}
