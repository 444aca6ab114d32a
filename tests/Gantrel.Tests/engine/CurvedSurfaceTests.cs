using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// A 1.75 × 1.35 panel a unit ahead of the viewer at the origin, bent onto the cylinder around the
/// viewer: where the pointer meets the curve is the point of the flat panel drawn there.
/// </summary>
public sealed class CurvedSurfaceTests : IDisposable
{
    private const float Width = 1.75f;
    private const float Height = 1.35f;
    // One page pixel at 550 pixels a scene unit.
    private const float Pixel = 1f / 550f;

    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly ManualPointerInput _pointer = new();
    private readonly Camera _camera;
    private readonly SceneObject _panel;
    private readonly CurvedSurface _surface;
    private readonly SceneObject _face;

    public CurvedSurfaceTests()
    {
        _engine.EventSystem.InputModule = _pointer;
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _panel = new SceneObject("Panel");
        // Its forward axis back at the viewer, as windows are turned.
        _panel.Transform.Position = new Vector3(0.2f, -0.1f, 1f);
        _panel.Transform.Rotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
        _surface = _panel.AddComponent<CurvedSurface>();
        _face = new SceneObject("Face");
        _face.Transform.SetParent(_panel.Transform, false);
        _face.Transform.LocalScale = new Vector3(Width, Height, 1);
        _face.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<float, float> PagePoints => new()
    {
        // fractions of the panel across (from its left as the viewer sees it) and down
        { 0.5f, 0.5f },
        { 0.02f, 0.5f },
        { 0.98f, 0.03f },
        { 0.1f, 0.95f },
        { 0.75f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(PagePoints))]
    public void APointerAimedWhereAPagePointIsDrawnHitsThatPointWithinAPixel(float across, float down)
    {
        var flat = FlatPoint(across, down);
        var drawn = _surface.Bend(flat);
        // Drawn on the cylinder around the viewer: as far from the vertical axis through the eye as the panel's middle.
        var radius = Horizontal(_panel.Transform.Position - _camera.Transform.Position).Length();
        Assert.Equal(radius, Horizontal(drawn - _camera.Transform.Position).Length(), 3);

        _pointer.Ray = new Ray(_camera.Transform.Position, drawn - _camera.Transform.Position);
        _engine.Step();

        var hit = _engine.EventSystem.CurrentRaycast;
        Assert.Same(_face, hit.SceneObject);
        Assert.True(Vector3.Distance(flat, hit.WorldPosition) < Pixel, $"{flat} was hit at {hit.WorldPosition}");
        Assert.Equal(Vector3.Distance(_camera.Transform.Position, drawn), hit.Distance, 3);
    }

    [Fact]
    public void TheEdgesComeRoundTowardsTheViewerAndAFlatPanelIsMetWhereItLies()
    {
        var edge = FlatPoint(0.02f, 0.5f);
        var drawn = _surface.Bend(edge);
        Assert.True(Vector3.Distance(drawn, _camera.Transform.Position) < Vector3.Distance(edge, _camera.Transform.Position) - 0.1f);

        // Through the flat point, not where it is drawn: bent, the panel is missed there or met elsewhere.
        _pointer.Ray = new Ray(_camera.Transform.Position, edge - _camera.Transform.Position);
        _engine.Step();
        Assert.True(Vector3.Distance(edge, _engine.EventSystem.CurrentRaycast.WorldPosition) > 10 * Pixel);

        _surface.Enabled = false;
        _engine.Step();
        Assert.True(Vector3.Distance(edge, _engine.EventSystem.CurrentRaycast.WorldPosition) < Pixel);
    }

    [Fact]
    public void ARayThatMissesTheCurveOrLooksAwayMeetsNothing()
    {
        _pointer.Ray = new Ray(_camera.Transform.Position, new Vector3(0, 0, -1));
        _engine.Step();
        Assert.False(_engine.EventSystem.CurrentRaycast.IsValid);

        _pointer.Ray = new Ray(_camera.Transform.Position, new Vector3(0, 5, 1));
        _engine.Step();
        Assert.False(_engine.EventSystem.CurrentRaycast.IsValid);
    }

    /// <summary>The flat panel's point at fractions across (the viewer's left to right) and down.</summary>
    private Vector3 FlatPoint(float across, float down) =>
        // The panel's own x runs to the viewer's left.
        _face.Transform.TransformPoint(new Vector3(0.5f - across, 0.5f - down, 0));

    private static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);
}
