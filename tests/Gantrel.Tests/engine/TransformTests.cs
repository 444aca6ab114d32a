/*
 * Checks the axes after LookAt, the conversion between local and world space, and changes of
 * parent. Position is in world space and LocalPosition is relative to the parent; setting one
 * changes the other. The results come from float rotations, so they are compared through
 * AssertClose, which the ray cast tests use too.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LookAtPointsTheForwardAxisAtTheTarget()
    {
        // The empty nested initialiser reads Transform and assigns nothing.
        var obj = new SceneObject("Window") { Transform = { } };
        obj.Transform.Position = new Vector3(0, 0, 1);
        obj.Transform.LookAt(Vector3.Zero);

        AssertClose(new Vector3(0, 0, -1), obj.Transform.Forward);
        AssertClose(new Vector3(0, 1, 0), obj.Transform.Up);
        // Facing the viewer, the object's own x axis points to the viewer's left.
        AssertClose(new Vector3(-1, 0, 0), obj.Transform.Right);
    }

    [Fact]
    public void ChildPointsConvertBetweenLocalAndWorldSpace()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = MathUtil.AngleAxis(90, Vector3.UnitY);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +z turned 90° about y is +x, doubled by the scale.
        AssertClose(new Vector3(3, 2, 3), child.Transform.Position);
        AssertClose(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Seen from the parent this is (0, 0, 2) in world axes. Undoing the quarter turn gives
        // (-2, 0, 0), and dividing by the scale of 2 gives (-1, 0, 0).
        child.Transform.Position = new Vector3(1, 2, 5);
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParentWithWorldPositionStaysKeepsTheWorldPose()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(2, 2, 2);

        // The world position is kept by recalculating the local one: (2, 2, 2) less the parent's
        // (0, 1, 0) is (2, 1, 2).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);

        AssertClose(new Vector3(2, 2, 2), child.Transform.Position);
        AssertClose(new Vector3(2, 1, 2), child.Transform.LocalPosition);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);

        // Accepting this would make a loop of parents, and a walk up to the root would never end.
        var error = Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.Contains("descendant", error.Message);
    }

    /// <summary>
    /// The tolerance is an absolute distance, so very large coordinates need a wider one. A NaN in
    /// either vector fails, because its comparison is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
