using System.Collections;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Timing;

/// <summary>
/// Runs timed sequences (iterators) one step per frame. A yielded null waits one frame; a wait object
/// waits game or real seconds or a condition; a yielded handle or iterator waits for that sequence to end.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly GameTime _time;
    private readonly Action<Component, Exception> _onError;

    public CoroutineScheduler(GameTime time, Action<Component, Exception> onError)
    {
        _time = time;
        _onError = onError;
    }

    /// <summary>Tells whether an owner is held by a pause: its sequences then wait, and timed waits are extended.</summary>
    public Func<Component, bool> Held { get; set; }

    public int Count => _running.Count + _added.Count;

    /// <summary>Starts a sequence: it runs to its first yield at once, as a game engine does.</summary>
    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (routine == null) return null;
        var co = new Coroutine(owner, routine) { StartedFrame = _time.frameCount };
        if (owner != null && (!owner.isActiveAndEnabled || owner.IsDestroying))
        {
            co.IsRunning = false;
            return co;
        }
        Step(co);
        if (co.IsRunning) _added.Add(co);
        return co;
    }

    /// <summary>Stops every sequence of one owner.</summary>
    public void StopAllOf(Component owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner == owner) _running[i].IsRunning = false;
        for (int i = 0; i < _added.Count; i++) if (_added[i].Owner == owner) _added[i].IsRunning = false;
    }

    public void StopAll()
    {
        foreach (var c in _running) c.IsRunning = false;
        foreach (var c in _added) c.IsRunning = false;
    }

    /// <summary>Advances every sequence that is due this frame.</summary>
    public void Tick(bool endOfFrame = false)
    {
        // Sequences started since the last tick join now; one that waits for the end of this frame gets it.
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            bool isEnd = co.Waiting is WaitForEndOfFrame;
            if (isEnd != endOfFrame) continue;
            if (co.Owner != null && (co.Owner.IsDestroying || !co.Owner.isActiveAndEnabled)) { co.IsRunning = false; continue; }
            if (co.LastStepFrame == _time.frameCount && !endOfFrame) continue; // one step per frame
            if (co.Owner != null && Held != null && Held(co.Owner))
            {
                // The paused time does not count towards a wait, whether it waits game or real seconds.
                if (!endOfFrame) co.WaitUntilTime += co.WaitRealtime ? _time.unscaledDeltaTime : _time.deltaTime;
                continue;
            }
            if (!IsDue(co)) continue;
            co.Waiting = null;
            Step(co);
        }
        if (!endOfFrame) _running.RemoveAll(static c => !c.IsRunning);
    }

    private bool IsDue(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds:
            case WaitForSecondsRealtime:
                return (co.WaitRealtime ? _time.realtimeSinceStartup : _time.time) >= co.WaitUntilTime - 1e-7;
            case WaitUntil wu: return wu.Condition();
            case WaitWhile ww: return !ww.Condition();
            case Coroutine other: return !other.IsRunning;
            case WaitForEndOfFrame: return true;
            default: return true;
        }
    }

    private void Step(Coroutine co)
    {
        co.LastStepFrame = _time.frameCount;
        while (co.IsRunning)
        {
            var top = co.Top;
            if (top == null) { co.IsRunning = false; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                co.IsRunning = false;
                _onError(co.Owner, e);
                return;
            }
            if (!moved) { co.PopTop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: co.Waiting = null; return;
                case IEnumerator nested: co.PushNested(nested); continue;
                case WaitForSeconds w:
                    co.Waiting = w; co.WaitRealtime = false; co.WaitUntilTime = _time.time + w.Seconds; return;
                case WaitForSecondsRealtime wr:
                    co.Waiting = wr; co.WaitRealtime = true; co.WaitUntilTime = _time.realtimeSinceStartup + wr.Seconds; return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    co.Waiting = wu; return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    co.Waiting = ww; return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.Waiting = other; return;
                default: co.Waiting = y; return;
            }
        }
    }
}
