/*
 * Stands in for a clickable scene object, so that a test can tell presses from completed clicks by
 * comparing two counters fed by the engine's pointer events.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;

/// <summary>Counts the pointer presses and clicks it receives.</summary>
internal sealed class ClickTarget : Component, IPointerDownHandler, IPointerClickHandler
{
    public int Downs { get; private set; }

    public int Clicks { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Downs++;

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
