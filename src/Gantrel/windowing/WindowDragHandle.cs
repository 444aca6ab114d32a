using System.Numerics;
using Gantrel.Engine;

namespace Gantrel;

/// <summary>
/// A grip of a window frame: turns pointer drags over it into world-space movement deltas, and keeps
/// the cursor in its shape while it is hovered or dragged, even when a drag leaves it.
/// </summary>
public class WindowDragHandle : EnhancedComponent,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string TemplateFilePath = "Window/WindowDragHandle";

    private CursorType _cursorType;
    private bool _isHovering;
    private bool _isDragging;
    private Vector3 _previousPosition;
    private Ray? _previousRay;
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
        _previousPosition = eventData.PointerCurrentRaycast.WorldPosition;
        _previousRay = eventData.Ray;
        if (!_isHovering)
        {
            _unlockCursor = InputManager.SetAndLockCursor(_cursorType);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // The engine repeats drag steps while the pointer rests. Moving the window turns it to face the
        // viewer, which slides the handle under a resting ray: counting that as movement would make the
        // window run on by itself.
        if (_previousRay is { } previousRay && SameRay(previousRay, eventData.Ray))
        {
            return;
        }
        _previousRay = eventData.Ray;
        var position = eventData.PointerCurrentRaycast.WorldPosition;
        if (position == Vector3.Zero)
        {
            // The pointer hits nothing: no movement can be measured, and the last real hit stays the reference.
            return;
        }
        if (_previousPosition != Vector3.Zero)
        {
            var delta = position - _previousPosition;
            if (delta == Vector3.Zero)
            {
                return;
            }
            OnDragged(new DraggedEventArgs(delta));
        }
        _previousPosition = position;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _isDragging = false;
        if (_isHovering)
        {
            // The exit will release the cursor.
            return;
        }
        ReleaseCursor();
    }

    protected virtual void OnDragged(DraggedEventArgs e) => Dragged?.Invoke(this, e);

    private static bool SameRay(Ray a, Ray b) => a.Origin == b.Origin && a.Direction == b.Direction;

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
