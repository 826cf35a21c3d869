namespace Kestrin.Engine.UI;

/// <summary>Receives a press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
