using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>
/// Quads, discs and boxes bent onto a <see cref="CurvedSurface"/>: drawn as columns whose corners are
/// bent in world space, with no model matrix, so that each column lies on the curve and the texture runs
/// across them as it does across the flat quad. A renderer's bent mesh is worked out when it or its curve
/// moves and kept with the renderer in between.
/// </summary>
internal static class CurvedMeshes
{
    /// <summary>The widest angle a column spans: a window a metre wide seen from a metre away is about 32 columns.</summary>
    public const float MAX_COLUMN_ANGLE = 1.75f / CurvedSurface.DEFAULT_SEGMENTS;

    /// <summary>The most columns a quad is drawn in.</summary>
    public const int MAX_COLUMNS = 4 * CurvedSurface.DEFAULT_SEGMENTS;

    /// <summary>Whether a mesh of this shape is drawn bent (spheres, which no window holds, are not).</summary>
    public static bool Bends(MeshShape shape) => shape is MeshShape.Quad or MeshShape.Disc or MeshShape.Box;

    /// <summary>
    /// Draws the renderer's mesh bent; a quad without the part <paramref name="hole"/> covers (fractions of
    /// the quad from its top left; zero size: none).
    /// </summary>
    public static void Draw(Renderer renderer, CurvedSurface surface, Vector4 hole, uint textureId, RlColor color)
    {
        if (surface.Circle() is not { } circle)
        {
            return;
        }
        if (renderer.DrawCache is not BentMesh bent)
        {
            renderer.DrawCache = bent = new BentMesh();
        }
        bent.Update(renderer.Mesh, renderer.Transform.LocalToWorldMatrix, circle, hole, color.A == 255);
        var vertices = bent.Vertices;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(bent.Triangles ? DrawMode.Triangles : DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var vertex in vertices)
        {
            Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
            Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// How many columns a mesh of this placement is drawn in across its x axis on this circle: as many as
    /// the angle its x axis spans round the curve needs. One laid upright (a window's side border) spans
    /// none and bends along its length not at all.
    /// </summary>
    public static int Columns(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        var left = Vector3.Transform(Vector3.Transform(new Vector3(-0.5f, 0, 0), localToWorld) - circle.Origin, circle.ToLocal);
        var right = Vector3.Transform(Vector3.Transform(new Vector3(0.5f, 0, 0), localToWorld) - circle.Origin, circle.ToLocal);
        var span = MathF.Abs(right.X - left.X) / circle.Radius;
        return Math.Clamp((int)MathF.Ceiling(span / MAX_COLUMN_ANGLE), 1, MAX_COLUMNS);
    }
}

/// <summary>A corner of a bent column: where it is drawn (in GL space) and the quad's texture point there.</summary>
internal readonly record struct BentVertex(Vector3 Position, Vector2 Uv);

/// <summary>
/// The bent mesh of one renderer, worked out again only when the mesh, its placement, its surface, the
/// viewer or the hole has moved: bending every corner every frame was the largest part of what curved
/// windows cost the frame loop's thread. A quad is columns of four corners each in the order of a flat
/// quad (top left, bottom left, bottom right, top right); a box is its faces, those along its width in
/// columns too; a disc is the triangles of a flat one.
/// </summary>
internal sealed class BentMesh
{
    private BentVertex[] _vertices = [];
    private int _count;
    private bool _built;
    private MeshShape _shape;
    private bool _opaque;
    private Matrix4x4 _localToWorld;
    private CurvedSurface.ViewerCircle _circle;
    private Vector4 _hole;

    public ReadOnlySpan<BentVertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>Whether the vertices are triangles (a disc) rather than quads.</summary>
    public bool Triangles => _shape == MeshShape.Disc;

    /// <summary>How often the mesh was worked out.</summary>
    public int Builds { get; private set; }

    /// <summary>Works the mesh out again if anything it depends on differs from the last time.</summary>
    /// <param name="opaque">whether it is drawn opaque: a box then leaves out the faces it hides itself</param>
    public void Update(MeshShape shape, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle, Vector4 hole, bool opaque = false)
    {
        if (_built && shape == _shape && localToWorld == _localToWorld && circle == _circle && hole == _hole && opaque == _opaque)
        {
            return;
        }
        _built = true;
        _shape = shape;
        _opaque = opaque;
        _localToWorld = localToWorld;
        _circle = circle;
        _hole = hole;
        Builds++;
        _count = 0;
        switch (shape)
        {
            case MeshShape.Quad:
                Quad(localToWorld, circle, hole);
                break;
            case MeshShape.Box:
                Box(localToWorld, circle);
                break;
            case MeshShape.Disc:
                Disc(localToWorld, circle);
                break;
        }
    }

    /// <summary>
    /// A unit cube's faces: front, back, top and bottom in columns across its width, the two ends whole.
    /// Drawn opaque, the faces turned away from the viewer are left out: a closed box covers them with
    /// its own faces that look at the viewer, so nothing of them would show.
    /// </summary>
    private void Box(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        var columns = CurvedMeshes.Columns(localToWorld, circle);
        Reserve(16 * columns + 8);
        for (var i = 0; i < columns; i++)
        {
            var x0 = (float)i / columns - 0.5f;
            var x1 = (float)(i + 1) / columns - 0.5f;
            foreach (var z in new[] { 0.5f, -0.5f })
            {
                Face(new Vector3(x0, 0.5f, z), new Vector3(x0, -0.5f, z), new Vector3(x1, -0.5f, z), new Vector3(x1, 0.5f, z), new Vector3(0, 0, z), localToWorld, circle);
            }
            foreach (var y in new[] { 0.5f, -0.5f })
            {
                Face(new Vector3(x0, y, -0.5f), new Vector3(x0, y, 0.5f), new Vector3(x1, y, 0.5f), new Vector3(x1, y, -0.5f), new Vector3(0, y, 0), localToWorld, circle);
            }
        }
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            Face(new Vector3(x, 0.5f, -0.5f), new Vector3(x, -0.5f, -0.5f), new Vector3(x, -0.5f, 0.5f), new Vector3(x, 0.5f, 0.5f), new Vector3(x, 0, 0), localToWorld, circle);
        }
    }

    /// <summary>A face of the box with its corners in order, unless drawn opaque and turned away along <paramref name="outwards"/>.</summary>
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outwards, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        if (_opaque)
        {
            var middle = (a + b + c + d) / 4;
            var at = CurvedSurface.Bend(Vector3.Transform(middle, localToWorld), circle);
            var beyond = CurvedSurface.Bend(Vector3.Transform(middle + 0.01f * outwards, localToWorld), circle);
            if (Vector3.Dot(beyond - at, circle.Eye - at) <= 0)
            {
                return;
            }
        }
        Add(a, Vector2.Zero, localToWorld, circle);
        Add(b, Vector2.Zero, localToWorld, circle);
        Add(c, Vector2.Zero, localToWorld, circle);
        Add(d, Vector2.Zero, localToWorld, circle);
    }

