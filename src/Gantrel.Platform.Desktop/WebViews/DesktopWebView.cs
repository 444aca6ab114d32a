using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.Immersive;
using Gantrel.WebView;

/// <summary>
/// One web view: a page of the shared headless Chromium in a window of its own, sized to the view's
/// pixels, streaming into the view's texture. Calls return at once and reach the page in order; what the
/// page does comes back as callbacks by name on the view's scene object, on the main thread.
/// </summary>
internal sealed partial class DesktopWebView : IWebViewPlugin
{
    private readonly DesktopWebViewFactory _factory;
    private readonly ViewCallbacks _view;
    private readonly SerialWork _work = new();
    private readonly WheelTurns _wheels = new();
    private readonly LoadTracker _load;
    private readonly ScreencastDecoder _decoder;
    private readonly ScreencastControl _screencast;
    private readonly SharpStills _stills;
    private readonly PageReports _reports;
    private readonly PageLifecycle _lifecycle;
    private readonly PageEventRouter _router;
    private readonly PageWatchdog _watchdog;
    private readonly PageRequests _requests;
    private readonly ImmersivePage _immersive;
    private readonly ClickCounter _clicks = new();
    private readonly KeyRepeats _keyRepeats = new();
    private readonly PageRecovery _recovery;
    private readonly RateLimitedWarning _scriptWarning = new();
    private volatile bool _viewUpdatesEnabled = true;
    private readonly Scheduler _mainThread;
    // Frames are textures: no page is drawn denser than the largest texture the window draws.
    private readonly int _maxTextureSize;
    // Find requests so far; written and read on the main thread only.
    private int _findRequests;

    /// <summary>How long a script waits for a document that has just been committed to get its script context.</summary>
    private static readonly TimeSpan MainWorldWait = TimeSpan.FromSeconds(2);

    public DesktopWebView(DesktopWebViewFactory factory, EngineHost engine, string objectName, int textureHandle, int widthPx, int heightPx, int videoTextureHandle)
    {
        _factory = factory;
        _mainThread = engine.Scheduler;
        _maxTextureSize = engine.MaxTextureSize;
        _view = new ViewCallbacks(engine.Messenger, objectName, AttachReceipts(engine, objectName));
        _load = new LoadTracker(_view.Send);
        _decoder = new ScreencastDecoder(engine.Textures, textureHandle, videoTextureHandle);
        _reports = new PageReports(_view, _decoder, videoTextureHandle, factory.PagesFolder);
        _lifecycle = new PageLifecycle(factory, _view, _load, widthPx, heightPx, () => _screencast!,
            OnPageEvent, () => _watchdog!);
        _stills = new SharpStills(_decoder, () => Usable(_lifecycle.Current), () => _lifecycle.Size, () => _lifecycle.Density, () => ShouldStream, _work.Enqueue,
            () => UpdateStreaming(restart: true));
        _screencast = new ScreencastControl(_decoder, () => _lifecycle.Size, () => ShouldStream, _stills.TakeFrame);
        _watchdog = new PageWatchdog(() => _lifecycle.Current, () => _work.RunningSince, OnPageHung);
        _requests = new PageRequests(new PagePrompts(factory, _decoder, () => _lifecycle.Size,
            shown =>
            {
                _view.Send("HandleMessage", PluginMessages.BrowserPromptChanged(shown != null));
                _reports.PromptTakesText(shown?.TakesText == true);
            }), _watchdog, _view, factory.Credentials, factory.HomeFolder,
            () => factory.SitePermissions);
        _router = new PageEventRouter(_view, _load, _reports, _screencast, _decoder, () => _lifecycle.Current, _watchdog,
            () => UpdateStreaming(restart: false), () => UpdateStreaming(restart: true), page => _recovery!.Crashed(page), _requests);
        _recovery = new PageRecovery(_view, _load, _lifecycle, _work, factory.PagesFolder);
        _immersive = new ImmersivePage(factory.Immersive, engine, objectName, textureHandle, () => _lifecycle.Current, () => _lifecycle.Size, ApplySize, _work.Enqueue);
        _lifecycle.ExtraSetUp = _immersive.SetUpAsync;
    }

