using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>A pressable element: tints its graphic while pressed or disabled and calls its click listeners.</summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _pressed;

    public bool interactable { get; set; } = true;
    public ClickEvent onClick { get; } = new();

    /// <summary>The graphic tinted by state (the object's own by default).</summary>
    public Graphic targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.White;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    /// <summary>Shrinks slightly while pressed, which reads well on a phone-sized layout.</summary>
    public bool pressScale { get; set; } = true;

    public bool IsPressed => _pressed;

    /// <summary>The tint the graphic is drawn with for the current state.</summary>
    public Color StateTint => !interactable ? disabledColor : _pressed ? pressedColor : normalColor;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData e) { if (interactable) _pressed = true; }
    public void OnPointerUp(PointerEventData e) => _pressed = false;
    public void OnPointerExit(PointerEventData e) => _pressed = false;
    public void OnPointerEnter(PointerEventData e) { if (interactable) _pressed = true; }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    protected internal override void OnDisable() => _pressed = false;
}
