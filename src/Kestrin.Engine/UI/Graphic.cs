using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.UI;

/// <summary>Base of drawn interface elements: a colour, a material and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform _rect;

    public Color color { get; set; } = Color.White;

    /// <summary>Catches pointer presses (and blocks what lies behind it).</summary>
    public bool raycastTarget { get; set; } = true;

    public Material material { get; set; }

    public RectTransform rectTransform => _rect ??= RectTransform.Of(gameObject);

    /// <summary>The canvas this element draws on.</summary>
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>();
}
