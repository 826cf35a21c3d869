using System.Text;
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>
/// A one-line text field. A press on it gives it the focus (the event system's selection); while focused it takes
/// the typed characters, Backspace removes the last one and Return ends the edit. Password fields show '*'.
/// Put it on an element with a raycast-target graphic so presses reach it.
/// </summary>
public class InputField : Component, ISelectable
{
    public const char MaskCharacter = '*';

    private readonly StringBuilder _edit = new();
    private string _text = "";
    private bool _interactable = true;
    private ContentType _contentType;
    private int _characterLimit;
    private bool _ending;

    /// <summary>The entered text (never the mask).</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown while the field is empty (usually a grey text).</summary>
    public Graphic placeholder { get; set; }

    /// <summary>The text element that shows the entered (or masked) text.</summary>
    public Text textComponent { get; set; }

    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, notify: true); }
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, notify: true); }
    }

    /// <summary>A field that is not interactable takes no focus and no typing; it loses the focus it had.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && isFocused) DeactivateInputField();
        }
    }

    /// <summary>True while the field takes typing.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Blinks twice a second while focused; the renderer draws the caret after the text when true.</summary>
    public bool caretVisible => isFocused && ((long)(Time.unscaledTime * 2)) % 2 == 0;

    /// <summary>Called with the new text whenever it changes.</summary>
    public ValueEvent<string> onValueChanged { get; } = new();

    /// <summary>Called with the text when an edit ends (Return, or the focus moving elsewhere).</summary>
    public ValueEvent<string> onEndEdit { get; } = new();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
    }

    /// <summary>Gives the field the focus, as a press on it does.</summary>
    public void ActivateInputField()
    {
        if (!_interactable || !isActiveAndEnabled) return;
        if (Runtime.Events.currentSelected != gameObject) Runtime.Events.SetSelected(gameObject);
        else isFocused = true;
    }

    /// <summary>Ends the edit: the field loses the focus and reports its text to <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused || _ending) return;
        _ending = true;
        try
        {
            isFocused = false;
            if (Runtime.Events.currentSelected == gameObject) Runtime.Events.SetSelected(null);
            onEndEdit.Invoke(_text);
        }
        finally { _ending = false; }
    }

    void ISelectable.OnSelect()
    {
        if (_interactable && isActiveAndEnabled) isFocused = true;
    }

    void ISelectable.OnDeselect() => DeactivateInputField();

    protected internal override void Update()
    {
        if (!isFocused) return;
        var input = Runtime.Input;
        bool changed = false;
        if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
        {
            _edit.Clear().Append(_text, 0, _text.Length - 1);
            changed = true;
        }
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            if (!changed) _edit.Clear().Append(_text);
            for (int i = 0; i < typed.Length; i++)
                if (Accepts(typed[i], _edit.Length) && (_characterLimit == 0 || _edit.Length < _characterLimit))
                {
                    _edit.Append(typed[i]);
                    changed = true;
                }
        }
        if (changed) SetText(_edit.ToString(), notify: true);
        if (input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c)) return false;
        return _contentType != ContentType.IntegerNumber || char.IsAsciiDigit(c) || (c == '-' && position == 0);
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        // What code sets obeys the same rules as what the player types.
        _edit.Clear();
        for (int i = 0; i < value.Length && (_characterLimit == 0 || _edit.Length < _characterLimit); i++)
            if (Accepts(value[i], _edit.Length)) _edit.Append(value[i]);
        var clean = _edit.Length == value.Length ? value : _edit.ToString();
        if (clean == _text) { Refresh(); return; }
        _text = clean;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>The text as shown: the entry, or one mask character per character for passwords.</summary>
    public string DisplayedText => _contentType == ContentType.Password ? new string(MaskCharacter, _text.Length) : _text;

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = DisplayedText;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }
}
