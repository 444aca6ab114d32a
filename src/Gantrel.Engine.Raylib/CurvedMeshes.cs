using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>
/// Quads bent onto a <see cref="CurvedSurface"/>: drawn as columns whose corners are bent in world
/// space, with no model matrix, so that each column lies on the curve and the texture runs across them
/// as it does across the flat quad.
/// </summary>
internal static class CurvedMeshes
{
    /// <summary>The widest angle a column spans: a window a metre wide seen from a metre away is about 32 columns.</summary>
    public const float MAX_COLUMN_ANGLE = 1.75f / CurvedSurface.DEFAULT_SEGMENTS;

    public static void Quad(Matrix4x4 localToWorld, CurvedSurface surface, uint textureId, RlColor color)
    {
        if (surface.Circle() is not { } circle)
        {
            return;
        }
        var radius = circle.Radius;
        var left = Vector3.Transform(new Vector3(-0.5f, 0, 0), localToWorld);
        var right = Vector3.Transform(new Vector3(0.5f, 0, 0), localToWorld);
        var span = Vector3.Distance(left, right) / radius;
        var columns = Math.Clamp((int)MathF.Ceiling(span / MAX_COLUMN_ANGLE), 1, 4 * CurvedSurface.DEFAULT_SEGMENTS);

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        for (var i = 0; i < columns; i++)
        {
            var u0 = (float)i / columns;
            var u1 = (float)(i + 1) / columns;
            // The same order as a flat quad: top left, bottom left, bottom right, top right.
            Corner(u0, 0);
            Corner(u0, 1);
            Corner(u1, 1);
            Corner(u1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float u, float v)
        {
            var flat = Vector3.Transform(new Vector3(u - 0.5f, 0.5f - v, 0), localToWorld);
            var bent = GlSpace.Point(surface.Bend(flat, circle));
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(bent.X, bent.Y, bent.Z);
        }
    }
}
