using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>What the event system tells a handler about a touch on the interface.</summary>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, UiRect TargetRect);

// Any component on an element's object (or the nearest parent with one) may take these.
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Press and release over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>While the pressing finger moves, wherever it goes.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
