using System.Numerics;

namespace Gantrel.Platform;


/// <summary>
/// The headset vendor's runtime and input API on Oculus devices. Button and touch values are those
/// of the current frame and of the active remote (the one the user last used).
/// </summary>
public interface IOculusRuntime : IHeadsetRuntime
{
    bool IsConnected(OculusRemote remote);

    /// <summary>The remote's tracked position and orientation in scene space.</summary>
    TrackedPose GetRemotePose(OculusRemote remote);

    /// <summary>The active remote's trigger is held.</summary>
    bool IsTriggerHeld { get; }

    /// <summary>The headset's own button (the click of head-gaze mode) is held.</summary>
    bool IsHeadsetButtonHeld { get; }

    /// <summary>Button "Two" of the active remote, its Back button, was released in this frame.</summary>
    bool BackButtonReleased { get; }

    /// <summary>A finger touched the primary touchpad in this frame.</summary>
    bool TouchpadTouchedDown { get; }

    /// <summary>The finger left the primary touchpad in this frame.</summary>
    bool TouchpadTouchReleased { get; }

    /// <summary>The primary touchpad's axis: x and y in -1..1, y up.</summary>
    Vector2 TouchpadPosition { get; }

    /// <summary>Shows the runtime's own dialog that asks whether to leave the app.</summary>
    void ShowQuitConfirmation();
}
