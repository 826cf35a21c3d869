namespace Kestrin.Engine.UI;

/// <summary>Told when the held pointer leaves the element it pressed.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
