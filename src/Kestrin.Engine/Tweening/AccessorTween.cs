namespace Kestrin.Engine.Tweening;

/// <summary>
/// A tween of one property of a target, read and written through accessors that take the target: the accessors can
/// be static lambdas, cached once, so starting a tween costs the tween object alone and no closures.
/// </summary>
public sealed class AccessorTween<TTarget, T> : Tween where TTarget : class
{
    private readonly TTarget _subject;
    private readonly Func<TTarget, T> _getter;
    private readonly Action<TTarget, T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start;

    public AccessorTween(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration, Ease ease, Func<T, T, float, T> lerp)
        : base(target, duration, ease)
    {
        _subject = target;
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    protected override void Capture() => _start = _getter(_subject);
    protected override void Apply(float p) => _setter(_subject, _lerp(_start, _end, p));
}
