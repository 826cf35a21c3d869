namespace Kestrin.Engine.UI;

/// <summary>
/// The components of an object the scene walker needs (the first live one of each kind), found again only when the
/// object's components change.
/// </summary>
internal struct InterfaceParts
{
    public RectTransform Rect;
    public Button Button;
    public RectMask2D Mask;
    public Graphic Graphic;
    public bool HasCanvas;
}
