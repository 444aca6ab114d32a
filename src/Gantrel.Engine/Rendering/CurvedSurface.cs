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
                return surface.Radius > MIN_RADIUS ? surface : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The cylinder's radius: the panel's distance from the viewer along its normal (the panel's forward
    /// axis points back at the viewer).
    /// </summary>
    public float Radius => Camera.Main is { } camera
        ? Vector3.Dot(camera.Transform.Position - Transform.Position, Transform.Forward)
        : 0f;

    /// <summary>Where a point of the flat panel (world space) is drawn on the curve.</summary>
    public Vector3 Bend(Vector3 flat) => Bend(flat, Radius);

    /// <summary><see cref="Bend(Vector3)"/> with the radius read once for many points.</summary>
    public Vector3 Bend(Vector3 flat, float radius)
    {
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(flat - Transform.Position, Quaternion.Inverse(rotation));
        var angle = local.X / radius;
        // A point off the plane (towards the viewer, +z) stays that far inside the curve.
        var fromAxis = radius - local.Z;
        var bent = new Vector3(MathF.Sin(angle) * fromAxis, local.Y, radius - MathF.Cos(angle) * fromAxis);
        return Transform.Position + Vector3.Transform(bent, rotation);
    }

    /// <summary>
    /// Where a ray meets the curve, as the point of the flat panel drawn there (world space), and how far
    /// along the ray that is; false when the ray does not meet the half of the cylinder facing the viewer.
    /// </summary>
    public bool Unbend(Ray ray, out Vector3 flat, out float distance)
    {
        flat = default;
        distance = 0;
        var radius = Radius;
        if (radius <= MIN_RADIUS)
        {
            return false;
        }
        var rotation = Transform.Rotation;
        var toLocal = Quaternion.Inverse(rotation);
        var origin = Vector3.Transform(ray.Origin - Transform.Position, toLocal);
        var direction = Vector3.Transform(ray.Direction, toLocal);
        // The circle in the x/z plane around the axis at (0, R): |(o + t d) - (0, R)| = R.
        var ox = origin.X;
        var oz = origin.Z - radius;
        var a = direction.X * direction.X + direction.Z * direction.Z;
        if (a < 1e-12f)
        {
            return false;
        }
        var b = 2 * (ox * direction.X + oz * direction.Z);
        var c = ox * ox + oz * oz - radius * radius;
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0)
        {
            return false;
        }
        var root = MathF.Sqrt(discriminant);
        // From inside (the viewer's place) the ray leaves the cylinder once; from outside the far
        // crossing is on the viewer's side of the axis only when the near one is behind it.
        var t = (-b + root) / (2 * a);
        var near = (-b - root) / (2 * a);
        if (near > 0 && origin.Z + near * direction.Z < radius)
        {
            t = near;
        }
        if (t <= 0)
        {
            return false;
        }
        var hit = origin + t * direction;
        // Only the half that faces the viewer: the panel's side of the axis.
        if (hit.Z > radius)
        {
            return false;
        }
        var angle = MathF.Atan2(hit.X, radius - hit.Z);
        flat = Transform.Position + Vector3.Transform(new Vector3(angle * radius, hit.Y, 0), rotation);
        distance = t * ray.Direction.Length();
        return true;
    }

    /// <summary>A short ray onto the flat panel at the point: what it meets there is what the curve shows there.</summary>
    public Ray FlatRay(Vector3 flat) => new(flat + Transform.Forward * FLAT_RAY_LEAD, -Transform.Forward);
}
