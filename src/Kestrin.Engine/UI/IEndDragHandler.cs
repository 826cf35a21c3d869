namespace Kestrin.Engine.UI;

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
