namespace Kestrin.Engine.Tweening;

/// <summary>A tween of any value between its value at start and an end value, through a lerp function.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start;

    public ValueTween(object target, Func<T> getter, Action<T> setter, T end, float duration, Ease ease, Func<T, T, float, T> lerp)
        : base(target, duration, ease)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    protected override void Capture() => _start = _getter();
    protected override void Apply(float p) => _setter(_lerp(_start, _end, p));
}
