using System.Globalization;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The page behind a view: opened in the shared browser when first needed, set up with the plug-in's
/// scripts and the view's size and zoom, opened again when the browser or the renderer died, and closed
/// with the view.
/// </summary>
internal sealed class PageLifecycle
{
    private readonly object _gate = new();
    private readonly DesktopWebViewFactory _factory;
    private readonly ViewCallbacks _view;
    private readonly LoadTracker _load;
    private readonly Func<ScreencastControl> _screencast;
    private readonly Action<WebViewPage, string, JsonElement> _onEvent;
    private readonly Func<PageWatchdog> _watchdog;
    private WebViewPage? _page;
    private int _width;
    private int _height;
    private int _zoomIndex = ZoomSteps.DefaultIndex;
    private float _density = 1f;

    /// <param name="onEvent">receives the page's events, on the connection's receiving thread</param>
    public PageLifecycle(DesktopWebViewFactory factory, ViewCallbacks view, LoadTracker load, int widthPx, int heightPx,
        Func<ScreencastControl> screencast, Action<WebViewPage, string, JsonElement> onEvent, Func<PageWatchdog> watchdog)
    {
        _watchdog = watchdog;
        _factory = factory;
        _view = view;
        _load = load;
        _screencast = screencast;
        _onEvent = onEvent;
        _width = Math.Max(1, widthPx);
        _height = Math.Max(1, heightPx);
    }

    /// <summary>The page shown now, or null before the first load and after the page was lost.</summary>
    public WebViewPage? Current => _page;

    public (int Width, int Height) Size
    {
        get
        {
            lock (_gate)
            {
                return (_width, _height);
            }
        }
        set
        {
            lock (_gate)
            {
                (_width, _height) = value;
            }
        }
    }

    /// <summary>Texture pixels per page pixel: above 1 while the window is drawn larger than its page on screen.</summary>
    public float Density
    {
        get
        {
            lock (_gate)
            {
                return _density;
            }
        }
        set
        {
            lock (_gate)
            {
                _density = value;
            }
        }
    }

    /// <summary>More setting up of each new page, after the plug-in's own scripts.</summary>
    public Func<WebViewPage, Task>? ExtraSetUp { get; set; }

    public int ZoomIndex
    {
        get => Volatile.Read(ref _zoomIndex);
        set => Volatile.Write(ref _zoomIndex, value);
    }

    /// <summary>The page, opened first when there is none that works and <paramref name="create"/> allows it.</summary>
    public async Task<WebViewPage?> EnsurePageAsync(bool create)
    {
        var existing = _page;
        if (existing != null && !existing.Session.IsDetached && existing.Browser.IsAlive && !existing.Dead)
        {
            return existing;
        }
        if (!create || _view.IsDestroyed)
        {
            return null;
        }
        if (existing != null)
        {
            Interlocked.CompareExchange(ref _page, null, existing);
            if (existing.Browser.IsAlive)
            {
                // A dead page is closed without waiting: a hung renderer may take its time to go.
                var closing = existing.Browser.ClosePageAsync(existing.TargetId, existing.Session);
                if (!existing.Dead)
                {
                    await closing.ConfigureAwait(false);
                }
            }
        }
        ChromiumBrowser browser;
        try
        {
            browser = await _factory.GetBrowserAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is BrowserNotFoundException or PrivateFolderException)
        {
            Log.Error($"{_view.ObjectName}: no page can be shown. {e.Message}");
            _load.Failed(null);
            return null;
        }
        var (width, height) = Size;
        try
        {
            WebViewPage? opened = null;
            var spare = await _factory.TakeSparePageAsync(browser, (targetId, session) =>
            {
                var taken = new WebViewPage(browser, targetId, session);
                opened = taken;
                return (method, parameters) => _onEvent(taken, method, parameters);
            }).ConfigureAwait(false);
            if (!spare)
            {
                var (targetId, session) = await browser.CreatePageAsync(width, height).ConfigureAwait(false);
                var created = new WebViewPage(browser, targetId, session);
                opened = created;
                session.EventReceived += (method, parameters) => _onEvent(created, method, parameters);
                await PrepareAsync(session, _factory.BridgeScript, browser.UserAgent).ConfigureAwait(false);
            }
            var page = opened!;
            if (spare)
            {
                // A spare was opened in a window of its own size: the page's window takes the view's.
                await FitWindowAsync(browser, page).ConfigureAwait(false);
            }
            await FinishSetUpAsync(page).ConfigureAwait(false);
            if (_view.IsDestroyed)
            {
                await browser.ClosePageAsync(page.TargetId, page.Session).ConfigureAwait(false);
                return null;
            }
            _page = page;
            if (ZoomIndex != ZoomSteps.DefaultIndex)
            {
                await ApplyZoomAsync(page).ConfigureAwait(false);
            }
            await _screencast().StreamAsync(page, restart: true).ConfigureAwait(false);
            return page;
        }
        catch (DevToolsException e)
        {
            Log.Error($"{_view.ObjectName}: the browser could not open a page: {e.Message}");
            _load.Failed(null);
            return null;
        }
    }