    public string ObjectName => _view.ObjectName;

    internal ScreencastDecoder Decoder => _decoder;

    internal SharpStills Stills => _stills;

    internal ImmersivePage Immersive => _immersive;

    /// <summary>The browser's id of the page behind the view, while there is one.</summary>
    internal string? TargetId => _lifecycle.Current?.TargetId;

    /// <summary>The page's DevTools session while it exists (tests and benchmarks look inside).</summary>
    internal DevToolsSession? Session => _lifecycle.Current?.Session;

    internal Task Idle() => _work.Idle();

    /// <summary>What the browser shows over the page for it (tests look inside).</summary>
    internal PagePrompts Prompts => _requests.Prompts;

    /// <summary>The address the page shows as the browser reported it, before the application may have heard of it.</summary>
    internal string? PageUrl => _lifecycle.Current?.Url;

    private bool ShouldStream => _viewUpdatesEnabled && _factory.ViewUpdatesGloballyEnabled && !_view.IsDestroyed;

    public void LoadUrl(string url)
    {
        if (url == null)
        {
            Log.Warning($"{ObjectName}: loadUrl without an address was ignored.");
            return;
        }
        _requests.Leaving(_lifecycle.Current);
        // A user name and password in the address answer the site's sign-in; the page never shows them.
        url = _factory.Credentials.TakeFromAddress(url);
        _work.Enqueue(async () =>
        {
            var page = await _lifecycle.EnsurePageAsync(create: true).ConfigureAwait(false);
            if (page == null)
            {
                return;
            }
            if (ViewportAddress.IsViewportAddress(url))
            {
                var fileUrl = ViewportAddress.ToFileUrl(url, _factory.PagesFolder);
                _recovery.Requested(fileUrl);
                _lifecycle.Navigate(page, fileUrl);
            }
            else if (Uri.TryCreate(url, UriKind.Absolute, out _))
            {
                _recovery.Requested(url);
                _lifecycle.Navigate(page, url);
            }
            else
            {
                // The browser would take it as an address relative to the page shown, which nobody meant.
                Log.Warning($"{ObjectName}: \"{url}\" is not an absolute URL and was not loaded.");
                _load.Failed(null);
            }
        });
    }

    public void Reload()
    {
        _requests.Leaving(_lifecycle.Current);
        _work.Enqueue(async () =>
        {
            var page = await _lifecycle.EnsurePageAsync(create: true).ConfigureAwait(false);
            if (page != null)
            {
                _view.Observe(page.Session.SendAsync("Page.reload", new { ignoreCache = false }), "reload");
            }
        });
    }

