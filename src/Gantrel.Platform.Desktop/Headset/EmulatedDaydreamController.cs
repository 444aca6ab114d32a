using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Services;
using Gantrel.Input;

/// <summary>
/// The Google VR controller API on the desktop. Connecting goes through "connecting" to "connected"
/// over two frames, as the real controller reports it, so that intermediate reports are exercised.
/// </summary>
public sealed class EmulatedDaydreamController : IDaydreamControllerApi
{
    private readonly HeadsetEmulation _headset;
    private DaydreamConnectionState _state;

    public EmulatedDaydreamController(HeadsetEmulation headset)
    {
        _headset = headset ?? throw new ArgumentNullException(nameof(headset));
        _state = headset.IsControllerConnected ? DaydreamConnectionState.Connected : DaydreamConnectionState.Disconnected;
    }

    public event EventHandler? InputUpdated;

    public event EventHandler<DaydreamStateChangedEventArgs>? StateChanged;

    public DaydreamConnectionState State => _state;

    public bool AppButtonDown => _headset.BackOrAppButtonDown;

    public bool ClickButton => _headset.TriggerHeld;

    public bool TouchDown => _headset.Touchpad.TouchedDown;

    public bool IsTouching => _headset.Touchpad.IsTouching;

    public bool TouchUp => _headset.Touchpad.Released;

    public Vector2 TouchPos => OculusController.MapTouchpadPosition(_headset.Touchpad.Position);

    public TrackedPose Pose => _headset.ControllerPose;

    public bool IsHeadsetTriggerHeld => _headset.HeadsetButtonHeld;

    /// <summary>One frame of the API: state reports first, then the input notification.</summary>
    internal void Tick()
    {
        var wanted = _headset.IsControllerConnected;
        var next = _state switch
        {
            DaydreamConnectionState.Connected when !wanted => DaydreamConnectionState.Disconnected,
            DaydreamConnectionState.Connecting => wanted ? DaydreamConnectionState.Connected : DaydreamConnectionState.Disconnected,
            DaydreamConnectionState.Disconnected or DaydreamConnectionState.Scanning or DaydreamConnectionState.Error when wanted =>
                DaydreamConnectionState.Connecting,
            _ => _state,
        };
        if (next != _state)
        {
            var old = _state;
            _state = next;
            Raise(() => StateChanged?.Invoke(this, new DaydreamStateChangedEventArgs(next, old)));
        }
        Raise(() => InputUpdated?.Invoke(this, EventArgs.Empty));
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            // As the engine does for its own hooks: a failing handler is logged, the frame goes on.
            Log.Exception(e);
        }
    }
}
