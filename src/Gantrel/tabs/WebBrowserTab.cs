using System.Numerics;

namespace Gantrel.Tabs;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// One browsing context of a window: a web view drawing into the window's shared textures (only while the
/// tab is active), the page's URL, title, load and search state, a back/forward list, the visits it records
/// and the services it offers the page.
/// </summary>
public partial class WebBrowserTab : IView
{
    private const string VIEWPORT_URL_PREFIX = "viewport://";
    // Squared distance below which two pointer positions count as the same.
    private const float POINTER_EPSILON_SQUARED = 1e-10f;

    /// <summary>The error page's kind for a page whose renderer crashed.</summary>
    internal const string CRASHED = "crashed";

    private readonly string _windowId;
    private readonly IWebView _webView;
    private readonly AppConfig _appConfig;
    private readonly HistoryManager _historyManager;
    private readonly WebBrowserKeyCommandManager _keyCommandManager;
    private readonly Platform _platform;
    private readonly ViewportUi _viewportUi;
    private readonly TabHistoryNavigator _tabHistoryNavigator;
    // URLs that going back or forward asked the page for, oldest first, not yet reported by the browser.
    // The report of a step that a quicker next step has overtaken is not a navigation of its own.
    private readonly List<string> _restoresUnderway = new();

    private string _url;
    private string _title;
    // The last URL the web view itself reported. Going back or forward shows the restored URL before the
    // page is there; what a page may do is decided by where the browser says it is, never by that.
    private string _reportedUrl = "";
    private bool _isActive;
    private (float Width, float Height)? _pendingResize;
    private Vector2 _pointerLocation;
    private Rect _videoRect;
    private readonly TabVisitRecorder _visits;
    // Set while the error page loads in place of a page that failed, so that its own failure ends there.
    private bool _loadingErrorPage;
    // A restored tab loads its page when it is first shown, so that a restored session costs one load a window.
    private string? _loadWhenShown;
    private bool _disposed;

    public WebBrowserTab(
        string windowId,
        string id,
        ViewportTexture viewportTexture,
        ViewportTexture videoLayerTexture,
        float width,
        float height,
        AppConfig appConfig,
        HistoryManager historyManager,
        WebBrowserKeyCommandManager keyCommandManager,
        Platform platform,
        ViewportUi viewportUi)
    {
        ArgumentNullException.ThrowIfNull(viewportTexture);
        ArgumentNullException.ThrowIfNull(videoLayerTexture);
        _pointerLocation = Vector2.Zero;
        _tabHistoryNavigator = new TabHistoryNavigator();
        _title = "";
        _url = "";
        _videoRect = new Rect(0, 0, 0, 0);

        _windowId = windowId ?? throw new ArgumentNullException(nameof(windowId));
        Id = id ?? throw new ArgumentNullException(nameof(id));
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _historyManager = historyManager ?? throw new ArgumentNullException(nameof(historyManager));
        _keyCommandManager = keyCommandManager ?? throw new ArgumentNullException(nameof(keyCommandManager));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _viewportUi = viewportUi ?? throw new ArgumentNullException(nameof(viewportUi));
        _visits = new TabVisitRecorder(_historyManager, _windowId, Id);

        _webView = WebViewFactory.GetInstance();
        _webView.Init(viewportTexture, width, height, videoLayerTexture);
        _webView.CursorTypeChanged += WebView_CursorTypeChanged;
        _webView.LoadProgressChanged += WebView_LoadProgressChanged;
        _webView.MessageEmitted += WebView_MessageEmitted;
        _webView.PageLoadFailed += WebView_PageLoadFailed;
        _webView.PageCrashed += WebView_PageCrashed;
        _webView.TitleChanged += WebView_TitleChanged;
        _webView.UrlChanged += WebView_UrlChanged;
        SubscribeToPageWindows();
        SubscribeToDownloads();

        Type = TabType.Default;

        InputManager.ActivePointerTypeChanged += InputManager_ActivePointerTypeChanged;
        InputManager.InputDevicesChanged += InputManager_InputDevicesChanged;
    }

    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler? FindMatchesCleared;

    public event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    public event EventHandler? PageLoadStarted;

    public event EventHandler<TabStateChangeEventArgs>? StateChanged;

    public event EventHandler<EventArgs<Rect>>? VideoRectChanged;

    public string Id { get; }

    /// <summary>A <see cref="TabType"/> value or a message tab's message; back to "Default" once the tab leaves the built-in pages.</summary>
    public string Type { get; set; }

    public bool IsLoading { get; private set; }

    public float LoadProgress { get; private set; }

