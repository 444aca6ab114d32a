using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Gantrel.Engine;
using Gantrel.DesktopPlatform.Chromium;

namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>
/// One web view: a page of the shared headless Chromium in a window of its own, sized to the view's
/// pixels, streaming into the view's texture. Calls return at once and reach the page in order; what the
/// page does comes back as callbacks by name on the view's scene object, on the main thread.
/// </summary>
internal sealed class DesktopWebView : IWebViewPlugin
{
    private const double DOUBLE_CLICK_SECONDS = 0.5;
    private const float DOUBLE_CLICK_DISTANCE = 4;

    private readonly DesktopWebViewFactory _factory;
    private readonly SceneMessenger _messenger;
    private readonly string _objectName;
    private readonly int _videoTextureHandle;
    private readonly SerialWork _work = new();
    private readonly object _gate = new();
    private readonly LoadTracker _load;
    private readonly ScreencastDecoder _decoder;
    private readonly Queue<(string Type, string Url)> _historyHints = new();
    private Page? _page;
    private int _width;
    private int _height;
    private bool _viewUpdatesEnabled = true;
    private int _zoomIndex = ZoomSteps.DefaultIndex;
    private volatile bool _destroyed;

    // What the application was last told, so that each report goes out only when it changes. It starts
    // out believing in an untitled page without focus or video.
    private string? _toldTitle = "";
    private string? _toldActiveElement = "";
    private string? _toldCursor;
    private string? _toldVideoRect = PluginMessages.VideoRectChanged(0, 0, 0, 0);
    private string _documentTitle = "";

    private volatile bool _pointerInside;
    private DateTime _lastClickTime;
    private (float X, float Y) _lastClickPosition;
    private int _clickCount;

    public DesktopWebView(DesktopWebViewFactory factory, EngineHost engine, string objectName, int textureHandle, int widthPx, int heightPx, int videoTextureHandle)
    {
        _factory = factory;
        _messenger = engine.Messenger;
        _objectName = objectName;
        _videoTextureHandle = videoTextureHandle;
        _width = Math.Max(1, widthPx);
        _height = Math.Max(1, heightPx);
        _load = new LoadTracker(Callback);
        _decoder = new ScreencastDecoder(engine.Textures, textureHandle, videoTextureHandle);
    }

    public string ObjectName => _objectName;

    internal ScreencastDecoder Decoder => _decoder;

    /// <summary>The browser's id of the page behind the view, while there is one.</summary>
    internal string? TargetId => _page?.TargetId;

    /// <summary>The page's DevTools session while it exists (tests and benchmarks look inside).</summary>
    internal DevToolsSession? Session => _page?.Session;

    internal Task Idle() => _work.Idle();

    public void LoadUrl(string url)
    {
        if (url == null)
        {
            Log.Warning($"{_objectName}: loadUrl without an address was ignored.");
            return;
        }
        _work.Enqueue(async () =>
        {
            var page = await EnsurePageAsync(create: true).ConfigureAwait(false);
            if (page == null)
            {
                return;
            }
            if (ViewportAddress.IsViewportAddress(url))
            {
                Navigate(page, ViewportAddress.ToFileUrl(url, _factory.PagesFolder));
            }
            else if (Uri.TryCreate(url, UriKind.Absolute, out _))
            {
                Navigate(page, url);
            }
            else
            {
                // The browser would take it as an address relative to the page shown, which nobody meant.
                Log.Warning($"{_objectName}: \"{url}\" is not an absolute URL and was not loaded.");
                _load.Failed(null);
            }
        });
    }

    public void Reload()
    {
        _work.Enqueue(async () =>
        {
            var page = await EnsurePageAsync(create: true).ConfigureAwait(false);
            if (page != null)
            {
                Observe(page.Session.SendAsync("Page.reload", new { ignoreCache = false }), "reload");
            }
        });
    }

    public void ExecuteJavaScript(string script)
    {
        if (string.IsNullOrEmpty(script))
        {
            return;
        }
        WithPage(page =>
        {
            var evaluation = page.Session.SendAsync("Runtime.evaluate", new { expression = script, silent = false });
            _ = evaluation.ContinueWith(t =>
            {
                if (t.IsFaulted)
                {
                    Log.Warning($"{_objectName}: script not run: {t.Exception!.GetBaseException().Message}");
                }
                else if (t.Result.TryGetProperty("exceptionDetails", out var details))
                {
                    Log.Warning($"{_objectName}: script failed in the page: {DescribeException(details)}");
                }
            }, TaskScheduler.Default);
        });
    }

