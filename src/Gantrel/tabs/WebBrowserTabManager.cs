/*
 * Runs one window's tabs on top of a tab bar that holds their order and the selection. Tabs enter
 * through AddTab, which creates, wires and inserts them but does not select them; SwitchTo makes
 * one active and Close takes one out, and the public operations end in these. Calls from the
 * window go to the active tab and do nothing, or answer false, without one. Most events coming
 * back from tabs pass only if their sender is active, so SwitchTo itself reports the new tab's
 * state, progress and video area.
 */
using System.Numerics;

namespace Gantrel.Tabs;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// The tabs of one window: opens, switches and closes them, keeps which one is active, hands the window's
/// operations to the active tab and passes the active tab's events on to the window view.
/// </summary>
public partial class WebBrowserTabManager : IView
{
    /// <summary>
    /// The id is appended directly, so the trailing space is part of the message.
    /// </summary>
    public const string NO_TAB_MATCHES_MESSAGE = "No tab matches the tabId: ";

    private readonly string _windowId;
    /// <summary>
    /// Both textures are handed to every tab of the window, which is why SwitchTo deactivates the
    /// old tab before it activates the new one.
    /// </summary>
    private readonly ViewportTexture _viewportTexture;
    private readonly ViewportTexture _videoLayerTexture;
    private readonly WebBrowserTabBar _tabBar;
    private readonly WebBrowserTabFactory _tabFactory;
    private readonly ViewportUi _viewportUi;
    /// <summary>
    /// Size and density are kept here as well as sent to the open tabs, because AddTab needs them
    /// for tabs opened later.
    /// </summary>
    private float _width;
    private float _height;
    private float _density = 1f;

    public WebBrowserTabManager(
        string windowId,
        ViewportTexture viewportTexture,
        ViewportTexture videoLayerTexture,
        float width,
        float height,
        WebBrowserTabFactory tabFactory,
        ViewportUi viewportUi)
    {
        _tabBar = new WebBrowserTabBar();
        _windowId = windowId ?? throw new ArgumentNullException(nameof(windowId));
        _viewportTexture = viewportTexture ?? throw new ArgumentNullException(nameof(viewportTexture));
        _videoLayerTexture = videoLayerTexture ?? throw new ArgumentNullException(nameof(videoLayerTexture));
        _tabFactory = tabFactory ?? throw new ArgumentNullException(nameof(tabFactory));
        _viewportUi = viewportUi ?? throw new ArgumentNullException(nameof(viewportUi));
        // No tab exists yet, so this only stores the size for the tabs to come.
        Resize(width, height);
    }

    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler? FindMatchesCleared;

    public event EventHandler? LastTabClosed;

    public event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    public event EventHandler? PageLoadStarted;

    public event EventHandler<TabStateChangeEventArgs>? StateChanged;

    /// <summary>The tab bar's own event: the labels must be shown again.</summary>
    public event EventHandler? TabLabelsChanged
    {
        // Handlers attach to the bar directly, so the sender they receive is the tab bar and not
        // this manager.
        add => _tabBar.TabLabelsChanged += value;
        remove => _tabBar.TabLabelsChanged -= value;
    }

    public event EventHandler<EventArgs<Rect>>? VideoRectChanged;

    public int TabCount => _tabBar.Tabs.Count;

    public List<WebBrowserTabLabel> TabLabels => _tabBar.TabLabels;

    public bool CanGoBack => ActiveTab?.CanGoBack ?? false;

    private WebBrowserTab? ActiveTab
    {
        get => _tabBar.SelectedTab;
        // Writing goes through the bar and so raises TabLabelsChanged; SwitchTo and Close are the
        // places that write it.
        set => _tabBar.SelectedTab = value;
    }

    /// <summary>
    /// Goes through OpenTab, so a home tab defined as singleton is switched to when one is already
    /// open.
    /// </summary>
    public void OpenNewTab() => OpenTab(_viewportUi.HomeTab);

    /// <summary>Opens the definition in a new tab at the end, which becomes active; a singleton type already open is switched to instead.</summary>
    public void OpenTab(TabDefinition tabDefinition)
    {
        ArgumentNullException.ThrowIfNull(tabDefinition);
        if (tabDefinition.IsSingleton)
        {
            // Only the type is compared, case-sensitively; the definition's address is not loaded
            // into the tab that is found.
            var existing = _tabBar.Tabs.FirstOrDefault(t => string.Equals(t.Type, tabDefinition.Type, StringComparison.Ordinal));
            if (existing != null)
            {
                SwitchTo(existing);
                return;
            }
        }
        var tab = AddTab();
        // Loading begins while the tab is still inactive, so progress events raised before the
        // switch are dropped; SwitchTo then reports the progress reached.
        tab.LoadUrl(tabDefinition.Url);
        tab.Type = tabDefinition.Type;
        SwitchTo(tab);
    }

