using System.Numerics;

namespace Gantrel.Platform;


/// <summary>
/// The Google VR controller API on Daydream devices. Its notifications arrive on the main thread during
/// the frame update; button values are those of the current frame.
/// </summary>
public interface IDaydreamControllerApi
{
    /// <summary>Raised once per frame after the controller's input was read.</summary>
    event EventHandler? InputUpdated;

    /// <summary>Raised on every state report, also when only an intermediate state changed.</summary>
    event EventHandler<DaydreamStateChangedEventArgs>? StateChanged;

    DaydreamConnectionState State { get; }

    /// <summary>The app button went down in this frame.</summary>
    bool AppButtonDown { get; }

    /// <summary>The touchpad click, the controller's trigger, is held.</summary>
    bool ClickButton { get; }

    /// <summary>A finger touched the touchpad in this frame.</summary>
    bool TouchDown { get; }

    /// <summary>A finger rests on the touchpad.</summary>
    bool IsTouching { get; }

    /// <summary>The finger left the touchpad in this frame.</summary>
    bool TouchUp { get; }

    /// <summary>The touch position in 0..1 from the pad's left and top edges.</summary>
    Vector2 TouchPos { get; }

    /// <summary>The controller's position and orientation in scene space.</summary>
    TrackedPose Pose { get; }

    /// <summary>The headset's own trigger (the click of head-gaze mode) is held.</summary>
    bool IsHeadsetTriggerHeld { get; }
}
