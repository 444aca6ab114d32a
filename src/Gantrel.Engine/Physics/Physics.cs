namespace Gantrel.Engine.Physics;

using Gantrel.Engine.Core;

/// <summary>Ray tests against every enabled collider of the running scene.</summary>
public static class Physics
{
    /// <summary>The nearest hit along the ray, among colliders whose layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        // Index walk over the scene's own list: no copy, no enumerator; a ray test changes no colliders.
        var colliders = EngineHost.Current.Scene.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsActiveAndEnabled || (layerMask & Layers.Mask(collider.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (collider.Raycast(ray, out var candidate, maxDistance) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in EngineHost.Current.Scene.FindAll<Collider>())
        {
            if ((layerMask & Layers.Mask(collider.SceneObject.Layer)) != 0 &&
                collider.Raycast(ray, out var hit, maxDistance))
            {
                hits.Add(hit);
            }
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
