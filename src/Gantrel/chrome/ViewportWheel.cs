using System.Numerics;

namespace Gantrel.Chrome;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;

/// <summary>
/// Turns scrolls over the chrome's viewport into wheel turns at the pointer, in CSS pixels: the page
/// then scrolls what lies under the pointer (an inner box, a map) and its own wheel handlers see it.
/// </summary>
internal sealed class ViewportWheel
{
    /// <summary>
    /// CSS pixels a scroll unit turns the page. A finger stroke of a third of the touchpad (what one
    /// notch of a mouse wheel slides it) scrolls about 100 pixels, as a notch does in desktop browsers.
    /// </summary>
    public const float PIXELS_PER_SCROLL_UNIT = 1f / 3f;

    /// <summary>Turns smaller than this are not sent: the end of an inertial scroll would send nothing but noise.</summary>
    public const float MIN_PIXELS = 0.05f;

    private Vector2? _lastPoint;

    /// <summary>
    /// Where in the viewport (fractions, y downwards) the scroll turns the wheel, or null when it is over
    /// the chrome's own controls. A scroll that goes on by its inertia after the pointer left the layer
    /// stays where it last was.
    /// </summary>
    public Vector2? Target(PointerEventData data, SceneObject layer, Func<Vector3, Vector2?> viewportPointOf)
    {
        var hit = data.PointerCurrentRaycast;
        if (hit.IsValid && hit.SceneObject == layer)
        {
            _lastPoint = viewportPointOf(hit.WorldPosition);
        }
        return _lastPoint;
    }

    /// <summary>
    /// The wheel's turn for a scroll delta, or null when it is too small to send. Scroll deltas count up
    /// as positive y and left as positive x, the way a finger slides; the page counts down and right.
    /// </summary>
    public Vector2? Pixels(Vector2 scrollDelta)
    {
        // Subtracted from zero, not negated: no axis turns by minus zero.
        var pixels = Vector2.Zero - scrollDelta * PIXELS_PER_SCROLL_UNIT;
        return MathF.Abs(pixels.X) < MIN_PIXELS && MathF.Abs(pixels.Y) < MIN_PIXELS ? null : pixels;
    }
}