    /// <summary>
    /// Takes over a window the browser opened for a page (it keeps its opener), in place of a page of
    /// the view's own. It has committed its document before it is taken over: the view hears of that
    /// document and of its load as if it had watched them.
    /// </summary>
    public async Task<WebViewPage?> AdoptPageAsync(string targetId)
    {
        if (_view.IsDestroyed || _page != null)
        {
            return null;
        }
        try
        {
            var browser = await _factory.GetBrowserAsync().ConfigureAwait(false);
            var session = await browser.AttachPageAsync(targetId).ConfigureAwait(false);
            var page = new WebViewPage(browser, targetId, session);
            session.EventReceived += (method, parameters) => _onEvent(page, method, parameters);
            await session.SendAsync("Page.enable").ConfigureAwait(false);
            var tree = await session.SendAsync("Page.getFrameTree").ConfigureAwait(false);
            var frame = tree.GetProperty("frameTree").GetProperty("frame");
            // Before the script contexts are reported, so that they belong to this document.
            _onEvent(page, "Page.frameNavigated", JsonSerializer.SerializeToElement(new { frame }));
            await PrepareAsync(session, _factory.BridgeScript, browser.UserAgent).ConfigureAwait(false);
            await FinishSetUpAsync(page).ConfigureAwait(false);
            if (_view.IsDestroyed)
            {
                await browser.ClosePageAsync(targetId, session).ConfigureAwait(false);
                return null;
            }
            _page = page;
            await _screencast().StreamAsync(page, restart: true).ConfigureAwait(false);
            var state = await session.SendAsync("Runtime.evaluate", new { expression = "document.readyState", returnByValue = true }).ConfigureAwait(false);
            if (state.GetProperty("result").TryGetProperty("value", out var readyState) && readyState.GetString() == "complete")
            {
                _onEvent(page, "Page.frameStoppedLoading", JsonSerializer.SerializeToElement(new { frameId = page.MainFrameId }));
            }
            return page;
        }
        catch (Exception e) when (e is DevToolsException or BrowserNotFoundException or PrivateFolderException)
        {
            Log.Warning($"{_view.ObjectName}: the window the page opened could not be shown: {e.Message}");
            _load.Failed(null);
            return null;
        }
    }

