using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// The built-in meshes in their local space (unit size, centred), drawn into Raylib's batch under the
/// current model matrix. Quads and discs lie in the x/y plane with texture (0, 0) at the top left.
/// </summary>
internal static class Meshes
{
    public const int DISC_SEGMENTS = 48;

    public static void Quad(uint textureId, RlColor color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-0.5f, 0.5f, 0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(0.5f, -0.5f, 0);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(0.5f, 0.5f, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Disc(uint textureId, RlColor color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < DISC_SEGMENTS; i++)
        {
            var a0 = i * MathF.Tau / DISC_SEGMENTS;
            var a1 = (i + 1) * MathF.Tau / DISC_SEGMENTS;
            Vertex(Vector2.Zero);
            Vertex(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f);
            Vertex(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f(p.X + 0.5f, 0.5f - p.Y);
            Rlgl.Vertex3f(p.X, p.Y, 0);
        }
    }

    public static void Box(RlColor color) => DrawCube(Vector3.Zero, 1, 1, 1, color);

    public static void Sphere(RlColor color) => DrawSphere(Vector3.Zero, 0.5f, color);
}
