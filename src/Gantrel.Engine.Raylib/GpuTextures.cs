using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// The GL textures behind the engine's texture handles. Pixels reach the engine's texture store from any
/// thread; here, on the window's thread, the newest frame of each texture in use is uploaded before it is
/// drawn. A texture that has received no pixels yet has no GL texture and is not drawn.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Texture2D> _textures = new();

    public bool TryGet(int handle, out Texture2D texture) => _textures.TryGetValue(handle, out texture);

    /// <summary>Uploads the pending frame of the handle, if one arrived since the last upload.</summary>
    public void Update(int handle, TextureStore store)
    {
        var frame = store.TakePending(handle);
        if (frame == null)
        {
            return;
        }
        fixed (byte* pixels = frame.Pixels)
        {
            if (_textures.TryGetValue(handle, out var texture) && texture.Width == frame.Width && texture.Height == frame.Height)
            {
                UpdateTexture(texture, pixels);
                return;
            }
            if (_textures.Remove(handle, out var old))
            {
                UnloadTexture(old);
            }
            var image = new Image
            {
                Data = pixels,
                Width = frame.Width,
                Height = frame.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            // A crop samples up to the edge of its rectangle; repeating would bleed the opposite edge in.
            SetTextureWrap(texture, TextureWrap.Clamp);
            _textures[handle] = texture;
        }
    }

    /// <summary>Frees the GL textures of handles the store no longer has.</summary>
    public void ReleaseMissing(TextureStore store)
    {
        foreach (var handle in _textures.Keys.ToArray())
        {
            if (!store.Exists(handle) && _textures.Remove(handle, out var texture))
            {
                UnloadTexture(texture);
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
