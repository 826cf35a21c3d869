using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Tweening;

/// <summary>Runs every active tween once per frame.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();

    /// <summary>Tells whether a tween's owner is held by a pause: its tweens then stand still.</summary>
    public Func<GameObject, bool> Held { get; set; }

    public int Count => _active.Count + _added.Count;

    /// <summary>Hears a completion callback that threw (the runtime reports it as a fault and the frame goes on); without it the exception propagates.</summary>
    public Action<Tween, Exception> CallbackFailed { get; set; }

    /// <summary>Adds a tween; it starts moving on the next update.</summary>
    public T Add<T>(T tween, GameObject owner = null) where T : Tween
    {
        tween.Manager = this;
        tween.Owner = owner;
        _added.Add(tween);
        return tween;
    }

    public ValueTween<float> To(object target, Func<float> get, Action<float> set, float end, float duration, Ease ease = Ease.Linear, GameObject owner = null) =>
        Add(new ValueTween<float>(target, get, set, end, duration, ease, MathUtil.Lerp), owner);

    public ValueTween<Vector3> To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, Ease ease = Ease.Linear, GameObject owner = null) =>
        Add(new ValueTween<Vector3>(target, get, set, end, duration, ease, MathUtil.Lerp), owner);

    public ValueTween<Color> To(object target, Func<Color> get, Action<Color> set, Color end, float duration, Ease ease = Ease.Linear, GameObject owner = null) =>
        Add(new ValueTween<Color>(target, get, set, end, duration, ease, Color.Lerp), owner);

    /// <summary>Stops every tween of a target (optionally jumping them to their end).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++) if (Matches(_active[i], target) && _active[i].IsActive) { _active[i].Kill(complete); n++; }
        for (int i = 0; i < _added.Count; i++) if (Matches(_added[i], target) && _added[i].IsActive) { _added[i].Kill(complete); n++; }
        return n;
    }

    private static bool Matches(Tween t, object target) => ReferenceEquals(t.Target, target) || (target is GameObject g && t.Owner == g);

    public void KillAll(bool complete = false)
    {
        foreach (var t in _active.ToArray()) t.Kill(complete);
        foreach (var t in _added.ToArray()) t.Kill(complete);
    }

    /// <summary>Jumps every running tween to its end (tests use it to finish animations at once).</summary>
    public void CompleteAll()
    {
        // Completing one can start its followers: repeat until nothing runs.
        for (int guard = 0; guard < 64 && Count > 0; guard++)
        {
            Flush();
            foreach (var t in _active.ToArray()) if (t.IsActive && !t.Waiting) t.Kill(true);
            _active.RemoveAll(static t => !t.IsActive);
            if (_active.TrueForAll(static t => t.Waiting) && _added.Count == 0) break;
        }
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active) if (t.IsActive && Matches(t, target)) return true;
        foreach (var t in _added) if (t.IsActive && Matches(t, target)) return true;
        return false;
    }

    private void Flush()
    {
        if (_added.Count == 0) return;
        _active.AddRange(_added);
        _added.Clear();
    }

    /// <summary>Advances all tweens; a tween whose owner object was destroyed is dropped.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        UpdateNumber++;
        Flush();
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Owner != null && t.Owner.IsDestroying) { t.IsActive = false; continue; }
            if (t.SteppedInUpdate == UpdateNumber) continue;
            if (t.Owner != null && Held != null && Held(t.Owner)) continue;
            t.SteppedInUpdate = UpdateNumber;
            t.Step(scaledDelta, unscaledDelta);
        }
        _active.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Counts updates, so a tween started by another's end is not advanced twice in one frame.</summary>
    internal int UpdateNumber { get; private set; }
}
