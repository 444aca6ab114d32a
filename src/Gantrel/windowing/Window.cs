using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// The frame of one floating window: hosts a view, turns title-bar drags into drag events and border
/// drags into resizes, and forwards focus, input and closing to the view.
/// </summary>
/// <remarks>
/// The window faces the viewer with its forward axis, so the viewer's right is its −x. The title bar,
/// the border and the content hang under the position adjuster, which stands at the content's
/// top-left corner so that the window's own origin stays at the content's centre.
/// </remarks>
public class Window : EnhancedComponent
{
    public const string TemplateFilePath = "Window/Window";
    public const float INITIAL_WINDOW_WIDTH = 1.75f;
    public const float INITIAL_WINDOW_HEIGHT = 1.25f;

    private bool _initialized;
    private Transform? _positionAdjuster;
    private WindowTitleBar? _titleBar;
    private WindowResizingBorder? _resizingBorder;
    private IWindowView? _view;
    private float _width;
    private float _height;

    public event EventHandler? Clicked;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler<DraggedEventArgs>? Dragged;

    public event EventHandler? Hovered;

    public event EventHandler? PointerEntered;

    public event EventHandler? Resized;

    public event EventHandler? WindowsCloserRequested;

    public event EventHandler? WindowsFartherRequested;

    public event EventHandler? CurvedWindowsToggleRequested;

    /// <summary>The world positions of the corners, taken now; the top corners sit slightly above the content.</summary>
    public Rect3D Rect => RequireInit(_resizingBorder).Rect;

    public IWindowView? View => _view;

    /// <summary>The content width in scene units.</summary>
    internal float Width => _width;

    /// <summary>The content height in scene units.</summary>
    internal float Height => _height;

    /// <summary>Builds a window from its template under <paramref name="parent"/>, initialised.</summary>
    public static Window Instantiate(Transform parent)
    {
        var root = Resources.Current.Instantiate(TemplateFilePath, parent);
        var window = root.GetComponent<Window>() ?? throw new InvalidOperationException(
            $"The template \"{TemplateFilePath}\" has no Window component on its root.");
        window.Init();
        return window;
    }

    public void Init()
    {
        if (_initialized)
        {
            return;
        }
        _width = 1;
        _height = 1;

        _titleBar = GetChild<WindowTitleBar>();
        _titleBar.Init();
        _titleBar.Dragged += TitleBar_Dragged;
        _titleBar.CloseRequested += TitleBar_CloseRequested;

        _positionAdjuster = GetChild<Transform>("WindowPositionAdjuster");

        _resizingBorder = GetChild<WindowResizingBorder>();
        _resizingBorder.PointerEntered += ResizingBorder_PointerEntered;
        _resizingBorder.ResizeRequested += ResizingBorder_ResizeRequested;
        _resizingBorder.Init();

        _initialized = true;
    }

    /// <summary>Attaches the content and gives the window its initial size, growing right and down.</summary>
    public void SetView(IWindowView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var positionAdjuster = RequireInit(_positionAdjuster);
        _view = view;
        view.Clicked += View_Clicked;
        view.CursorTypeChanged += View_CursorTypeChanged;
        view.Hovered += View_Hovered;
        view.ProgressChanged += View_ProgressChanged;

        view.SetParent(positionAdjuster);
        view.SetPosition(_resizingBorder!.Transform.LocalPosition);

        view.WindowsCloserRequested += View_WindowsCloserRequested;
        view.WindowsFartherRequested += View_WindowsFartherRequested;
        view.CurvedWindowsToggleRequested += (_, e) => CurvedWindowsToggleRequested?.Invoke(this, e);

        Resize(INITIAL_WINDOW_WIDTH, INITIAL_WINDOW_HEIGHT, WindowResizeDirection.BottomRight);
    }

    public void Focus() => RequireView().Focus();

    public void Blur() => RequireView().Blur();

    public void HandleControlEvent(ControlEvent controlEvent) => RequireView().HandleControlEvent(controlEvent);

    public void HandleKeyboardInput(string input) => RequireView().HandleKeyboardInput(input);

