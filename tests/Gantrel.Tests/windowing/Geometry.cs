/*
 * Helpers with which the windowing tests compare positions within a tolerance, measure sizes in
 * world units and find parts of a window by name.
 */
using System.Numerics;

namespace Gantrel.Tests.Windowing;

using Gantrel.Engine.Core;

internal static class Geometry
{
    public const float Tolerance = 1e-4f;

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>The world length of the object's unit extent along one of its own axes.</summary>
    public static float WorldExtent(Transform transform, Vector3 localAxis) =>
        Vector3.Distance(transform.TransformPoint(localAxis / 2), transform.TransformPoint(-localAxis / 2));

    /// <summary>
    /// Searches the root itself too and takes the first match; First throws if no object has the
    /// name.
    /// </summary>
    public static Transform Find(Component root, string name) =>
        root.SceneObject.SelfAndDescendants().First(o => o.Name == name).Transform;
}
