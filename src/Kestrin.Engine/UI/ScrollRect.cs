using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>
/// A scroll view: dragging inside the viewport moves the content; after release it glides on, slowing by the
/// deceleration rate per second, and at the edges it springs back (elastic), stops (clamped) or runs on (unrestricted).
/// Positions are the content's anchored position in its parent's space (screen pixels under a canvas).
/// It runs in real time, so slow motion does not slow a list. Scrolling allocates nothing.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Rect _prevContentBounds, _prevViewBounds;
    private Rect _viewBounds, _contentBounds;
    private bool _dragging;
    private bool _hasPrev;

    /// <summary>The element that moves (its parent is usually the viewport).</summary>
    public RectTransform content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>About how long, in seconds, elastic content takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Keep gliding after release.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The part of the glide speed left after one second (0.135: it fades within a second or so).</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in pixels per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Called with the content's anchored position each frame it moved.</summary>
    public ValueEvent<Vector2> onValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => viewport ?? RectTransform.Of(gameObject);

    /// <summary>Scroll position per axis from 0 (left, bottom) to 1 (right, top).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        UpdateBounds();
        _pointerStart = ToContentParent(e.position);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        UpdateBounds();
        var position = _contentStart + (ToContentParent(e.position) - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var v = velocity;
        if (!_dragging && (offset != Vector2.Zero || v != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            position.X = Glide(position.X, offset.X, ref v.X, dt);
            position.Y = Glide(position.Y, offset.Y, ref v.Y, dt);
            if (!horizontal) v.X = 0;
            if (!vertical) v.Y = 0;
            if (movementType == MovementType.Clamped)
            {
                var clamp = CalculateOffset(position - content.anchoredPosition);
                position += clamp;
                if (clamp.X != 0) v.X = 0; // glided into the edge: stop there
                if (clamp.Y != 0) v.Y = 0;
            }
            velocity = v;
            SetContentPosition(position);
            UpdateBounds();
        }
        if (_dragging && inertia && _hasPrev)
        {
            // Follow the finger's recent speed, smoothed over a few frames.
            var now = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
        }
        var pos = content.anchoredPosition;
        if (!_hasPrev || pos != _prevPosition || !Same(_contentBounds, _prevContentBounds) || !Same(_viewBounds, _prevViewBounds))
        {
            if (_hasPrev) onValueChanged.Invoke(pos);
            _prevPosition = pos;
            _prevContentBounds = _contentBounds;
            _prevViewBounds = _viewBounds;
            _hasPrev = true;
        }
    }

    private float Glide(float position, float offset, ref float speed, float dt)
    {
        if (movementType == MovementType.Elastic && offset != 0)
        {
            float p = MathUtil.SmoothDamp(position, position + offset, ref speed, elasticity, dt);
            if (MathF.Abs(speed) < 1) speed = 0;
            return p;
        }
        if (!inertia) { speed = 0; return position; }
        speed *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(speed) < 1) speed = 0;
        return position + speed * dt;
    }

    private static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    /// <summary>How far a stretch past the edge actually moves the content: less and less the further it is pulled.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    private Vector2 ToContentParent(Vector2 screen)
    {
        var parent = content.transform.Parent;
        if (parent == null) return screen;
        var p = parent.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>View and content rectangles in the content parent's space; content smaller than the view counts as view-sized, placed by its pivot.</summary>
    private void UpdateBounds()
    {
        var parent = content.transform.Parent;
        var vr = ViewRect;
        var v = vr.rect;
        var a = vr.transform.TransformPoint(new Vector3(v.x, v.y, 0));
        var b = vr.transform.TransformPoint(new Vector3(v.xMax, v.yMax, 0));
        if (parent != null) { a = parent.InverseTransformPoint(a); b = parent.InverseTransformPoint(b); }
        _viewBounds = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

        var c = content.rect;
        var s = content.transform.LocalScale;
        var at = content.anchoredPosition;
        float w = c.width * MathF.Abs(s.X), h = c.height * MathF.Abs(s.Y);
        float x = at.X + c.x * s.X, y = at.Y + c.y * s.Y;
        if (s.X < 0) x -= w;
        if (s.Y < 0) y -= h;
        var pivot = content.pivot;
        float excessX = _viewBounds.width - w, excessY = _viewBounds.height - h;
        if (excessX > 0) { x -= excessX * pivot.X; w = _viewBounds.width; }
        if (excessY > 0) { y -= excessY * pivot.Y; h = _viewBounds.height; }
        _contentBounds = new Rect(x, y, w, h);
    }

    /// <summary>The shift that would bring content moved by delta back inside the view on the scrolling axes.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = _contentBounds.x + delta.X, maxX = _contentBounds.xMax + delta.X;
        float minY = _contentBounds.y + delta.Y, maxY = _contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            if (minX > _viewBounds.x) offset.X = _viewBounds.x - minX;
            else if (maxX < _viewBounds.xMax) offset.X = _viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < _viewBounds.yMax) offset.Y = _viewBounds.yMax - maxY;
            else if (minY > _viewBounds.y) offset.Y = _viewBounds.y - minY;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.x : _viewBounds.y, viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float contentMin = axis == 0 ? _contentBounds.x : _contentBounds.y, contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        if (contentSize - viewSize <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.x : _viewBounds.y, viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float contentMin = axis == 0 ? _contentBounds.x : _contentBounds.y, contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float hidden = contentSize - viewSize;
        float shift = viewMin - value * hidden - contentMin;
        if (MathF.Abs(shift) < 0.01f) return;
        var p = content.anchoredPosition;
        var v = velocity;
        if (axis == 0) { p.X += shift; v.X = 0; } else { p.Y += shift; v.Y = 0; }
        content.anchoredPosition = p;
        velocity = v;
        UpdateBounds();
    }
}
