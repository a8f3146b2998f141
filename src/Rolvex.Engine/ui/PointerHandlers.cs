namespace Rolvex.Engine;

// Components on a UI object (or on an ancestor of the element hit) receive pointer events through these.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Sent to the object that received the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Sent when the pointer leaves an object it was over.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>Sent when the press and the release happen on the same object without the pointer leaving it in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Dragging: begins once the pressed pointer has moved past the drag threshold.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>Mouse wheel over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
