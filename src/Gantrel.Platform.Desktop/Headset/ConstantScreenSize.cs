using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

/// <summary>Keeps a cursor picture the same size on screen at whatever depth it floats.</summary>
public sealed class ConstantScreenSize : Component
{
    /// <summary>Size in scene units at one metre from the eyes.</summary>
    public float SizePerMetre { get; set; } = 0.08f;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        // Size on screen goes with the depth along the view, not with the distance from the eye.
        var depth = MathF.Max(0f, Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward));
        var world = SizePerMetre * depth;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(
            parentScale.X == 0 ? world : world / parentScale.X,
            parentScale.Y == 0 ? world : world / parentScale.Y,
            parentScale.Z == 0 ? world : world / parentScale.Z);
    }
}
