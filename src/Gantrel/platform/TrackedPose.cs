using System.Numerics;

namespace Gantrel.Platform;


/// <summary>Where a tracked device is in the scene and which way it points (its +z axis).</summary>
public readonly record struct TrackedPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
