using System.Buffers;
using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Starts and stops the page's screencast to match the view's switches, and hands its frames to the
/// decoder that fills the view's texture.
/// </summary>
internal sealed class ScreencastControl
{
    // Starts sent in a row when the page settled again while each was refused; then the error stands.
    private const int MAX_STARTS_AT_ONCE = 3;

    private readonly ScreencastDecoder _decoder;
    private readonly Func<(int Width, int Height)> _size;
    private readonly Func<bool> _shouldStream;
    private readonly Action<byte[], int> _submit;

    /// <param name="size">the view's size in pixels, which the frames are made for</param>
    /// <param name="shouldStream">whether the view's and the global switches both let frames through</param>
    /// <param name="submit">takes each frame's JPEG, in a buffer rented from the shared pool, on to the decoder</param>
    public ScreencastControl(ScreencastDecoder decoder, Func<(int Width, int Height)> size, Func<bool> shouldStream, Action<byte[], int> submit)
    {
        _decoder = decoder;
        _size = size;
        _shouldStream = shouldStream;
        _submit = submit;
    }

    /// <summary>Starts or stops the screencast to match the switches; a restart always yields a fresh frame.</summary>
    public async Task StreamAsync(WebViewPage page, bool restart)
    {
        if (_shouldStream())
        {
            if (page.Screencasting && !restart)
            {
                return;
            }
            if (page.Screencasting)
            {
                await page.Session.SendAsync("Page.stopScreencast").ConfigureAwait(false);
            }
            _decoder.Start(_shouldStream);
            page.Screencasting = true;
            await StartAsync(page).ConfigureAwait(false);
        }
        else
        {
            _decoder.Stop();
            if (page.Screencasting)
            {
                page.Screencasting = false;
                await page.Session.SendAsync("Page.stopScreencast").ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// While the page moves to another renderer (from the new document's answer until its commit) the
    /// browser refuses to start a screencast, and none would run after the commit: the start is sent again
    /// once the main frame has settled.
    /// </summary>
    private async Task StartAsync(WebViewPage page)
    {
        for (var attempt = 1; ; attempt++)
        {
            var settlements = page.Settlements;
            var (width, height) = _size();
            try
            {
                await page.Session.SendAsync("Page.startScreencast", new
                {
                    format = "jpeg",
                    quality = 80,
                    maxWidth = width,
                    maxHeight = height,
                    everyNthFrame = 1,
                }).ConfigureAwait(false);
                return;
            }
            catch (DevToolsException) when (attempt < MAX_STARTS_AT_ONCE && !page.Session.IsDetached && !page.Dead)
            {
                if (page.StreamWhenSettled(settlements))
                {
                    page.Screencasting = false;
                    return;
                }
                // The page settled while the refusal was on its way: the next start finds its new renderer.
            }
        }
    }

    /// <summary>Acknowledged at once: the browser captures frames only while few wait for their acknowledgement.</summary>
    /// <returns>A task that ends, never faulted, when the browser has answered.</returns>
    public static Task Acknowledge(WebViewPage page, JsonElement parameters)
    {
        var sessionId = parameters.GetProperty("sessionId").GetInt32();
        return page.Session.SendAsync("Page.screencastFrameAck", new { sessionId }).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    public void TakeFrame(JsonElement parameters)
    {
        if (!_decoder.IsAccepting)
        {
            return;
        }
        var data = parameters.GetProperty("data");
        var encoded = JsonMarshal.GetRawUtf8Value(data);
        encoded = encoded.Length >= 2 ? encoded[1..^1] : encoded;
        var buffer = ArrayPool<byte>.Shared.Rent(Base64.GetMaxDecodedFromUtf8Length(encoded.Length));
        if (Base64.DecodeFromUtf8(encoded, buffer, out _, out var written) != OperationStatus.Done)
        {
            // The text held JSON escapes; let the JSON reader unescape it.
            ArrayPool<byte>.Shared.Return(buffer);
            var bytes = data.GetBytesFromBase64();
            buffer = ArrayPool<byte>.Shared.Rent(bytes.Length);
            bytes.CopyTo(buffer, 0);
            written = bytes.Length;
        }
        _submit(buffer, written);
    }
}
