using System.Text.Json;
using SkiaSharp;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A packaged page of ours that the browser draws over a view's page: a page of its own in the shared
/// browser, as large as the view, with a transparent background, whose frames are laid over the view's
/// frames in its texture. While it is shown, the view's pointer and keys go to it instead of the page, so
/// it is reached by every way the page is (ray, gaze, hardware keys, on-screen keyboard). The web page
/// cannot reach it: it is another document in another page, and web pages cannot open file addresses.
/// It is opened on first use and closed with the view.
/// </summary>
internal sealed class OverlayPage
{
    public const string BINDING = "__gantrelOverlayPost";

    private readonly DesktopWebViewFactory _factory;
    private readonly ScreencastDecoder _decoder;
    private readonly Func<(int Width, int Height)> _size;
    private readonly string _fileUrl;
    private readonly Action<JsonElement> _message;
    private readonly Action _lost;
    private readonly SemaphoreSlim _opening = new(1, 1);
    private readonly object _gate = new();
    private ChromiumBrowser? _browser;
    private string? _targetId;
    private DevToolsSession? _session;
    private (int Width, int Height) _appliedSize;
    private volatile bool _shown;
    private bool _closed;
    private long _frames;

    /// <param name="page">the packaged page's file name under pages/static</param>
    /// <param name="message">what the page posts, on a worker thread; the element is valid only during the call</param>
    /// <param name="lost">the page died while it was open (its renderer or the browser); the next use opens a new one</param>
    public OverlayPage(DesktopWebViewFactory factory, ScreencastDecoder decoder, Func<(int Width, int Height)> size, string page, Action<JsonElement> message,
        Action lost)
    {
        _lost = lost;
        _factory = factory;
        _decoder = decoder;
        _size = size;
        _message = message;
        _fileUrl = new Uri(Path.Combine(factory.PagesFolder, "static", page)).AbsoluteUri;
    }

    public bool IsShown => _shown;

    /// <summary>Whether the page is open in the browser (tests look).</summary>
    internal bool IsOpen => _session != null;

    /// <summary>Runs the page's show function with the JSON argument and draws the page over the view's page.</summary>
    public async Task ShowAsync(string function, string json)
    {
        var session = await EnsureAsync().ConfigureAwait(false);
        if (session == null)
        {
            return;
        }
        await ApplySizeAsync(session).ConfigureAwait(false);
        await EvaluateAsync(session, $"{function}({json})").ConfigureAwait(false);
        if (!_shown)
        {
            _shown = true;
            await session.SendAsync("Page.startScreencast", new { format = "png", everyNthFrame = 1 }).ConfigureAwait(false);
        }
    }

    /// <summary>Runs a function of the page without changing whether it is shown.</summary>
    public Task CallAsync(string function, string json)
    {
        var session = _session;
        return session == null ? Task.CompletedTask : EvaluateAsync(session, $"{function}({json})");
    }

    /// <summary>The page's pixels leave the view at once; the page itself stays for the next time.</summary>
    public void Hide()
    {
        if (!_shown)
        {
            return;
        }
        lock (_gate)
        {
            _shown = false;
            Interlocked.Increment(ref _frames);
            _decoder.SetOverlay(null);
        }
        var session = _session;
        if (session != null)
        {
            _ = session.SendAsync("Page.stopScreencast").ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    public void Click(float x, float y, int clickCount)
    {
        Mouse("mouseMoved", x, y, "none", 0, 0);
        Mouse("mousePressed", x, y, "left", 1, clickCount);
        Mouse("mouseReleased", x, y, "left", 0, clickCount);
    }

    public void Move(float x, float y) => Mouse("mouseMoved", x, y, "none", 0, 0);

    public void Wheel(float x, float y, float deltaX, float deltaY) =>
        Send("Input.dispatchMouseEvent", new { type = "mouseWheel", x, y, deltaX, deltaY });

    /// <summary>Typed text or a chord name, as the view's page would take it.</summary>
    public void Key(string key, bool repeat = false, PageKey? typedKey = null)
    {
        var stroke = KeyboardInput.ToKeyStroke(key, typedKey);
        if (stroke == null)
        {
            Send("Input.insertText", new { text = key });
            return;
        }
        var press = stroke.KeyDownParameters();
        if (repeat)
        {
            press["autoRepeat"] = true;
        }
        Send("Input.dispatchKeyEvent", press);
        Send("Input.dispatchKeyEvent", stroke.KeyUpParameters());
    }

    /// <summary>Closes the page for good.</summary>
    public Task CloseAsync() => ReleaseAsync(forGood: true);

    /// <summary>
    /// Closes the page while nothing is shown, to give its memory back; the next prompt opens a new one.
    /// </summary>
    public Task ReleaseAsync() => ReleaseAsync(forGood: false);

    private async Task ReleaseAsync(bool forGood)
    {
        ChromiumBrowser? browser;
        string? targetId;
        DevToolsSession? session;
        await _opening.WaitAsync().ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                if (!forGood && _shown)
                {
                    return;
                }
                _closed |= forGood;
                (browser, targetId, session) = (_browser, _targetId, _session);
                (_browser, _targetId, _session) = (null, null, null);
                _shown = false;
            }
        }
        finally
        {
            _opening.Release();
        }
        if (browser != null && targetId != null && session != null)
        {
            await browser.ClosePageAsync(targetId, session).ConfigureAwait(false);
        }
    }

    private void Mouse(string type, float x, float y, string button, int buttons, int clickCount) =>
        Send("Input.dispatchMouseEvent", new { type, x, y, button, buttons, clickCount });

