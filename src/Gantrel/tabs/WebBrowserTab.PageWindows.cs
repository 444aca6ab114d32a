using System.Numerics;

namespace Gantrel.Tabs;

using Gantrel.App;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>The windows the tab's page opens and closes, its zoom level, and the trigger held down over it.</summary>
public partial class WebBrowserTab
{
    /// <summary>The page opened a window, for a new tab next to this one.</summary>
    public event EventHandler<EventArgs<OpenedWindow>>? WindowOpened;

    /// <summary>The page closed its own window: the tab is to close.</summary>
    public event EventHandler? WindowClosedByPage;

    public event EventHandler<EventArgs<BlockedPopup>>? PopupBlocked;

    public event EventHandler<EventArgs<int>>? ZoomChanged;

    public event EventHandler<EventArgs<PageContext>>? ContextMenuRequested;

    public void ResetZoom() => _webView.ResetZoom();

    public void RequestContextMenu(Vector2 point) => _webView.RequestContextMenu(point);


    public void ClickInBackground(Vector2 point) => _webView.ClickInBackground(point);

    public void PressPointer(Vector2 point) => _webView.PressPointer(point);

    public void DragPointer(Vector2 point) => _webView.DragPointer(point);

    public void ReleasePointer(Vector2 point) => _webView.ReleasePointer(point);

    /// <summary>The tab shows the window its opener's page opened, in place of loading an address.</summary>
    public void ShowOpenedWindow(string windowId)
    {
        _loadingErrorPage = false;
        _webView.ShowOpenedWindow(windowId);
    }

    public void AllowPopupsFrom(string site) => _webView.AllowPopupsFrom(site);

    private void SubscribeToPageWindows()
    {
        _webView.WindowOpened += (_, e) => WindowOpened?.Invoke(this, e);
        _webView.WindowClosedByPage += (_, e) => WindowClosedByPage?.Invoke(this, e);
        _webView.PopupBlocked += (_, e) => PopupBlocked?.Invoke(this, e);
        _webView.ZoomChanged += (_, e) => ZoomChanged?.Invoke(this, e);
        _webView.ContextMenuRequested += (_, e) => ContextMenuRequested?.Invoke(this, e);
    }
}
