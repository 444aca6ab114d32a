using System.Numerics;

namespace Gantrel.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

/// <summary>
/// Keeps a panel hung from its top centre (the on-screen keyboard) inside the camera's view: where it
/// was asked for when it fits there, raised or moved aside as little as needed when it would reach past
/// an edge, and at the bottom middle of the view when the place asked for is out of sight altogether
/// (below a window that is out of view, or behind the viewer).
/// </summary>
public static class KeyboardPlacement
{
    /// <summary>Space kept between the panel and the view's edges, as a fraction of the view's height.</summary>
    public const float MARGIN = 0.02f;

    /// <summary>
    /// The top-centre position for a panel of the size (world units, parallel to the view) asked to hang
    /// from <paramref name="requested"/>, in a view of the camera of the given pixel size.
    /// </summary>
    public static Vector3 InView(Vector3 requested, Camera camera, float viewWidth, float viewHeight, Vector2 panelSize, float fallbackDepth)
    {
        var head = camera.Transform;
        var toView = Quaternion.Inverse(head.Rotation);
        var local = Vector3.Transform(requested - head.Position, toView);
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = viewWidth / MathF.Max(1f, viewHeight);
        var depth = local.Z;
        var inSight = depth > camera.NearClip &&
                      MathF.Abs(local.X) <= depth * tanHalf * aspect &&
                      MathF.Abs(local.Y) <= depth * tanHalf;
        if (!inSight)
        {
            depth = fallbackDepth;
            local = new Vector3(0, float.NegativeInfinity, depth);
        }
        var halfHeight = depth * tanHalf;
        var halfWidth = halfHeight * aspect;
        var margin = MARGIN * 2 * halfHeight;
        // The top no higher than the view's top, the bottom no lower than its bottom; a panel taller than
        // the view keeps its top in sight.
        var y = MathF.Max(local.Y, -halfHeight + margin + panelSize.Y);
        y = MathF.Min(y, halfHeight - margin);
        var room = MathF.Max(0f, halfWidth - margin - panelSize.X / 2);
        var x = Math.Clamp(local.X, -room, room);
        return head.Position + Vector3.Transform(new Vector3(x, y, depth), head.Rotation);
    }
}
