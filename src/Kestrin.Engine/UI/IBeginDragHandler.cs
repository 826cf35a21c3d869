namespace Kestrin.Engine.UI;

/// <summary>Told when a drag starts on this element or inside it.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
