using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tweening;

/// <summary>Tweens of transforms, sprites, images, texts and cameras.</summary>
public static class TweenExtensions
{
    private static TweenManager Tweens(GameObject o) => o.Runtime.Tweens;

    public static Tween MoveTo(this Transform t, Vector3 world, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.Position, v => t.Position = v, world, duration, ease, t.gameObject);

    public static Tween MoveLocalTo(this Transform t, Vector3 local, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.LocalPosition, v => t.LocalPosition = v, local, duration, ease, t.gameObject);

    public static Tween MoveXTo(this Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration, ease, t.gameObject);

    public static Tween MoveYTo(this Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration, ease, t.gameObject);

    public static Tween MoveLocalXTo(this Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration, ease, t.gameObject);

    public static Tween MoveLocalYTo(this Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration, ease, t.gameObject);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.LocalScale, v => t.LocalScale = v, scale, duration, ease, t.gameObject);

    public static Tween ScaleTo(this Transform t, float scale, float duration, Ease ease = Ease.Linear) =>
        t.ScaleTo(new Vector3(scale, scale, scale), duration, ease);

    /// <summary>Rotates about z to an angle in degrees (local).</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration, Ease ease = Ease.Linear) =>
        Tweens(t.gameObject).To(t, () => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, ease, t.gameObject);

    /// <summary>Shakes the rotation about z by up to strength degrees, settling back.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength, int vibrato = 10) =>
        Tweens(t.gameObject).Add(new ShakeTween(t, () => t.LocalRotation, v => t.LocalRotation = v, duration, strength, vibrato), t.gameObject);

    /// <summary>Shakes the position along x and y, settling back.</summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10)
    {
        var m = Tweens(t.gameObject);
        m.Add(new ShakeTween(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, duration, strength, vibrato + 3), t.gameObject);
        return m.Add(new ShakeTween(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, duration, strength, vibrato), t.gameObject);
    }

    public static Tween ColorTo(this SpriteRenderer r, Color c, float duration, Ease ease = Ease.Linear) =>
        Tweens(r.gameObject).To(r, () => r.color, v => r.color = v, c, duration, ease, r.gameObject);

    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration, Ease ease = Ease.Linear) =>
        Tweens(r.gameObject).To(r, () => r.color.a, v => r.color = r.color.WithAlpha(v), alpha, duration, ease, r.gameObject);

    public static Tween ColorTo(this Graphic g, Color c, float duration, Ease ease = Ease.Linear) =>
        Tweens(g.gameObject).To(g, () => g.color, v => g.color = v, c, duration, ease, g.gameObject);

    public static Tween FadeTo(this Graphic g, float alpha, float duration, Ease ease = Ease.Linear) =>
        Tweens(g.gameObject).To(g, () => g.color.a, v => g.color = g.color.WithAlpha(v), alpha, duration, ease, g.gameObject);

    public static Tween OrthoSizeTo(this Camera c, float size, float duration, Ease ease = Ease.Linear) =>
        Tweens(c.gameObject).To(c, () => c.orthographicSize, v => c.orthographicSize = v, size, duration, ease, c.gameObject);

    /// <summary>Stops the tweens of a target object (a transform, renderer, graphic or camera).</summary>
    public static int KillTweens(this Component target, bool complete = false) => target.Runtime.Tweens.Kill(target, complete);

    public static int KillTweens(this Transform target, bool complete = false) => target.gameObject.Runtime.Tweens.Kill(target, complete);
}
