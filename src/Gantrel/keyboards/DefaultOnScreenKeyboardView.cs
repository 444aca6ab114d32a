namespace Gantrel.Keyboards;

using Gantrel.Engine.Events;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>The panel that shows the keyboard page; it reports every hover and click on it.</summary>
public class DefaultOnScreenKeyboardView : ViewportTextureView, IPointerHoverHandler, IPointerClickHandler
{
    public event EventHandler<EventArgs<PointerEventData>>? Clicked;

    /// <summary>Raised in every frame in which the pointer is over the panel.</summary>
    public event EventHandler<EventArgs<PointerEventData>>? Hovered;

    public void OnPointerHover(PointerEventData eventData) => OnHovered(new EventArgs<PointerEventData>(eventData));

    public void OnPointerClick(PointerEventData eventData) => OnClicked(new EventArgs<PointerEventData>(eventData));

    protected virtual void OnClicked(EventArgs<PointerEventData> e) => Clicked?.Invoke(this, e);

    protected virtual void OnHovered(EventArgs<PointerEventData> e) => Hovered?.Invoke(this, e);
}