    /// <summary>The text of the current search; null when no search is active.</summary>
    public string? FindText { get; private set; }

    public int FindTextNumberOfMatches { get; private set; }

    public int FindTextCurrentMatchIndex { get; private set; }

    /// <summary>A new snapshot on every read.</summary>
    public TabState State => new(_url, _title, CanGoBack, _tabHistoryNavigator.CanGoForward);

    public bool CanGoBack => _tabHistoryNavigator.CanGoBack;

    public bool CanGoForward => _tabHistoryNavigator.CanGoForward;

    public Rect VideoRect => _videoRect;

    /// <summary>Whether there is a tab.</summary>
    public static implicit operator bool(WebBrowserTab? tab) => tab is not null;

    public void Activate()
    {
        _isActive = true;
        if (_pendingResize is { } size)
        {
            _webView.Resize(size.Width, size.Height);
            _pendingResize = null;
        }
        _webView.EnableViewUpdates();
        if (_loadWhenShown is { } url)
        {
            _loadWhenShown = null;
            LoadUrl(url);
        }
    }

    public void Deactivate()
    {
        _isActive = false;
        _webView.DisableViewUpdates();
    }

    /// <summary>Ends the tab and its page; a disposed tab is not used again.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Deactivate();
        _webView.Dispose();
        InputManager.ActivePointerTypeChanged -= InputManager_ActivePointerTypeChanged;
        InputManager.InputDevicesChanged -= InputManager_InputDevicesChanged;
        UnsubscribeFromDownloads();
        if (_webView is Component component && !component.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(component.SceneObject);
        }
    }

    /// <summary>Frame pixels per page pixel for the tab's page, told to inactive tabs too: they share the window's texture.</summary>
    public void SetPixelDensity(float density) => _webView.SetPixelDensity(density);

    /// <summary>New size in scene units; an inactive tab takes the last size asked for when it is next activated.</summary>
    public void Resize(float width, float height)
    {
        if (_isActive)
        {
            _webView.Resize(width, height);
        }
        else
        {
            _pendingResize = (width, height);
        }
    }

    public void LoadUrl(string url)
    {
        _loadingErrorPage = false;
        _requestedUrl = url;
        _webView.LoadUrl(url);
    }

    /// <summary>Loads the page again; in place of an error page, tries the address that failed again.</summary>
    public void Reload()
    {
        if (_failedUrl != null)
        {
            _loadingErrorPage = false;
            _requestedUrl = _failedUrl;
            _webView.LoadUrl(_failedUrl);
            return;
        }
        _webView.Reload();
    }

    /// <summary>Fails with "Can't go back." when there is nothing behind.</summary>
    public void GoBack() => Restore(_tabHistoryNavigator.GoBack());

    /// <summary>Fails when there is nothing ahead.</summary>
    public void GoForward() => Restore(_tabHistoryNavigator.GoForward());

    public void ZoomIn()
    {
        ZoomLevel++;
        _webView.ZoomIn();
    }

    public void ZoomOut()
    {
        ZoomLevel--;
        _webView.ZoomOut();
    }

    /// <summary>The address the tab was last sent to while its page has not reported it yet.</summary>
    internal string? RequestedUrl => _requestedUrl;

    /// <summary>Zoom steps in (positive) or out (negative) from the normal size, as asked for.</summary>
    internal int ZoomLevel { get; private set; }

    internal TabHistoryNavigator Navigator => _tabHistoryNavigator;

    /// <summary>
    /// Gives a new tab what a saved one had: its back/forward entries with the one shown, its zoom. The
    /// page loads when the tab is first shown; until then the tab shows the entry's address and title.
    /// </summary>
    internal void Restore(IEnumerable<(string Url, string Title)> entries, int currentIndex, int zoomLevel)
    {
        _tabHistoryNavigator.Restore(entries, currentIndex);
        var current = _tabHistoryNavigator.Entries[_tabHistoryNavigator.CurrentIndex];
        _url = current.Url ?? "";
        _title = current.Title ?? "";
        for (; ZoomLevel < zoomLevel;)
        {
            ZoomIn();
        }
        for (; ZoomLevel > zoomLevel;)
        {
            ZoomOut();
        }
        if (_isActive)
        {
            LoadUrl(_url);
        }
        else
        {
            _loadWhenShown = _url;
        }
    }

    /// <summary>
    /// Runs script the user typed (a "javascript:" address) in the page. Never in a built-in page, nor while
    /// the tab shows or is going to one: typed script would speak with that page's privileges.
    /// </summary>
    public void ExecuteJavaScript(string javaScript)
    {
        // A load of a built-in page may have reached the browser before its report reached the tab.
        if (IsBuiltInPageUrl(_reportedUrl) || IsBuiltInPageUrl(_url) || IsBuiltInPageUrl(_requestedUrl ?? "") || IsAuthorized())
        {
            Log.Info("A typed script was not run: the tab shows a built-in page or is on its way to one.");
            return;
        }
        _webView.ExecuteJavaScript(javaScript);
    }

    public void FindNext(string text, Action<int, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        FindText = text;
        _webView.FindNext(text, FindCallback(callback));
    }

    public void FindPrevious(string text, Action<int, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        FindText = text;
        _webView.FindPrevious(text, FindCallback(callback));
    }

    /// <summary>Ends the search; the match counters keep their last values.</summary>
    public void ClearFindMatches()
    {
        FindText = null;
        _webView.ClearFindMatches();
        OnFindMatchesCleared(EventArgs.Empty);
    }

    /// <summary>A point in fractions of the viewport, (−1, −1) when the pointer left it; a repeat of the last point is not passed on.</summary>
    public void MovePointer(Vector2 point)
    {
        if (Vector2.DistanceSquared(point, _pointerLocation) < POINTER_EPSILON_SQUARED)
        {
            return;
        }
        _webView.MovePointer(point);
        _pointerLocation = point;
    }

    public void Click(Vector2 point) => _webView.Click(point);

    /// <summary>A wheel over a point in fractions of the viewport, by CSS pixels, positive y down.</summary>
    public void Wheel(Vector2 point, Vector2 pixels) => _webView.Wheel(point, pixels);

    public void Focus() => _webView.Focus();

    public void Blur() => _webView.Blur();

    public void HandleKeyboardInput(string input) => _webView.HandleKeyboardInput(input);

    public bool IsActiveElementTextInput() => _activeElementIsTextInput;

    /// <summary>Whether the browser shows one of its prompts (a dialog, a list, the file panel) over the page, which then takes all the page's keys.</summary>
    public bool IsShowingBrowserPrompt() => _showsBrowserPrompt;

    protected virtual void OnControlEventEmitted(EventArgs<ControlEvent> e) => ControlEventEmitted?.Invoke(this, e);

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnFindMatchesCleared(EventArgs e) => FindMatchesCleared?.Invoke(this, e);

    protected virtual void OnLoadProgressChanged(ProgressChangedEventArgs e) => LoadProgressChanged?.Invoke(this, e);

    protected virtual void OnPageLoadStarted(EventArgs e) => PageLoadStarted?.Invoke(this, e);

    protected virtual void OnStateChanged(TabStateChangeEventArgs e) => StateChanged?.Invoke(this, e);

    protected virtual void OnVideoRectChanged(EventArgs<Rect> e) => VideoRectChanged?.Invoke(this, e);

    private static bool IsBuiltInPageUrl(string url) => url.StartsWith(VIEWPORT_URL_PREFIX, StringComparison.Ordinal);

    private Action<int, int> FindCallback(Action<int, int> callback) => (numberOfMatches, currentMatchIndex) =>
    {
        FindTextNumberOfMatches = numberOfMatches;
        FindTextCurrentMatchIndex = currentMatchIndex;
        callback(numberOfMatches, currentMatchIndex);
    };

    private void Restore(TabHistoryNavigatorStatus status)
    {
        var types = new List<TabStateChangeType>();
        if (status.CanGoBackChanged)
        {
            types.Add(TabStateChangeType.CanGoBack);
        }
        if (status.CanGoForwardChanged)
        {
            types.Add(TabStateChangeType.CanGoForward);
        }
        var action = status.CurrentEvent;
        var url = action.Url ?? "";
        if (url != _url)
        {
            types.Add(TabStateChangeType.Url);
            _url = url;
        }
        var title = action.Title ?? "";
        if (title != _title)
        {
            types.Add(TabStateChangeType.Title);
            _title = title;
        }
        _restoresUnderway.Add(url);
        _requestedUrl = url;
        if (action.Type == UrlActionType.Load)
        {
            _webView.LoadUrl(url);
        }
        else
        {
            _webView.NavigateToUrl(action);
        }
        if (types.Count > 0)
        {
            OnStateChanged(new TabStateChangeEventArgs(types, State));
        }
    }

    private void SetVideoRect(Rect rect)
    {
        if (rect == _videoRect)
        {
            return;
        }
        _videoRect = rect;
        OnVideoRectChanged(new EventArgs<Rect>(rect));
    }

    private void RecordVisit(UrlAction urlAction, string previousUrl) => _visits.Record(urlAction, previousUrl);

    private void WebView_CursorTypeChanged(object? sender, EventArgs<CursorType> e) => OnCursorTypeChanged(e);

    private void WebView_LoadProgressChanged(object? sender, ProgressChangedEventArgs e)
    {
        LoadProgress = e.Progress;
        IsLoading = e.Type is ProgressChangeType.Started or ProgressChangeType.Resumed or ProgressChangeType.Updated;
        OnLoadProgressChanged(e);
    }

    private void WebView_PageLoadFailed(object? sender, EventArgs e)
    {
        if (_loadingErrorPage)
        {
            // Loading it again would only fail again, for ever.
            _loadingErrorPage = false;
            Log.Error($"The error page ({_viewportUi.ErrorTab.Url}) could not be loaded either; the tab keeps what it shows.");
            return;
        }
        _loadingErrorPage = true;
        if (!ShowErrorPageFor(e as LoadFailure ?? new LoadFailure(null, null)))
        {
            _failedUrl = null;
            _webView.LoadUrl(_viewportUi.ErrorTab.Url);
        }
    }

    /// <summary>
    /// The page's renderer crashed: as for a failed load, the error page (saying so) stands in its place,
    /// the tab keeps the address, and Reload loads it again.
    /// </summary>
    private void WebView_PageCrashed(object? sender, EventArgs<string> e)
    {
        var url = DisplayedAddress.WithoutCredentials(string.IsNullOrEmpty(_url) ? e.Value ?? "" : _url);
        _loadingErrorPage = true;
        if (string.IsNullOrEmpty(url) || IsBuiltInPageUrl(url))
        {
            _failedUrl = null;
            _webView.LoadUrl(_viewportUi.ErrorTab.Url);
            return;
        }
        _failedUrl = url;
        _webView.LoadUrl(ErrorPageUrl(_viewportUi.ErrorTab.Url, _appConfig.WebSearchUrlPrefix, url, CRASHED));
    }

    private void WebView_TitleChanged(object? sender, EventArgs<string> e)
    {
        var title = e.Value ?? "";
        if (title == _title)
        {
            return;
        }
        _title = title;
        // Back and forward show the title the entry had last.
        _tabHistoryNavigator.SetCurrentTitle(title);
        OnStateChanged(new TabStateChangeEventArgs(TabStateChangeType.Title, State));
        // Only the recorded page's own title is its title: not a built-in or error page's shown after it.
        if (!IsBuiltInPageUrl(_reportedUrl))
        {
            _visits.TitleArrived(title, _url);
        }
    }

    private void WebView_UrlChanged(object? sender, UrlChangedEventArgs e)
    {
        var action = e.UrlAction;
        _reportedUrl = action.Url ?? "";
        // A user name and password are never shown or kept: they would let an address name one site and go to another.
        action.Url = DisplayedAddress.WithoutCredentials(_reportedUrl);
        var url = action.Url;
        if (action.Type == UrlActionType.Load && _failedUrl == null)
        {
            // What was asked for has arrived, or something else replaced it.
            _requestedUrl = null;
        }
        _loadingErrorPage = false;
        if (FindText != null)
        {
            ClearFindMatches();
        }
        if (action.Type == UrlActionType.Load)
        {
            OnPageLoadStarted(EventArgs.Empty);
        }
        if (_failedUrl != null && HandleUrlDuringFailure(action))
        {
            return;
        }
        if (url == _url)
        {
            _restoresUnderway.Clear();
            return;
        }
        var overtaken = _restoresUnderway.IndexOf(url);
        if (overtaken >= 0)
        {
            // An earlier back or forward step arriving after the user already took the next one.
            _restoresUnderway.RemoveRange(0, overtaken + 1);
            return;
        }
        _restoresUnderway.Clear();
        var previousUrl = _url;
        _url = url;
        var status = _tabHistoryNavigator.Add(action);
        var types = new List<TabStateChangeType>();
        if (status.CanGoBackChanged)
        {
            types.Add(TabStateChangeType.CanGoBack);
        }
        if (status.CanGoForwardChanged)
        {
            types.Add(TabStateChangeType.CanGoForward);
        }
        types.Add(TabStateChangeType.Url);
        var title = action.Title ?? "";
        if (_title != title)
        {
            _title = title;
            types.Add(TabStateChangeType.Title);
        }
        OnStateChanged(new TabStateChangeEventArgs(types, State));
        if (IsBuiltInPageUrl(url))
        {
            // Built-in pages are not visits and keep the tab's type.
            return;
        }
        RecordVisit(action, previousUrl);
        if (Type != TabType.Default)
        {
            Type = TabType.Default;
        }
    }
}
