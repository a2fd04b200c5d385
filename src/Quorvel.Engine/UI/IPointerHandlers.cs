namespace Quorvel.Engine.UI;

/// <summary>Receives a press on its object's graphic.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a press that began on its object.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Receives a press and release on its object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Receives the wheel while the pointer is over its object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Receives movement of a press that began on its object.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
