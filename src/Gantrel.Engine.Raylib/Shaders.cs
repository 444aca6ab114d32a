namespace Gantrel.Engine.Raylib;

/// <summary>
/// Fragment shaders (GLSL 330, with Raylib's default vertex shader). Texture coordinates run from the
/// quad's top left (0, 0) to its bottom right (1, 1), the same way as the rectangles the system sets:
/// fractions of the quad with y growing downwards. Fully transparent fragments are discarded so that they
/// do not write depth and hide what is drawn behind them later.
/// </summary>
internal static class Shaders
{
    public const string Unlit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (color.a < 0.004) discard;
            finalColor = color;
        }
        """;

    /// <summary>
    /// "_CropRect" (x, y, width, height) picks the part of the texture that fills the quad; all zero
    /// shows the whole texture. "_VideoCutoutRect", in the same quad fractions, is a hole through which
    /// the video layer behind the quad shows; all zero cuts nothing.
    /// </summary>
    public const string Viewport = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _CropRect;
        uniform vec4 _VideoCutoutRect;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 cut = _VideoCutoutRect;
            if (uv.x >= cut.x && uv.x < cut.x + cut.z && uv.y >= cut.y && uv.y < cut.y + cut.w) discard;
            if (_CropRect != vec4(0.0)) uv = _CropRect.xy + uv * _CropRect.zw;
            vec4 color = texture(texture0, uv) * colDiffuse * fragColor;
            if (color.a < 0.004) discard;
            finalColor = color;
        }
        """;

    /// <summary>
    /// <see cref="Viewport"/> for a page without transparency and without a hole: nothing is discarded,
    /// so the rasteriser can test depth before it shades and leave out what nearer surfaces already cover.
    /// </summary>
    public const string OpaqueViewport = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _CropRect;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            if (_CropRect != vec4(0.0)) uv = _CropRect.xy + uv * _CropRect.zw;
            finalColor = texture(texture0, uv) * colDiffuse * fragColor;
        }
        """;
}
