using System.Numerics;
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>
/// Moves a visible focus through the buttons a tap could reach, for play without a pointer: the arrow keys go to
/// the nearest button that way, Tab to the next in reading order, Return or Space presses the focused one. Any
/// pointer press or movement puts the focus away. A gamepad reaches it through the same keys.
/// </summary>
public class FocusNavigator : Component
{
    /// <summary>The picture drawn around the focused button (on a canvas in front of everything), hidden without focus.</summary>
    public RectTransform highlight;

    /// <summary>How far the highlight reaches beyond the button on each side, in screen pixels.</summary>
    public float margin = 14f;

    /// <summary>The focused button, null while no focus is shown.</summary>
    public Button Focused { get; private set; }

    /// <summary>True while a focus is shown: Return and Space then belong to it.</summary>
    public bool HasFocus => Focused != null;

    private readonly List<(Button button, Vector2 centre)> _candidates = new();
    private Vector2 _shownCentre, _shownSize;

    protected internal override void Start()
    {
        // The frame lies over the focused button: it must never hide it from the taps it stands for.
        var picture = highlight?.gameObject.GetComponent<Graphic>();
        if (picture != null) picture.raycastTarget = false;
        Clear();
    }

    protected internal override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerDown || input.PointerDelta != Vector2.Zero) { if (Focused != null) Clear(); return; }

        if (Focused != null && (!Focused.isActiveAndEnabled || !Focused.interactable || Focused.IsDestroying)) Clear();
        // A text field being typed in keeps its keys: the arrows move its caret and Return ends the edit.
        var selected = Runtime.Events.currentSelected;
        if (selected != null && selected.GetComponent<InputField>() is { isFocused: true }) { if (Focused != null) Clear(); return; }
        if (input.GetKeyDown(KeyCode.Tab)) Move(Vector2.Zero);
        else if (input.GetKeyDown(KeyCode.Up)) Move(Vector2.UnitY);
        else if (input.GetKeyDown(KeyCode.Down)) Move(-Vector2.UnitY);
        else if (input.GetKeyDown(KeyCode.Left)) Move(-Vector2.UnitX);
        else if (input.GetKeyDown(KeyCode.Right)) Move(Vector2.UnitX);
        else if (Focused != null && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space))) Press();
        Follow();
    }

    /// <summary>Moves the focus: towards a direction, or to the next button in reading order for a zero direction.</summary>
    public void Move(Vector2 direction)
    {
        _candidates.Clear();
        Runtime.Events.CollectReachableButtons(_candidates);
        if (_candidates.Count == 0) { Clear(); return; }
        int current = IndexOf(Focused);
        Focused = current < 0 ? _candidates[First()].button
            : direction == Vector2.Zero ? _candidates[NextInReadingOrder(current)].button
            : _candidates[Nearest(current, direction)].button;
        _candidates.Clear();
    }

    /// <summary>Presses the focused button as a tap would.</summary>
    public void Press()
    {
        var button = Focused;
        if (button == null || !button.interactable || !button.isActiveAndEnabled) return;
        button.onClick.Invoke();
    }

    /// <summary>Puts the focus away.</summary>
    public void Clear()
    {
        Focused = null;
        highlight?.gameObject.SetActive(false);
        _shownSize = Vector2.Zero;
    }

    private int IndexOf(Button button)
    {
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].button == button) return i;
        return -1;
    }

    // Reading order: rows from the top of the screen down (a row is 60 pixels), left to right inside a row.
    private static float ReadingKey(Vector2 centre) => MathF.Round(-centre.Y / 60f) * 100000f + centre.X;

    private int First()
    {
        int best = 0;
        for (int i = 1; i < _candidates.Count; i++) if (ReadingKey(_candidates[i].centre) < ReadingKey(_candidates[best].centre)) best = i;
        return best;
    }

    private int NextInReadingOrder(int current)
    {
        float key = ReadingKey(_candidates[current].centre);
        int next = -1;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float k = ReadingKey(_candidates[i].centre);
            if (k > key && (next < 0 || k < ReadingKey(_candidates[next].centre))) next = i;
        }
        return next >= 0 ? next : First();
    }

    // The closest button on that side, a step sideways counting double; none there keeps the focus where it is.
    private int Nearest(int current, Vector2 direction)
    {
        var from = _candidates[current].centre;
        int best = current;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == current) continue;
            var d = _candidates[i].centre - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    // The highlight keeps to the focused button as it moves or grows; set only when that changed.
    private void Follow()
    {
        if (Focused == null || highlight == null) return;
        var rt = Focused.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        var centre = r.center;
        var size = new Vector2(r.width + 2 * margin, r.height + 2 * margin);
        if (centre == _shownCentre && size == _shownSize && highlight.gameObject.activeSelf) return;
        _shownCentre = centre;
        _shownSize = size;
        highlight.gameObject.SetActive(true);
        highlight.transform.Position = new Vector3(centre.X, centre.Y, 0);
        highlight.sizeDelta = size;
    }
}
