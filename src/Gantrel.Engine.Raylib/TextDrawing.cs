using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Draws text labels in the scene with one font rasterised once at a size large enough to stay sharp
/// on a window seen from up close; each label scales it to its own line height.
/// </summary>
internal sealed class TextDrawing : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int FontPixels = 64;

    private Font _font;
    private readonly bool _ownsFont;

    public TextDrawing()
    {
        if (File.Exists(FontPath))
        {
            _font = LoadFontEx(FontPath, FontPixels, Codepoints(), 0);
            _ownsFont = true;
            GenTextureMipmaps(ref _font.Texture);
            SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"The font {FontPath} is missing (Debian package fonts-dejavu-core); labels use Raylib's small built-in font.");
            _font = GetFontDefault();
        }
    }

    /// <summary>Draws the label's lines in its x/y plane under the label's model matrix (in engine space).</summary>
    public void Draw(TextLabel label, RlColor color)
    {
        var lines = label.Text.Split('\n');
        var size = (float)_font.BaseSize;
        var spacing = size / 32f;
        var widths = lines.Select(line => MeasureTextEx(_font, line, size, spacing).X).ToArray();
        var origins = TextLayout.LineOrigins(label.Anchor, widths, size);

        // Font pixels (y down) to the label's local units (y up), then into the world. Raylib gives 2D
        // vertices its own layering depth (about −1), which must not push the text off its plane.
        var scale = label.LineHeight / size;
        var model = Matrix4x4.CreateScale(scale, -scale, 0) * label.Transform.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlSpace.Model(model));
        for (var i = 0; i < lines.Length; i++)
        {
            DrawTextEx(_font, lines[i], origins[i], size, spacing, color);
        }
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            UnloadFont(_font);
        }
    }

    // ASCII, Latin-1 and the punctuation and symbols that page titles and key hints use.
    private static int[] Codepoints()
    {
        var codepoints = new List<int>();
        codepoints.AddRange(Enumerable.Range(0x20, 0x7F - 0x20));
        codepoints.AddRange(Enumerable.Range(0xA0, 0x180 - 0xA0));
        codepoints.AddRange(Enumerable.Range(0x2010, 0x2027 - 0x2010));
        codepoints.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21E7, 0x2318 });
        return codepoints.ToArray();
    }
}
