namespace Kestrin.Engine.UI;

/// <summary>Receives the press of the pointer on this element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a press that began on this element.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told when the held pointer leaves the element it pressed.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told when the held pointer comes back over the element it pressed.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>Told when a drag starts on this element or inside it.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Told each frame the pointer moves during a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
