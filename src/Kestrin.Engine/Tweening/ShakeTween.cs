/*
 * Adds a fading sine wave to the float captured when the tween starts, driven by the base class's
 * progress.
 */
namespace Kestrin.Engine.Tweening;

/// <summary>Shakes a value around its start with a strength that fades out, then puts it back.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _strength;
    private readonly int _vibrato;
    private float _start;

    public ShakeTween(object target, Func<float> getter, Action<float> setter, float duration, float strength, int vibrato)
        : base(target, duration, Ease.Linear)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        // At least one full swing; at zero the sine would stay flat.
        _vibrato = Math.Max(1, vibrato);
    }

    protected override void Capture() => _start = _getter();

    protected override void Apply(float p)
    {
        // An overshooting ease can pass 1, where fade would turn negative.
        if (p >= 1) { _setter(_start); return; }
        float fade = 1 - p;
        // With vibrato 10, strength 2 and p 0.025 the sine peaks at 1, so the offset is 1.95.
        _setter(_start + MathF.Sin(p * _vibrato * MathF.PI * 2) * _strength * fade);
    }
}
