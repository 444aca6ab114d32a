using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Shared;

/// <summary>
/// The seven resize grips of a window: the bottom and side edges and the four corners. Its frame has
/// its origin at the content's top-left corner, +x to the viewer's right and +y up, and it is scaled
/// to the window size, so the handles' positions are fractions of the window size.
/// </summary>
public class WindowResizingBorder : EnhancedComponent, IPointerEnterHandler
{
    /// <summary>Height of the top corners above the content's top edge, as a fraction of the window height.</summary>
    public const float TOP_CORNER_HANDLES_Y_POSITION = 0.039f;

    private WindowDragHandle? _bottomResizeHandle;
    private WindowDragHandle? _leftResizeHandle;
    private WindowDragHandle? _rightResizeHandle;
    private WindowDragHandle? _bottomRightResizeHandle;
    private WindowDragHandle? _topRightResizeHandle;
    private WindowDragHandle? _bottomLeftResizeHandle;
    private WindowDragHandle? _topLeftResizeHandle;

    public event EventHandler? PointerEntered;

    public event EventHandler<ResizeRequestedEventArgs>? ResizeRequested;

    /// <summary>The world positions of the four corner handles, taken now.</summary>
    public Rect3D Rect
    {
        get
        {
            RequireHandles();
            return new Rect3D
            {
                TopLeft = _topLeftResizeHandle!.Transform.Position,
                TopRight = _topRightResizeHandle!.Transform.Position,
                BottomRight = _bottomRightResizeHandle!.Transform.Position,
                BottomLeft = _bottomLeftResizeHandle!.Transform.Position,
            };
        }
    }

    /// <summary>Creates the handles.</summary>
    public void Init()
    {
        if (_bottomResizeHandle != null)
        {
            return;
        }
        _bottomResizeHandle = CreateHandle("BottomResizeHandle", new Vector3(0.5f, -1, 0), 0, CursorType.NsResize,
            WindowResizeDirection.Bottom, l => new Vector2(0, -l.Y), corner: false);
        _leftResizeHandle = CreateHandle("LeftResizeHandle", new Vector3(0, -0.5f, 0), 90, CursorType.EwResize,
            WindowResizeDirection.Left, l => new Vector2(-l.X, 0), corner: false);
        _rightResizeHandle = CreateHandle("RightResizeHandle", new Vector3(1, -0.5f, 0), 90, CursorType.EwResize,
            WindowResizeDirection.Right, l => new Vector2(l.X, 0), corner: false);
        _bottomRightResizeHandle = CreateHandle("BottomRightResizeHandle", new Vector3(1, -1, 0), 0, CursorType.NwseResize,
            WindowResizeDirection.BottomRight, l => new Vector2(l.X, -l.Y), corner: true);
        _topRightResizeHandle = CreateHandle("TopRightResizeHandle", new Vector3(1, TOP_CORNER_HANDLES_Y_POSITION, 0), 0,
            CursorType.NeswResize, WindowResizeDirection.TopRight, l => new Vector2(l.X, l.Y), corner: true);
        _bottomLeftResizeHandle = CreateHandle("BottomLeftResizeHandle", new Vector3(0, -1, 0), 0, CursorType.NeswResize,
            WindowResizeDirection.BottomLeft, l => new Vector2(-l.X, -l.Y), corner: true);
        _topLeftResizeHandle = CreateHandle("TopLeftResizeHandle", new Vector3(0, TOP_CORNER_HANDLES_Y_POSITION, 0), 0,
            CursorType.NwseResize, WindowResizeDirection.TopLeft, l => new Vector2(-l.X, l.Y), corner: true);
    }

    /// <summary>Stretches the border to the window size while the handles keep their thickness.</summary>
    public void Resize(float width, float height)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(width, height, scale.Z);
        if (_bottomResizeHandle == null)
        {
            return;
        }
        _bottomResizeHandle.Scale(1, height);
        // Turned a quarter, their x follows the window height and their y the width.
        _leftResizeHandle!.Scale(1, width);
        _rightResizeHandle!.Scale(1, width);
        // All four corners keep their size, not only the bottom-right one, so the frame looks the same
        // at every size.
        _bottomRightResizeHandle!.Scale(width, height);
        _topRightResizeHandle!.Scale(width, height);
        _bottomLeftResizeHandle!.Scale(width, height);
        _topLeftResizeHandle!.Scale(width, height);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => OnPointerEntered(EventArgs.Empty);

    protected virtual void OnPointerEntered(EventArgs e) => PointerEntered?.Invoke(this, e);

    protected virtual void OnResizeRequested(ResizeRequestedEventArgs e) => ResizeRequested?.Invoke(this, e);

    private WindowDragHandle CreateHandle(string name, Vector3 localPosition, float turnDegrees, CursorType cursorType,
        WindowResizeDirection direction, Func<Vector3, Vector2> sizeChange, bool corner)
    {
        var handle = WindowDragHandle.Instantiate(Transform);
        handle.SceneObject.Name = name;
        handle.Transform.LocalPosition = localPosition;
        handle.Transform.LocalRotation = MathUtil.AngleAxis(turnDegrees, Vector3.UnitZ);
        handle.SetCursorType(cursorType);
        if (corner)
        {
            var scale = handle.Transform.LocalScale;
            handle.SetWidth(scale.Y);
            handle.Transform.LocalScale = new Vector3(scale.Y, scale.Y, scale.Z * 2);
            // A square grip gets a square mark: it fills the gap where two edge strips meet.
            var view = handle.Transform.Find(WindowingTemplates.DRAG_HANDLE_VIEW_NAME);
            if (view != null)
            {
                var viewScale = view.LocalScale;
                view.LocalScale = new Vector3(viewScale.Y, viewScale.Y, viewScale.Z);
            }
        }
        handle.Dragged += (_, e) =>
        {
            // The delta along the border's own right and up. The inverse rotation, not the rotation
            // with z mirrored: the two agree only while the window is turned about a single axis, and
            // a window up and to the side of the viewer is turned about two.
            var l = Vector3.Transform(e.PositionDelta, Quaternion.Inverse(Transform.Rotation));
            var change = sizeChange(l);
            OnResizeRequested(new ResizeRequestedEventArgs(direction, change.X, change.Y));
        };
        return handle;
    }

    private void RequireHandles()
    {
        if (_bottomResizeHandle == null)
        {
            throw new InvalidOperationException("The resizing border has no handles yet; call Init first.");
        }
    }
}
