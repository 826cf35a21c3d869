using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>
/// The rectangle of an interface element. Under a canvas, world units are screen pixels (y from the bottom);
/// the object's local position is the position of its pivot relative to the parent's pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Normalised pivot: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition
    {
        get { var p = transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => transform.LocalPosition = new Vector3(value.X, value.Y, transform.LocalPosition.Z);
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect => new(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>The rectangle in screen pixels (rotation ignored).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = rect;
            var a = transform.TransformPoint(new Vector3(r.x, r.y, 0));
            var b = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            return new Rect(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>Whether a screen point (y from the bottom) falls inside.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The element's rectangle of an object, adding one with the given size if it has none.</summary>
    public static RectTransform Of(GameObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt ?? o.AddComponent<RectTransform>();
    }
}
