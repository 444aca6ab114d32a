using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// Owns every window in the scene: places new ones, keeps exactly one active, slides windows over the
/// guide sphere around the viewer when they are dragged, moves them all closer or farther, routes the
/// input that is meant for no window in particular to the active one, and keeps the on-screen
/// keyboard just below the active window.
/// </summary>
/// <remarks>
/// Windows on the guide each face the viewer (see <see cref="Facing"/>), so two that overlap on screen
/// may cross in space. Each window is therefore drawn in a depth layer of its own, stacked in the order
/// the windows were last raised: a window comes to the front when it is added, clicked, dragged or
/// resized, or made active because the active one closed. Merely pointing at a window makes it active
/// without raising it, so that the pointer passing over the windows does not shuffle them.
/// </remarks>
public class WindowManager : EnhancedComponent
{
    public const float DEFAULT_WINDOW_DISTANCE = 1.0f;
    public const float LOW_RESOLUTION_DEFAULT_WINDOW_DISTANCE = 0.8f;
    public const int LOW_RESOLUTION_CUTOFF = 1500;
    public const float WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE = 0.05f;

    public const string WINDOW_POSITION_GUIDE_NAME = "WindowPositionGuide";
    public const string MOVE_WINDOWS_CLOSER_CHORD = "cmd+shift+=";
    public const string MOVE_WINDOWS_FARTHER_CHORD = "cmd+shift+-";
    public const string LAST_WINDOW_MESSAGE = "Can't close the last window, because the user wouldn't know what the heck to do.";

    private const float PROBE_LENGTH = 100f;
    private const float KEYBOARD_EXTRAPOLATION_FACTOR = 1.1f;
    private static readonly Vector3 FirstWindowLocalPosition = new(0, 0, 1);
    private static readonly Vector3 NewWindowOffset = new(-0.4f, -0.25f, 0.01f);

    // Insertion-ordered: the earliest window takes over when the active one closes.
    private readonly List<KeyValuePair<IWindowView, Window>> _windows = new();
    // Bottom to top: the window drawn over all others is last.
    private readonly List<Window> _stack = new();
    private Window? _activeWindow;
    private Camera? _camera;
    private SphereCollider? _windowPositionGuideCollider;
    private bool _started;

    public Window? ActiveWindow => _activeWindow;

    /// <summary>How a window put on the guide is turned; towards the viewer's head unless set otherwise.</summary>
    public WindowFacing Facing { get; set; } = WindowFacing.ViewerPosition;

    /// <summary>
    /// Whether windows are drawn as sections of a cylinder around the viewer (see <see cref="CurvedSurface"/>)
    /// rather than flat; pointing, dragging and resizing work on them alike.
    /// </summary>
    public bool CurvedWindows
    {
        get => _curvedWindows;
        set
        {
            _curvedWindows = value;
            foreach (var window in _stack)
            {
                if (window.SceneObject.GetComponent<CurvedSurface>() is { } surface)
                {
                    surface.Enabled = value;
                }
            }
        }
    }

    private bool _curvedWindows;

    /// <summary>The windows in the order they were added.</summary>
    internal IReadOnlyList<Window> Windows => _windows.Select(pair => pair.Value).ToList();

    /// <summary>The windows from the one drawn lowest to the one drawn over all others.</summary>
    internal IReadOnlyList<Window> Stack => _stack.ToList();

    /// <summary>The current window distance: the radius of the guide sphere.</summary>
    internal float GuideRadius
    {
        get => RequireStarted(_windowPositionGuideCollider).Radius;
        set
        {
            EnsureStarted();
            _windowPositionGuideCollider!.Radius = value;
        }
    }

    /// <summary>Puts the view's window back where a saved session had it, at its saved size.</summary>
    internal void PlaceRestoredWindow(IWindowView view, Vector3 localPosition, Quaternion localRotation, float width, float height)
    {
        var window = WindowOf(view);
        window.Resize(width, height, WindowResizeDirection.BottomRight);
        window.Transform.LocalPosition = localPosition;
        window.Transform.LocalRotation = localRotation;
        UpdateOnScreenKeyboardPosition();
    }

