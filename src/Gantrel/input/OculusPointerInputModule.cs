using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The headset vendor's pointer input module: the event system's source of the pointer ray on Oculus
/// devices. While the remote pointer it was handed is active and a remote is connected, the ray comes
/// from that remote and the cursor and laser follow it; otherwise the ray is the head's gaze. Once per
/// frame it lets the pointer scrolling run with what the pointer is over.
/// </summary>
public class OculusPointerInputModule : Component, IPointerInputModule
{
    public const float MAX_CONTROLLER_CURSOR_DISTANCE = 2.0f;
    public const float LASER_LENGTH = 500f;
    public const string LASER_OBJECT_NAME = "LaserLine";

    private OculusController? _controller;
    private SceneObject? _cursor;
    private bool _cursorLookedUp;
    private Renderer? _laser;
    private bool _laserLookedUp;
    private Ray _lastRay;
    private bool _rayFromRemote;
    private OculusRemote _rayRemote;

    /// <summary>How far the pointer ray reaches.</summary>
    public float MaxRayDistance { get; set; } = 100f;

    /// <summary>Width of the laser line in scene units.</summary>
    public float LaserWidth { get; set; } = 0.003f;

    /// <summary>Size of the controller cursor, in scene units per metre of distance from the eyes.</summary>
    public float CursorSizePerMetre { get; set; } = 0.08f;

    public OculusPointerScrollInput ScrollInput { get; } = new();

    /// <summary>The remote pointer this module serves, once it was handed over.</summary>
    public OculusController? Controller => _controller;

    /// <summary>The ray of the last frame came from a remote rather than from the head.</summary>
    public bool IsRayFromController => _rayFromRemote;

    /// <summary>Keeps the remote pointer whose activity decides where the ray comes from.</summary>
    public void SetController(OculusController controller) =>
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));

    protected override void Awake()
    {
        // One module drives the event system; adding it to the scene puts it in charge.
        EventSystem.Current.InputModule = this;
        // A key stops a flick that would otherwise go on sending the page arrow presses.
        InputManager.KeyboardInputReceived += InputManager_KeyboardInputReceived;
    }

    protected override void OnDestroy()
    {
        InputManager.KeyboardInputReceived -= InputManager_KeyboardInputReceived;
        if (EventSystem.Current.InputModule == this)
        {
            EventSystem.Current.InputModule = null;
        }
    }

    public PointerSample? Sample()
    {
        if (!IsActiveAndEnabled)
        {
            return null;
        }
        var runtime = HeadsetRuntime.Oculus;
        _rayFromRemote = false;
        if (_controller is { IsActive: true } && ConnectedRemote(runtime) is { } remote)
        {
            var pose = runtime.GetRemotePose(remote);
            _lastRay = new Ray(pose.Position, pose.Forward);
            _rayFromRemote = true;
            _rayRemote = remote;
            return new PointerSample(_lastRay, runtime.IsTriggerHeld, Vector2.Zero, MaxRayDistance);
        }
        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }
        _lastRay = new Ray(camera.Transform.Position, camera.Transform.Forward);
        return new PointerSample(_lastRay, runtime.IsHeadsetButtonHeld || runtime.IsTriggerHeld, Vector2.Zero, MaxRayDistance);
    }

    // After every component's frame hook, so that the remote's touch state of this frame is known.
    protected override void LateUpdate()
    {
        var data = EventSystem.Current.Data;
        var showController = _rayFromRemote && _controller is { IsActive: true };
        if (showController)
        {
            if (FindCursor() is { } cursor)
            {
                PointerVisuals.PlaceCursor(cursor.Transform, _lastRay, data.PointerCurrentRaycast, MAX_CONTROLLER_CURSOR_DISTANCE, CursorSizePerMetre);
            }
        }
        if (FindLaser() is { } laser)
        {
            laser.Enabled = showController;
            if (showController)
            {
                PointerVisuals.PlaceLine(laser.Transform, LaserStart(), _lastRay.GetPoint(LASER_LENGTH), LaserWidth);
            }
        }

        ScrollInput.HandleScroll(data.PointerCurrentRaycast.SceneObject, data, _controller);
    }

    private void InputManager_KeyboardInputReceived(object? sender, EventArgs<string> e) => ScrollInput.StopScrolling();

    private static OculusRemote? ConnectedRemote(IOculusRuntime runtime)
    {
        if (runtime.IsConnected(OculusRemote.RTrackedRemote))
        {
            return OculusRemote.RTrackedRemote;
        }
        if (runtime.IsConnected(OculusRemote.LTrackedRemote))
        {
            return OculusRemote.LTrackedRemote;
        }
        return null;
    }

    // The line leaves the model the user holds; without a model, the ray's own origin.
    private Vector3 LaserStart()
    {
        var remote = _rayRemote == OculusRemote.RTrackedRemote ? _controller?.RightTrackedRemote : _controller?.LeftTrackedRemote;
        var model = remote?.VisibleModel;
        return model?.Transform.Position ?? _lastRay.Origin;
    }

    private SceneObject? FindCursor()
    {
        if (!_cursorLookedUp)
        {
            _cursor = SceneLookup.Find(OculusController.CURSOR_OBJECT_NAME);
            _cursorLookedUp = true;
        }
        return _cursor is { IsDestroyed: false } ? _cursor : null;
    }

    private Renderer? FindLaser()
    {
        if (!_laserLookedUp)
        {
            _laser = SceneLookup.Find(LASER_OBJECT_NAME)?.GetComponent<Renderer>();
            _laserLookedUp = true;
        }
        return _laser;
    }
}
