namespace Kestrin.Engine.UI;

/// <summary>Receives the release of a press that began on this element.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
