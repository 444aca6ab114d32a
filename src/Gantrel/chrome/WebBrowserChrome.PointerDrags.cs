using System.Numerics;

namespace Gantrel.Chrome;

using Gantrel.App;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Shared;

/// <summary>
/// A press–drag–release that begins over the viewport goes to the page as what it is: the button goes
/// down where the trigger went down, the page follows the pointer with the button held (selecting text,
/// moving a slider, drawing), and the button comes up where it was let go. The pointer may leave the
/// viewport on the way; the page then sees it at the viewport's nearest edge.
/// </summary>
public partial class WebBrowserChrome
{
    // A drag that began in the viewport is under way.
    private bool _viewportDrag;
    private Vector2 _lastDragPoint;

    public event EventHandler<EventArgs<Vector2>>? ViewportPressed;

    public event EventHandler<EventArgs<Vector2>>? ViewportDragged;

    public event EventHandler<EventArgs<Vector2>>? ViewportReleased;

    private void WirePointerDrags(BrowserChromePointerLayer layer)
    {
        layer.DragBegun += PointerLayer_DragBegun;
        layer.Dragged += PointerLayer_Dragged;
        layer.DragEnded += PointerLayer_DragEnded;
        layer.ContextClicked += PointerLayer_ContextClicked;
        layer.LongPressHandler = PointerLayer_LongPressed;
    }

    private void UnwirePointerDrags(BrowserChromePointerLayer layer)
    {
        layer.DragBegun -= PointerLayer_DragBegun;
        layer.Dragged -= PointerLayer_Dragged;
        layer.DragEnded -= PointerLayer_DragEnded;
        layer.ContextClicked -= PointerLayer_ContextClicked;
        layer.LongPressHandler = null;
    }

    private void PointerLayer_DragBegun(object? sender, EventArgs<PointerEventData> e)
    {
        var press = e.Value.PointerPressRaycast;
        if (press.SceneObject == null || ViewportPoint(PagePoint(press.WorldPosition)) is not { } pressPoint)
        {
            return;
        }
        _viewportDrag = true;
        _lastDragPoint = pressPoint;
        // The engine's first drag event follows at once.
        ViewportPressed?.Invoke(this, new EventArgs<Vector2>(pressPoint));
    }

    private void PointerLayer_Dragged(object? sender, EventArgs<PointerEventData> e)
    {
        if (_viewportDrag && ViewportPointAlong(e.Value.Ray) is { } point)
        {
            _lastDragPoint = point;
            ViewportDragged?.Invoke(this, new EventArgs<Vector2>(point));
        }
    }

    private void PointerLayer_DragEnded(object? sender, EventArgs<PointerEventData> e)
    {
        if (!_viewportDrag)
        {
            return;
        }
        _viewportDrag = false;
        ViewportReleased?.Invoke(this, new EventArgs<Vector2>(_lastDragPoint));
    }

    /// <summary>Where the ray meets the chrome's plane, as fractions of the viewport held to its edges; null when it runs along the plane.</summary>
    private Vector2? ViewportPointAlong(Ray ray)
    {
        var origin = Transform.InverseTransformPoint(ray.Origin);
        var direction = Transform.InverseTransformPoint(ray.Origin + ray.Direction) - origin;
        if (MathF.Abs(direction.Z) < 1e-6f)
        {
            return null;
        }
        var t = -origin.Z / direction.Z;
        if (t < 0)
        {
            return null;
        }
        var local = origin + t * direction;
        var scale = Transform.LocalScale;
        var rect = _currentViewportRect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return null;
        }
        var x = (local.X * scale.X - rect.X) / rect.Width;
        var y = (-local.Y * scale.Y - rect.Y) / rect.Height;
        return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
    }
}
