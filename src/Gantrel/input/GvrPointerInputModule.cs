using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The Google VR pointer input module: the event system's source of the pointer ray on Daydream
/// devices. It casts from whichever pointer was made current (the controller's laser or the gaze
/// reticle); the keyboard click counts as that pointer's trigger, so Shift+Enter or Ctrl+Enter press,
/// drag and click like the trigger does. The controller's touchpad scrolls with the same dead zones and
/// inertia as on the Oculus remote.
/// </summary>
public class GvrPointerInputModule : Component, IPointerInputModule
{
    private IInput? _input;
    private Ray _lastRay;
    private bool _sampled;

    /// <summary>The pointer the ray comes from.</summary>
    public GvrBasePointer? Pointer { get; set; }

    public float MaxRayDistance { get; set; } = 100f;

    public OculusPointerScrollInput ScrollInput { get; } = new();

    protected override void Awake()
    {
        _input = InputFactory.GetInstance();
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
        _sampled = false;
        var pointer = Pointer;
        if (!IsActiveAndEnabled || pointer == null || !pointer.IsActiveAndEnabled || pointer.GetPointerRay() is not { } ray)
        {
            return null;
        }
        _lastRay = ray;
        _sampled = true;
        var keyboardClick = _input != null && (_input.GetMouseButtonDown() || _input.GetMouseButton());
        return new PointerSample(ray, pointer.TriggerHeld || keyboardClick, Vector2.Zero, MaxRayDistance);
    }

    // After every component's frame hook, like the Oculus module, so the touch state of this frame is known.
    protected override void LateUpdate()
    {
        var data = EventSystem.Current.Data;
        if (_sampled && Pointer is { IsActiveAndEnabled: true } pointer)
        {
            pointer.OnPointerRaycast(_lastRay, data.PointerCurrentRaycast);
        }
        var touchpad = HeadsetRuntime.HasDaydream ? new DaydreamTouchpad(HeadsetRuntime.Daydream) : null;
        ScrollInput.HandleScroll(data.PointerCurrentRaycast.SceneObject, data, touchpad);
    }

    private void InputManager_KeyboardInputReceived(object? sender, EventArgs<string> e) => ScrollInput.StopScrolling();

    private sealed class DaydreamTouchpad : ITouchpadPointer
    {
        private readonly IDaydreamControllerApi _api;

        public DaydreamTouchpad(IDaydreamControllerApi api)
        {
            _api = api;
        }

        public bool IsConnected => _api.State == DaydreamConnectionState.Connected;

        public bool TouchDown => _api.TouchDown;

        public bool IsTouching => _api.IsTouching;

        public bool TouchUp => _api.TouchUp;

        public Vector2 TouchPos => _api.TouchPos;
    }
}
