namespace Gantrel.Chrome;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Scheduling;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// The pointer's side of the chrome: a collider over the chrome's surface whose hovers, clicks and
/// scrolls become plain events for the chrome to route. Scrolling over it keeps its inertia.
/// </summary>
public class BrowserChromePointerLayer : EnhancedComponent, IPointerHoverHandler, IScrollSettings, IPointerClickHandler, IScrollHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerContextClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A trigger held this long without moving asks for the context menu, as a secondary click would.</summary>
    public const float LONG_PRESS_SECONDS = 0.8f;

    private DelayedCall? _longPress;
    // The long press opened the menu: its release is no click.
    private bool _longPressed;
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

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _longPress?.Cancel();
        DragBegun?.Invoke(this, new EventArgs<PointerEventData>(eventData));
    }

    public virtual void OnDrag(PointerEventData eventData) => Dragged?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnEndDrag(PointerEventData eventData) => DragEnded?.Invoke(this, new EventArgs<PointerEventData>(eventData));

    public virtual void OnPointerHover(PointerEventData eventData) => OnHovered(new EventArgs<PointerEventData>(eventData));

    public virtual bool InertiaOverride => true;

    // A flick that never slowed down would go on scrolling the page (and keep the frame loop busy)
    // until the pad is touched again while pointing here: it slows down as over any other target.
    public virtual float DecelerationRateOverride => OculusPointerScrollInput.DEFAULT_DECELERATION_RATE;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        OnClicked(new EventArgs<PointerEventData>(eventData));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _longPress?.Cancel();
        _longPressed = false;
        _longPress = EngineHost.Current.Scheduler.Delay(() => LongPressElapsed(eventData), LONG_PRESS_SECONDS);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _longPress?.Cancel();

    private void LongPressElapsed(PointerEventData eventData)
    {
        _longPress = null;
        if (SceneObject.IsDestroyed || !eventData.IsPressed || eventData.Dragging || eventData.PointerPress != SceneObject)
        {
            return;
        }
        // Where the trigger went down; the pointer has not moved since.
        var asked = new PointerEventData { PointerCurrentRaycast = eventData.PointerPressRaycast };
        _longPressed = LongPressHandler?.Invoke(asked) ?? false;
    }

    /// <summary>Takes a long press (true when it opened a menu, so that the release clicks nothing); none takes it when unset.</summary>
    public Func<PointerEventData, bool>? LongPressHandler { get; set; }

    public virtual void OnScroll(PointerEventData eventData) => OnScrolled(new EventArgs<PointerEventData>(eventData));

    protected virtual void OnClicked(EventArgs<PointerEventData> e) => Clicked?.Invoke(this, e);

    protected virtual void OnHovered(EventArgs<PointerEventData> e) => Hovered?.Invoke(this, e);

    protected virtual void OnScrolled(EventArgs<PointerEventData> e) => Scrolled?.Invoke(this, e);
}
