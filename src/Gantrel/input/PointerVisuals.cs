using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>Placing a controller's cursor and laser line after the frame's ray cast.</summary>
internal static class PointerVisuals
{
    /// <summary>
    /// Puts the cursor on the ray at the hit distance, or at <paramref name="maxDistance"/> when nothing
    /// was hit or the hit is farther, turned to face the camera and sized to look the same at any depth.
    /// Facing the camera means lying parallel to the view, upright: so the picture keeps its shape on
    /// screen even far from the middle of the view.
    /// </summary>
    public static void PlaceCursor(Transform cursor, Ray ray, RaycastResult hit, float maxDistance, float sizePerMetre)
    {
        var distance = hit.IsValid && hit.Distance > 0f && hit.Distance <= maxDistance ? hit.Distance : maxDistance;
        var position = ray.GetPoint(distance);
        cursor.Position = position;
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        cursor.Rotation = camera.Transform.Rotation;
        var depth = MathF.Max(0f, Vector3.Dot(position - camera.Transform.Position, camera.Transform.Forward));
        var size = sizePerMetre * depth;
        cursor.LocalScale = new Vector3(size, size, size);
    }

    /// <summary>Stretches a unit box into a thin line between two points.</summary>
    public static void PlaceLine(Transform line, Vector3 start, Vector3 end, float width)
    {
        var along = end - start;
        var length = along.Length();
        if (length < 1e-6f)
        {
            line.LocalScale = Vector3.Zero;
            return;
        }
        line.Position = (start + end) / 2f;
        line.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
        line.LocalScale = new Vector3(width, width, length);
    }
}
