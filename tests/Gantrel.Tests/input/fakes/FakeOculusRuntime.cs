/*
 * Answers headset and remote queries from plain properties that a test sets between frames.
 * Nothing resets by itself: a one-frame flag such as TouchpadTouchedDown stays set until the test
 * clears it.
 */
using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Platform;

/// <summary>The vendor runtime with every value set by the test.</summary>
internal sealed class FakeOculusRuntime : IOculusRuntime
{
    public HashSet<OculusRemote> Connected { get; } = new();

    public Dictionary<OculusRemote, TrackedPose> Poses { get; } = new();

    public string ProductName { get; set; } = "Oculus Go";

    public bool IsTriggerHeld { get; set; }

    public bool IsHeadsetButtonHeld { get; set; }

    public bool BackButtonReleased { get; set; }

    public bool TouchpadTouchedDown { get; set; }

    public bool TouchpadTouchReleased { get; set; }

    public Vector2 TouchpadPosition { get; set; }

    public int QuitConfirmationsShown { get; private set; }

    public bool IsConnected(OculusRemote remote) => Connected.Contains(remote);

    /// <summary>
    /// Independent of Connected: a remote without an entry reports the origin with no rotation,
    /// even while it counts as connected.
    /// </summary>
    public TrackedPose GetRemotePose(OculusRemote remote) =>
        Poses.TryGetValue(remote, out var pose) ? pose : new TrackedPose(Vector3.Zero, Quaternion.Identity);

    public void ShowQuitConfirmation() => QuitConfirmationsShown++;
}
