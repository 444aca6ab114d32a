using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// A font's glyphs rasterised into an atlas image on a worker thread (the CPU work of Raylib's
/// LoadFontEx, some 60 ms at start-up), so that the window opens meanwhile; only the atlas's upload into
/// a texture is left for the window's thread.
/// </summary>
internal sealed unsafe class FontRasterisation
{
    // Raylib's padding around each glyph in the atlas of a TTF font.
    private const int GlyphPadding = 4;

    private readonly Task<Rasterised?> _work;

    private FontRasterisation(Task<Rasterised?> work) => _work = work;

    /// <summary>Starts rasterising the font file's glyphs of the given codepoints at the given pixel size.</summary>
    public static FontRasterisation Start(string path, int pixels, int[] codepoints) =>
        new(Task.Run(() => Rasterise(path, pixels, codepoints)));

    /// <summary>
    /// Waits for the glyphs and makes the font with its atlas texture; on the window's thread. Null when the
    /// file could not be read or rasterised.
    /// </summary>
    public Font? Finish()
    {
        if (_work.Result is not { } done)
        {
            return null;
        }
        var texture = LoadTextureFromImage(done.Atlas);
        UnloadImage(done.Atlas);
        return new Font
        {
            BaseSize = done.Pixels,
            GlyphCount = done.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)done.Recs,
            Glyphs = (GlyphInfo*)done.Glyphs,
        };
    }

    /// <summary>Frees the glyphs of a font that was never finished; any thread.</summary>
    public void Discard()
    {
        if (_work.Result is { } done)
        {
            UnloadImage(done.Atlas);
            UnloadFontData((GlyphInfo*)done.Glyphs, done.Count);
            MemFree((void*)done.Recs);
        }
    }

    private static Rasterised? Rasterise(string path, int pixels, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = LoadFontData(file, data.Length, pixels, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, GlyphPadding, 0);
            return new Rasterised((IntPtr)glyphs, (IntPtr)recs, atlas, codepoints.Length, pixels);
        }
    }

    private sealed record Rasterised(IntPtr Glyphs, IntPtr Recs, Image Atlas, int Count, int Pixels);
}
