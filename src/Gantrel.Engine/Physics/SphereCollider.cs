using System.Numerics;

namespace Gantrel.Engine.Physics;

using Gantrel.Engine.Core;

/// <summary>A sphere around a local centre; its world radius follows the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var center = WorldCenter;
        var radius = WorldRadius;
        var m = ray.Origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0)
        {
            return false; // starts inside
        }
        var b = Vector3.Dot(m, ray.Direction);
        if (b > 0)
        {
            return false; // pointing away
        }
        // The squared distance from the centre to the ray's line, from the closest point itself rather
        // than as b² − c: for a long ray towards a small sphere that difference loses every digit.
        var closest = m - b * ray.Direction;
        var discriminant = radius * radius - Vector3.Dot(closest, closest);
        if (discriminant < 0)
        {
            return false;
        }
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0 || t > maxDistance)
        {
            return false;
        }
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - center), t);
        return true;
    }
}
