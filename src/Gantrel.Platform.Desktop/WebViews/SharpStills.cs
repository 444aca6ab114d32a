using System.Buffers;
using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Sharp pictures of a page drawn denser than its frames. A screencast sends frames at the page's own
/// pixel size whatever density the page is given, so a window brought nearer would show them stretched
/// and blurred. Once the page has sent no frame for a while (nothing moves, nobody scrolls or types), the
/// browser draws what it shows once more at the density, and that picture takes the frame's place in the
/// texture until the page changes again. The page itself is not told: its layout, its pixel ratio and its
/// input coordinates stay those of its own size.
/// <para>
/// A change the page makes just after such a picture can come without a frame of its own. So each picture
/// is followed by a fresh frame of the screencast: one that shows what the frame before the picture showed
/// is dropped, any other is a change and is shown.
/// </para>
/// </summary>
internal sealed class SharpStills : IDisposable
{
    /// <summary>
    /// How long a page must rest before it is drawn sharp: longer than the gap between two frames of an
    /// animation or of a blinking caret, so that a page does not swap between sharp and blurred as it goes.
    /// </summary>
    public static readonly TimeSpan Rest = TimeSpan.FromMilliseconds(600);

    // After a picture, the browser misses changes made within some 20 ms; the fresh frame is asked for after that.
    private static readonly TimeSpan ConfirmAfter = TimeSpan.FromMilliseconds(50);

    private readonly object _gate = new();
    private readonly ScreencastDecoder _decoder;
    private readonly Func<WebViewPage?> _page;
    private readonly Func<(int Width, int Height)> _size;
    private readonly Func<float> _density;
    private readonly Func<bool> _shouldStream;
    private readonly Action<Func<Task>> _inOrder;
    private readonly Action _freshFrame;
    private readonly Timer _rested;
    private readonly Timer _confirm;
    // Screencast frames handed to the decoder so far: a picture is given up when one came while it was drawn.
    private long _frames;
    private long _published;
    // What the last frame shown held, and the frame the last picture replaced: a fresh frame equal to it shows nothing new.
    private byte[]? _lastFrameHash;
    private byte[]? _replacedFrameHash;
    private bool _confirming;
    private bool _disposed;

    /// <param name="page">the view's page when it can be asked, or null</param>
    /// <param name="size">the page's size in page pixels</param>
    /// <param name="density">the texture pixels per page pixel the window is drawn at</param>
    /// <param name="shouldStream">whether the view's pictures reach its texture now</param>
    /// <param name="inOrder">runs the drawing in order with the view's other work</param>
    /// <param name="freshFrame">asks the screencast for a fresh frame (by starting it again)</param>
    public SharpStills(ScreencastDecoder decoder, Func<WebViewPage?> page, Func<(int Width, int Height)> size, Func<float> density,
        Func<bool> shouldStream, Action<Func<Task>> inOrder, Action freshFrame)
    {
        _decoder = decoder;
        _page = page;
        _size = size;
        _density = density;
        _shouldStream = shouldStream;
        _inOrder = inOrder;
        _freshFrame = freshFrame;
        _rested = new Timer(_ => _inOrder(DrawAsync));
        _confirm = new Timer(_ => AskForFreshFrame());
    }

    /// <summary>Sharp pictures put into the texture so far (tests look).</summary>
    internal long Published => Interlocked.Read(ref _published);

    /// <summary>Hands a screencast frame (a JPEG in a rented buffer) to the decoder; a picture follows once the page rests.</summary>
    public void TakeFrame(byte[] jpeg, int length)
    {
        var dense = _density() > 1f;
        // Only a dense page's frames are compared: at one pixel per page pixel there are no pictures.
        var hash = dense ? SHA256.HashData(jpeg.AsSpan(0, length)) : null;
        lock (_gate)
        {
            if (_confirming)
            {
                _confirming = false;
                if (hash != null && _replacedFrameHash != null && hash.AsSpan().SequenceEqual(_replacedFrameHash))
                {
                    // Nothing changed: the picture stays.
                    ArrayPool<byte>.Shared.Return(jpeg);
                    return;
                }
            }
            _frames++;
            _lastFrameHash = hash;
            _decoder.Submit(jpeg, length);
        }
        if (dense)
        {
            WaitForRest();
        }
    }

    /// <summary>The window is drawn at another density: a page at rest is drawn again.</summary>
    public void DensityChanged()
    {
        if (_density() > 1f)
        {
            WaitForRest();
        }
    }

    private void WaitForRest()
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                _rested.Change(Rest, Timeout.InfiniteTimeSpan);
            }
        }
    }

    private async Task DrawAsync()
    {
        var density = _density();
        var page = _page();
        if (density <= 1f || page == null || !page.Screencasting || !_shouldStream())
        {
            return;
        }
        long framesBefore;
        lock (_gate)
        {
            framesBefore = _frames;
        }
        try
        {
            // The picture's corner is given in the document: where the visible part of the page starts now.
            var metrics = await page.Session.SendAsync("Page.getLayoutMetrics").ConfigureAwait(false);
            var viewport = metrics.GetProperty("cssVisualViewport");
            var (width, height) = _size();
            var shot = await page.Session.SendAsync("Page.captureScreenshot", new
            {
                format = "jpeg",
                quality = 85,
                clip = new
                {
                    x = viewport.GetProperty("pageX").GetDouble(),
                    y = viewport.GetProperty("pageY").GetDouble(),
                    width,
                    height,
                    scale = density,
                },
                optimizeForSpeed = true,
            }).ConfigureAwait(false);
            if (Publish(shot.GetProperty("data"), framesBefore, density))
            {
                _confirm.Change(ConfirmAfter, Timeout.InfiniteTimeSpan);
            }
        }
        catch (DevToolsException)
        {
            // The page went or navigated meanwhile: its frames go on, and the next rest brings the next picture.
        }
        catch (ObjectDisposedException)
        {
            // The view was destroyed while the picture was drawn.
        }
    }

    private bool Publish(JsonElement data, long framesBefore, float density)
    {
        var encoded = JsonMarshal.GetRawUtf8Value(data);
        encoded = encoded.Length >= 2 ? encoded[1..^1] : encoded;
        var buffer = ArrayPool<byte>.Shared.Rent(Base64.GetMaxDecodedFromUtf8Length(encoded.Length));
        if (Base64.DecodeFromUtf8(encoded, buffer, out _, out var written) != OperationStatus.Done)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return false;
        }
        lock (_gate)
        {
            // A frame that came while the picture was drawn is newer than the picture.
            if (_disposed || _frames != framesBefore || _density() != density || !_shouldStream())
            {
                ArrayPool<byte>.Shared.Return(buffer);
                return false;
            }
            _decoder.Submit(buffer, written);
            _replacedFrameHash = _lastFrameHash;
            Interlocked.Increment(ref _published);
            return true;
        }
    }

    private void AskForFreshFrame()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _confirming = true;
        }
        _freshFrame();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _rested.Dispose();
            _confirm.Dispose();
        }
    }
}
