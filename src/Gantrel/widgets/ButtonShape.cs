namespace Gantrel.Widgets;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;

/// <summary>
/// The visible, clickable part of a <see cref="Button"/>: a renderer with a collider on the same
/// object. It only reports the pointer; the button decides what the colours do.
/// </summary>
public class ButtonShape : EnhancedComponent, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event EventHandler? Clicked;

    public event EventHandler? PointerEntered;

    public event EventHandler? PointerExited;

    /// <summary>The colour of the shape renderer's own material.</summary>
    public Color Color
    {
        get => ShapeRenderer.Material.Color;
        set => ShapeRenderer.Material.Color = value;
    }

    private Renderer ShapeRenderer =>
        GetComponent<Renderer>() ?? throw new InvalidOperationException(
            $"The button shape \"{Name}\" has no renderer; its template must add one next to the shape component.");

    public virtual void OnPointerClick(PointerEventData eventData) => OnClicked(EventArgs.Empty);

    public virtual void OnPointerEnter(PointerEventData eventData) => OnPointerEntered(EventArgs.Empty);

    public virtual void OnPointerExit(PointerEventData eventData) => OnPointerExited(EventArgs.Empty);

    protected virtual void OnClicked(EventArgs e) => Clicked?.Invoke(this, e);

    protected virtual void OnPointerEntered(EventArgs e) => PointerEntered?.Invoke(this, e);

    protected virtual void OnPointerExited(EventArgs e) => PointerExited?.Invoke(this, e);
}
