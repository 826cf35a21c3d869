namespace Kestrin.Engine.UI;

/// <summary>Receives the press of the pointer on this element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
