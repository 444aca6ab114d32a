using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;


/// <summary>
/// The vendor's runtime on the desktop: one remote, in the right hand, driven by the mouse; the quit
/// confirmation is a dialog in the scene.
/// </summary>
public sealed class EmulatedOculusRuntime : IOculusRuntime
{
    private readonly HeadsetEmulation _headset;
    private readonly QuitConfirmationDialog? _quitDialog;

    public EmulatedOculusRuntime(HeadsetEmulation headset, QuitConfirmationDialog? quitDialog)
    {
        _headset = headset ?? throw new ArgumentNullException(nameof(headset));
        _quitDialog = quitDialog;
    }

    public string ProductName => _headset.Settings.ProductName;

    /// <summary>The remote the emulation pretends the user holds.</summary>
    public OculusRemote Hand { get; init; } = OculusRemote.RTrackedRemote;

    public bool IsConnected(OculusRemote remote) => remote == Hand && _headset.IsControllerConnected;

    public TrackedPose GetRemotePose(OculusRemote remote) => _headset.ControllerPose;

    public bool IsTriggerHeld => _headset.TriggerHeld;

    public bool IsHeadsetButtonHeld => _headset.HeadsetButtonHeld;

    public bool BackButtonReleased => _headset.BackOrAppButtonUp;

    public bool TouchpadTouchedDown => _headset.Touchpad.TouchedDown;

    public bool TouchpadTouchReleased => _headset.Touchpad.Released;

    public Vector2 TouchpadPosition => _headset.Touchpad.Position;

    public void ShowQuitConfirmation() => _quitDialog?.Show();
}
