using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Platform;

/// <summary>The Google VR controller API; the test raises its notifications.</summary>
internal sealed class FakeDaydreamControllerApi : IDaydreamControllerApi
{
    public event EventHandler? InputUpdated;

    public event EventHandler<DaydreamStateChangedEventArgs>? StateChanged;

    public DaydreamConnectionState State { get; set; } = DaydreamConnectionState.Disconnected;

    public bool AppButtonDown { get; set; }

    public bool ClickButton { get; set; }

    public bool TouchDown { get; set; }

    public bool IsTouching { get; set; }

    public bool TouchUp { get; set; }

    public Vector2 TouchPos { get; set; }

    public TrackedPose Pose { get; set; } = new(Vector3.Zero, Quaternion.Identity);

    public bool IsHeadsetTriggerHeld { get; set; }

    public void RaiseInputUpdated() => InputUpdated?.Invoke(this, EventArgs.Empty);

    /// <summary>Reports a state the way the API does: the new one becomes current, then listeners hear of it.</summary>
    public void Report(DaydreamConnectionState newState)
    {
        var old = State;
        State = newState;
        StateChanged?.Invoke(this, new DaydreamStateChangedEventArgs(newState, old));
    }
}
