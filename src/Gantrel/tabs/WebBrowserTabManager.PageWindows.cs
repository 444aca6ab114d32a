namespace Gantrel.Tabs;

using Gantrel.App;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// Tabs that pages open: right after the opener's tab, active unless asked for in the background; one
/// whose page closes its window goes, and its opener's tab comes back.
/// </summary>
public partial class WebBrowserTabManager
{
    // The tab each page-opened tab came from, while both are open.
    private readonly Dictionary<WebBrowserTab, WebBrowserTab> _openers = new();

    /// <summary>The active tab's page tried to open a window without a click.</summary>
    public event EventHandler<EventArgs<BlockedPopup>>? PopupBlocked;

    /// <summary>The active tab's zoom level changed, in percent.</summary>
    public event EventHandler<EventArgs<int>>? ZoomChanged;

    /// <summary>What lies under a secondary click on the active tab's page.</summary>
    public event EventHandler<EventArgs<PageContext>>? ContextMenuRequested;

    public void ResetZoom() => ActiveTab?.ResetZoom();

    public void RequestContextMenu(System.Numerics.Vector2 point) => ActiveTab?.RequestContextMenu(point);

    public bool CanGoForward => ActiveTab?.CanGoForward ?? false;

    /// <summary>Whether one of the tabs shows the page of the web view with this scene object name.</summary>
    public bool HasPageOf(string webViewObjectName) => _tabBar.Tabs.Any(t => t.WebViewObjectName == webViewObjectName);

    public void ClickInBackground(System.Numerics.Vector2 point) => ActiveTab?.ClickInBackground(point);

    public void PressPointer(System.Numerics.Vector2 point) => ActiveTab?.PressPointer(point);

    public void DragPointer(System.Numerics.Vector2 point) => ActiveTab?.DragPointer(point);

    public void ReleasePointer(System.Numerics.Vector2 point) => ActiveTab?.ReleasePointer(point);

    /// <summary>The site may open pop-ups from now on, in every tab.</summary>
    public void AllowPopupsFrom(string site) => ActiveTab?.AllowPopupsFrom(site);

    /// <summary>Opens the address in a new tab right after the active one (a link the user chose to open so).</summary>
    public void OpenInNewTab(string url, bool background)
    {
        if (ActiveTab is { } opener)
        {
            OpenFrom(opener, new OpenedWindow(null, url, background));
        }
        else
        {
            OpenTab(new TabDefinition(TabType.Default, url, false));
        }
    }

    private void OpenFrom(WebBrowserTab opener, OpenedWindow window)
    {
        var index = _tabBar.Tabs.ToList().IndexOf(opener);
        if (index < 0)
        {
            return;
        }
        var tab = AddTab(index + 1);
        _openers[tab] = opener;
        if (window.Id != null)
        {
            tab.ShowOpenedWindow(window.Id);
        }
        else
        {
            tab.LoadUrl(window.Url);
        }
        if (!window.Background)
        {
            SwitchTo(tab);
        }
    }

    private void WirePageWindows(WebBrowserTab tab)
    {
        tab.WindowOpened += Tab_WindowOpened;
        tab.WindowClosedByPage += Tab_WindowClosedByPage;
        tab.PopupBlocked += Tab_PopupBlocked;
        tab.ZoomChanged += Tab_ZoomChanged;
        tab.ContextMenuRequested += Tab_ContextMenuRequested;
    }

    private void UnwirePageWindows(WebBrowserTab tab)
    {
        tab.WindowOpened -= Tab_WindowOpened;
        tab.WindowClosedByPage -= Tab_WindowClosedByPage;
        tab.PopupBlocked -= Tab_PopupBlocked;
        tab.ZoomChanged -= Tab_ZoomChanged;
        tab.ContextMenuRequested -= Tab_ContextMenuRequested;
        _openers.Remove(tab);
        foreach (var opened in _openers.Where(p => p.Value == tab).Select(p => p.Key).ToList())
        {
            _openers.Remove(opened);
        }
    }

    private void Tab_WindowOpened(object? sender, EventArgs<OpenedWindow> e)
    {
        if (sender is WebBrowserTab opener)
        {
            OpenFrom(opener, e.Value);
        }
    }

    private void Tab_WindowClosedByPage(object? sender, EventArgs e)
    {
        if (sender is not WebBrowserTab tab || !_tabBar.Tabs.Contains(tab))
        {
            return;
        }
        if (tab == ActiveTab && _openers.TryGetValue(tab, out var opener))
        {
            SwitchTo(opener);
        }
        Close(tab);
    }

    private void Tab_PopupBlocked(object? sender, EventArgs<BlockedPopup> e)
    {
        if (IsActive(sender))
        {
            PopupBlocked?.Invoke(this, e);
        }
    }

    private void Tab_ContextMenuRequested(object? sender, EventArgs<PageContext> e)
    {
        if (IsActive(sender))
        {
            ContextMenuRequested?.Invoke(this, e);
        }
    }

    private void Tab_ZoomChanged(object? sender, EventArgs<int> e)
    {
        if (IsActive(sender))
        {
            ZoomChanged?.Invoke(this, e);
        }
    }
}
