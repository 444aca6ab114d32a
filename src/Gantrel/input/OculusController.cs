using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The Oculus Go and Gear VR remote as the browser's pointer. The vendor's pointer input module casts
/// its ray while it is active; this component shows or hides the remote and its cursor, keeps the
/// touchpad state for scrolling and turns the Back button into a control event.
/// </summary>
public class OculusController : EnhancedComponent, IControllerPointer, ITouchpadPointer
{
    public const string OBJECT_NAME = "OculusController";
    public const string CURSOR_OBJECT_NAME = "ControllerCursor";
    public const string LEFT_TRACKED_REMOTE_NAME = "LeftTrackedRemote";
    public const string RIGHT_TRACKED_REMOTE_NAME = "RightTrackedRemote";

    private Renderer? _cursorRenderer;
    private TrackedRemote? _leftTrackedRemote;
    private TrackedRemote? _rightTrackedRemote;
    private bool _initialised;

    /// <summary>True between <see cref="Activate"/> and <see cref="Deactivate"/>.</summary>
    public bool IsActive { get; private set; }

    /// <summary>A finger rests on the primary touchpad.</summary>
    public bool IsTouching { get; private set; }

    /// <summary>The remote has no app button that the browser uses; never raised.</summary>
    public event EventHandler? AppButtonPressed
    {
        add { }
        remove { }
    }

    /// <summary>The Back button was released.</summary>
    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    /// <summary>A tracked remote connected or disconnected.</summary>
    public event EventHandler? ConnectionStateChanged;

    public bool IsConnected =>
        (_leftTrackedRemote?.IsConnected ?? false) || (_rightTrackedRemote?.IsConnected ?? false);

    /// <summary>A finger touched the primary touchpad in this frame.</summary>
    public bool TouchDown => HeadsetRuntime.Oculus.TouchpadTouchedDown;

    /// <summary>The finger left the primary touchpad in this frame.</summary>
    public bool TouchUp => HeadsetRuntime.Oculus.TouchpadTouchReleased;

    /// <summary>The touch position in 0..1 from the pad's left and top edges.</summary>
    public Vector2 TouchPos => MapTouchpadPosition(HeadsetRuntime.Oculus.TouchpadPosition);

    /// <summary>The left tracked remote, when the scene has one.</summary>
    public TrackedRemote? LeftTrackedRemote => _leftTrackedRemote;

    /// <summary>The right tracked remote, when the scene has one.</summary>
    public TrackedRemote? RightTrackedRemote => _rightTrackedRemote;

    /// <summary>Creates the controller's scene object and hands the controller to the pointer input module.</summary>
    public static OculusController Instantiate()
    {
        var controller = new SceneObject(OBJECT_NAME).AddComponent<OculusController>();
        controller.Init();
        if (EventSystem.Current.InputModule is OculusPointerInputModule module)
        {
            module.SetController(controller);
        }
        return controller;
    }

    /// <summary>Maps the pad axis (-1..1, y up) to 0..1 with y from the top edge.</summary>
    public static Vector2 MapTouchpadPosition(Vector2 axis) =>
        new(Utils.Map(axis.X, -1f, 1f, 0f, 1f), Utils.Map(-axis.Y, -1f, 1f, 0f, 1f));

    /// <summary>Finds both tracked remotes and the cursor; runs once.</summary>
    public void Init()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        _leftTrackedRemote = FindInScene(LEFT_TRACKED_REMOTE_NAME)?.GetComponent<TrackedRemote>();
        _rightTrackedRemote = FindInScene(RIGHT_TRACKED_REMOTE_NAME)?.GetComponent<TrackedRemote>();
        if (_leftTrackedRemote != null)
        {
            _leftTrackedRemote.ConnectionStateChanged += TrackedRemote_ConnectionStateChanged;
        }
        if (_rightTrackedRemote != null)
        {
            _rightTrackedRemote.ConnectionStateChanged += TrackedRemote_ConnectionStateChanged;
        }
        _cursorRenderer = FindInScene(CURSOR_OBJECT_NAME)?.GetComponent<Renderer>();
    }

    public void Activate()
    {
        _leftTrackedRemote?.SceneObject.SetActive(true);
        _rightTrackedRemote?.SceneObject.SetActive(true);
        if (_cursorRenderer != null)
        {
            _cursorRenderer.Enabled = true;
        }
        IsActive = true;
    }

    public void Deactivate()
    {
        _leftTrackedRemote?.SceneObject.SetActive(false);
        _rightTrackedRemote?.SceneObject.SetActive(false);
        if (_cursorRenderer != null)
        {
            _cursorRenderer.Enabled = false;
        }
        IsActive = false;
    }

    public void SetCursor(CursorType cursorType)
    {
        var material = CursorMaterialHelper.GetCursorMaterial(cursorType);
        if (_cursorRenderer != null && material != null)
        {
            _cursorRenderer.Material = material;
        }
    }

    protected override void Update()
    {
        _leftTrackedRemote?.Poll();
        _rightTrackedRemote?.Poll();

        if (TouchDown)
        {
            IsTouching = true;
        }
        else if (TouchUp)
        {
            IsTouching = false;
        }

        if (HeadsetRuntime.Oculus.BackButtonReleased)
        {
            OnControlEventEmitted(new EventArgs<ControlEvent>(new ControlEvent(ControlEventType.GoBack)));
        }
    }

    protected virtual void OnControlEventEmitted(EventArgs<ControlEvent> e) => ControlEventEmitted?.Invoke(this, e);

    protected virtual void OnConnectionStateChanged() => ConnectionStateChanged?.Invoke(this, EventArgs.Empty);

    private void TrackedRemote_ConnectionStateChanged(object? sender, EventArgs e) => OnConnectionStateChanged();

    // Inactive objects count: the remotes are switched off while gaze is the pointer.
    private static SceneObject? FindInScene(string name) => SceneLookup.Find(name);
}
