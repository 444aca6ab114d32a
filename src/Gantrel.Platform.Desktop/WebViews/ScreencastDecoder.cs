using System.Buffers;
using System.Diagnostics;
using SkiaSharp;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;

/// <summary>
/// Decodes a web view's screencast JPEGs into its texture on worker threads. Only the newest frame
/// waiting is decoded; older ones are dropped. A frame has the page's own pixel size, which may differ
/// from the size the texture was created with: the whole frame is the page, and the renderer stretches it
/// over the quad (scaling on the CPU would cost more than the decoding). While a video plays and the view
/// has a video layer, the video's part of the page is copied into the layer texture too.
/// <para>
/// Publishing is gated: after <see cref="Stop"/> returns, no frame of this view reaches its texture,
/// which matters because the tabs of a window take turns drawing into the same texture.
/// </para>
/// </summary>
internal sealed class ScreencastDecoder : IDisposable
{
    private readonly TextureStore _store;
    private readonly int _texture;
    private readonly int _videoTexture;
    private readonly object _gate = new();
    private EncodedFrame? _waiting;
    private int _draining;
    private bool _accepting;
    private long _framesSinceStart;
    private bool _disposed;
    private SKRect _videoRect;
    private bool _feedVideoLayer;
    private long _decodeFailures;
    // A copy of the last frame published: the tabs of a window take turns in one texture, and a view
    // that takes it back shows its own page again at once, not the pixels of the view before it.
    private byte[]? _kept;
    private int _keptWidth;
    private int _keptHeight;

    public ScreencastDecoder(TextureStore store, int texture, int videoTexture)
    {
        _store = store;
        _texture = texture;
        _videoTexture = videoTexture;
    }

    /// <summary>Called on the decoding thread after a frame was published: when its JPEG arrived, and the pixels.</summary>
    internal event Action<long, TextureFrame>? FramePublished;

    public long PublishedFrames { get; private set; }

    /// <summary>Time spent decoding (and scaling) the frames so far.</summary>
    internal TimeSpan DecodeTime { get; private set; }

    internal long DecodedFrames { get; private set; }

    /// <param name="stillWanted">asked under the same lock as <see cref="Stop"/>: a stop that came after the
    /// caller decided to start wins, so a view switched off meanwhile publishes nothing</param>
    public void Start(Func<bool>? stillWanted = null)
    {
        lock (_gate)
        {
            _accepting = !_disposed && (stillWanted == null || stillWanted());
            _framesSinceStart = 0;
        }
    }

    /// <summary>Whether a frame has come since the last <see cref="Start"/>.</summary>
    public bool HasFrameSinceStart
    {
        get
        {
            lock (_gate)
            {
                return _framesSinceStart > 0;
            }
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
        lock (_gate)
        {
            if (!_accepting)
            {
                ArrayPool<byte>.Shared.Return(jpeg);
                return;
            }
            _framesSinceStart++;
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
                var started = Stopwatch.GetTimestamp();
                Decode(frame);
                DecodeTime += Stopwatch.GetElapsedTime(started);
                DecodedFrames++;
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
        if (!_store.Exists(_texture))
        {
            return;
        }
        using var data = SKData.CreateCopy(frame.Buffer.AsSpan(0, frame.Length));
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("the screencast frame is not an image");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        var pixels = _store.RentBuffer(_texture, width, height);
        fixed (byte* target = pixels)
        {
            Check(codec.GetPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)target));
        }
        SKRect video;
        bool feedVideo;
        lock (_gate)
        {
            video = _videoRect;
            feedVideo = _feedVideoLayer && video.Width > 0 && video.Height > 0;
        }
        if (feedVideo)
        {
            CopyVideo(pixels, width, height, video);
        }
        TextureFrame? published = null;
        lock (_gate)
        {
            if (_accepting)
            {
                Keep(pixels, width, height);
                _store.Publish(_texture, pixels, width, height, opaque: true);
                PublishedFrames++;
                if (FramePublished != null)
                {
                    published = new TextureFrame(pixels, width, height);
                }
            }
        }
        if (published != null)
        {
            FramePublished?.Invoke(frame.ArrivedAt, published);
        }
    }

    /// <summary>
    /// Puts the view's last frame into its texture again, or a white page of the given size when it has
    /// none yet; fresh frames of the screencast follow.
    /// </summary>
    public void ShowKeptFrame(int blankWidth, int blankHeight)
    {
        lock (_gate)
        {
            if (_disposed || !_store.Exists(_texture))
            {
                return;
            }
            var (width, height) = _kept != null ? (_keptWidth, _keptHeight) : (Math.Max(1, blankWidth), Math.Max(1, blankHeight));
            var pixels = _store.RentBuffer(_texture, width, height);
            if (_kept != null)
            {
                _kept.AsSpan(0, width * height * 4).CopyTo(pixels);
            }
            else
            {
                pixels.AsSpan(0, width * height * 4).Fill(255);
            }
            _store.Publish(_texture, pixels, width, height, opaque: true);
        }
    }

    private void Keep(byte[] pixels, int width, int height)
    {
        var length = width * height * 4;
        if (_kept == null || _kept.Length != length)
        {
            _kept = new byte[length];
        }
        pixels.AsSpan(0, length).CopyTo(_kept);
        (_keptWidth, _keptHeight) = (width, height);
    }

    /// <summary>
    /// The video's rectangle of the page, at the page's resolution; the parts of the video outside the page
    /// stay black, so fractions of the layer are fractions of the video.
    /// </summary>
    private void CopyVideo(byte[] page, int pageWidth, int pageHeight, SKRect video)
    {
        if (!_store.Exists(_videoTexture))
        {
            return;
        }
        var left = (int)MathF.Round(video.Left * pageWidth);
        var top = (int)MathF.Round(video.Top * pageHeight);
        var width = Math.Max(1, (int)MathF.Round(video.Width * pageWidth));
        var height = Math.Max(1, (int)MathF.Round(video.Height * pageHeight));
        var visibleLeft = Math.Max(0, left);
        var visibleRight = Math.Min(pageWidth, left + width);
        var visibleTop = Math.Max(0, top);
        var visibleBottom = Math.Min(pageHeight, top + height);
        if (visibleRight <= visibleLeft || visibleBottom <= visibleTop)
        {
            return;
        }
        var layer = _store.RentBuffer(_videoTexture, width, height);
        var partial = visibleLeft != left || visibleTop != top || visibleRight != left + width || visibleBottom != top + height;
        if (partial)
        {
            layer.AsSpan(0, width * height * 4).Clear();
            for (var i = 3; i < width * height * 4; i += 4)
            {
                layer[i] = 255;
            }
        }
        var rowBytes = (visibleRight - visibleLeft) * 4;
        for (var y = visibleTop; y < visibleBottom; y++)
        {
            page.AsSpan((y * pageWidth + visibleLeft) * 4, rowBytes)
                .CopyTo(layer.AsSpan(((y - top) * width + (visibleLeft - left)) * 4, rowBytes));
        }
        lock (_gate)
        {
            if (_accepting)
            {
                _store.Publish(_videoTexture, layer, width, height, opaque: true);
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
            _kept = null;
        }
        var waiting = Interlocked.Exchange(ref _waiting, null);
        if (waiting != null)
        {
            ArrayPool<byte>.Shared.Return(waiting.Buffer);
        }
    }

    private sealed record EncodedFrame(byte[] Buffer, int Length, long ArrivedAt);
}