    public void Navigate(WebViewPage page, string url)
    {
        _watchdog().NavigationStarted(page, url);
        var navigation = page.Session.SendAsync("Page.navigate", new { url });
        _ = navigation.ContinueWith(t =>
        {
            if (t.IsFaulted || !string.IsNullOrEmpty(ChromiumBrowser.GetString(t.Result, "errorText")))
            {
                // A success only says that the navigation is under way: the watchdog waits for its commit.
                _watchdog().NavigationEnded(page);
            }
            if (page.Dead)
            {
                // Its failure was reported when the page was found dead.
                return;
            }
            if (t.IsFaulted)
            {
                // An address the browser refuses outright, such as one that is not a URL at all.
                Log.Warning($"{_view.ObjectName}: \"{url}\" could not be loaded: {t.Exception!.GetBaseException().Message}");
                _load.Failed(null);
                return;
            }
            var error = ChromiumBrowser.GetString(t.Result, "errorText");
            // ERR_ABORTED means the navigation was replaced by another one or became a download; it is no failure.
            if (!string.IsNullOrEmpty(error) && error != "net::ERR_ABORTED")
            {
                Log.Info($"{_view.ObjectName}: \"{url}\" failed to load: {error}");
                _load.Failed(ChromiumBrowser.GetString(t.Result, "loaderId"), url, error);
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Forgets the page if it is still the current one; it is gone with its browser.</summary>
    public void Lost(WebViewPage? page) => Interlocked.CompareExchange(ref _page, null, page);

    /// <summary>Closes the page for good, if there is one.</summary>
    public async Task CloseAsync()
    {
        var page = Interlocked.Exchange(ref _page, null);
        if (page != null)
        {
            await page.Browser.ClosePageAsync(page.TargetId, page.Session).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The page's viewport gets exactly the view's pixels. A headless window's size includes a strip of
    /// window frame, so the window alone would leave the page shorter than the view.
    /// </summary>
    public async Task ApplySizeAsync(WebViewPage page)
    {
        var (width, height) = Size;
        await page.Session.SendAsync("Emulation.setDeviceMetricsOverride", new
        {
            width,
            height,
            deviceScaleFactor = 1,
            mobile = false,
            screenWidth = width,
            screenHeight = height,
        }).ConfigureAwait(false);
        page.AppliedSize = (width, height);
    }

    /// <summary>Zoom is CSS zoom on the root element, set again in every document the view shows.</summary>
    public async Task ApplyZoomAsync(WebViewPage page)
    {
        var zoomIndex = ZoomIndex;
        var factor = ZoomSteps.Factors[zoomIndex].ToString(CultureInfo.InvariantCulture);
        var expression = $"window.__gantrelSetZoom && window.__gantrelSetZoom({factor})";
        if (page.ZoomScriptId != null)
        {
            await page.Session.SendAsync("Page.removeScriptToEvaluateOnNewDocument", new { identifier = page.ZoomScriptId }).ConfigureAwait(false);
            page.ZoomScriptId = null;
        }
        if (zoomIndex != ZoomSteps.DefaultIndex)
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

    public static Task<JsonElement> EvaluateInAgent(WebViewPage page, int context, string expression) =>
        page.Session.SendAsync("Runtime.evaluate", new { expression, contextId = context, returnByValue = true, silent = true });

    private async Task FitWindowAsync(ChromiumBrowser browser, WebViewPage page)
    {
        var (width, height) = Size;
        var window = await browser.Connection.SendAsync("Browser.getWindowForTarget", new { targetId = page.TargetId }).ConfigureAwait(false);
        await browser.Connection.SendAsync("Browser.setWindowBounds", new
        {
            windowId = window.GetProperty("windowId").GetInt32(),
            bounds = new { width, height },
        }).ConfigureAwait(false);
    }

    /// <summary>What every page gets before it is given a size: the domains, the bindings and the bridge's scripts.</summary>
    /// <param name="userAgent">what the page is told it runs in</param>
    public static async Task PrepareAsync(DevToolsSession session, string bridgeScript, OrdinaryUserAgent userAgent)
    {
        var steps = new[]
        {
            session.SendAsync("Page.enable"),
            session.SendAsync("Runtime.enable"),
            // Request events only feed the progress; the page's response bodies need not be kept for anyone.
            session.SendAsync("Network.enable", new { maxTotalBufferSize = 0, maxResourceBufferSize = 0 }),
            session.SendAsync("Page.setLifecycleEventsEnabled", new { enabled = true }),
            // Each page is a window of its own, and only one window has the focus; every page acts as if it had it.
            session.SendAsync("Emulation.setFocusEmulationEnabled", new { enabled = true }),
            session.SendAsync("Emulation.setUserAgentOverride", userAgent.OverrideParameters()),
            session.SendAsync("Runtime.addBinding", new { name = PageScripts.BRIDGE_BINDING }),
            session.SendAsync("Runtime.addBinding", new { name = PageScripts.AGENT_BINDING, executionContextName = PageScripts.AGENT_WORLD }),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = bridgeScript, runImmediately = true }),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = PageScripts.Agent, worldName = PageScripts.AGENT_WORLD, runImmediately = true }),
            session.SendAsync("Fetch.enable", HttpSignIn.FetchParameters),
            session.SendAsync("Page.setInterceptFileChooserDialog", new { enabled = true }),
            session.SendAsync("Runtime.addBinding", new { name = PermissionRequests.BINDING }),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = PageScripts.Permissions, runImmediately = true }),
            // This machine has no location source: an allowed site hears that the position is unavailable.
            session.SendAsync("Emulation.setGeolocationOverride"),
            session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = PageScripts.Requests, worldName = PageScripts.AGENT_WORLD, runImmediately = true }),
        };
        await Task.WhenAll(steps).ConfigureAwait(false);
    }

    private async Task FinishSetUpAsync(WebViewPage page)
    {
        var session = page.Session;
        if (ExtraSetUp != null)
        {
            await ExtraSetUp(page).ConfigureAwait(false);
        }
        await ApplySizeAsync(page).ConfigureAwait(false);
        var tree = await session.SendAsync("Page.getFrameTree").ConfigureAwait(false);
        page.MainFrameId = tree.GetProperty("frameTree").GetProperty("frame").GetProperty("id").GetString();
    }
}
