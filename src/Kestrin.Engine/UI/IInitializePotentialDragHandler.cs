namespace Kestrin.Engine.UI;

/// <summary>Told when a press lands on or inside this element and might become a drag (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}
