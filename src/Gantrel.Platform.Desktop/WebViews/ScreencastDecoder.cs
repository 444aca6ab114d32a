using System.Buffers;
using System.Diagnostics;
using Gantrel.Engine;
using SkiaSharp;

namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// Decodes a web view's screencast JPEGs into its texture on worker threads. Only the newest frame
/// waiting is decoded; older ones are dropped. The page fills the whole texture (scaled when the sizes
/// differ), so fractions of the view are fractions of the texture. While a video plays and the view has a
/// video layer, the video's part of the page is copied into the layer texture too.
/// <para>
/// Publishing is gated: after <see cref="Stop"/> returns, no frame of this view reaches its texture,
/// which matters because the tabs of a window take turns drawing into the same texture.
/// </para>
/// </summary>
internal sealed class ScreencastDecoder : IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear);
    private readonly TextureStore _store;
    private readonly int _texture;
    private readonly int _videoTexture;
    private readonly object _gate = new();
    private EncodedFrame? _waiting;
    private int _draining;
    private bool _accepting;
    private bool _disposed;
    private SKRect _videoRect;
    private bool _feedVideoLayer;
    private SKBitmap? _scratch;
    private long _decodeFailures;

    public ScreencastDecoder(TextureStore store, int texture, int videoTexture)
    {
        _store = store;
        _texture = texture;
        _videoTexture = videoTexture;
    }

    /// <summary>Called on the decoding thread after a frame was published: when its JPEG arrived, and the pixels.</summary>
    internal event Action<long, TextureFrame>? FramePublished;

    public long PublishedFrames { get; private set; }

    public void Start()
    {
        lock (_gate)
        {
            _accepting = !_disposed;
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _accepting = false;
        }
    }

    public bool IsAccepting
    {
        get
        {
            lock (_gate)
            {
                return _accepting;
            }
        }
    }

    /// <summary>The playing video's rectangle in fractions of the page, and whether to copy it into the video layer.</summary>
    public void SetVideo(float x, float y, float width, float height, bool feedVideoLayer)
    {
        lock (_gate)
        {
            _videoRect = SKRect.Create(x, y, width, height);
            _feedVideoLayer = feedVideoLayer && _videoTexture != 0;
        }
    }

    /// <summary>Takes a JPEG (in a buffer rented from <see cref="ArrayPool{T}.Shared"/>, returned here) for decoding.</summary>
    public void Submit(byte[] jpeg, int length)
    {
        if (!IsAccepting)
        {
            ArrayPool<byte>.Shared.Return(jpeg);
            return;
        }
        var replaced = Interlocked.Exchange(ref _waiting, new EncodedFrame(jpeg, length, Stopwatch.GetTimestamp()));
        if (replaced != null)
        {
            ArrayPool<byte>.Shared.Return(replaced.Buffer);
        }
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
        }
    }

    private void Drain()
    {
        while (true)
        {
            var frame = Interlocked.Exchange(ref _waiting, null);
            if (frame == null)
            {
                Volatile.Write(ref _draining, 0);
                // A frame that arrived between the exchange and the reset would wait for the next one.
                if (Volatile.Read(ref _waiting) == null || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
                {
                    return;
                }
                continue;
            }
            try
            {
                Decode(frame);
            }
            catch (Exception e)
            {
                if (Interlocked.Increment(ref _decodeFailures) <= 3)
                {
                    Log.Warning($"A web view frame could not be decoded and was dropped: {e.Message}");
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(frame.Buffer);
            }
        }
    }

    private unsafe void Decode(EncodedFrame frame)
    {
        var (textureWidth, textureHeight) = _store.SizeOf(_texture);
        if (textureWidth <= 0 || textureHeight <= 0)
        {
            return;
        }
        using var data = SKData.CreateCopy(frame.Buffer.AsSpan(0, frame.Length));
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("the screencast frame is not an image");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = _store.RentBuffer(_texture, textureWidth, textureHeight);
        SKRect video;
        bool feedVideo;
        lock (_gate)
        {
            video = _videoRect;
            feedVideo = _feedVideoLayer && video.Width > 0 && video.Height > 0;
        }
        fixed (byte* target = pixels)
        {
            var targetMap = new SKPixmap(new SKImageInfo(textureWidth, textureHeight, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)target, textureWidth * 4);
            SKPixmap page;
            if (info.Width == textureWidth && info.Height == textureHeight)
            {
                Check(codec.GetPixels(info, (IntPtr)target));
                page = targetMap;
            }
            else
            {
                if (_scratch == null || _scratch.Width != info.Width || _scratch.Height != info.Height)
                {
                    _scratch?.Dispose();
                    _scratch = new SKBitmap(info);
                }
                Check(codec.GetPixels(info, _scratch.GetPixels()));
                page = _scratch.PeekPixels();
                if (!page.ScalePixels(targetMap, Sampling))
                {
                    throw new InvalidOperationException("the frame could not be scaled to the texture");
                }
            }
            if (feedVideo)
            {
                CopyVideo(page, video);
            }
        }
        TextureFrame? published = null;
        lock (_gate)
        {
            if (_accepting)
            {
                _store.Publish(_texture, pixels, textureWidth, textureHeight);
                PublishedFrames++;
                if (FramePublished != null)
                {
                    published = new TextureFrame(pixels, textureWidth, textureHeight);
                }
            }
        }
        if (published != null)
        {
            FramePublished?.Invoke(frame.ArrivedAt, published);
        }
    }

    /// <summary>The video's rectangle of the page, stretched over the whole layer; parts outside the page stay black.</summary>
    private unsafe void CopyVideo(SKPixmap page, SKRect video)
    {
        var (layerWidth, layerHeight) = _store.SizeOf(_videoTexture);
        if (layerWidth <= 0 || layerHeight <= 0)
        {
            return;
        }
        var source = SKRect.Create(video.Left * page.Width, video.Top * page.Height, video.Width * page.Width, video.Height * page.Height);
        var visible = SKRect.Intersect(source, SKRect.Create(0, 0, page.Width, page.Height));
        if (visible.IsEmpty)
        {
            return;
        }
        var scaleX = layerWidth / source.Width;
        var scaleY = layerHeight / source.Height;
        var destination = SKRect.Create(
            (visible.Left - source.Left) * scaleX, (visible.Top - source.Top) * scaleY, visible.Width * scaleX, visible.Height * scaleY);
        var pixels = _store.RentBuffer(_videoTexture, layerWidth, layerHeight);
        fixed (byte* target = pixels)
        {
            var layerInfo = new SKImageInfo(layerWidth, layerHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(layerInfo, (IntPtr)target, layerWidth * 4)
                ?? throw new InvalidOperationException("no drawing surface for the video layer");
            using var image = SKImage.FromPixels(page);
            surface.Canvas.Clear(SKColors.Black);
            surface.Canvas.DrawImage(image, visible, destination, Sampling);
            surface.Canvas.Flush();
        }
        lock (_gate)
        {
            if (_accepting)
            {
                _store.Publish(_videoTexture, pixels, layerWidth, layerHeight);
            }
        }
    }

    private static void Check(SKCodecResult result)
    {
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            throw new InvalidDataException($"JPEG decoding failed ({result})");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _accepting = false;
            _disposed = true;
        }
        var waiting = Interlocked.Exchange(ref _waiting, null);
        if (waiting != null)
        {
            ArrayPool<byte>.Shared.Return(waiting.Buffer);
        }
    }

    private sealed record EncodedFrame(byte[] Buffer, int Length, long ArrivedAt);
}
