using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;

/// <summary>
/// The state of the emulated headset, read from the mouse and keyboard once per frame: the head (the
/// main camera, turned while the right button is held), the controller held at the eyes and aimed
/// through the mouse, its trigger (left button), its Back or app button (middle button or a key), its
/// touchpad (the wheel) and whether it is connected (a key). The state is brought up to date on the
/// first question of each frame, so every reader in a frame sees the same values whatever the order in
/// which components run.
/// </summary>
public sealed class HeadsetEmulation : Component
{
    public const int TRIGGER_BUTTON = 0;
    public const int HEAD_TURN_BUTTON = 1;
    public const int BACK_OR_APP_BUTTON = 2;
    public const float MAX_PITCH = 80f;

    /// <summary>A right click whose pointer moved less than this (in pixels) asks for a context menu; a longer move only turned the head.</summary>
    public const float CONTEXT_CLICK_SLOP = 4f;

    private readonly EmulatedTouchpad _touchpad = new();
    private readonly List<Transform> _followers = new();
    private long _frame = -1;
    private Quaternion? _baseHeadRotation;
    private Vector2 _previousMouse;
    private float _yaw;
    private float _pitch;
    private TrackedPose _pose;
    private bool _trigger;
    private bool _headsetButton;
    private bool _buttonDown;
    private bool _buttonUp;
    private Vector2? _headTurnPressedAt;
    private float _headTurnTravel;

    public DesktopHeadsetSettings Settings { get; private set; } = new();

    public bool IsControllerConnected { get; private set; }

    /// <summary>
    /// While set (a page's immersive session has the mouse), the head stays where it is and the
    /// trigger, Back and touchpad report nothing to the browser.
    /// </summary>
    public bool InputCaptured { get; set; }

    /// <summary>Raised in every frame hook after the state was read and the followers were moved.</summary>
    public event EventHandler? Updated;

    /// <summary>Raised when the controller connects or disconnects, after the state changed.</summary>
    public event EventHandler? ControllerConnectionToggled;

    public TrackedPose ControllerPose { get { Refresh(); return _pose; } }

    public bool TriggerHeld { get { Refresh(); return _trigger; } }

    public bool HeadsetButtonHeld { get { Refresh(); return _headsetButton; } }

    public bool BackOrAppButtonDown { get { Refresh(); return _buttonDown; } }

    public bool BackOrAppButtonUp { get { Refresh(); return _buttonUp; } }

    public EmulatedTouchpad Touchpad { get { Refresh(); return _touchpad; } }

    /// <summary>Head yaw and pitch in degrees, as turned with the mouse.</summary>
    public Vector2 HeadAngles { get { Refresh(); return new Vector2(_yaw, _pitch); } }

    public void Configure(DesktopHeadsetSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        IsControllerConnected = settings.ControllerConnectedAtStart;
    }

    /// <summary>Objects that are carried along with the controller (its model, its pointer).</summary>
    public void AddFollower(Transform follower) => _followers.Add(follower ?? throw new ArgumentNullException(nameof(follower)));

    public void SetControllerConnected(bool connected)
    {
        if (connected == IsControllerConnected)
        {
            return;
        }
        IsControllerConnected = connected;
        if (!connected)
        {
            _touchpad.Lift();
        }
        ControllerConnectionToggled?.Invoke(this, EventArgs.Empty);
    }

    protected override void Update()
    {
        Refresh();
        foreach (var follower in _followers)
        {
            if (!follower.SceneObject.IsDestroyed)
            {
                follower.Position = _pose.Position;
                follower.Rotation = _pose.Rotation;
            }
        }
        Updated?.Invoke(this, EventArgs.Empty);
    }

    private void Refresh()
    {
        var engine = EngineHost.Current;
        if (_frame == engine.FrameCount)
        {
            return;
        }
        _frame = engine.FrameCount;
        var input = engine.Input;

        if (input.GetKeyDown(Settings.ConnectionKey))
        {
            SetControllerConnected(!IsControllerConnected);
        }

        var camera = Camera.Main;
        var mouse = input.MousePosition;
        if (camera != null)
        {
            if (!InputCaptured)
            {
                TurnHead(camera, input, mouse);
            }
            var (width, height) = engine.ViewSize;
            var ray = camera.ScreenPointToRay(mouse, width, height);
            _pose = new TrackedPose(ray.Origin, MathUtil.LookRotation(ray.Direction, camera.Transform.Up));
        }
        _previousMouse = mouse;

        var connected = IsControllerConnected && !InputCaptured;
        _trigger = connected && input.GetMouseButton(TRIGGER_BUTTON);
        _headsetButton = !connected && !InputCaptured && input.GetMouseButton(TRIGGER_BUTTON);
        _buttonDown = connected && (input.GetMouseButtonDown(BACK_OR_APP_BUTTON) || input.GetKeyDown(Settings.BackOrAppKey));
        _buttonUp = connected && (input.GetMouseButtonUp(BACK_OR_APP_BUTTON) || input.GetKeyUp(Settings.BackOrAppKey));
        _touchpad.Update(connected ? input.MouseScrollDelta : Vector2.Zero, engine.DeltaTime);
        DetectContextClick(engine, input, mouse);
    }

    /// <summary>The right button let go about where it went down: a context click, delivered where the pointer is.</summary>
    private void DetectContextClick(EngineHost engine, InputState input, Vector2 mouse)
    {
        if (input.GetMouseButtonDown(HEAD_TURN_BUTTON))
        {
            _headTurnPressedAt = mouse;
            _headTurnTravel = 0;
        }
        else if (_headTurnPressedAt is { } start)
        {
            _headTurnTravel = MathF.Max(_headTurnTravel, Vector2.Distance(start, mouse));
        }
        if (input.GetMouseButtonUp(HEAD_TURN_BUTTON) && _headTurnPressedAt != null)
        {
            var still = _headTurnTravel < CONTEXT_CLICK_SLOP;
            _headTurnPressedAt = null;
            if (still)
            {
                engine.EventSystem.ContextClick();
            }
        }
    }

    private void TurnHead(Camera camera, InputState input, Vector2 mouse)
    {
        _baseHeadRotation ??= camera.Transform.Rotation;
        if (input.GetMouseButton(HEAD_TURN_BUTTON) && !input.GetMouseButtonDown(HEAD_TURN_BUTTON))
        {
            var moved = mouse - _previousMouse;
            _yaw = Normalize(_yaw + moved.X * Settings.HeadTurnDegreesPerPixel);
            _pitch = Math.Clamp(_pitch + moved.Y * Settings.HeadTurnDegreesPerPixel, -MAX_PITCH, MAX_PITCH);
        }
        // Yaw about the world's up, pitch about the head's own right axis, on top of where the head began.
        camera.Transform.Rotation = MathUtil.AngleAxis(_yaw, Vector3.UnitY) * _baseHeadRotation.Value * MathUtil.AngleAxis(_pitch, Vector3.UnitX);
    }

    private static float Normalize(float degrees) => degrees % 360f;
}