    /// <summary>The tabs in the tab bar's order.</summary>
    internal IReadOnlyList<WebBrowserTab> Tabs => _tabBar.Tabs;

    internal WebBrowserTab? CurrentTab => ActiveTab;

    /// <summary>
    /// Opens the saved tabs in their order and shows the one that was active. Only that one loads its
    /// page now; the others load theirs when first shown.
    /// </summary>
    internal void RestoreTabs(IReadOnlyList<(string Type, IReadOnlyList<(string Url, string Title)> Entries, int CurrentEntry, int Zoom)> tabs, int activeIndex)
    {
        // Collected separately because activeIndex counts the restored tabs, while the bar may
        // already hold others in front of them.
        var restored = new List<WebBrowserTab>();
        foreach (var saved in tabs)
        {
            var tab = AddTab();
            tab.Type = saved.Type;
            tab.Restore(saved.Entries, saved.CurrentEntry, saved.Zoom);
            restored.Add(tab);
        }
        if (restored.Count > 0)
        {
            // The saved index is brought into range: with three restored tabs, 7 selects the third
            // and -1 the first. With none restored, the selection stays as it was.
            SwitchTo(restored[Math.Clamp(activeIndex, 0, restored.Count - 1)]);
        }
    }

    /// <param name="index">where the tab goes in the bar; at the end without one</param>
    private WebBrowserTab AddTab(int? index = null)
    {
        // This id is what the labels carry and what SwitchToTab and CloseTab look up.
        var id = Guid.NewGuid().ToString("D");
        var tab = _tabFactory.CreateInstance(_windowId, id, _viewportTexture, _videoLayerTexture, _width, _height);
        // The factory takes no density, so a value other than the starting 1 has to be passed on
        // separately.
        if (_density != 1f)
        {
            tab.SetPixelDensity(_density);
        }
        // Each subscription here has its counterpart in Close; an event added to one must be added
        // to the other.
        tab.ControlEventEmitted += Tab_ControlEventEmitted;
        tab.CursorTypeChanged += Tab_CursorTypeChanged;
        tab.FindMatchesCleared += Tab_FindMatchesCleared;
        tab.LoadProgressChanged += Tab_LoadProgressChanged;
        tab.PageLoadStarted += Tab_PageLoadStarted;
        tab.StateChanged += Tab_StateChanged;
        tab.VideoRectChanged += Tab_VideoRectChanged;
        WirePageWindows(tab);
        // Raises TabLabelsChanged while the new tab is not yet selected; the caller decides
        // whether to switch to it.
        _tabBar.AddTab(tab, index);
        return tab;
    }

    /// <summary>Fails with "No tab matches the tabId: " and the id when there is no such tab.</summary>
    public void SwitchToTab(string tabId) => SwitchTo(FindTab(tabId));

    public void JumpToNextTab()
    {
        // With tabs A, B, C and C active, next is A. With a single active tab the bar returns that
        // same tab and SwitchTo does nothing.
        if (_tabBar.NextTab is { } next)
        {
            SwitchTo(next);
        }
    }

    public void JumpToPreviousTab()
    {
        if (_tabBar.PreviousTab is { } previous)
        {
            SwitchTo(previous);
        }
    }

    /// <summary>Closes the active tab; does nothing when there is none.</summary>
    public void CloseTab()
    {
        if (ActiveTab is { } tab)
        {
            Close(tab);
        }
    }

    /// <summary>Fails with "No tab matches the tabId: " and the id when there is no such tab.</summary>
    public void CloseTab(string tabId) => Close(FindTab(tabId));

    /// <summary>Closes every tab, the last in order first.</summary>
    public void CloseAllTabs()
    {
        // Going from the end keeps the remaining indexes valid as tabs are removed. If the active
        // tab is the last one, each close first activates its left neighbour, so the tabs become
        // active in turn.
        for (var i = _tabBar.Tabs.Count - 1; i >= 0; i--)
        {
            // Close raises events whose handlers may close tabs too, so the index is checked again
            // before use.
            if (i < _tabBar.Tabs.Count)
            {
                Close(_tabBar.Tabs[i]);
            }
        }
    }