    /// <summary>Makes the view's window the active one, drawn over the others.</summary>
    internal void ActivateWindowOf(IWindowView view)
    {
        var window = WindowOf(view);
        Raise(window);
        Activate(window);
    }

    private Window WindowOf(IWindowView view) =>
        _windows.FirstOrDefault(pair => ReferenceEquals(pair.Key, view)).Value
        ?? throw new KeyNotFoundException("The view has no window; it was never added or is already closed.");

    /// <summary>Creates a window for the view, places it and makes it active.</summary>
    public void AddWindowForView(IWindowView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        EnsureStarted();
        var window = Window.Instantiate(Transform);
        window.SetView(view);
        PlaceNewWindow(window);
        _windows.Add(new KeyValuePair<IWindowView, Window>(view, window));
        window.SceneObject.AddComponent<DepthLayer>();
        window.SceneObject.AddComponent<CurvedSurface>().Enabled = _curvedWindows;
        Attach(window);
        Raise(window);
        Activate(window);
    }

    /// <summary>Removes and destroys the view's window; the last window is never removed.</summary>
    public void RemoveWindowForView(IWindowView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_windows.Count == 1)
        {
            throw new LastWindowException(LAST_WINDOW_MESSAGE);
        }
        var index = _windows.FindIndex(pair => ReferenceEquals(pair.Key, view));
        if (index < 0)
        {
            throw new KeyNotFoundException("The view has no window; it was never added or is already closed.");
        }
        var window = _windows[index].Value;
        if (window == _activeWindow)
        {
            _activeWindow = null;
            var next = _windows.First(pair => pair.Value != window).Value;
            Raise(next);
            Activate(next);
        }
        _windows.RemoveAt(index);
        _stack.Remove(window);
        Restack();
        Detach(window);
        window.Destroy();
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (!_started)
        {
            return;
        }
        // The input hub outlives any one scene; a destroyed manager must not keep hearing it.
        InputManager.ControlEventEmitted -= InputManager_ControlEventEmitted;
        InputManager.KeyboardInputReceived -= InputManager_KeyboardInputReceived;
        InputManager.ActivePointerTypeChanged -= InputManager_ActivePointerTypeChanged;
        InputManager.InputDevicesChanged -= InputManager_InputDevicesChanged;
    }

    // The start-up code may hand over the first view in the same frame the manager was created,
    // before the engine has run Start: whatever comes first sets the manager up.
    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        _camera = Camera.Main ?? throw new InvalidOperationException(
            "The window manager needs the main camera (a Camera tagged \"MainCamera\") in the scene.");
        _windowPositionGuideCollider = GetChild<SphereCollider>(WINDOW_POSITION_GUIDE_NAME);
        _windowPositionGuideCollider.Radius = Application.DisplayWidth >= LOW_RESOLUTION_CUTOFF
            ? DEFAULT_WINDOW_DISTANCE
            : LOW_RESOLUTION_DEFAULT_WINDOW_DISTANCE;
        InputManager.ControlEventEmitted += InputManager_ControlEventEmitted;
        InputManager.KeyboardInputReceived += InputManager_KeyboardInputReceived;
        InputManager.ActivePointerTypeChanged += InputManager_ActivePointerTypeChanged;
        InputManager.InputDevicesChanged += InputManager_InputDevicesChanged;
    }

    private void PlaceNewWindow(Window window)
    {
        if (_activeWindow is { } active)
        {
            var activeTransform = active.Transform;
            window.Transform.LocalPosition = activeTransform.LocalPosition +
                                             Vector3.Transform(NewWindowOffset, activeTransform.LocalRotation);
            // Parallel to the active one and a little in front of it; its first drag puts it on the
            // guide. Snapped at once, it would turn to face the viewer from off the middle of the view,
            // where a window this wide is drawn stretched over most of the screen.
            window.Transform.Rotation = activeTransform.LocalRotation;
        }
        else
        {
            window.Transform.LocalPosition = FirstWindowLocalPosition;
            SnapWindow(window);
        }
    }

    private void Attach(Window window)
    {
        window.Clicked += Window_Clicked;
        window.Hovered += Window_Hovered;
        window.PointerEntered += Window_PointerEntered;
        window.Dragged += Window_Dragged;
        window.CursorTypeChanged += Window_CursorTypeChanged;
        window.Resized += Window_Resized;
        window.WindowsCloserRequested += Window_WindowsCloserRequested;
        window.WindowsFartherRequested += Window_WindowsFartherRequested;
        window.CurvedWindowsToggleRequested += Window_CurvedWindowsToggleRequested;
    }

    private void Detach(Window window)
    {
        window.Clicked -= Window_Clicked;
        window.Hovered -= Window_Hovered;
        window.PointerEntered -= Window_PointerEntered;
        window.Dragged -= Window_Dragged;
        window.CursorTypeChanged -= Window_CursorTypeChanged;
        window.Resized -= Window_Resized;
        window.WindowsCloserRequested -= Window_WindowsCloserRequested;
        window.WindowsFartherRequested -= Window_WindowsFartherRequested;
        window.CurvedWindowsToggleRequested -= Window_CurvedWindowsToggleRequested;
    }

    private void Activate(Window window)
    {
        if (window == _activeWindow)
        {
            return;
        }
        _activeWindow?.Blur();
        window.Focus();
        _activeWindow = window;
        UpdateOnScreenKeyboardPosition();
    }

    /// <summary>Draws the window over all others, and lets the pointer meet it first.</summary>
    private void Raise(Window window)
    {
        _stack.Remove(window);
        _stack.Add(window);
        Restack();
    }

    private void Restack()
    {
        for (var i = 0; i < _stack.Count; i++)
        {
            _stack[i].SceneObject.GetComponent<DepthLayer>()!.Order = i + 1;
        }
    }

    /// <summary>
    /// Puts the window's centre on the guide sphere in the direction of its position moved by the
    /// delta, turned as <see cref="Facing"/> says. A probe that misses the guide leaves the window where it is.
    /// </summary>
    private void MoveWindowAlongGuide(Window window, Vector3 delta)
    {
        var target = window.Transform.Position + delta;
        var viewer = _camera!.Transform.Position;
        var toTarget = target - viewer;
        if (toTarget.LengthSquared() > 0 && ProbeGuide(viewer, Vector3.Normalize(toTarget)) is { } point)
        {
            window.Transform.Position = point;
            Facing.TurnToViewer(window.Transform, _camera.Transform);
        }
        UpdateOnScreenKeyboardPosition();
    }

    /// <summary>Moves the window at its depth, parallel to the screen (see <see cref="ViewPlaneDrag"/>), and lays it parallel to the view.</summary>
    private void MoveWindowInViewPlane(Window window, Vector3 delta)
    {
        var head = _camera!.Transform;
        window.Transform.Position = ViewPlaneDrag.Move(window.Transform.Position, delta, head);
        Facing.TurnToViewer(window.Transform, head);
        UpdateOnScreenKeyboardPosition();
    }

    /// <summary>Where the guide lies from the viewer in the direction, or null when the probe misses it.</summary>
    private Vector3? ProbeGuide(Vector3 viewer, Vector3 direction)
    {
        // From outside the sphere back towards the viewer: a ray that starts inside would not hit it.
        var probe = new Ray(viewer + PROBE_LENGTH * direction, -direction);
        return _windowPositionGuideCollider!.Raycast(probe, out var hit, PROBE_LENGTH) ? hit.Point : null;
    }

    private void SnapWindow(Window window) => MoveWindowAlongGuide(window, Vector3.Zero);

    private void MoveWindowsCloser()
    {
        var guide = _windowPositionGuideCollider!;
        if (guide.Radius > WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE)
        {
            guide.Radius -= WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE;
            MoveAllWindowsRadially(-WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE);
        }
    }

    private void MoveWindowsFarther()
    {
        _windowPositionGuideCollider!.Radius += WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE;
        MoveAllWindowsRadially(WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE);
    }

    /// <summary>
    /// Moves each window along its own line from the viewer by the guide's change, keeping its turn: a
    /// window on the guide stays on it, facing the viewer, and one a resize left a little off the guide
    /// (and turned a little from the viewer) keeps that offset and turn, so that farther then closer
    /// puts every window back exactly as it was.
    /// </summary>
    private void MoveAllWindowsRadially(float change)
    {
        var viewer = _camera!.Transform.Position;
        foreach (var pair in _windows.ToArray())
        {
            var transform = pair.Value.Transform;
            var offset = transform.Position - viewer;
            var distance = offset.Length();
            // As for a snap, a probe that misses the guide leaves the window where it is.
            if (distance <= 0 || distance + change <= 0 || ProbeGuide(viewer, offset / distance) == null)
            {
                continue;
            }
            transform.Position = viewer + offset * ((distance + change) / distance);
        }
        UpdateOnScreenKeyboardPosition();
    }

    /// <summary>Places the on-screen keyboard on the active window's vertical centre line, just below it.</summary>
    private void UpdateOnScreenKeyboardPosition()
    {
        if (_activeWindow == null)
        {
            return;
        }
        var rect = _activeWindow.Rect;
        var top = rect.Top;
        var bottom = rect.Bottom;
        InputManager.SetOnScreenKeyboardPosition(top + (bottom - top) * KEYBOARD_EXTRAPOLATION_FACTOR);
    }

    private void InputManager_ControlEventEmitted(object? sender, EventArgs<ControlEvent> e) =>
        _activeWindow?.HandleControlEvent(e.Value);

    private void InputManager_KeyboardInputReceived(object? sender, EventArgs<string> e)
    {
        switch (e.Value)
        {
            case MOVE_WINDOWS_CLOSER_CHORD:
                MoveWindowsCloser();
                break;
            case MOVE_WINDOWS_FARTHER_CHORD:
                MoveWindowsFarther();
                break;
            default:
                _activeWindow?.HandleKeyboardInput(e.Value);
                break;
        }
    }

    private void InputManager_ActivePointerTypeChanged(object? sender, EventArgs e) => HandleInputDevicesChanged();

    private void InputManager_InputDevicesChanged(object? sender, EventArgs e) => HandleInputDevicesChanged();

    private void HandleInputDevicesChanged()
    {
        UpdateOnScreenKeyboardPosition();
        _activeWindow?.HandleInputDevicesChanged();
    }

    // Title-bar drags and border resizes arrive here too, as clicks.
    private void Window_Clicked(object? sender, EventArgs e)
    {
        var window = (Window)sender!;
        Raise(window);
        Activate(window);
    }

    private void Window_Hovered(object? sender, EventArgs e) => Activate((Window)sender!);

    private void Window_PointerEntered(object? sender, EventArgs e) => Activate((Window)sender!);

    private void Window_Dragged(object? sender, DraggedEventArgs e)
    {
        var window = (Window)sender!;
        if (Facing == WindowFacing.ImagePlane)
        {
            MoveWindowInViewPlane(window, e.PositionDelta);
        }
        else
        {
            MoveWindowAlongGuide(window, e.PositionDelta);
        }
        Activate(window);
    }

    private void Window_CursorTypeChanged(object? sender, EventArgs<CursorType> e)
    {
        if (sender == _activeWindow)
        {
            InputManager.SetCursor(e.Value);
        }
    }

    // The window keeps its plane: turned to face the viewer about its new centre, the edge opposite
    // the dragged one would swing away, and the dragged one would run ahead of the pointer (nearer the
    // viewer, it looks larger). Its next move along the guide turns it to face the viewer again.
    private void Window_Resized(object? sender, EventArgs e) => UpdateOnScreenKeyboardPosition();

    private void Window_WindowsCloserRequested(object? sender, EventArgs e) => MoveWindowsCloser();

    private void Window_WindowsFartherRequested(object? sender, EventArgs e) => MoveWindowsFarther();

    private void Window_CurvedWindowsToggleRequested(object? sender, EventArgs e) => CurvedWindows = !CurvedWindows;

    private static T RequireStarted<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException("The window manager has not started yet.");
}