    /// <summary>The triangles of <see cref="Meshes.Disc"/>, small enough to bend at their corners.</summary>
    private void Disc(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        Reserve(3 * Meshes.DISC_SEGMENTS);
        for (var i = 0; i < Meshes.DISC_SEGMENTS; i++)
        {
            var a0 = i * MathF.Tau / Meshes.DISC_SEGMENTS;
            var a1 = (i + 1) * MathF.Tau / Meshes.DISC_SEGMENTS;
            Rim(Vector2.Zero);
            Rim(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f);
            Rim(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f);
        }

        void Rim(Vector2 p) => Add(new Vector3(p.X, p.Y, 0), new Vector2(p.X + 0.5f, 0.5f - p.Y), localToWorld, _circle);
    }

    private void Reserve(int count)
    {
        if (_vertices.Length < count)
        {
            _vertices = new BentVertex[count];
        }
    }

    private void Add(Vector3 local, Vector2 uv, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle) =>
        _vertices[_count++] = new BentVertex(GlSpace.Point(CurvedSurface.Bend(Vector3.Transform(local, localToWorld), circle)), uv);

    private void Quad(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle, Vector4 hole)
    {
        var columns = CurvedMeshes.Columns(localToWorld, circle);
        var holed = hole.Z > 0 && hole.W > 0;
        var left = Math.Clamp(hole.X, 0f, 1f);
        var top = Math.Clamp(hole.Y, 0f, 1f);
        var right = Math.Clamp(hole.X + hole.Z, left, 1f);
        var bottom = Math.Clamp(hole.Y + hole.W, top, 1f);
        holed &= right > left && bottom > top;

        // Column edges, with the hole's sides among them so that each column is beside the hole or over it.
        Span<float> edges = stackalloc float[columns + 3];
        var edgeCount = 0;
        for (var i = 0; i <= columns; i++)
        {
            edges[edgeCount++] = (float)i / columns;
        }
        if (holed)
        {
            edges[edgeCount++] = left;
            edges[edgeCount++] = right;
        }
        edges = edges[..edgeCount];
        edges.Sort();

        // Up to two strips a column: above and below the hole where it lies over the hole.
        Reserve(8 * edgeCount);
        for (var i = 0; i + 1 < edges.Length; i++)
        {
            var u0 = edges[i];
            var u1 = edges[i + 1];
            if (u1 <= u0)
            {
                continue;
            }
            var middle = (u0 + u1) / 2;
            if (holed && middle > left && middle < right)
            {
                Strip(u0, u1, 0, top, localToWorld, circle);
                Strip(u0, u1, bottom, 1, localToWorld, circle);
            }
            else
            {
                Strip(u0, u1, 0, 1, localToWorld, circle);
            }
        }
    }

    private void Strip(float u0, float u1, float v0, float v1, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        if (v1 <= v0)
        {
            return;
        }
        Add(u0, v0, localToWorld, circle);
        Add(u0, v1, localToWorld, circle);
        Add(u1, v1, localToWorld, circle);
        Add(u1, v0, localToWorld, circle);
    }

    private void Add(float u, float v, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle) =>
        Add(new Vector3(u - 0.5f, 0.5f - v, 0), new Vector2(u, v), localToWorld, circle);
}
