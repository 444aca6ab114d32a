/*
 * Turns pointer events into a repaint of the object's Renderer and a Clicked event that the
 * button's builder subscribes to.
 */
namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;

/// <summary>A button of a dialog in the scene: lighter while pointed at, acts when clicked.</summary>
public sealed class DialogButton : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Setting this repaints nothing: a builder calls Paint afterwards, or the colour first shows
    /// when the pointer leaves.
    /// </summary>
    public Color NormalColor { get; set; } = new(0.25f, 0.27f, 0.32f, 1f);

    public Color HoverColor { get; set; } = new(0.38f, 0.52f, 0.85f, 1f);

    public event EventHandler? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke(this, EventArgs.Empty);

    public void OnPointerEnter(PointerEventData eventData) => Paint(HoverColor);

    public void OnPointerExit(PointerEventData eventData) => Paint(NormalColor);

    public void Paint(Color color)
    {
        // Without a Renderer the paint is skipped, and Clicked is still raised.
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.Material.Color = color;
        }
    }
}
