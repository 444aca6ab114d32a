namespace Gantrel.Engine.Physics;

using Gantrel.Engine.Core;

/// <summary>A shape that rays can hit. Disabled colliders, and colliders of inactive objects, are never hit.</summary>
public abstract class Collider : Component
{
    /// <summary>Tests this collider alone. A ray that starts inside the shape does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        return RaycastShape(ray, maxDistance, out hit);
    }

    protected abstract bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit);
}