    private void Send(string method, object parameters)
    {
        var session = _session;
        if (session != null)
        {
            _ = session.SendAsync(method, parameters).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
    }

    /// <summary>An expression's value in the overlay page as JSON text, or "null" when there is no page.</summary>
    internal async Task<string> ReadAsync(string expression)
    {
        var session = _session;
        if (session == null)
        {
            return "null";
        }
        var answer = await session.SendAsync("Runtime.evaluate", new { expression, returnByValue = true }).ConfigureAwait(false);
        return answer.GetProperty("result").TryGetProperty("value", out var value) ? value.GetRawText() : "null";
    }

    private async Task EvaluateAsync(DevToolsSession session, string expression)
    {
        var answer = await session.SendAsync("Runtime.evaluate", new { expression, returnByValue = true }).ConfigureAwait(false);
        if (answer.TryGetProperty("exceptionDetails", out var details))
        {
            Log.Warning($"The browser's overlay page failed to show: {details.GetRawText()}");
        }
    }

    private async Task ApplySizeAsync(DevToolsSession session)
    {
        var size = _size();
        if (size == _appliedSize)
        {
            return;
        }
        _appliedSize = size;
        await session.SendAsync("Emulation.setDeviceMetricsOverride", new
        {
            width = size.Width,
            height = size.Height,
            deviceScaleFactor = 1,
            mobile = false,
        }).ConfigureAwait(false);
    }

    private async Task<DevToolsSession?> EnsureAsync()
    {
        var existing = _session;
        if (existing != null && !existing.IsDetached && _browser is { IsAlive: true })
        {
            return existing;
        }
        if (existing != null)
        {
            // Its browser died: the next browser gets a new overlay page.
            lock (_gate)
            {
                if (_session == existing)
                {
                    (_browser, _targetId, _session) = (null, null, null);
                }
            }
        }
        await _opening.WaitAsync().ConfigureAwait(false);
        try
        {
            existing = _session;
            if (existing != null && !existing.IsDetached && _browser is { IsAlive: true })
            {
                return existing;
            }
            var browser = await _factory.GetBrowserAsync().ConfigureAwait(false);
            var size = _size();
            var (targetId, session) = await browser.CreatePageAsync(size.Width, size.Height).ConfigureAwait(false);
            session.EventReceived += (method, parameters) => OnEvent(session, method, parameters);
            var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            session.EventReceived += (method, _) =>
            {
                if (method == "Page.loadEventFired")
                {
                    loaded.TrySetResult();
                }
            };
            await Task.WhenAll(
                session.SendAsync("Page.enable"),
                session.SendAsync("Runtime.enable"),
                session.SendAsync("Runtime.addBinding", new { name = BINDING }),
                session.SendAsync("Emulation.setFocusEmulationEnabled", new { enabled = true }),
                session.SendAsync("Emulation.setDefaultBackgroundColorOverride", new { color = new { r = 0, g = 0, b = 0, a = 0 } })).ConfigureAwait(false);
            _appliedSize = default;
            await ApplySizeAsync(session).ConfigureAwait(false);
            await session.SendAsync("Page.navigate", new { url = _fileUrl }).ConfigureAwait(false);
            await Task.WhenAny(loaded.Task, Task.Delay(TimeSpan.FromSeconds(5))).ConfigureAwait(false);
            lock (_gate)
            {
                if (_closed)
                {
                    _ = browser.ClosePageAsync(targetId, session);
                    return null;
                }
                (_browser, _targetId, _session) = (browser, targetId, session);
            }
            return session;
        }
        catch (Exception e) when (e is DevToolsException or BrowserNotFoundException or PrivateFolderException)
        {
            Log.Warning($"The browser's overlay page could not be opened: {e.Message}");
            return null;
        }
        finally
        {
            _opening.Release();
        }
    }

    private void OnEvent(DevToolsSession session, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "Page.screencastFrame":
                _ = session.SendAsync("Page.screencastFrameAck", new { sessionId = parameters.GetProperty("sessionId").GetInt32() })
                    .ContinueWith(_ => { }, TaskScheduler.Default);
                if (_shown)
                {
                    var png = parameters.GetProperty("data").GetBytesFromBase64();
                    var frame = Interlocked.Increment(ref _frames);
                    ThreadPool.UnsafeQueueUserWorkItem(_ => Decode(png, frame), null);
                }
                break;
            case "Inspector.targetCrashed":
            case "Inspector.detached":
                lock (_gate)
                {
                    if (_session == session)
                    {
                        (_browser, _targetId, _session) = (null, null, null);
                        _shown = false;
                        Interlocked.Increment(ref _frames);
                        _decoder.SetOverlay(null);
                    }
                }
                Log.Warning("The browser's overlay page was lost; what it showed is given up.");
                _lost();
                break;
            case "Runtime.bindingCalled" when ChromiumBrowser.GetString(parameters, "name") == BINDING:
                try
                {
                    using var document = JsonDocument.Parse(ChromiumBrowser.GetString(parameters, "payload") ?? "{}");
                    _message(document.RootElement);
                }
                catch (JsonException e)
                {
                    Log.Warning($"The browser's overlay page sent a message that is not JSON: {e.Message}");
                }
                break;
        }
    }

    private void Decode(byte[] png, long frame)
    {
        try
        {
            using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new InvalidDataException("not an image");
            var (width, height) = (codec.Info.Width, codec.Info.Height);
            var pixels = new byte[width * height * 4];
            unsafe
            {
                fixed (byte* target = pixels)
                {
                    codec.GetPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)target);
                }
            }
            // A frame decoded after a newer one, or after the overlay was hidden, is dropped.
            lock (_gate)
            {
                if (_shown && Interlocked.Read(ref _frames) == frame)
                {
                    _decoder.SetOverlay(new OverlayLayer(pixels, width, height));
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.Warning($"An overlay frame could not be decoded: {e.Message}");
        }
    }
}
