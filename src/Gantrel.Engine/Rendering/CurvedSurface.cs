using System.Numerics;

namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

/// <summary>
/// Bends everything below its scene object onto a section of an upright cylinder around the viewer:
/// the flat panel's plane is rolled around the vertical axis that stands where the main camera is, at
/// the panel's distance, so that every column of the panel faces the viewer and lies as far away as its
/// middle. The panel keeps its flat layout: the renderer draws its quads bent, and pointer rays that
/// meet the curve are turned into the flat point they meet, so that whatever handles the pointer sees
/// the point of the flat panel under it.
/// </summary>
public sealed class CurvedSurface : Component
{
    /// <summary>Columns a quad as wide as the panel is drawn in.</summary>
    public const int DEFAULT_SEGMENTS = 32;

    /// <summary>How far in front of the flat plane a turned ray starts, beyond anything a panel lays over itself.</summary>
    public const float FLAT_RAY_LEAD = 0.05f;

    private const float MIN_RADIUS = 0.05f;

    public int Segments { get; set; } = DEFAULT_SEGMENTS;

    /// <summary>The enabled curved surface that bends the transform, or null when it lies flat.</summary>
    public static CurvedSurface? Of(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CurvedSurface>() is { Enabled: true } surface)
            {
                return surface.Circle() != null ? surface : null;
            }
        }
        return null;
    }

    /// <summary>The cylinder's radius: the panel middle's distance from the vertical axis through the viewer.</summary>
    public float Radius => Circle() is { } circle ? circle.Radius : 0f;

    /// <summary>Where a point of the flat panel (world space) is drawn on the curve.</summary>
    public Vector3 Bend(Vector3 flat) => Circle() is { } circle ? Bend(flat, circle) : flat;

    /// <summary><see cref="Bend(Vector3)"/> with the circle worked out once for many points.</summary>
    internal static Vector3 Bend(Vector3 flat, in ViewerCircle circle)
    {
        var local = Vector3.Transform(flat - circle.Origin, circle.ToLocal);
        var angle = circle.Middle + circle.Turn * local.X / circle.Radius;
        // A point off the plane (towards the viewer, +z) stays that far inside the curve.
        var fromAxis = circle.Radius - local.Z;
        var bent = new Vector3(circle.Axis.X + fromAxis * MathF.Sin(angle), local.Y, circle.Axis.Y + fromAxis * MathF.Cos(angle));
        return circle.Origin + Vector3.Transform(bent, circle.Rotation);
    }

    /// <summary>
    /// Where a ray meets the curve, as the point of the flat panel drawn there (world space), and how far
    /// along the ray that is; false when the ray does not meet the half of the cylinder the panel is on.
    /// </summary>
    public bool Unbend(Ray ray, out Vector3 flat, out float distance)
    {
        flat = default;
        distance = 0;
        if (Circle() is not { } circle)
        {
            return false;
        }
        var origin = Vector3.Transform(ray.Origin - circle.Origin, circle.ToLocal);
        var direction = Vector3.Transform(ray.Direction, circle.ToLocal);
        // The circle in the x/z plane: |(o + t d) - axis| = r.
        var ox = origin.X - circle.Axis.X;
        var oz = origin.Z - circle.Axis.Y;
        var a = direction.X * direction.X + direction.Z * direction.Z;
        if (a < 1e-12f)
        {
            return false;
        }
        var b = 2 * (ox * direction.X + oz * direction.Z);
        var c = ox * ox + oz * oz - circle.Radius * circle.Radius;
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0)
        {
            return false;
        }
        var root = MathF.Sqrt(discriminant);
        var best = float.NaN;
        var bestTurn = MathF.PI / 2;
        foreach (var t in new[] { (-b - root) / (2 * a), (-b + root) / (2 * a) })
        {
            if (t <= 0)
            {
                continue;
            }
            var turn = Wrap(MathF.Atan2(ox + t * direction.X, oz + t * direction.Z) - circle.Middle);
            // Only the half of the cylinder the panel lies on.
            if (MathF.Abs(turn) < bestTurn)
            {
                best = t;
                bestTurn = MathF.Abs(turn);
            }
        }
        if (float.IsNaN(best))
        {
            return false;
        }
        var hit = origin + best * direction;
        var across = Wrap(MathF.Atan2(hit.X - circle.Axis.X, hit.Z - circle.Axis.Y) - circle.Middle);
        flat = circle.Origin + Vector3.Transform(new Vector3(circle.Turn * across * circle.Radius, hit.Y, 0), circle.Rotation);
        distance = best * ray.Direction.Length();
        return true;
    }

    /// <summary>The circle the panel is bent on, in its own frame, or null without a viewer or when the viewer stands at the panel.</summary>
    internal ViewerCircle? Circle()
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var toLocal = Quaternion.Inverse(rotation);
        var eye = camera.Transform.Position;
        var viewer = Vector3.Transform(eye - origin, toLocal);
        var axis = new Vector2(viewer.X, viewer.Z);
        var radius = axis.Length();
        if (radius <= MIN_RADIUS)
        {
            return null;
        }
        // The angle of the panel's middle around the axis, and which way the panel's x runs round it.
        var middle = MathF.Atan2(-axis.X, -axis.Y);
        var turn = MathF.Cos(middle) >= 0 ? 1f : -1f;
        return new ViewerCircle(origin, rotation, toLocal, axis, radius, middle, turn, eye);
    }

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI)
        {
            angle -= 2 * MathF.PI;
        }
        while (angle < -MathF.PI)
        {
            angle += 2 * MathF.PI;
        }
        return angle;
    }

    /// <summary>
    /// The circle round the viewer's vertical axis in the panel's frame (x, z as a vector's x, y), with the
    /// panel's frame itself (its origin and rotation in the world): all that bending a point depends on;
    /// and the viewer's eye (world space), which sides of what is bent face.
    /// </summary>
    internal readonly record struct ViewerCircle(
        Vector3 Origin, Quaternion Rotation, Quaternion ToLocal, Vector2 Axis, float Radius, float Middle, float Turn, Vector3 Eye);

    /// <summary>A short ray onto the flat panel at the point: what it meets there is what the curve shows there.</summary>
    public Ray FlatRay(Vector3 flat) => new(flat + Transform.Forward * FLAT_RAY_LEAD, -Transform.Forward);
}
