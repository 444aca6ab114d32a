using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;

/// <summary>
/// Draws text labels in the scene with one font rasterised once at a size large enough to stay sharp
/// on a window seen from up close; each label scales it to its own line height.
/// </summary>
internal sealed unsafe class TextDrawing : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int FontPixels = 64;

    private Font _font;
    private bool _ownsFont;
    private FontRasterisation? _rasterisation;

    /// <summary>Starts rasterising the font on a worker; it is made into a texture when first drawn with. Any thread.</summary>
    public TextDrawing()
    {
        if (File.Exists(FontPath))
        {
            // The count must be given: with 0 the font only gets ASCII, and "·" or "é" show as "?".
            _rasterisation = FontRasterisation.Start(FontPath, FontPixels, Codepoints());
        }
    }

    /// <summary>The font, finished on first use on the window's thread.</summary>
    private void EnsureFont()
    {
        if (_font.Texture.Id != 0)
        {
            return;
        }
        if (_rasterisation?.Finish() is { } font)
        {
            _font = font;
            _ownsFont = true;
            GenTextureMipmaps(ref _font.Texture);
            SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"The font {FontPath} is missing or unreadable (Debian package fonts-dejavu-core); labels use Raylib's small built-in font.");
            _font = GetFontDefault();
        }
        _rasterisation = null;
    }

    /// <summary>Draws the label's lines in its x/y plane under the label's model matrix (in engine space).</summary>
    public void Draw(TextLabel label, RlColor color)
    {
        EnsureFont();
        var size = (float)_font.BaseSize;
        var spacing = size / 32f;
        var layout = LayoutOf(label, size, spacing);

        // Font pixels (y down) to the label's local units (y up), then into the world. Raylib gives 2D
        // vertices its own layering depth (about −1), which must not push the text off its plane.
        var scale = label.LineHeight / size;
        var model = Matrix4x4.CreateScale(scale, -scale, 0) * label.Transform.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlSpace.Model(model));
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            fixed (byte* line = layout.Lines[i])
            {
                DrawTextEx(_font, (sbyte*)line, layout.Origins[i], size, spacing, color);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The label's lines as the C strings Raylib takes and where each goes, kept with the label until its
    /// text or anchor changes: splitting, measuring and converting every label every frame was garbage.
    /// </summary>
    private LabelLayout LayoutOf(TextLabel label, float size, float spacing)
    {
        if (label.DrawCache is LabelLayout cached && ReferenceEquals(cached.Text, label.Text) && cached.Anchor == label.Anchor)
        {
            return cached;
        }
        var lines = label.Text.Split('\n');
        var encoded = new byte[lines.Length][];
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(lines[i] + "\0");
            encoded[i] = bytes;
            fixed (byte* line = bytes)
            {
                widths[i] = MeasureTextEx(_font, (sbyte*)line, size, spacing).X;
            }
        }
        var layout = new LabelLayout(label.Text, label.Anchor, encoded, TextLayout.LineOrigins(label.Anchor, widths, size));
        label.DrawCache = layout;
        return layout;
    }

    private sealed record LabelLayout(string Text, TextAnchor Anchor, byte[][] Lines, Vector2[] Origins);

    public void Dispose()
    {
        _rasterisation?.Discard();
        _rasterisation = null;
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
