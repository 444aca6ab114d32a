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
    /// Draws the label's lines bent onto the curve of the surface it lies on: each glyph's corners are put
    /// where the curve draws the flat label's corners, so that the text sits on the curved window as it
    /// sat on the flat one. The glyphs are those Raylib's own text drawing places.
    /// </summary>
    public void DrawBent(TextLabel label, RlColor color, CurvedSurface.ViewerCircle circle)
    {
        EnsureFont();
        var size = (float)_font.BaseSize;
        var spacing = size / 32f;
        var layout = LayoutOf(label, size, spacing);
        var glyphs = layout.Glyphs ??= GlyphQuads(layout, spacing);
        if (glyphs.Length == 0)
        {
            return;
        }
        var scale = label.LineHeight / size;
        var model = Matrix4x4.CreateScale(scale, -scale, 0) * label.Transform.LocalToWorldMatrix;
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var glyph in glyphs)
        {
            // As a flat glyph is drawn: top left, bottom left, bottom right, top right.
            Corner(glyph.Left, glyph.Top, glyph.U0, glyph.V0);
            Corner(glyph.Left, glyph.Bottom, glyph.U0, glyph.V1);
            Corner(glyph.Right, glyph.Bottom, glyph.U1, glyph.V1);
            Corner(glyph.Right, glyph.Top, glyph.U1, glyph.V0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float x, float y, float u, float v)
        {
            var bent = GlSpace.Point(CurvedSurface.Bend(Vector3.Transform(new Vector3(x, y, 0), model), circle));
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(bent.X, bent.Y, bent.Z);
        }
    }

    /// <summary>
    /// Each glyph's rectangle in font pixels from the label's origin (y down) and its part of the font
    /// texture, placed as Raylib's DrawTextEx places them: padded by the font's glyph padding, advanced by
    /// each glyph's advance (or its width) and the spacing, spaces and tabs left out.
    /// </summary>
    private GlyphQuad[] GlyphQuads(LabelLayout layout, float spacing)
    {
        var quads = new List<GlyphQuad>();
        var padding = (float)_font.GlyphPadding;
        var textureWidth = (float)_font.Texture.Width;
        var textureHeight = (float)_font.Texture.Height;
        for (var i = 0; i < layout.Texts.Length; i++)
        {
            var origin = layout.Origins[i];
            var x = 0f;
            foreach (var rune in layout.Texts[i].EnumerateRunes())
            {
                var index = GetGlyphIndex(_font, rune.Value);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    var left = origin.X + x + glyph.OffsetX - padding;
                    var top = origin.Y + glyph.OffsetY - padding;
                    var width = rec.Width + 2 * padding;
                    var height = rec.Height + 2 * padding;
                    quads.Add(new GlyphQuad(left, top, left + width, top + height,
                        (rec.X - padding) / textureWidth, (rec.Y - padding) / textureHeight,
                        (rec.X - padding + width) / textureWidth, (rec.Y - padding + height) / textureHeight));
                }
                x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
            }
        }
        return quads.ToArray();
    }

    private readonly record struct GlyphQuad(float Left, float Top, float Right, float Bottom, float U0, float V0, float U1, float V1);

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
        var layout = new LabelLayout(label.Text, label.Anchor, lines, encoded, TextLayout.LineOrigins(label.Anchor, widths, size));
        label.DrawCache = layout;
        return layout;
    }

    private sealed record LabelLayout(string Text, TextAnchor Anchor, string[] Texts, byte[][] Lines, Vector2[] Origins)
    {
        /// <summary>The glyphs placed, once a bent label needed them.</summary>
        public GlyphQuad[]? Glyphs { get; set; }
    }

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