    public void HandleInputDevicesChanged() => RequireView().HandleInputDevicesChanged();

    /// <summary>Removes the window with its title bar, border and handles from the scene.</summary>
    public void Destroy() => SceneObject.Destroy(SceneObject);

    /// <summary>
    /// Resizes the content, clamped to the view's minimum, keeping the edges opposite the dragged ones
    /// in place and the window's origin at the content's centre.
    /// </summary>
    internal void Resize(float width, float height, WindowResizeDirection direction)
    {
        var view = RequireView();
        var newWidth = Math.Max(width, view.MinWidth);
        var newHeight = Math.Max(height, view.MinHeight);
        if (newWidth == _width && newHeight == _height)
        {
            return;
        }
        var dw = newWidth - _width;
        var dh = newHeight - _height;
        _width = newWidth;
        _height = newHeight;

        _titleBar!.Resize(newWidth);
        view.Resize(newWidth, newHeight);
        _resizingBorder!.Resize(newWidth, newHeight);

        // The window's −x is the viewer's right: growing to the right moves the centre along −x.
        if (dw != 0)
        {
            var left = direction is WindowResizeDirection.Left or WindowResizeDirection.BottomLeft or WindowResizeDirection.TopLeft;
            Transform.LocalPosition += Vector3.Transform(new Vector3(left ? dw / 2 : -dw / 2, 0, 0), Transform.LocalRotation);
            _positionAdjuster!.LocalPosition += new Vector3(dw / 2, 0, 0);
        }
        if (dh != 0)
        {
            var top = direction is WindowResizeDirection.TopLeft or WindowResizeDirection.TopRight;
            Transform.LocalPosition += Vector3.Transform(new Vector3(0, top ? dh / 2 : -dh / 2, 0), Transform.LocalRotation);
            _positionAdjuster!.LocalPosition += new Vector3(0, dh / 2, 0);
        }
        OnResized(EventArgs.Empty);
    }

    protected virtual void OnClicked(EventArgs e) => Clicked?.Invoke(this, e);

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnDragged(DraggedEventArgs e) => Dragged?.Invoke(this, e);

    protected virtual void OnHovered(EventArgs e) => Hovered?.Invoke(this, e);

    protected virtual void OnPointerEntered(EventArgs e) => PointerEntered?.Invoke(this, e);

    protected virtual void OnResized(EventArgs e) => Resized?.Invoke(this, e);

    protected virtual void OnWindowsCloserRequested(EventArgs e) => WindowsCloserRequested?.Invoke(this, e);

    protected virtual void OnWindowsFartherRequested(EventArgs e) => WindowsFartherRequested?.Invoke(this, e);

    private void View_Clicked(object? sender, EventArgs e) => OnClicked(e);

    private void View_CursorTypeChanged(object? sender, EventArgs<CursorType> e) => OnCursorTypeChanged(e);

    private void View_Hovered(object? sender, EventArgs e) => OnHovered(e);

    private void View_ProgressChanged(object? sender, ProgressChangedEventArgs e) => _titleBar!.HandleProgressChange(e);

    private void View_WindowsCloserRequested(object? sender, EventArgs e) => OnWindowsCloserRequested(e);

    private void View_WindowsFartherRequested(object? sender, EventArgs e) => OnWindowsFartherRequested(e);

    private void TitleBar_Dragged(object? sender, DraggedEventArgs e)
    {
        OnDragged(e);
        OnClicked(EventArgs.Empty);
    }

    private void TitleBar_CloseRequested(object? sender, EventArgs e) => RequireView().Close();

    private void ResizingBorder_PointerEntered(object? sender, EventArgs e) => OnPointerEntered(e);

    private void ResizingBorder_ResizeRequested(object? sender, ResizeRequestedEventArgs e)
    {
        Resize(_width + e.Width, _height + e.Height, e.Direction);
        OnClicked(EventArgs.Empty);
    }

    private IWindowView RequireView() =>
        _view ?? throw new InvalidOperationException("The window has no view yet; call SetView first.");

    private static T RequireInit<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException("The window is not initialised; call Init first.");
}