    /// <summary>
    /// Runs the script in the document shown when it was asked for; one for a document that has been
    /// left since is dropped, so that the next page never gets it. The application's messages and
    /// answers are meant for the document it has heard of, which may be older still.
    /// </summary>
    public void ExecuteJavaScript(string script)
    {
        if (string.IsNullOrEmpty(script) || _view.IsDestroyed)
        {
            return;
        }
        var shown = _lifecycle.Current?.Document;
        var document = PageScripts.IsBridgeDelivery(script) ? _reports.BelievedDocument ?? shown : shown;
        _work.Enqueue(async () =>
        {
            var page = Usable(_lifecycle.Current);
            if (page == null)
            {
                return;
            }
            var context = document != null && document.Page == page ? await document.MainWorldAsync(MainWorldWait).ConfigureAwait(false) : null;
            if (context == null && (document == null || document != page.Document || document.IsReplaced))
            {
                _scriptWarning.Warn($"{ObjectName}: a script was not run: the document it was meant for is not shown.");
                return;
            }
            // Without a known script context (none was reported for the document) the page's own one
            // serves, since the document is still the one shown.
            var evaluation = page.Session.SendAsync("Runtime.evaluate", new { expression = script, silent = false, uniqueContextId = context });
            _ = evaluation.ContinueWith(t =>
            {
                if (t.IsFaulted)
                {
                    // Most often the document was left while the script was on its way.
                    _scriptWarning.Warn($"{ObjectName}: script not run: {t.Exception!.GetBaseException().Message}");
                }
                else if (t.Result.TryGetProperty("exceptionDetails", out var details))
                {
                    _scriptWarning.Warn($"{ObjectName}: script failed in the page: {DescribeException(details)}");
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
        _immersive.UserActed();
        var repeat = _keyRepeats.IsRepeat(key, DateTime.UtcNow) && key.Length > 1;
        if (HandleClipboardChord(key))
        {
            return;
        }
        // Asked now: the keyboard states the key only while it hands the input on.
        var typedKey = TypedKeys.For(key);
        if (Prompts.IsOpen)
        {
            Prompts.Key(key, repeat, typedKey);
            return;
        }
        // A key that scrolls (Home, an arrow) must land after the wheel's last turns, or they would move
        // the page on from where the key put it.
        _work.Enqueue(() => _wheels.Landed());
        WithPage(page =>
        {
            var stroke = KeyboardInput.ToKeyStroke(key, typedKey);
            if (stroke == null)
            {
                _view.Observe(page.Session.SendAsync("Input.insertText", new { text = key }), "typing");
                return;
            }
            var press = stroke.KeyDownParameters();
            if (repeat)
            {
                press["autoRepeat"] = true;
            }
            _view.Observe(page.Session.SendAsync("Input.dispatchKeyEvent", press), "key press");
            _view.Observe(page.Session.SendAsync("Input.dispatchKeyEvent", stroke.KeyUpParameters()), "key release");
        });
    }

    public void Blur() => WithAgent((page, context) => _view.Observe(BlurAsync(page, context), "blur"));

    /// <summary>A document left while the blur was on its way had the focus taken with it: its script context being gone is no failure.</summary>
    private static async Task BlurAsync(WebViewPage page, int context)
    {
        try
        {
            await PageLifecycle.EvaluateInAgent(page, context, "__gantrelBlur()").ConfigureAwait(false);
        }
        catch (DevToolsException) when (page.AgentContext != context)
        {
        }
    }

    public void ZoomIn() => SetZoom(ZoomSteps.In(_lifecycle.ZoomIndex));

    public void ZoomOut() => SetZoom(ZoomSteps.Out(_lifecycle.ZoomIndex));

    public void ResetZoom() => SetZoom(ZoomSteps.DefaultIndex);

    public void Click(float x, float y)
    {
        var clickCount = _clicks.Count(x, y, DateTime.UtcNow);
        _immersive.UserActed();
        if (Prompts.IsOpen)
        {
            Prompts.Click(x, y, clickCount);
            return;
        }
        WithPage(page =>
        {
            _reports.PointerInside = true;
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "none", buttons = 0 }), "click");
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mousePressed", x, y, button = "left", buttons = 1, clickCount }), "click");
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseReleased", x, y, button = "left", buttons = 0, clickCount }), "click");
        });
    }

    public void MoveMouse(float x, float y)
    {
        if (Prompts.IsOpen)
        {
            Prompts.Move(x, y);
            return;
        }
        WithPage(page =>
        {
            var (width, height) = _lifecycle.Size;
            var inside = x >= 0 && y >= 0 && x < width && y < height;
            _reports.PointerInside = inside;
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "none", buttons = 0 }), "pointer move");
            if (!inside)
            {
                // The page sees no more pointer moves once the pointer left it.
                _reports.ReportCursor("default");
                Prompts.Tooltip(null, 0, 0);
            }
        });
    }

    public void Wheel(float x, float y, float deltaX, float deltaY) =>
        WithPage(page =>
        {
            var wheel = page.Session.SendAsync("Input.dispatchMouseEvent",
                new { type = "mouseWheel", x, y, deltaX, deltaY, button = "none", buttons = 0 });
            _wheels.Sent(wheel);
            _view.Observe(wheel, "wheel");
        });

    public void Resize(int widthPx, int heightPx)
    {
        if (widthPx <= 0 || heightPx <= 0)
        {
            Log.Warning($"{ObjectName}: resize to {widthPx}×{heightPx} pixels was ignored; both sizes must be positive.");
            return;
        }
        if (!_immersive.KeepForLater(widthPx, heightPx))
        {
            ApplySize(widthPx, heightPx);
        }
    }

    /// <summary>
    /// Draws the page into its texture with this many pixels per page pixel (1 up to the most a texture
    /// holds) whenever it rests; the page keeps its size, layout and input coordinates.
    /// </summary>
    public void SetPixelDensity(float density)
    {
        var (width, height) = _lifecycle.Size;
        var limit = PixelDensity.Limit(width, height, _maxTextureSize);
        var clamped = float.IsFinite(density) ? Math.Clamp(density, 1f, limit) : 1f;
        if (clamped == _lifecycle.Density)
        {
            return;
        }
        _lifecycle.Density = clamped;
        _stills.DensityChanged();
    }

    private void ApplySize(int widthPx, int heightPx)
    {
        // Known at once, so that a page still to be opened by work queued before opens at this size.
        _lifecycle.Size = (widthPx, heightPx);
        _work.Enqueue(async () =>
        {
            var page = Usable(_lifecycle.Current);
            if (page == null || page.AppliedSize == _lifecycle.Size)
            {
                return;
            }
            await _lifecycle.ApplySizeAsync(page).ConfigureAwait(false);
            if (page.Screencasting)
            {
                await _screencast.StreamAsync(page, restart: true).ConfigureAwait(false);
            }
        });
    }

    public void FindNext(string text) => Find(text, forward: true);

    public void FindPrevious(string text) => Find(text, forward: false);

    public void ClearFindMatches() => WithAgent((page, context) => _view.Observe(PageLifecycle.EvaluateInAgent(page, context, "__gantrelClearFind()"), "clearing find matches"));

    public void EnableViewUpdates()
    {
        _viewUpdatesEnabled = true;
        if (ShouldStream)
        {
            // The texture may hold another view's page until the first fresh frame arrives.
            var (width, height) = _lifecycle.Size;
            _decoder.ShowKeptFrame(width, height);
        }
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
            lock (page.Gate)
            {
                page.FeedVideoLayer = true;
                var rect = page.VideoRect;
                _decoder.SetVideo(rect.X, rect.Y, rect.Width, rect.Height, feedVideoLayer: true);
            }
        });
    }

    public void Destroy()
    {
        if (_view.IsDestroyed)
        {
            return;
        }
        _view.MarkDestroyed();
        _immersive.Destroy();
        _watchdog.Dispose();
        _router.Dispose();
        _stills.Dispose();
        Prompts.Close();
        _decoder.Stop();
        _factory.Forget(this);
        _work.Enqueue(async () =>
        {
            _decoder.Dispose();
            await _lifecycle.CloseAsync().ConfigureAwait(false);
        });
    }

    /// <summary>The browser died: the page is gone, and is opened again in the next browser at the address it showed.</summary>
    internal void BrowserLost(ChromiumBrowser browser)
    {
        var page = _lifecycle.Current;
        if (page != null && page.Browser != browser)
        {
            return;
        }
        var address = _recovery.AddressOf(page);
        _lifecycle.Lost(page);
        _decoder.Stop();
        _requests.PageGone(page);
        _recovery.BrowserLost(address);
    }

    /// <summary>
    /// The page stopped answering. Its renderer is ended (so that it cannot take a new page down with it),
    /// whatever waited for it fails, the application hears of a failed load, and a new page loads the
    /// address again.
    /// </summary>
    private void OnPageHung(WebViewPage page, string? url)
    {
        if (_view.IsDestroyed || page.Dead)
        {
            return;
        }
        Log.Warning($"{ObjectName}: the page stopped responding; it is replaced by a new one{(url == null ? "" : $" that loads {url}")}.");
        page.Dead = true;
        page.Document.Replace();
        _ = page.Session.SendAsync("Page.crash").ContinueWith(_ => { }, TaskScheduler.Default);
        page.Session.FailPending("the page stopped responding");
        _decoder.Stop();
        _requests.PageGone(page);
        _load.PageLost();
        if (url != null)
        {
            LoadUrl(url);
        }
    }

    private void SetZoom(int index)
    {
        _lifecycle.ZoomIndex = index;
        _view.Send("HandleZoomChanged", ZoomSteps.Percent(index).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _work.Enqueue(async () =>
        {
            var page = Usable(_lifecycle.Current);
            if (page != null)
            {
                await _lifecycle.ApplyZoomAsync(page).ConfigureAwait(false);
            }
        });
    }

    /// <summary>
    /// Every request is carried out in order, but only the newest one's answer is reported: the
    /// application keeps the callback of its newest request alone, and an older answer would reach it
    /// with the counts of an earlier text, the newest one then finding no callback. Whether a newer
    /// request came is decided on the main thread right before the answer is delivered.
    /// </summary>
    private void Find(string text, bool forward)
    {
        var request = ++_findRequests;
        _work.Enqueue(async () =>
        {
            var result = "0,0";
            var page = Usable(_lifecycle.Current);
            var context = page?.AgentContext ?? 0;
            if (page != null && context != 0 && !string.IsNullOrEmpty(text))
            {
                try
                {
                    var expression = $"__gantrelFind({JsonSerializer.Serialize(text)}, {(forward ? "true" : "false")})";
                    var answer = await PageLifecycle.EvaluateInAgent(page, context, expression).ConfigureAwait(false);
                    result = answer.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String
                        ? value.GetString()!
                        : "0,0";
                }
                catch (DevToolsException e)
                {
                    Log.Warning($"{ObjectName}: find in page failed: {e.Message}");
                }
            }
            else if (page != null && context == 0 && !string.IsNullOrEmpty(text))
            {
                Log.Warning($"{ObjectName}: find in page is not possible before the page has loaded.");
            }
            _mainThread.Post(() =>
            {
                if (request == _findRequests)
                {
                    _view.Send("HandleFindFinished", result);
                }
            });
        });
    }

    private void UpdateStreaming(bool restart)
    {
        _work.Enqueue(async () =>
        {
            var page = Usable(_lifecycle.Current);
            if (page != null)
            {
                await _screencast.StreamAsync(page, restart).ConfigureAwait(false);
            }
        });
    }

    /// <summary>Runs the action in order with the other calls, on the page if there is one; calls before the first load are dropped.</summary>
    private void WithPage(Action<WebViewPage> action)
    {
        if (_view.IsDestroyed)
        {
            return;
        }
        _work.Enqueue(() =>
        {
            var page = Usable(_lifecycle.Current);
            if (page != null)
            {
                action(page);
            }
            return Task.CompletedTask;
        });
    }

    /// <summary>The page if commands can reach it: a dead renderer answers nothing, and nobody should wait for it.</summary>
    private static WebViewPage? Usable(WebViewPage? page) =>
        page != null && !page.Session.IsDetached && !page.Dead ? page : null;

    private void WithAgent(Action<WebViewPage, int> action) => WithPage(page =>
    {
        var context = page.AgentContext;
        if (context != 0)
        {
            action(page, context);
        }
    });

    /// <summary>The receipts component on the application's scene object of the view, when there is one.</summary>
    private static DeliveryReceipts? AttachReceipts(EngineHost engine, string objectName)
    {
        var sceneObject = engine.Scene.Find(objectName);
        return sceneObject == null ? null : sceneObject.GetComponents<DeliveryReceipts>().FirstOrDefault() ?? sceneObject.AddComponent<DeliveryReceipts>();
    }

    private static string DescribeException(JsonElement details)
    {
        if (details.TryGetProperty("exception", out var exception) && exception.TryGetProperty("description", out var description))
        {
            return description.GetString() ?? "";
        }
        return ChromiumBrowser.GetString(details, "text") ?? details.GetRawText();
    }
}
