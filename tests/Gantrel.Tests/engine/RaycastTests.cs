/*
 * Checks ray casting against box and sphere colliders, both through the scene-wide Physics calls
 * and through a single collider's own Raycast. Each test runs in its own headless engine, and the
 * scene objects it creates are what the static Physics calls search. MakePanel supplies flat
 * targets, 1 unit wide and high, at a chosen depth.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AFlatBoxIsHitWhereTheRayCrossesItsScaledAndTurnedSurface()
    {
        var panel = new SceneObject("Panel");
        panel.Transform.Position = new Vector3(0, 0, 2);
        panel.Transform.LocalScale = new Vector3(2, 1, 1);
        panel.Transform.LocalRotation = MathUtil.AngleAxis(180, Vector3.UnitY);
        panel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);

        // At z = 2 this ray has x = 0.4, inside the half width of 1 that the scale gives. The
        // direction is longer than one unit, so the caller need not normalise it.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0.4f, 0, 2)), out var hit));
        TransformTests.AssertClose(new Vector3(0.4f, 0, 2), hit.Point);
        Assert.Same(panel, hit.SceneObject);
        // Outside the 2-unit width.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(1.1f, 0, 2)), out _));
    }

    [Theory]
    [InlineData(0, 0, -5, 0, 0, 1, true, 4.0f)] // from outside, towards it
    [InlineData(0, 0, -5, 0, 0, -1, false, 0f)] // pointing away
    [InlineData(0, 0, 0, 0, 0, 1, false, 0f)] // starting inside
    [InlineData(0, 2, -5, 0, 0, 1, false, 0f)] // passing beside it
    public void SphereRayTests(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var guide = new SceneObject("Guide").AddComponent<SphereCollider>();
        guide.Radius = 1f;

        // The sphere is at the origin with radius 1, so a ray from z = -5 meets it after 5 - 1 = 4
        // units.
        var hit = guide.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var result, 100);

        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(distance, result.Distance, 3);
        }
    }

    [Fact]
    public void NearestEnabledColliderWinsAndIgnoredOrDisabledOnesAreSkipped()
    {
        var near = MakePanel("Near", 1);
        var far = MakePanel("Far", 2);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.SceneObject);

        // The default layer mask leaves this layer out, so the panel behind, at z = 2, becomes the
        // nearest.
        near.Layer = Layers.IgnoreRaycast;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Same(far, hit.SceneObject);

        far.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        // With every layer asked for, the ignored one is found again.
        Assert.Same(near, Assert.Single(Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), layerMask: ~0)).SceneObject);
    }

    [Fact]
    public void ASingleColliderTestIgnoresEverythingElse()
    {
        MakePanel("Blocker", 0.5f);
        var guide = new SceneObject("Guide").AddComponent<SphereCollider>();
        guide.Radius = 1f;

        // The surface is met at z = -1, which is 99 units along the ray, so the distance limit has
        // to be larger than that.
        Assert.True(guide.Raycast(new Ray(new Vector3(0, 0, -100), Vector3.UnitZ), out var hit, 200));
        TransformTests.AssertClose(new Vector3(0, 0, -1), hit.Point);
    }

    /// <summary>
    /// The box has no thickness, so a ray along z meets it at exactly the given depth. Position is
    /// the world position and is set after parenting, so z is a world depth even under a moved
    /// parent.
    /// </summary>
    internal static SceneObject MakePanel(string name, float z, Transform? parent = null)
    {
        var panel = new SceneObject(name, parent);
        panel.Transform.Position = new Vector3(0, 0, z);
        panel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        return panel;
    }
}
