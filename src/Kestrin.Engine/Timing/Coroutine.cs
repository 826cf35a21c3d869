using System.Collections;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Timing;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    // The routine itself, and below it the routines it yielded, innermost on top; most sequences nest none, so the
    // stack is made on the first nested one.
    private IEnumerator _root;
    private Stack<IEnumerator> _nested;
    internal object Waiting;
    internal double WaitUntilTime;
    internal bool WaitRealtime;
    internal int StartedFrame;
    internal int LastStepFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _root = routine;
    }

    /// <summary>The routine being stepped: the innermost nested one, else the sequence's own; null once all ended.</summary>
    internal IEnumerator Top => _nested is { Count: > 0 } ? _nested.Peek() : _root;

    internal void PushNested(IEnumerator routine) => (_nested ??= new Stack<IEnumerator>()).Push(routine);

    /// <summary>Drops the routine that ended: the innermost nested one, else the sequence's own.</summary>
    internal void PopTop()
    {
        if (_nested is { Count: > 0 }) _nested.Pop();
        else _root = null;
    }

    /// <summary>The component that owns the sequence.</summary>
    public Component Owner { get; }

    /// <summary>False once the sequence has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}
