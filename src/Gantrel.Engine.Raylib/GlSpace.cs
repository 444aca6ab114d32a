using System.Numerics;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// The engine's frame is left-handed (+z forward) and OpenGL's is right-handed (the camera looks along
/// −z), so every position and direction crosses over with its z negated. The mirror also reverses the
/// winding of every triangle, which is why nothing is culled by its facing.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The model matrix for rlgl of an engine local-to-world matrix. System.Numerics multiplies row
    /// vectors and Raylib's matrices column vectors, hence the transpose.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * FlipZ);
}
