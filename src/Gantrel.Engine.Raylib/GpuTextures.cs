using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>
/// The GL textures behind the engine's texture handles. Pixels reach the engine's texture store from any
/// thread; here, on the window's thread, the newest frame of each texture in use is uploaded before it is
/// drawn. A texture that has received no pixels yet has no GL texture and is not drawn.
/// </summary>
/// <remarks>
/// An upload of a web view's frame costs about as much as drawing a whole frame on a software renderer,
/// so a frame uploads only what fits its time budget: textures never uploaded first (they show nothing
/// yet), then those that waited longest. The rest keep their newest frame in the store for the next
/// frame, so a view that publishes faster than it is uploaded just skips frames.
/// </remarks>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, long> _lastUpload = new();
    private readonly HashSet<int> _opaque = new();
    private readonly List<int> _waiting = new();
    private readonly List<int> _released = new();
    private readonly Comparison<int> _uploadOrder;
    private long _uploads;
    // Upload cost in milliseconds per million pixels, averaged over recent uploads.
    private double _msPerMegapixel = 1.0;

    public GpuTextures()
    {
        _uploadOrder = (a, b) => LastUpload(a).CompareTo(LastUpload(b));
    }

    public bool TryGet(int handle, out Texture2D texture) => _textures.TryGetValue(handle, out texture);

    /// <summary>Whether the texture's pixels on the GPU are all fully opaque, as its last frame said.</summary>
    public bool IsOpaque(int handle) => _opaque.Contains(handle);

    /// <summary>
    /// Uploads the waiting frames of the textures that the items show, as many as fit in
    /// <paramref name="budgetMilliseconds"/> (always at least one); returns how many were uploaded.
    /// </summary>
    public int UploadWithin(List<DrawItem> items, TextureStore store, double budgetMilliseconds)
    {
        if (store.PendingCount == 0)
        {
            return 0;
        }
        _waiting.Clear();
        foreach (var item in items)
        {
            if (item.Renderer?.Material.MainTexture is { } texture && store.HasPending(texture.NativeHandle) &&
                !_waiting.Contains(texture.NativeHandle))
            {
                _waiting.Add(texture.NativeHandle);
            }
        }
        _waiting.Sort(_uploadOrder);
        var start = Stopwatch.GetTimestamp();
        var uploaded = 0;
        foreach (var handle in _waiting)
        {
            var (width, height) = store.SizeOf(handle);
            var expected = _msPerMegapixel * width * height / 1e6;
            if (uploaded > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds + expected > budgetMilliseconds)
            {
                break;
            }
            var before = Stopwatch.GetTimestamp();
            if (Update(handle, store) is { } pixels && pixels > 0)
            {
                var ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                _msPerMegapixel += (ms / (pixels / 1e6) - _msPerMegapixel) * 0.2;
                uploaded++;
            }
        }
        _waiting.Clear();
        return uploaded;
    }

    /// <summary>Uploads the pending frame of the handle, if one arrived since the last upload; returns its pixel count, or null.</summary>
    public int? Update(int handle, TextureStore store)
    {
        var frame = store.TakePending(handle);
        if (frame == null)
        {
            return null;
        }
        _lastUpload[handle] = ++_uploads;
        if (frame.Opaque)
        {
            _opaque.Add(handle);
        }
        else
        {
            _opaque.Remove(handle);
        }
        fixed (byte* pixels = frame.Pixels)
        {
            if (_textures.TryGetValue(handle, out var texture) && texture.Width == frame.Width && texture.Height == frame.Height)
            {
                UpdateTexture(texture, pixels);
                return frame.Width * frame.Height;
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
            return frame.Width * frame.Height;
        }
    }

    /// <summary>Frees the GL textures of handles the store no longer has.</summary>
    public void ReleaseMissing(TextureStore store)
    {
        foreach (var handle in _textures.Keys)
        {
            if (!store.Exists(handle))
            {
                _released.Add(handle);
            }
        }
        foreach (var handle in _released)
        {
            if (_textures.Remove(handle, out var texture))
            {
                UnloadTexture(texture);
            }
            _lastUpload.Remove(handle);
            _opaque.Remove(handle);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            UnloadTexture(texture);
        }
        _textures.Clear();
    }

    // Never uploaded sorts first: it has nothing to show at all.
    private long LastUpload(int handle) => _lastUpload.TryGetValue(handle, out var at) ? at : long.MinValue;
}
