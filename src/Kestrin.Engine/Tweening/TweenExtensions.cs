/*
 * Extension methods that animate a property of a transform, sprite, graphic or camera towards an
 * absolute end value. Each one builds a tween from a getter and a setter and adds it to the
 * TweenManager of the object's runtime, which first steps it on its next Update. The component is
 * passed as the tween's target and its game object as the owner: KillTweens finds tweens by
 * target, while pausing and destruction go by owner. Adding a tween does not stop earlier ones, so
 * two tweens writing the same property both keep running and overwrite each other.
 */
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

    // Static accessors and the tween alone: starting a tween allocates no closures.
    private static Tween Start<TTarget>(GameObject owner, TTarget target, Func<TTarget, float> get, Action<TTarget, float> set, float end, float duration, Ease ease) where TTarget : class =>
        Tweens(owner).Add(new AccessorTween<TTarget, float>(target, get, set, end, duration, ease, MathUtil.Lerp), owner);

    /// <summary>
    /// One overload per value type, because the lerp has to match it; the type of the end value and
    /// of the accessors picks the overload.
    /// </summary>
    private static Tween Start<TTarget>(GameObject owner, TTarget target, Func<TTarget, Vector3> get, Action<TTarget, Vector3> set, Vector3 end, float duration, Ease ease) where TTarget : class =>
        Tweens(owner).Add(new AccessorTween<TTarget, Vector3>(target, get, set, end, duration, ease, MathUtil.Lerp), owner);

    private static Tween Start<TTarget>(GameObject owner, TTarget target, Func<TTarget, Color> get, Action<TTarget, Color> set, Color end, float duration, Ease ease) where TTarget : class =>
        Tweens(owner).Add(new AccessorTween<TTarget, Color>(target, get, set, end, duration, ease, Color.Lerp), owner);

    public static Tween MoveTo(this Transform t, Vector3 world, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.Position, static (t, v) => t.Position = v, world, duration, ease);

    public static Tween MoveLocalTo(this Transform t, Vector3 local, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, local, duration, ease);

    /// <summary>
    /// Each write reads the position again and replaces only X, so a MoveYTo can run alongside:
    /// from (0, 0, 0), MoveXTo 10 and MoveYTo 20 together end at (10, 20, 0). The local copy is
    /// needed because a field of a struct returned by a property can't be assigned.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.Position.X, static (t, v) => { var p = t.Position; p.X = v; t.Position = p; }, x, duration, ease);

    public static Tween MoveYTo(this Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.Position.Y, static (t, v) => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration, ease);

    /// <summary>
    /// Competes with ShakePosition, which writes the same LocalPosition.X.
    /// </summary>
    public static Tween MoveLocalXTo(this Transform t, float x, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.LocalPosition.X, static (t, v) => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration, ease);

    public static Tween MoveLocalYTo(this Transform t, float y, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.LocalPosition.Y, static (t, v) => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration, ease);

    /// <summary>
    /// The end is a scale, not a factor: from (2, 2, 2), a target of (3, 3, 3) ends at 3, not 6.
    /// </summary>
    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.LocalScale, static (t, v) => t.LocalScale = v, scale, duration, ease);

    /// <summary>
    /// Sets all three axes, z included, so a non-uniform scale ends uniform: (1, 2, 1) with 2
    /// becomes (2, 2, 2).
    /// </summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration, Ease ease = Ease.Linear) =>
        t.ScaleTo(new Vector3(scale, scale, scale), duration, ease);

    /// <summary>Rotates about z to an angle in degrees (local).</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration, Ease ease = Ease.Linear) =>
        Start(t.gameObject, t, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, degrees, duration, ease);

    /// <summary>Shakes the rotation about z by up to strength degrees, settling back.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength, int vibrato = 10) =>
        Tweens(t.gameObject).Add(new ShakeTween(t, () => t.LocalRotation, v => t.LocalRotation = v, duration, strength, vibrato), t.gameObject);

    /// <summary>Shakes the position along x and y, settling back.</summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10)
    {
        // Two independent tweens, one per axis. Y gets three more vibrato than X (13 against 10 by
        // default), so the axes don't move in step. Only the X tween is returned, so killing that
        // one leaves Y shaking; KillTweens on the transform reaches both.
        var m = Tweens(t.gameObject);
        m.Add(new ShakeTween(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, duration, strength, vibrato + 3), t.gameObject);
        return m.Add(new ShakeTween(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, duration, strength, vibrato), t.gameObject);
    }

    /// <summary>
    /// Writes the whole colour, alpha included, so it conflicts with a FadeTo running on the same
    /// renderer.
    /// </summary>
    public static Tween ColorTo(this SpriteRenderer r, Color c, float duration, Ease ease = Ease.Linear) =>
        Start(r.gameObject, r, static r => r.color, static (r, v) => r.color = v, c, duration, ease);

    /// <summary>
    /// Takes the current colour at each write and changes only its alpha, so a colour set by other
    /// code during the fade is kept.
    /// </summary>
    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration, Ease ease = Ease.Linear) =>
        Start(r.gameObject, r, static r => r.color.a, static (r, v) => r.color = r.color.WithAlpha(v), alpha, duration, ease);

    public static Tween ColorTo(this Graphic g, Color c, float duration, Ease ease = Ease.Linear) =>
        Start(g.gameObject, g, static g => g.color, static (g, v) => g.color = v, c, duration, ease);

    public static Tween FadeTo(this Graphic g, float alpha, float duration, Ease ease = Ease.Linear) =>
        Start(g.gameObject, g, static g => g.color.a, static (g, v) => g.color = g.color.WithAlpha(v), alpha, duration, ease);

    public static Tween OrthoSizeTo(this Camera c, float size, float duration, Ease ease = Ease.Linear) =>
        Start(c.gameObject, c, static c => c.orthographicSize, static (c, v) => c.orthographicSize = v, size, duration, ease);

    /// <summary>Stops the tweens of a target object (a transform, renderer, graphic or camera).</summary>
    public static int KillTweens(this Component target, bool complete = false) => target.Runtime.Tweens.Kill(target, complete);

    /// <summary>
    /// Matches this transform by reference: a fade on the same object's renderer keeps running,
    /// since its target is the renderer. Returns how many tweens were stopped, so a running
    /// ShakePosition counts as two.
    /// </summary>
    public static int KillTweens(this Transform target, bool complete = false) => target.gameObject.Runtime.Tweens.Kill(target, complete);
}
