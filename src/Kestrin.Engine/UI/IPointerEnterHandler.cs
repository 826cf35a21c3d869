namespace Kestrin.Engine.UI;

/// <summary>Told when the held pointer comes back over the element it pressed.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
