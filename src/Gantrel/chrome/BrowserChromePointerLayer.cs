namespace Gantrel.Chrome;

using Gantrel.Engine.Events;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// The pointer's side of the chrome: a collider over the chrome's surface whose hovers, clicks and
/// scrolls become plain events for the chrome to route. Scrolling over it keeps its inertia.
/// </summary>
public class BrowserChromePointerLayer : EnhancedComponent, IPointerHoverHandler, IScrollSettings, IPointerClickHandler, IScrollHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerContextClickHandler
{
    public event EventHandler<EventArgs<PointerEventData>>? Clicked;

    /// <summary>Raised in every frame in which the pointer rests on the layer.</summary>
    public event EventHandler<EventArgs<PointerEventData>>? Hovered;

    public event EventHandler<EventArgs<PointerEventData>>? Scrolled;

    /// <summary>The trigger went down here and the pointer moved: a drag begins (a click still follows its release).</summary>
    public event EventHandler<EventArgs<PointerEventData>>? DragBegun;

    public event EventHandler<EventArgs<PointerEventData>>? Dragged;

    public event EventHandler<EventArgs<PointerEventData>>? DragEnded;

    /// <summary>A secondary click here: the context menu is asked for.</summary>
    public event EventHandler<EventArgs<PointerEventData>>? ContextClicked;

    public virtual void OnPointerContextClick(PointerEventData eventData) => ContextClicked?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnBeginDrag(PointerEventData eventData) => DragBegun?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnDrag(PointerEventData eventData) => Dragged?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnEndDrag(PointerEventData eventData) => DragEnded?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnPointerHover(PointerEventData eventData) => OnHovered(new EventArgs<PointerEventData>(eventData));

    public virtual bool InertiaOverride => true;

    // A flick that never slowed down would go on scrolling the page (and keep the frame loop busy)
    // until the pad is touched again while pointing here: it slows down as over any other target.
    public virtual float DecelerationRateOverride => OculusPointerScrollInput.DEFAULT_DECELERATION_RATE;

    public virtual void OnPointerClick(PointerEventData eventData) => OnClicked(new EventArgs<PointerEventData>(eventData));

    public virtual void OnScroll(PointerEventData eventData) => OnScrolled(new EventArgs<PointerEventData>(eventData));

    protected virtual void OnClicked(EventArgs<PointerEventData> e) => Clicked?.Invoke(this, e);

    protected virtual void OnHovered(EventArgs<PointerEventData> e) => Hovered?.Invoke(this, e);

    protected virtual void OnScrolled(EventArgs<PointerEventData> e) => Scrolled?.Invoke(this, e);
}