    public void HandleKeyboardInput(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        WithPage(page =>
        {
            var stroke = KeyboardInput.ToKeyStroke(key);
            if (stroke == null)
            {
                Observe(page.Session.SendAsync("Input.insertText", new { text = key }), "typing");
                return;
            }
            Observe(page.Session.SendAsync("Input.dispatchKeyEvent", stroke.KeyDownParameters()), "key press");
            Observe(page.Session.SendAsync("Input.dispatchKeyEvent", stroke.KeyUpParameters()), "key release");
        });
    }

    public void Blur() => WithAgent((page, context) => Observe(EvaluateInAgent(page, context, "__gantrelBlur()"), "blur"));

    public void ZoomIn() => SetZoom(ZoomSteps.In(_zoomIndex));

    public void ZoomOut() => SetZoom(ZoomSteps.Out(_zoomIndex));

    public void Click(float x, float y)
    {
        var now = DateTime.UtcNow;
        if ((now - _lastClickTime).TotalSeconds < DOUBLE_CLICK_SECONDS
            && Math.Abs(x - _lastClickPosition.X) <= DOUBLE_CLICK_DISTANCE && Math.Abs(y - _lastClickPosition.Y) <= DOUBLE_CLICK_DISTANCE)
        {
            _clickCount++;
        }
        else
        {
            _clickCount = 1;
        }
        _lastClickTime = now;
        _lastClickPosition = (x, y);
        var clickCount = _clickCount;
        WithPage(page =>
        {
            _pointerInside = true;
            Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "none", buttons = 0 }), "click");
            Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mousePressed", x, y, button = "left", buttons = 1, clickCount }), "click");
            Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseReleased", x, y, button = "left", buttons = 0, clickCount }), "click");
        });
    }

    public void MoveMouse(float x, float y)
    {
        WithPage(page =>
        {
            _pointerInside = x >= 0 && y >= 0 && x < _width && y < _height;
            Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "none", buttons = 0 }), "pointer move");
            if (!_pointerInside)
            {
                // The page sees no more pointer moves once the pointer left it.
                ReportCursor("default");
            }
        });
    }

    public void Resize(int widthPx, int heightPx)
    {
        if (widthPx <= 0 || heightPx <= 0)
        {
            Log.Warning($"{_objectName}: resize to {widthPx}×{heightPx} pixels was ignored; both sizes must be positive.");
            return;
        }
        _work.Enqueue(async () =>
        {
            lock (_gate)
            {
                _width = widthPx;
                _height = heightPx;
            }
            var page = _page;
            if (page == null || page.Session.IsDetached)
            {
                return;
            }
            await ApplySizeAsync(page).ConfigureAwait(false);
            if (page.Screencasting)
            {
                await StreamAsync(page, restart: true).ConfigureAwait(false);
            }
        });
    }

    public void FindNext(string text) => Find(text, forward: true);

    public void FindPrevious(string text) => Find(text, forward: false);

    public void ClearFindMatches() => WithAgent((page, context) => Observe(EvaluateInAgent(page, context, "__gantrelClearFind()"), "clearing find matches"));

    public void EnableViewUpdates()
    {
        _viewUpdatesEnabled = true;
        UpdateStreaming(restart: true);
    }

    public void DisableViewUpdates()
    {
        _viewUpdatesEnabled = false;
        // Stop publishing now, not when the browser has heard of it: another view may take over the texture.
        _decoder.Stop();
        UpdateStreaming(restart: false);
    }

    /// <summary>The global switch changed; the view's own switch stays as it was.</summary>
    internal void GlobalViewUpdatesChanged(bool enabled)
    {
        if (!enabled)
        {
            _decoder.Stop();
        }
        UpdateStreaming(restart: enabled);
    }

    public void CreateVideoPlayerAndPlay(string context)
    {
        // The desktop browser plays the video inside the page; the video layer shows a copy of its pixels.
        WithPage(page =>
        {
            lock (_gate)
            {
                page.FeedVideoLayer = true;
                var rect = page.VideoRect;
                _decoder.SetVideo(rect.X, rect.Y, rect.Width, rect.Height, feedVideoLayer: true);
            }
        });
    }

    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }
        _destroyed = true;
        _decoder.Stop();
        _factory.Forget(this);
        _work.Enqueue(async () =>
        {
            var page = Interlocked.Exchange(ref _page, null);
            _decoder.Dispose();
            if (page != null)
            {
                await page.Browser.ClosePageAsync(page.TargetId, page.Session).ConfigureAwait(false);
            }
        });
    }

    /// <summary>The browser died: the page is gone, which the application hears of as a failed load.</summary>
    internal void BrowserLost(ChromiumBrowser browser)
    {
        var page = _page;
        if (page != null && page.Browser != browser)
        {
            return;
        }
        Interlocked.CompareExchange(ref _page, null, page);
        _decoder.Stop();
        if (!_destroyed)
        {
            _load.PageLost();
        }
    }

    private void SetZoom(int index)
    {
        _zoomIndex = index;
        _work.Enqueue(async () =>
        {
            var page = _page;
            if (page != null && !page.Session.IsDetached)
            {
                await ApplyZoomAsync(page).ConfigureAwait(false);
            }
        });
    }

    private void Find(string text, bool forward)
    {
        _work.Enqueue(async () =>
        {
            var result = "0,0";
            var page = _page;
            var context = page?.AgentContext ?? 0;
            if (page != null && context != 0 && !string.IsNullOrEmpty(text))
            {
                try
                {
                    var expression = $"__gantrelFind({JsonSerializer.Serialize(text)}, {(forward ? "true" : "false")})";
                    var answer = await EvaluateInAgent(page, context, expression).ConfigureAwait(false);
                    result = answer.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String
                        ? value.GetString()!
                        : "0,0";
                }
                catch (DevToolsException e)
                {
                    Log.Warning($"{_objectName}: find in page failed: {e.Message}");
                }
            }
            else if (page != null && context == 0 && !string.IsNullOrEmpty(text))
            {
                Log.Warning($"{_objectName}: find in page is not possible before the page has loaded.");
            }
            Callback("HandleFindFinished", result);
        });
    }

    private void UpdateStreaming(bool restart)
    {
        _work.Enqueue(async () =>
        {
            var page = _page;
            if (page != null && !page.Session.IsDetached)
            {
                await StreamAsync(page, restart).ConfigureAwait(false);
            }
        });
    }

    private bool ShouldStream => _viewUpdatesEnabled && _factory.ViewUpdatesGloballyEnabled && !_destroyed;

    /// <summary>Starts or stops the screencast to match the switches; a restart always yields a fresh frame.</summary>
    private async Task StreamAsync(Page page, bool restart)
    {
        if (ShouldStream)
        {
            if (page.Screencasting && !restart)
            {
                return;
            }
            if (page.Screencasting)
            {
                await page.Session.SendAsync("Page.stopScreencast").ConfigureAwait(false);
            }
            _decoder.Start();
            page.Screencasting = true;
            int width, height;
            lock (_gate)
            {
                (width, height) = (_width, _height);
            }
            await page.Session.SendAsync("Page.startScreencast", new
            {
                format = "jpeg",
                quality = 80,
                maxWidth = width,
                maxHeight = height,
                everyNthFrame = 1,
            }).ConfigureAwait(false);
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

    /// <summary>Runs the action in order with the other calls, on the page if there is one; calls before the first load are dropped.</summary>
    private void WithPage(Action<Page> action)
    {
        if (_destroyed)
        {
            return;
        }
        _work.Enqueue(() =>
        {
            var page = _page;
            if (page != null && !page.Session.IsDetached)
            {
                action(page);
            }
            return Task.CompletedTask;
        });
    }

    private void WithAgent(Action<Page, int> action) => WithPage(page =>
    {
        var context = page.AgentContext;
        if (context != 0)
        {
            action(page, context);
        }
    });

    private static Task<JsonElement> EvaluateInAgent(Page page, int context, string expression) =>
        page.Session.SendAsync("Runtime.evaluate", new { expression, contextId = context, returnByValue = true, silent = true });

    private void Navigate(Page page, string url)
    {
        var navigation = page.Session.SendAsync("Page.navigate", new { url });
        _ = navigation.ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                // An address the browser refuses outright, such as one that is not a URL at all.
                Log.Warning($"{_objectName}: \"{url}\" could not be loaded: {t.Exception!.GetBaseException().Message}");
                _load.Failed(null);
                return;
            }
            var error = ChromiumBrowser.GetString(t.Result, "errorText");
            // ERR_ABORTED means the navigation was replaced by another one or became a download; it is no failure.
            if (!string.IsNullOrEmpty(error) && error != "net::ERR_ABORTED")
            {
                Log.Info($"{_objectName}: \"{url}\" failed to load: {error}");
                _load.Failed(ChromiumBrowser.GetString(t.Result, "loaderId"));
            }
        }, TaskScheduler.Default);
    }

    private async Task<Page?> EnsurePageAsync(bool create)
    {
        var existing = _page;
        if (existing != null && !existing.Session.IsDetached && existing.Browser.IsAlive && !existing.Crashed)
        {
            return existing;
        }
        if (!create || _destroyed)
        {
            return null;
        }
        if (existing != null)
        {
            Interlocked.CompareExchange(ref _page, null, existing);
            if (existing.Browser.IsAlive)
            {
                await existing.Browser.ClosePageAsync(existing.TargetId, existing.Session).ConfigureAwait(false);
            }
        }
        ChromiumBrowser browser;
        try
        {
            browser = await _factory.GetBrowserAsync().ConfigureAwait(false);
        }
        catch (BrowserNotFoundException e)
        {
            Log.Error($"{_objectName}: no page can be shown. {e.Message}");
            _load.Failed(null);
            return null;
        }
        int width, height;
        lock (_gate)
        {
            (width, height) = (_width, _height);
        }
        try
        {
            var (targetId, session) = await browser.CreatePageAsync(width, height).ConfigureAwait(false);
            var page = new Page(browser, targetId, session);
            session.EventReceived += (method, parameters) => OnPageEvent(page, method, parameters);
            await SetUpAsync(page).ConfigureAwait(false);
            if (_destroyed)
            {
                await browser.ClosePageAsync(targetId, session).ConfigureAwait(false);
                return null;
            }
            _page = page;
            if (_zoomIndex != ZoomSteps.DefaultIndex)
            {
                await ApplyZoomAsync(page).ConfigureAwait(false);
            }
            await StreamAsync(page, restart: true).ConfigureAwait(false);
            return page;
        }
        catch (DevToolsException e)
        {
            Log.Error($"{_objectName}: the browser could not open a page: {e.Message}");
            _load.Failed(null);
            return null;
        }
    }

    private async Task SetUpAsync(Page page)
    {
        var session = page.Session;
        var steps = new[]
        {
            session.SendAsync("Page.enable"),
            session.SendAsync("Runtime.enable"),
            // Request events only feed the progress; the page's response bodies need not be kept for anyone.
            session.SendAsync("Network.enable", new { maxTotalBufferSize = 0, maxResourceBufferSize = 0 }),
            session.SendAsync("Page.setLifecycleEventsEnabled", new { enabled = true }),
            // Each page is a window of its own, and only one window has the focus; every page acts as if it had it.
            session.SendAsync("Emulation.setFocusEmulationEnabled", new { enabled = true }),
            session.SendAsync("Runtime.addBinding", new { name = PageScripts.BRIDGE_BINDING }),
            session.SendAsync("Runtime.addBinding", new { name = PageScripts.AGENT_BINDING, executionContextName = PageScripts.AGENT_WORLD }),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = PageScripts.Bridge, runImmediately = true }),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = PageScripts.Agent, worldName = PageScripts.AGENT_WORLD, runImmediately = true }),
        };
        await Task.WhenAll(steps).ConfigureAwait(false);
        await ApplySizeAsync(page).ConfigureAwait(false);
        var tree = await session.SendAsync("Page.getFrameTree").ConfigureAwait(false);
        lock (_gate)
        {
            page.MainFrameId = tree.GetProperty("frameTree").GetProperty("frame").GetProperty("id").GetString();
        }
    }

    /// <summary>
    /// The page's viewport gets exactly the view's pixels. A headless window's size includes a strip of
    /// window frame, so the window alone would leave the page shorter than the view.
    /// </summary>
    private async Task ApplySizeAsync(Page page)
    {
        int width, height;
        lock (_gate)
        {
            (width, height) = (_width, _height);
        }
        await page.Session.SendAsync("Emulation.setDeviceMetricsOverride", new
        {
            width,
            height,
            deviceScaleFactor = 1,
            mobile = false,
            screenWidth = width,
            screenHeight = height,
        }).ConfigureAwait(false);
    }

    /// <summary>Zoom is CSS zoom on the root element, set again in every document the view shows.</summary>
    private async Task ApplyZoomAsync(Page page)
    {
        var factor = ZoomSteps.Factors[_zoomIndex].ToString(CultureInfo.InvariantCulture);
        var expression = $"window.__gantrelSetZoom && window.__gantrelSetZoom({factor})";
        if (page.ZoomScriptId != null)
        {
            await page.Session.SendAsync("Page.removeScriptToEvaluateOnNewDocument", new { identifier = page.ZoomScriptId }).ConfigureAwait(false);
            page.ZoomScriptId = null;
        }
        if (_zoomIndex != ZoomSteps.DefaultIndex)
        {
            var added = await page.Session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = expression, worldName = PageScripts.AGENT_WORLD }).ConfigureAwait(false);
            page.ZoomScriptId = added.GetProperty("identifier").GetString();
        }
        var context = page.AgentContext;
        if (context != 0)
        {
            await EvaluateInAgent(page, context, expression).ConfigureAwait(false);
        }
    }

    // Page events arrive on the connection's receiving thread; they only update state and queue callbacks.
    private void OnPageEvent(Page page, string method, JsonElement parameters)
    {
        if (_destroyed || page != _page && _page != null)
        {
            if (method == "Page.screencastFrame")
            {
                AcknowledgeFrame(page, parameters);
            }
            return;
        }
        switch (method)
        {
            case "Page.screencastFrame":
                AcknowledgeFrame(page, parameters);
                TakeFrame(parameters);
                break;
            case "Page.frameStartedLoading":
                if (IsMainFrame(page, parameters.GetProperty("frameId").GetString()))
                {
                    _load.StartedLoading();
                }
                break;
            case "Page.frameNavigated":
                OnFrameNavigated(page, parameters.GetProperty("frame"));
                break;
            case "Page.navigatedWithinDocument":
                if (IsMainFrame(page, parameters.GetProperty("frameId").GetString()))
                {
                    _load.NavigatedWithinDocument();
                    OnNavigatedWithinDocument(parameters.GetProperty("url").GetString() ?? "", parameters.GetProperty("navigationType").GetString());
                }
                break;
            case "Page.lifecycleEvent":
                if (IsMainFrame(page, parameters.GetProperty("frameId").GetString()) && parameters.GetProperty("name").GetString() == "DOMContentLoaded")
                {
                    _load.Parsed();
                }
                break;
            case "Page.frameStoppedLoading":
                if (IsMainFrame(page, parameters.GetProperty("frameId").GetString()))
                {
                    _load.StoppedLoading();
                }
                break;
            case "Network.requestWillBeSent":
                if (ChromiumBrowser.GetString(parameters, "type") == "Document" && IsMainFrame(page, ChromiumBrowser.GetString(parameters, "frameId"))
                    && !parameters.TryGetProperty("redirectResponse", out _))
                {
                    _load.DocumentRequested();
                }
                _load.RequestStarted();
                break;
            case "Network.loadingFinished":
            case "Network.loadingFailed":
                _load.RequestEnded();
                break;
            case "Runtime.bindingCalled":
                OnBindingCalled(page, parameters);
                break;
            case "Runtime.executionContextCreated":
                OnContextCreated(page, parameters.GetProperty("context"));
                break;
            case "Runtime.executionContextDestroyed":
                if (parameters.TryGetProperty("executionContextId", out var destroyed) && destroyed.GetInt32() == page.AgentContext)
                {
                    page.AgentContext = 0;
                }
                break;
            case "Runtime.executionContextsCleared":
                page.AgentContext = 0;
                break;
            case "Page.javascriptDialogOpening":
                AnswerDialog(page, parameters);
                break;
            case "Inspector.targetCrashed":
                Log.Warning($"{_objectName}: the page's renderer crashed.");
                page.Crashed = true;
                _decoder.Stop();
                _load.PageLost();
                break;
        }
    }

    private bool IsMainFrame(Page page, string? frameId)
    {
        lock (_gate)
        {
            return frameId != null && (page.MainFrameId == null || page.MainFrameId == frameId);
        }
    }

    private static void AcknowledgeFrame(Page page, JsonElement parameters)
    {
        // Acknowledged at once: the browser sends the next frame only after the last one was acknowledged.
        var sessionId = parameters.GetProperty("sessionId").GetInt32();
        _ = page.Session.SendAsync("Page.screencastFrameAck", new { sessionId }).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private void TakeFrame(JsonElement parameters)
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
        _decoder.Submit(buffer, written);
    }

    private void OnFrameNavigated(Page page, JsonElement frame)
    {
        if (frame.TryGetProperty("parentId", out _))
        {
            return;
        }
        lock (_gate)
        {
            page.MainFrameId = frame.GetProperty("id").GetString();
            page.FeedVideoLayer = false;
            _historyHints.Clear();
            _documentTitle = "";
        }
        if (frame.TryGetProperty("unreachableUrl", out var unreachable) && !string.IsNullOrEmpty(unreachable.GetString()))
        {
            // Chromium's own error page: the load failed, and the error page is no address the user went to.
            _load.Failed(ChromiumBrowser.GetString(frame, "loaderId"));
            return;
        }
        _load.Committed();
        var url = (frame.GetProperty("url").GetString() ?? "") + (ChromiumBrowser.GetString(frame, "urlFragment") ?? "");
        lock (_gate)
        {
            // A new document has no title yet; the application takes the title of this message as the page's.
            _toldTitle = "";
        }
        Callback("HandleMessage", PluginMessages.UrlChanged(url, "", UrlActionType.Load));
    }

    private void OnNavigatedWithinDocument(string url, string? navigationType)
    {
        string type;
        string title;
        lock (_gate)
        {
            var hint = TakeHistoryHint(url);
            type = navigationType switch
            {
                "fragment" => UrlActionType.HashChange,
                "historyApi" when hint == "replace" => UrlActionType.ReplaceState,
                _ => UrlActionType.PushState,
            };
            title = _documentTitle;
            _toldTitle = title;
        }
        Callback("HandleMessage", PluginMessages.UrlChanged(url, title, type));
    }

    /// <summary>The watcher's report of how the history API reached the URL (push or replace), if it came.</summary>
    private string? TakeHistoryHint(string url)
    {
        while (_historyHints.Count > 0)
        {
            var (type, hintUrl) = _historyHints.Dequeue();
            if (hintUrl == url)
            {
                return type;
            }
        }
        return null;
    }

    private void OnContextCreated(Page page, JsonElement context)
    {
        if (ChromiumBrowser.GetString(context, "name") != PageScripts.AGENT_WORLD)
        {
            return;
        }
        var frameId = context.TryGetProperty("auxData", out var aux) ? ChromiumBrowser.GetString(aux, "frameId") : null;
        if (IsMainFrame(page, frameId))
        {
            page.AgentContext = context.GetProperty("id").GetInt32();
        }
    }

    private void OnBindingCalled(Page page, JsonElement parameters)
    {
        var name = ChromiumBrowser.GetString(parameters, "name");
        var payload = ChromiumBrowser.GetString(parameters, "payload") ?? "";
        if (name == PageScripts.BRIDGE_BINDING)
        {
            var rejection = PageMessageFilter.RejectionReason(payload);
            if (rejection != null)
            {
                Log.Warning($"{_objectName}: a message from the page was dropped: {rejection}.");
                return;
            }
            Callback("HandleMessage", payload);
            return;
        }
        if (name != PageScripts.AGENT_BINDING)
        {
            return;
        }
        var contextId = parameters.TryGetProperty("executionContextId", out var c) ? c.GetInt32() : 0;
        if (contextId == 0 || contextId != page.AgentContext)
        {
            return;
        }
        using var document = JsonDocument.Parse(payload);
        OnAgentReport(page, document.RootElement);
    }

    private void OnAgentReport(Page page, JsonElement report)
    {
        switch (ChromiumBrowser.GetString(report, "kind"))
        {
            case "title":
                var title = ChromiumBrowser.GetString(report, "value") ?? "";
                bool tellTitle;
                lock (_gate)
                {
                    _documentTitle = title;
                    tellTitle = title != _toldTitle;
                    _toldTitle = title;
                }
                if (tellTitle)
                {
                    Callback("HandleMessage", PluginMessages.TitleChanged(title));
                }
                break;
            case "active":
                var active = ChromiumBrowser.GetString(report, "value") == PluginMessages.TEXT_INPUT ? PluginMessages.TEXT_INPUT : "";
                if (Tell(ref _toldActiveElement, active))
                {
                    Callback("HandleMessage", PluginMessages.ActiveElementTypeChanged(active));
                }
                break;
            case "cursor":
                // A report about a move from before the pointer left the page is out of date.
                if (_pointerInside)
                {
                    ReportCursor(ChromiumBrowser.GetString(report, "value") ?? "default");
                }
                break;
            case "video":
                OnVideoRect(page, report.GetProperty("rect"));
                break;
            case "videoPlay":
                if (_videoTextureHandle != 0 && report.TryGetProperty("id", out var id))
                {
                    Callback("HandleInitialVideoPlayRequest", id.GetRawText());
                }
                break;
            case "nav":
                lock (_gate)
                {
                    _historyHints.Enqueue((ChromiumBrowser.GetString(report, "type") ?? "", ChromiumBrowser.GetString(report, "url") ?? ""));
                    while (_historyHints.Count > 16)
                    {
                        _historyHints.Dequeue();
                    }
                }
                break;
        }
    }

    private void OnVideoRect(Page page, JsonElement rect)
    {
        var value = new VideoRect(
            rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(),
            rect.GetProperty("width").GetSingle(), rect.GetProperty("height").GetSingle());
        var message = PluginMessages.VideoRectChanged(value.X, value.Y, value.Width, value.Height);
        bool feed;
        lock (_gate)
        {
            page.VideoRect = value;
            feed = page.FeedVideoLayer;
        }
        _decoder.SetVideo(value.X, value.Y, value.Width, value.Height, feed);
        if (Tell(ref _toldVideoRect, message))
        {
            Callback("HandleMessage", message);
        }
    }

    private void ReportCursor(string cursor)
    {
        if (Tell(ref _toldCursor, cursor))
        {
            Callback("HandleCursorTypeChange", cursor);
        }
    }

    private bool Tell(ref string? told, string value)
    {
        lock (_gate)
        {
            if (told == value)
            {
                return false;
            }
            told = value;
            return true;
        }
    }

    private void AnswerDialog(Page page, JsonElement parameters)
    {
        // A dialog would stop the page until someone answers it, and nobody sees it: alerts and leaving
        // the page are accepted, questions are declined.
        var type = ChromiumBrowser.GetString(parameters, "type");
        var accept = type is "alert" or "beforeunload";
        Log.Info($"{_objectName}: the page opened a {type} dialog (\"{ChromiumBrowser.GetString(parameters, "message")}\"); it was {(accept ? "accepted" : "declined")}.");
        Observe(page.Session.SendAsync("Page.handleJavaScriptDialog", new { accept }), "dialog");
    }

    private void Callback(string method, string argument)
    {
        if (!_destroyed)
        {
            _messenger.Send(_objectName, method, argument);
        }
    }

    private void Observe(Task task, string what)
    {
        _ = task.ContinueWith(t =>
        {
            if (t.IsFaulted && !_destroyed)
            {
                Log.Warning($"{_objectName}: {what} failed: {t.Exception!.GetBaseException().Message}");
            }
        }, TaskScheduler.Default);
    }

    private static string DescribeException(JsonElement details)
    {
        if (details.TryGetProperty("exception", out var exception) && exception.TryGetProperty("description", out var description))
        {
            return description.GetString() ?? "";
        }
        return ChromiumBrowser.GetString(details, "text") ?? details.GetRawText();
    }

    private readonly record struct VideoRect(float X, float Y, float Width, float Height);

    /// <summary>The browser page behind the view, replaced when the browser or the renderer died.</summary>
    private sealed class Page
    {
        private int _agentContext;

        public Page(ChromiumBrowser browser, string targetId, DevToolsSession session)
        {
            Browser = browser;
            TargetId = targetId;
            Session = session;
        }

        public ChromiumBrowser Browser { get; }

        public string TargetId { get; }

        public DevToolsSession Session { get; }

        public string? MainFrameId { get; set; }

        /// <summary>The main frame's isolated world of the watcher; 0 while there is none.</summary>
        public int AgentContext
        {
            get => Volatile.Read(ref _agentContext);
            set => Volatile.Write(ref _agentContext, value);
        }

        public bool Screencasting { get; set; }

        public volatile bool Crashed;

        public string? ZoomScriptId { get; set; }

        public bool FeedVideoLayer { get; set; }

        public VideoRect VideoRect { get; set; }
    }
}
