namespace Gantrel;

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

    /// <summary>The controller's position and orientation in scene space.</summary>
    TrackedPose Pose { get; }

    /// <summary>The headset's own trigger (the click of head-gaze mode) is held.</summary>
    bool IsHeadsetTriggerHeld { get; }
}
