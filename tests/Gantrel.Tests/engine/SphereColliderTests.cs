/*
 * Checks a sphere collider's own Raycast from far away, close beside the surface and from inside.
 * The spheres stay at the origin, so the expected results follow from the radius alone.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;

public sealed class SphereColliderTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(7.5f)]
    public void ALongRayFromFarAwayHitsTheSurfaceWhereItIs(float radius)
    {
        var sphere = new SceneObject("Sphere").AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var direction = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));

        Assert.True(sphere.Raycast(new Ray(100 * direction, -direction), out var hit, 100));

        // The ray aims at the centre, so the hit point's length is the radius; with 7.5 it is met
        // after 92.5 units.
        Assert.Equal(radius, hit.Point.Length(), 4);
        Assert.Equal(100 - radius, hit.Distance, 3);
    }

    [Fact]
    public void ARayThatPassesBesideOrStartsInsideMisses()
    {
        var sphere = new SceneObject("Sphere").AddComponent<SphereCollider>();

        // The default radius must lie between 0.4 and 0.6 for these rays: x = 0.6 passes beside, x
        // = 0.4 hits.
        Assert.False(sphere.Raycast(new Ray(new Vector3(0.6f, 0, -5), Vector3.UnitZ), out _));
        Assert.False(sphere.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.True(sphere.Raycast(new Ray(new Vector3(0.4f, 0, -5), Vector3.UnitZ), out _));
    }
}
