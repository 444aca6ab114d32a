using System.Numerics;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// Pointer rays against colliders that a <see cref="CurvedSurface"/> bends: the ray is met with the
/// curve as drawn, and the collider is tested at the flat point drawn there. Each surface is met once a
/// frame, however many colliders it holds.
/// </summary>
internal sealed class CurvedRaycasts
{
    private readonly Dictionary<CurvedSurface, (bool Met, Vector3 Flat, float Distance)> _met = new();

    /// <summary>Forgets the last frame's meetings: surfaces and rays move from frame to frame.</summary>
    public void Begin() => _met.Clear();

    public bool Raycast(Collider collider, Ray ray, out RaycastHit hit, float maxDistance)
    {
        if (CurvedSurface.Of(collider.Transform) is not { } surface)
        {
            return collider.Raycast(ray, out hit, maxDistance);
        }
        if (!_met.TryGetValue(surface, out var met))
        {
            var meets = surface.Unbend(ray, out var flat, out var distance);
            met = (meets, flat, distance);
            _met[surface] = met;
        }
        hit = default;
        if (!met.Met || met.Distance > maxDistance ||
            !collider.Raycast(surface.FlatRay(met.Flat), out var flatHit, 2 * CurvedSurface.FLAT_RAY_LEAD))
        {
            return false;
        }
        // As far as the curve, give or take how far the collider stands off the flat plane.
        hit = flatHit with { Distance = met.Distance + flatHit.Distance - CurvedSurface.FLAT_RAY_LEAD };
        return true;
    }

    /// <summary>
    /// The ray as seen on the flat panel that the target lies on: from the same origin through the flat
    /// point drawn where the ray meets the curve. Unchanged for targets that lie flat, or when the ray
    /// misses the curve.
    /// </summary>
    public Ray FlatView(Transform target, Ray ray) =>
        CurvedSurface.Of(target) is { } surface && surface.Unbend(ray, out var flat, out _)
            ? new Ray(ray.Origin, flat - ray.Origin)
            : ray;
}
