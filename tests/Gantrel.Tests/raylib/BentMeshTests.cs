/*
 * Checks BentMesh against a reference worked out point by point. A vertex's texture coordinate is
 * turned back into a point of the flat quad, moved to the world, bent by the CurvedSurface and
 * converted by GlSpace.Point, and the result must match the vertex's position. The constructor
 * places a camera, a curved window and a quad on it; tests change these transforms and then call
 * Build for a new mesh or Update to feed an existing one. xUnit creates the class anew for each
 * case, so the changes do not leak between tests.
 */
using System.Numerics;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;

/// <summary>
/// The meshes a curved window's parts are drawn with, kept from frame to frame: a quad's columns are the
/// same corners as bending the flat quad's points, the part a hole covers left out and the rest covered
/// once; boxes and discs are bent too; and each is worked out again exactly when it, the curve or the hole moves.
/// </summary>
public sealed class BentMeshTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly Camera _camera;
    private readonly SceneObject _window;
    private readonly CurvedSurface _surface;
    private readonly SceneObject _quad;

    public BentMeshTests()
    {
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _window = new SceneObject("Window");
        // The uneven offset and the 170° turn make a transform that is left out or applied in the
        // wrong order show up as a misplaced vertex.
        _window.Transform.Position = new Vector3(0.3f, -0.2f, 1.1f);
        _window.Transform.Rotation = MathUtil.AngleAxis(170f, Vector3.UnitY);
        _surface = _window.AddComponent<CurvedSurface>();
        _quad = new SceneObject("Page", _window.Transform);
        _quad.Transform.LocalPosition = new Vector3(0.05f, -0.1f, 0.002f);
        _quad.Transform.LocalScale = new Vector3(1.75f, 1.05f, 1);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Each hole is left, top, width and height in texture coordinates, with y running down from
    /// the quad's top edge. (0, 0.16, 1, 0.84) therefore leaves only the top 16 % of the quad, and
    /// a hole of zero width leaves all of it.
    /// </summary>
    public static TheoryData<string, Vector4> Holes => new()
    {
        { "none", Vector4.Zero },
        { "the page under the chrome's bars", new Vector4(0, 0.16f, 1, 0.84f) },
        { "inside", new Vector4(0.3f, 0.25f, 0.2f, 0.4f) },
        { "on a column edge", new Vector4(0.25f, 0.5f, 0.5f, 0.5f) },
        { "past the quad's sides", new Vector4(-0.2f, 0.3f, 1.5f, 0.2f) },
        { "empty", new Vector4(0.4f, 0.4f, 0, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void TheColumnsAreTheBentCornersAndCoverTheQuadOutsideTheHoleOnce(string what, Vector4 hole)
    {
        var quad = Build(hole);
        var vertices = quad.Vertices.ToArray();
        Assert.True(vertices.Length > 0 && vertices.Length % 4 == 0, what);

        var localToWorld = _quad.Transform.LocalToWorldMatrix;
        foreach (var vertex in vertices)
        {
            // Texture coordinates start at the top left and the quad is centred on its origin, so
            // y is flipped: (0, 0) becomes (-0.5, 0.5) and (1, 1) becomes (0.5, -0.5).
            var flat = Vector3.Transform(new Vector3(vertex.Uv.X - 0.5f, 0.5f - vertex.Uv.Y, 0), localToWorld);
            var expected = GlSpace.Point(_surface.Bend(flat));
            Assert.True(Vector3.Distance(expected, vertex.Position) < 1e-5f, $"{what}: {vertex} is not where {vertex.Uv} is bent to, {expected}");
        }

        // Each column an upright rectangle of the texture, in the order of a flat quad's corners.
        var area = 0f;
        var holeArea = HoleArea(hole);
        for (var i = 0; i < vertices.Length; i += 4)
        {
            // Four vertices make a column, running from the top left down and round to the top
            // right.
            var (topLeft, bottomLeft, bottomRight, topRight) = (vertices[i].Uv, vertices[i + 1].Uv, vertices[i + 2].Uv, vertices[i + 3].Uv);
            Assert.Equal(topLeft.X, bottomLeft.X);
            Assert.Equal(bottomRight.X, topRight.X);
            Assert.Equal(topLeft.Y, topRight.Y);
            Assert.Equal(bottomLeft.Y, bottomRight.Y);
            Assert.True(topRight.X > topLeft.X && bottomLeft.Y > topLeft.Y, $"{what}: an empty or turned column {topLeft}–{bottomRight}");
            // The sum is in texture units, where the whole quad is 1.
            area += (topRight.X - topLeft.X) * (bottomLeft.Y - topLeft.Y);
            if (holeArea > 0)
            {
                var middle = (topLeft + bottomRight) / 2;
                // The middle alone would miss a column that only partly overlaps the hole; the
                // total area below catches that.
                Assert.False(InHole(middle, hole), $"{what}: the column {topLeft}–{bottomRight} lies in the hole");
            }
        }
        // For the hole named "inside" this is 1 - 0.2 × 0.4 = 0.92, compared to four decimals. A
        // gap would make the sum smaller and an overlap larger.
        Assert.Equal(1 - holeArea, area, 4);
    }

    [Fact]
    public void AWindowAMetreAndThreeQuartersWideIsAboutThirtyTwoColumnsFromAMetreAway()
    {
        // One metre straight ahead of the camera and turned to face it, with the quad moved to the
        // window's centre, so the offsets from the constructor play no part in the column count.
        _window.Transform.Position = new Vector3(0, 0, 1);
        _window.Transform.Rotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
        _quad.Transform.LocalPosition = Vector3.Zero;
        var quad = Build(Vector4.Zero);
        Assert.Equal(CurvedSurface.DEFAULT_SEGMENTS, quad.Vertices.Length / 4);
    }

    [Fact]
    public void ABoxAndADiscOnTheWindowAreBentLikeTheQuadsTheyLieOn()
    {
        var localToWorld = _quad.Transform.LocalToWorldMatrix;
        // Captures the variable, not its value: once localToWorld is assigned again below, Bent
        // works with the new matrix.
        Vector3 Bent(Vector3 local) => GlSpace.Point(_surface.Bend(Vector3.Transform(local, localToWorld)));

        var box = Build(Vector4.Zero, MeshShape.Box).Vertices.ToArray();
        var columns = Build(Vector4.Zero).Vertices.Length / 4;
        Assert.False(Build(Vector4.Zero, MeshShape.Box).Triangles);
        // Front, back, top and bottom in as many columns as the quad, and the two ends.
        Assert.Equal(16 * columns + 8, box.Length);
        // The eight corners of a unit box, each coordinate being -0.5 or 0.5.
        foreach (var corner in new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.SelectMany(y => new[] { -0.5f, 0.5f }.Select(z => new Vector3(x, y, z)))))
        {
            Assert.Contains(box, v => Vector3.Distance(v.Position, Bent(corner)) < 1e-5f);
        }
        // The box's front face runs along the curve the quad's columns do, in the same columns.
        var quad = Build(Vector4.Zero).Vertices.ToArray();
        foreach (var vertex in quad)
        {
            var front = Bent(new Vector3(vertex.Uv.X - 0.5f, 0.5f - vertex.Uv.Y, 0.5f));
            Assert.Contains(box, v => Vector3.Distance(v.Position, front) < 1e-5f);
        }

        // Drawn opaque, a border below the eye leaves out the faces it hides itself, its back and its
        // bottom; the front, the top and at most the ends are left, the front whole.
        _quad.Transform.LocalScale = new Vector3(1.75f, 0.02f, 0.004f);
        // Has to follow the change of scale, since Bent would otherwise still place points on the
        // tall box.
        localToWorld = _quad.Transform.LocalToWorldMatrix;
        var opaque = new BentMesh();
        // Called directly because the Update helper does not pass the opaque flag.
        opaque.Update(MeshShape.Box, localToWorld, _surface.Circle()!.Value, Vector4.Zero, opaque: true);
        var kept = opaque.Vertices.ToArray();
        // The front and the top take one quad per column each, and the ends add none, one or two.
        // The count from before the rescale still serves, as the width stayed 1.75.
        Assert.InRange(kept.Length / 4, 2 * columns, 2 * columns + 2);
        foreach (var vertex in quad)
        {
            var front = Bent(new Vector3(vertex.Uv.X - 0.5f, 0.5f - vertex.Uv.Y, 0.5f));
            // The flat quad's vertical coordinate serves as depth here: 0 gives the back edge of
            // the top face and 1 the front edge.
            var top = Bent(new Vector3(vertex.Uv.X - 0.5f, 0.5f, vertex.Uv.Y - 0.5f));
            Assert.Contains(kept, v => Vector3.Distance(v.Position, top) < 1e-5f);
            Assert.Contains(kept, v => Vector3.Distance(v.Position, front) < 1e-5f);
        }

        // Built on the quad as rescaled above, which Bent now uses as well.
        var disc = Build(Vector4.Zero, MeshShape.Disc);
        Assert.True(disc.Triangles);
        Assert.Equal(0, disc.Vertices.Length % 3);
        foreach (var vertex in disc.Vertices)
        {
            Assert.True(Vector3.Distance(Bent(new Vector3(vertex.Uv.X - 0.5f, 0.5f - vertex.Uv.Y, 0)), vertex.Position) < 1e-5f);
        }
    }

    [Fact]
    public void TheMeshIsWorkedOutAgainOnlyWhenItsShapeTheQuadTheCurveOrTheHoleMoves()
    {
        var hole = new Vector4(0, 0.2f, 1, 0.8f);
        var quad = Build(hole);
        var first = quad.Vertices.ToArray();
        Update(quad, hole);
        // Nothing changed between the two updates, so the mesh from the first one has to be kept.
        Assert.Equal(1, quad.Builds);

        // Each move comes with its reverse, so that the next one starts from the first arrangement
        // again and only one thing differs at a time.
        var moves = new (string What, Action Move, Action Back)[]
        {
            ("the quad", () => _quad.Transform.LocalPosition += new Vector3(0.01f, 0, 0), () => _quad.Transform.LocalPosition -= new Vector3(0.01f, 0, 0)),
            ("the window", () => _window.Transform.Position += new Vector3(0, 0.02f, 0), () => _window.Transform.Position -= new Vector3(0, 0.02f, 0)),
            ("the viewer", () => _camera.Transform.Position = new Vector3(0.1f, 0, 0), () => _camera.Transform.Position = Vector3.Zero),
        };
        var builds = 1;
        foreach (var (what, move, back) in moves)
        {
            move();
            Update(quad, hole);
            Assert.True(quad.Builds == ++builds, $"not worked out again when {what} moved");
            // A higher count alone could hide a rebuild from old values, so the first corner must
            // have moved too.
            Assert.NotEqual(first[0].Position, quad.Vertices[0].Position);
            back();
            Update(quad, hole);
            // Going back is a change as well and costs a build. It is checked by the next
            // assertion on the count, which would be one off without it.
            builds++;
        }
        // Only the hole differs here, and only the shape in the update after it. The three moves
        // and their reverses have brought the count from 1 to 7, so these make it 8 and 9.
        Update(quad, new Vector4(0, 0.3f, 1, 0.7f));
        Assert.Equal(++builds, quad.Builds);
        Update(quad, new Vector4(0, 0.3f, 1, 0.7f), MeshShape.Box);
        Assert.Equal(++builds, quad.Builds);
    }

    /// <summary>
    /// A new mesh each time, so nothing kept from an earlier shape or hole can influence the
    /// result.
    /// </summary>
    private BentMesh Build(Vector4 hole, MeshShape shape = MeshShape.Quad)
    {
        var mesh = new BentMesh();
        Update(mesh, hole, shape);
        return mesh;
    }

    /// <summary>
    /// Reads the transforms and the curve at the moment of the call, so a test moves things first
    /// and updates afterwards. It throws if the surface has no circle to give.
    /// </summary>
    private void Update(BentMesh mesh, Vector4 hole, MeshShape shape = MeshShape.Quad) =>
        mesh.Update(shape, _quad.Transform.LocalToWorldMatrix, _surface.Circle()!.Value, hole);

    /// <summary>
    /// Only the part of the hole on the quad counts: from -0.2 with a width of 1.5, the sides clamp
    /// to 0 and 1, and a height of 0.2 gives an area of 0.2.
    /// </summary>
    private static float HoleArea(Vector4 hole)
    {
        var left = Math.Clamp(hole.X, 0, 1);
        var right = Math.Clamp(hole.X + hole.Z, 0, 1);
        var top = Math.Clamp(hole.Y, 0, 1);
        var bottom = Math.Clamp(hole.Y + hole.W, 0, 1);
        return Math.Max(0, right - left) * Math.Max(0, bottom - top);
    }

    /// <summary>
    /// The comparisons are strict, so a point on the hole's edge is outside it and an empty hole
    /// contains no point.
    /// </summary>
    private static bool InHole(Vector2 uv, Vector4 hole) =>
        uv.X > hole.X && uv.X < hole.X + hole.Z && uv.Y > hole.Y && uv.Y < hole.Y + hole.W;
}
