namespace Gantrel.Engine.Events;

/// <summary>Marker for components that take pointer events.</summary>
public interface IPointerEventHandler
{
}

public interface IPointerEnterHandler : IPointerEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IPointerEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Called in every frame in which the pointer is over the object.</summary>
public interface IPointerHoverHandler : IPointerEventHandler
{
    void OnPointerHover(PointerEventData eventData);
}

public interface IPointerDownHandler : IPointerEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>
/// Goes to the object stored as PointerPress, even if the pointer has since left it, and comes as
/// soon as a drag starts on a different object.
/// </summary>
public interface IPointerUpHandler : IPointerEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IPointerEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>
/// Sent only to the object picked at press time for its IDragHandler, so implementing this
/// interface alone brings no calls.
/// </summary>
public interface IBeginDragHandler : IPointerEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IPointerEventHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IPointerEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IPointerEventHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>A secondary click (one that asks for a context menu) where the pointer is.</summary>
public interface IPointerContextClickHandler : IPointerEventHandler
{
    void OnPointerContextClick(PointerEventData eventData);
}
