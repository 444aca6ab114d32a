/*
 * Tests a ray against a box in the object's local space, where the faces line up with the axes.
 * Each axis narrows one interval of ray parameters, and an empty interval is a miss. The entry
 * point and its face normal then go back to world space for the hit that Collider.Raycast returns.
 */
using System.Numerics;

namespace Gantrel.Engine.Physics;

using Gantrel.Engine.Core;

/// <summary>A box in the object's local space (so it scales and turns with the object). A zero depth makes a flat panel.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size / 2f;

        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            // Parallel to these two faces, so there is nothing to divide by: the ray misses unless
            // its origin lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            // With h = 0.5, o = 2, d = -1, t1 = 2.5 and t2 = 1.5 swap: entry at 1.5 through the +h
            // face, normal +1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        // The origin is inside the box, or the box lies behind it.
        if (tMin < 0)
        {
            return false;
        }
        var localPoint = origin + direction * tMin + Center;
        var worldPoint = Transform.TransformPoint(localPoint);
        // Measured in world space, because tMin counts lengths of ray.Direction, which need not be
        // 1.
        var distance = Vector3.Distance(ray.Origin, worldPoint);
        if (distance > maxDistance)
        {
            return false;
        }
        // The inverse transpose keeps the normal perpendicular to its face under uneven scale.
        var worldNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(toLocal));
        worldNormal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : -ray.Direction;
        hit = new RaycastHit(this, worldPoint, worldNormal, distance);
        return true;
    }
}
