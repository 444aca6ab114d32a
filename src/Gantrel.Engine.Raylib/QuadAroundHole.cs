using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// The unit quad without a rectangle of it: up to four strips (above, below, left and right of the
/// rectangle), so that the part something opaque covers in front is not shaded at all. The rectangle is
/// in fractions of the quad from its top left, y downwards, as texture coordinates run.
/// </summary>
internal static class QuadAroundHole
{
    public static void Draw(uint textureId, RlColor color, System.Numerics.Vector4 hole)
    {
        var left = Math.Clamp(hole.X, 0f, 1f);
        var top = Math.Clamp(hole.Y, 0f, 1f);
        var right = Math.Clamp(hole.X + hole.Z, left, 1f);
        var bottom = Math.Clamp(hole.Y + hole.W, top, 1f);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Strip(0, 0, 1, top);
        Strip(0, bottom, 1, 1);
        Strip(0, top, left, bottom);
        Strip(right, top, 1, bottom);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The part of the quad from (u0, v0) to (u1, v1); nothing when it is empty.</summary>
    private static void Strip(float u0, float v0, float u1, float v1)
    {
        if (u1 <= u0 || v1 <= v0)
        {
            return;
        }
        Vertex(u0, v0);
        Vertex(u0, v1);
        Vertex(u1, v1);
        Vertex(u1, v0);
    }

    private static void Vertex(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(u - 0.5f, 0.5f - v, 0);
    }
}
