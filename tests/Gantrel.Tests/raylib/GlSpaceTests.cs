/*
 * Checks that the matrix from GlSpace.Model sends a local point to the engine's world position
 * with z negated, and that GlSpace.Point does the same to a point already in world space.
 */
using System.Numerics;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;

public sealed class GlSpaceTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheModelMatrixPutsLocalPointsWhereTheEngineHasThemWithZNegated()
    {
        var parent = new SceneObject("Window");
        parent.Transform.Position = new Vector3(1, 2, 3);
        // Two rotations, an uneven scale and an offset child make a transposed matrix or a wrong
        // order of factors show up in the result.
        parent.Transform.LocalRotation = MathUtil.AngleAxis(30, Vector3.UnitY) * MathUtil.AngleAxis(10, Vector3.UnitX);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("Corner", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, -0.25f, 0.1f);
        var local = new Vector3(0.5f, 0.5f, 0);

        // Raylib multiplies column vectors: the point goes on the right.
        var model = GlSpace.Model(child.Transform.LocalToWorldMatrix);
        // Translation is read from M14, M24 and M34. Vector3.Transform would take it from M41, M42
        // and M43, so the product is written out.
        var drawn = new Vector3(
            model.M11 * local.X + model.M12 * local.Y + model.M13 * local.Z + model.M14,
            model.M21 * local.X + model.M22 * local.Y + model.M23 * local.Z + model.M24,
            model.M31 * local.X + model.M32 * local.Y + model.M33 * local.Z + model.M34);

        var world = child.Transform.TransformPoint(local);
        Assert.Equal(world.X, drawn.X, 4);
        Assert.Equal(world.Y, drawn.Y, 4);
        Assert.Equal(-world.Z, drawn.Z, 4);
        Assert.Equal(new Vector3(world.X, world.Y, -world.Z), GlSpace.Point(world));
    }
}
