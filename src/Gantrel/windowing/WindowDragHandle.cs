using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// A grip of a window frame: turns pointer drags over it into world-space movement deltas, and keeps
/// the cursor in its shape while it is hovered or dragged, even when a drag leaves it.
/// </summary>
/// <remarks>
/// A drag step asks for the move that brings the point grabbed at the press back under the pointer:
/// from where that point is now to where the pointer's ray meets the handle's plane. Measured so, a
/// step never depends on what else the ray hits (another window, the content, nothing), and whatever
/// the last move left over, such as the turn of a window towards the viewer, is made up by the next.
/// </remarks>
public class WindowDragHandle : EnhancedComponent,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string TemplateFilePath = "Window/WindowDragHandle";

    private CursorType _cursorType;
    private bool _isHovering;
    private bool _isDragging;
    private Vector3? _grabbedPoint;
    private Action? _unlockCursor;
    private float _canonicalWidth;
    private float _canonicalHeight;

    public event EventHandler<DraggedEventArgs>? Dragged;

    /// <summary>Builds a handle from its template under <paramref name="parent"/>, initialised.</summary>
    public static WindowDragHandle Instantiate(Transform parent)
    {
        var root = Resources.Current.Instantiate(TemplateFilePath, parent);
        var handle = root.GetComponent<WindowDragHandle>() ?? throw new InvalidOperationException(
            $"The template \"{TemplateFilePath}\" has no WindowDragHandle component on its root.");
        handle.Init();
        return handle;
    }

    /// <summary>Takes the handle's current x and y scale as the size it keeps under a stretched parent.</summary>
    public void Init()
    {
        var scale = Transform.LocalScale;
        _canonicalWidth = scale.X;
        _canonicalHeight = scale.Y;
    }

    public void SetCursorType(CursorType cursorType) => _cursorType = cursorType;

    public void SetWidth(float width)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(width, scale.Y, scale.Z);
        _canonicalWidth = width;
    }

    /// <summary>Undoes the parent's stretch along x and y so that the handle keeps its own size.</summary>
    public void Scale(float parentWidthScale, float parentHeightScale)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(_canonicalWidth / parentWidthScale, _canonicalHeight / parentHeightScale, scale.Z);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _isHovering = true;
        if (!_isDragging)
        {
            _unlockCursor = InputManager.SetAndLockCursor(_cursorType);
        }
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isHovering = false;
        if (_isDragging)
        {
            // The drag keeps the cursor until it ends.
            return;
        }
        ReleaseCursor();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _isDragging = true;
        // The press landed on this handle; the drag may begin only once the pointer has left it.
        var press = eventData.PointerPressRaycast;
        _grabbedPoint = press.IsValid ? Transform.InverseTransformPoint(press.WorldPosition) : null;
        if (!_isHovering)
        {
            _unlockCursor = InputManager.SetAndLockCursor(_cursorType);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_grabbedPoint is not { } grabbed)
        {
            return;
        }
        var from = Transform.TransformPoint(grabbed);
        if (PointOnPlane(eventData.Ray, from, Transform.Forward) is not { } to)
        {
            // The ray runs along the plane or away from it: no movement can be measured.
            return;
        }
        var delta = to - from;
        if (delta == Vector3.Zero)
        {
            return;
        }
        OnDragged(new DraggedEventArgs(delta));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        _grabbedPoint = null;
        if (_isHovering)
        {
            // The exit will release the cursor.
            return;
        }
        ReleaseCursor();
    }

    protected virtual void OnDragged(DraggedEventArgs e) => Dragged?.Invoke(this, e);

    // Rays nearer than this to the plane's direction would put the point far off for a tiny turn.
    private const float MIN_RAY_ANGLE_COSINE = 0.05f;

    /// <summary>Where the ray meets the plane through the point with the normal, or null when it does not ahead of it.</summary>
    internal static Vector3? PointOnPlane(Ray ray, Vector3 point, Vector3 normal)
    {
        var along = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(along) < MIN_RAY_ANGLE_COSINE)
        {
            return null;
        }
        var distance = Vector3.Dot(point - ray.Origin, normal) / along;
        return distance > 0 ? ray.Origin + distance * ray.Direction : null;
    }

    private void ReleaseCursor()
    {
        if (_unlockCursor != null)
        {
            _unlockCursor();
            _unlockCursor = null;
        }
        InputManager.SetCursor(CursorType.Default);
    }
}
