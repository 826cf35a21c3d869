using System.Numerics;
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.UI;

/// <summary>
/// Routes the pointer to interface elements: the topmost raycast target under a press receives it, the release
/// goes to the same element, a click needs press and release on the same element, and a drag cancels the click.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly SceneWalker _walker;
    private readonly PointerEventData _data = new();
    private GameObject _pressTarget, _clickTarget, _dragTarget, _exitTarget;
    private bool _eligibleForClick, _dragging, _pressOnUI, _insidePress;

    /// <summary>Hit-tests against what the walker finds drawn, so a tap lands on the picture under the finger.</summary>
    public EventSystem(SceneWalker walker) { _walker = walker; }

    public EventSystem(RenderRegistry rendering) : this(new SceneWalker(rendering, new Timing.GameTime())) { }

    /// <summary>The element that has the keyboard focus (a text field), or null.</summary>
    public GameObject currentSelected { get; private set; }

    public void SetSelected(GameObject o)
    {
        if (currentSelected == o) return;
        var old = currentSelected;
        currentSelected = o;
        old?.GetComponent<ISelectable>()?.OnDeselect();
        o?.GetComponent<ISelectable>()?.OnSelect();
    }

    /// <summary>Handles this frame's pointer edges; sets <see cref="InputState.PointerOverUI"/>.</summary>
    public void Process(InputState input)
    {
        var pos = input.PointerPosition;
        _data.position = pos;
        _data.delta = input.PointerDelta;
        if (input.PointerDown) Press(pos);
        if (_pressOnUI) input.PointerOverUI = true;
        // A press on a plain picture inside a scroll view has no press handler but can still start a drag.
        if (input.PointerHeld && (_pressTarget != null || _dragTarget != null) || _dragging) Hold(pos);
        if (input.PointerUp) Release(pos);
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        _pressOnUI = hit != null;
        _data.pressPosition = pos;
        _data.pointerCurrentRaycast = hit;
        _data.dragging = false;
        _dragging = false;
        _pressTarget = Handler<IPointerDownHandler>(hit) ?? Handler<IPointerClickHandler>(hit);
        _clickTarget = Handler<IPointerClickHandler>(hit);
        _dragTarget = Handler<IBeginDragHandler>(hit) ?? Handler<IDragHandler>(hit);
        Send<IInitializePotentialDragHandler>(_dragTarget, static (h, e) => h.OnInitializePotentialDrag(e));
        _exitTarget = Handler<IPointerExitHandler>(hit);
        _insidePress = true;
        _eligibleForClick = true;
        _data.pointerPress = _pressTarget;
        var selectable = Handler<ISelectable>(hit);
        SetSelected(selectable);
        Send<IPointerDownHandler>(_pressTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold(Vector2 pos)
    {
        if (_dragTarget != null && !_dragging && Vector2.Distance(pos, _data.pressPosition) > DragThreshold)
        {
            _dragging = true;
            _data.dragging = true;
            _eligibleForClick = false; // a drag is never also a click
            Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            if (_pressTarget != _dragTarget)
            {
                Send<IPointerUpHandler>(_pressTarget, static (h, e) => h.OnPointerUp(e));
                _pressTarget = null;
            }
        }
        if (_dragging && _data.delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
        if (_exitTarget != null && _pressTarget != null)
        {
            bool inside = IsOver(_exitTarget, pos);
            if (inside != _insidePress)
            {
                _insidePress = inside;
                if (inside) Send<IPointerEnterHandler>(_exitTarget, static (h, e) => h.OnPointerEnter(e));
                else Send<IPointerExitHandler>(_exitTarget, static (h, e) => h.OnPointerExit(e));
            }
        }
    }

    private void Release(Vector2 pos)
    {
        var hit = Raycast(pos);
        _data.pointerCurrentRaycast = hit;
        Send<IPointerUpHandler>(_pressTarget, static (h, e) => h.OnPointerUp(e));
        var clickUp = Handler<IPointerClickHandler>(hit);
        if (_eligibleForClick && _clickTarget != null && clickUp == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        if (_dragging) Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _pressTarget = _clickTarget = _dragTarget = _exitTarget = null;
        _dragging = false;
        _data.dragging = false;
        _pressOnUI = false;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroying || !target.activeInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            // A faulty button is reported like any component's fault; the other handlers and the frame go on.
            try { call(h, _data); }
            catch (Exception e) { comps[i].Runtime.ReportException(comps[i], typeof(T).Name, e); }
        }
    }

    /// <summary>The nearest object from the hit upward that has an enabled component of that kind.</summary>
    private static GameObject Handler<T>(GameObject hit) where T : class
    {
        for (var t = hit?.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// The buttons a tap could reach now: live and interactable, and topmost at their own centre (a shade or a
    /// popup over them hides them). Added to <paramref name="into"/> with their centres, in drawing order.
    /// </summary>
    public void CollectReachableButtons(List<(Button button, Vector2 centre)> into)
    {
        _walker.BuildHits();
        var hits = _walker.List.Hits;
        for (int i = 0; i < hits.Length; i++)
        {
            var target = hits[i].Target;
            var button = target?.GetComponent<Button>();
            if (button == null || !button.interactable || !button.isActiveAndEnabled) continue;
            var centre = (hits[i].A + hits[i].C) / 2;
            if (!hits[i].Contains(centre)) continue;
            GameObject top = null;
            for (int j = hits.Length - 1; j >= 0; j--)
                if (hits[j].Contains(centre)) { top = hits[j].Target; break; }
            if (top == target) into.Add((button, centre));
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null: the last one drawn there.</summary>
    public GameObject Raycast(Vector2 pos)
    {
        // Walked afresh: anything changed since the last frame was drawn (a test building its screen) counts too.
        _walker.BuildHits();
        var hits = _walker.List.Hits;
        for (int i = hits.Length - 1; i >= 0; i--)
            if (hits[i].Contains(pos)) return hits[i].Target;
        return null;
    }

    /// <summary>Whether the pointer is over an element as last drawn (its own rectangle when it catches nothing itself).</summary>
    private bool IsOver(GameObject o, Vector2 pos)
    {
        var hits = _walker.List.Hits;
        for (int i = 0; i < hits.Length; i++)
            if (hits[i].Target == o) return hits[i].Contains(pos);
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.rect;
        QuadMath.Corners(o.transform.LocalToWorld, r.x, r.y, r.xMax, r.yMax, out var a, out var b, out var c, out var d);
        return QuadMath.Contains(a, b, c, d, pos);
    }
}
