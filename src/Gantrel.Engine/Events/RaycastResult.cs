using System.Numerics;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

/// <summary>What the pointer ray hit; an empty result has no object and a zero world position.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Vector3 WorldPosition, Vector3 WorldNormal, float Distance)
{
    public static RaycastResult None => default;

    public bool IsValid => SceneObject != null;

    public static RaycastResult From(RaycastHit hit) => new(hit.SceneObject, hit.Point, hit.Normal, hit.Distance);
}
