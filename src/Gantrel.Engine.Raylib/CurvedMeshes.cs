using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>
/// Quads bent onto a <see cref="CurvedSurface"/>: drawn as columns whose corners are bent in world
/// space, with no model matrix, so that each column lies on the curve and the texture runs across them
/// as it does across the flat quad. The columns are worked out when the quad or its curve moves and kept
/// with the renderer in between.
/// </summary>
internal static class CurvedMeshes
{
    /// <summary>The widest angle a column spans: a window a metre wide seen from a metre away is about 32 columns.</summary>
    public const float MAX_COLUMN_ANGLE = 1.75f / CurvedSurface.DEFAULT_SEGMENTS;

    /// <summary>The most columns a quad is drawn in.</summary>
    public const int MAX_COLUMNS = 4 * CurvedSurface.DEFAULT_SEGMENTS;

    /// <summary>
    /// Draws the renderer's quad bent, without the part <paramref name="hole"/> covers (fractions of the
    /// quad from its top left; zero size: none).
    /// </summary>
    public static void Quad(Renderer renderer, CurvedSurface surface, Vector4 hole, uint textureId, RlColor color)
    {
        if (surface.Circle() is not { } circle)
        {
            return;
        }
        if (renderer.DrawCache is not BentQuad bent)
        {
            renderer.DrawCache = bent = new BentQuad();
        }
        bent.Update(renderer.Transform.LocalToWorldMatrix, circle, hole);
        var vertices = bent.Vertices;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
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

    /// <summary>How many columns a quad of this placement is drawn in on this circle.</summary>
    public static int Columns(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        var left = Vector3.Transform(new Vector3(-0.5f, 0, 0), localToWorld);
        var right = Vector3.Transform(new Vector3(0.5f, 0, 0), localToWorld);
        var span = Vector3.Distance(left, right) / circle.Radius;
        return Math.Clamp((int)MathF.Ceiling(span / MAX_COLUMN_ANGLE), 1, MAX_COLUMNS);
    }
}

/// <summary>A corner of a bent column: where it is drawn (in GL space) and the quad's texture point there.</summary>
internal readonly record struct BentVertex(Vector3 Position, Vector2 Uv);

/// <summary>
/// The bent columns of one quad, four corners each in the order of a flat quad (top left, bottom left,
/// bottom right, top right), worked out again only when the quad, its surface, the viewer or the hole has
/// moved: bending every corner every frame was most of what a curved window cost to draw.
/// </summary>
internal sealed class BentQuad
{
    private BentVertex[] _vertices = [];
    private int _count;
    private bool _built;
    private Matrix4x4 _localToWorld;
    private CurvedSurface.ViewerCircle _circle;
    private Vector4 _hole;

    public ReadOnlySpan<BentVertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>How often the columns were worked out.</summary>
    public int Builds { get; private set; }

    /// <summary>Works the columns out again if anything they depend on differs from the last time.</summary>
    public void Update(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle, Vector4 hole)
    {
        if (_built && localToWorld == _localToWorld && circle == _circle && hole == _hole)
        {
            return;
        }
        _built = true;
        _localToWorld = localToWorld;
        _circle = circle;
        _hole = hole;
        Builds++;
        Build(localToWorld, circle, hole);
    }

    private void Build(Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle, Vector4 hole)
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
        var most = 8 * edgeCount;
        if (_vertices.Length < most)
        {
            _vertices = new BentVertex[most];
        }
        _count = 0;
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

    private void Add(float u, float v, Matrix4x4 localToWorld, in CurvedSurface.ViewerCircle circle)
    {
        var flat = Vector3.Transform(new Vector3(u - 0.5f, 0.5f - v, 0), localToWorld);
        _vertices[_count++] = new BentVertex(GlSpace.Point(CurvedSurface.Bend(flat, circle)), new Vector2(u, v));
    }
}