    /// <summary>Frame pixels per page pixel for every tab's page, those opened later included.</summary>
    public void SetPixelDensity(float density)
    {
        if (density == _density)
        {
            return;
        }
        // Stored before the loop so that AddTab gives the same value to tabs opened from now on.
        _density = density;
        foreach (var tab in _tabBar.Tabs)
        {
            tab.SetPixelDensity(density);
        }
    }

    /// <summary>New viewport size in scene units; every tab is told, inactive ones apply it when next activated.</summary>
    public void Resize(float width, float height)
    {
        // An unchanged size is not sent to the tabs again; the comparison is exact, so the
        // smallest difference counts as new.
        if (width == _width && height == _height)
        {
            return;
        }
        _width = width;
        _height = height;
        foreach (var tab in _tabBar.Tabs)
        {
            tab.Resize(width, height);
        }
    }

    public void Blur() => ActiveTab?.Blur();

    public void ClearFindTextMatches() => ActiveTab?.ClearFindMatches();

    public void Click(Vector2 point) => ActiveTab?.Click(point);

    public void ExecuteJavaScript(string javaScript) => ActiveTab?.ExecuteJavaScript(javaScript);

    public void FindNext(string text, Action<int, int> callback) => ActiveTab?.FindNext(text, callback);

    public void FindPrevious(string text, Action<int, int> callback) => ActiveTab?.FindPrevious(text, callback);

    public void Focus() => ActiveTab?.Focus();

    /// <summary>Does nothing when there is nothing to go back to.</summary>
    public void GoBack()
    {
        // The pattern covers both having no active tab and having no earlier page.
        if (ActiveTab is { CanGoBack: true } tab)
        {
            tab.GoBack();
        }
    }

    /// <summary>Does nothing when there is nothing ahead.</summary>
    public void GoForward()
    {
        if (ActiveTab is { CanGoForward: true } tab)
        {
            tab.GoForward();
        }
    }

    public void HandleKeyboardInput(string input) => ActiveTab?.HandleKeyboardInput(input);

    public void LoadUrl(string url) => ActiveTab?.LoadUrl(url);

    public void MovePointer(Vector2 point) => ActiveTab?.MovePointer(point);

    public void Wheel(Vector2 point, Vector2 pixels) => ActiveTab?.Wheel(point, pixels);

    public void Reload() => ActiveTab?.Reload();

    public void ZoomIn() => ActiveTab?.ZoomIn();

    public void ZoomOut() => ActiveTab?.ZoomOut();

    public bool IsActiveElementTextInput() => ActiveTab?.IsActiveElementTextInput() ?? false;

    public bool IsActiveTabShowingBrowserPrompt() => ActiveTab?.IsShowingBrowserPrompt() ?? false;

    protected virtual void OnControlEventEmitted(EventArgs<ControlEvent> e) => ControlEventEmitted?.Invoke(this, e);

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnFindMatchesCleared(EventArgs e) => FindMatchesCleared?.Invoke(this, e);

    protected virtual void OnLastTabClosed(EventArgs e) => LastTabClosed?.Invoke(this, e);

    protected virtual void OnLoadProgressChanged(ProgressChangedEventArgs e) => LoadProgressChanged?.Invoke(this, e);

    protected virtual void OnPageLoadStarted(EventArgs e) => PageLoadStarted?.Invoke(this, e);

    protected virtual void OnStateChanged(TabStateChangeEventArgs e) => StateChanged?.Invoke(this, e);

    protected virtual void OnVideoRectChanged(EventArgs<Rect> e) => VideoRectChanged?.Invoke(this, e);

    /// <summary>
    /// Ids are matched exactly; the exception leaves the tabs and the selection untouched, since it
    /// comes before any switch or close.
    /// </summary>
    private WebBrowserTab FindTab(string tabId) =>
        _tabBar.Tabs.FirstOrDefault(t => t.Id == tabId)
        ?? throw new ArgumentException(NO_TAB_MATCHES_MESSAGE + tabId);

