using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>
/// An on/off switch: a tap flips it, its picture shows the state (knob right and lit when on), and the listener
/// hears the new state. A screen that restores a saved state sets it without notifying.
/// </summary>
public class ToggleSwitch : Component
{
    /// <summary>The picture that shows the state.</summary>
    public Image image;

    /// <summary>The pictures for on and off.</summary>
    public Sprite onSprite, offSprite;

    /// <summary>Called with the new state after a tap.</summary>
    public Action<bool> onValueChanged;

    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { ShowState(); return; }
            _isOn = value;
            ShowState();
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Shows a state without telling the listener (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    /// <summary>The switch's button: flips the state.</summary>
    public void Toggle() => isOn = !_isOn;

    protected override void Awake() => ShowState();

    private void ShowState()
    {
        if (image != null) image.sprite = _isOn ? onSprite : offSprite;
    }
}