    /// <summary>
    /// Makes the tab active and brings the window up to date with it. ActiveTab changes only after
    /// Deactivate and Activate, so events the new tab raises during Activate are filtered out as
    /// inactive; the calls that follow make up for them. Switching to the tab already active raises
    /// nothing.
    /// </summary>
    private void SwitchTo(WebBrowserTab tab)
    {
        var previous = ActiveTab;
        if (previous == tab)
        {
            return;
        }
        previous?.Deactivate();
        tab.Activate();
        ActiveTab = tab;
        OnStateChanged(new TabStateChangeEventArgs(tab.State));
        // Going from an idle tab to a loading one reports Resumed, the reverse Cancelled; between
        // two tabs in the same loading state nothing is sent.
        if (previous == null || previous.IsLoading != tab.IsLoading)
        {
            // The window's progress display follows the tab now shown.
            OnLoadProgressChanged(new ProgressChangedEventArgs(
                tab.IsLoading ? ProgressChangeType.Resumed : ProgressChangeType.Cancelled, tab.LoadProgress));
        }
        // Sent only when the area differs, or when no tab was active before.
        if (previous == null || previous.VideoRect != tab.VideoRect)
        {
            OnVideoRectChanged(new EventArgs<Rect>(tab.VideoRect));
        }
    }

    /// <summary>
    /// Switches away first if the tab is active, then unsubscribes, removes and disposes it. The
    /// neighbour must be chosen while the tab is still in the bar, because the bar finds it from
    /// the selected tab's position.
    /// </summary>
    private void Close(WebBrowserTab tab)
    {
        if (tab == ActiveTab)
        {
            if (_tabBar.Tabs.Count > 1)
            {
                // The right neighbour takes over, or the left one for the last tab: of A, B, C,
                // closing B shows C and closing C shows B. This avoids wrapping round to A.
                var isLast = _tabBar.Tabs[^1] == tab;
                SwitchTo((isLast ? _tabBar.PreviousTab : _tabBar.NextTab)!);
            }
            else
            {
                ActiveTab = null;
            }
        }
        tab.ControlEventEmitted -= Tab_ControlEventEmitted;
        tab.CursorTypeChanged -= Tab_CursorTypeChanged;
        tab.FindMatchesCleared -= Tab_FindMatchesCleared;
        tab.LoadProgressChanged -= Tab_LoadProgressChanged;
        tab.PageLoadStarted -= Tab_PageLoadStarted;
        tab.StateChanged -= Tab_StateChanged;
        tab.VideoRectChanged -= Tab_VideoRectChanged;
        // Also forgets the opener links to and from this tab, so a page-opened tab that closes
        // later cannot switch back to a disposed one.
        UnwirePageWindows(tab);
        _tabBar.RemoveTab(tab);
        // Comes after the handlers are removed, so nothing the tab raises while being disposed
        // reaches the window.
        tab.Dispose();
        if (_tabBar.Tabs.Count == 0)
        {
            OnLastTabClosed(EventArgs.Empty);
        }
    }

    /// <summary>
    /// The null test matters when no tab is active: a null sender would otherwise equal the null
    /// ActiveTab.
    /// </summary>
    private bool IsActive(object? sender) => sender != null && ReferenceEquals(sender, ActiveTab);

    /// <summary>
    /// Passed on without the active check, so control events from background tabs reach the window
    /// too.
    /// </summary>
    private void Tab_ControlEventEmitted(object? sender, EventArgs<ControlEvent> e) => OnControlEventEmitted(e);

    private void Tab_CursorTypeChanged(object? sender, EventArgs<CursorType> e)
    {
        if (IsActive(sender))
        {
            OnCursorTypeChanged(e);
        }
    }

    private void Tab_FindMatchesCleared(object? sender, EventArgs e)
    {
        if (IsActive(sender))
        {
            OnFindMatchesCleared(EventArgs.Empty);
        }
    }

    private void Tab_LoadProgressChanged(object? sender, ProgressChangedEventArgs e)
    {
        if (IsActive(sender))
        {
            OnLoadProgressChanged(e);
        }
    }

    private void Tab_PageLoadStarted(object? sender, EventArgs e)
    {
        if (IsActive(sender))
        {
            OnPageLoadStarted(EventArgs.Empty);
        }
    }

    /// <summary>
    /// Changes in background tabs stop here; the bar listens to the tabs itself, so their new
    /// titles still reach the labels.
    /// </summary>
    private void Tab_StateChanged(object? sender, TabStateChangeEventArgs e)
    {
        if (IsActive(sender))
        {
            OnStateChanged(e);
        }
    }

    private void Tab_VideoRectChanged(object? sender, EventArgs<Rect> e)
    {
        if (IsActive(sender))
        {
            OnVideoRectChanged(e);
        }
    }
}
