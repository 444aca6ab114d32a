using System.Numerics;

namespace Gantrel.Browser;

using Gantrel.App;
using Gantrel.Chrome;
using Gantrel.Engine.Input;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// The window's part in what pages open: Ctrl+click opens a link in a background tab, a pop-up a page
/// opened without a click is reported in a notice that offers to allow its site, and the zoom level
/// is shown for a moment after each change. A drag over the page reaches the page.
/// </summary>
public partial class WebBrowserWindowView
{
    private const string POPUP_NOTICE_PREFIX = "popup:";
    private const string DOWNLOAD_NOTICE_PREFIX = "download:";

    private IDownloadsPlugin? _downloads;

    // The last pop-up blocked for each notice shown; allowing the site opens it.
    private readonly Dictionary<string, BlockedPopup> _blockedPopups = new(StringComparer.Ordinal);

    private void WirePageWindows()
    {
        _tabManager!.PopupBlocked += TabManager_PopupBlocked;
        _tabManager.ZoomChanged += TabManager_ZoomChanged;
        _browserChrome!.NoticeActionChosen += BrowserChrome_NoticeActionChosen;
        _browserChrome.ViewportPressed += BrowserChrome_ViewportPressed;
        _browserChrome.ViewportDragged += (_, e) => _tabManager!.DragPointer(e.Value);
        _browserChrome.ViewportReleased += (_, e) => _tabManager!.ReleasePointer(e.Value);
        WireContextMenu();
        _downloads = PluginRegistry.Downloads;
        if (_downloads != null)
        {
            _downloads.Changed += Downloads_Changed;
        }
    }

    private void UnwirePageWindows()
    {
        if (_downloads != null)
        {
            _downloads.Changed -= Downloads_Changed;
            _downloads = null;
        }
    }

    private void OpenDownloadsTab() => OpenTab(RequireInit(_viewportUi).DownloadsTab);

    /// <summary>A download a page of this window started shows how it goes, in this window's chrome.</summary>
    private void Downloads_Changed(object? sender, DownloadItem item)
    {
        if (item.SourceView == null || !_tabManager!.HasPageOf(item.SourceView))
        {
            return;
        }
        var id = DOWNLOAD_NOTICE_PREFIX + item.Id;
        switch (item.State)
        {
            case DownloadState.InProgress:
                var progress = item.TotalBytes > 0 ? $" {100 * item.ReceivedBytes / item.TotalBytes} %" : "";
                _browserChrome!.ShowNotice(id, $"Downloading {item.FileName}…{progress}", "Show downloads");
                break;
            case DownloadState.Completed:
                _browserChrome!.ShowNotice(id, $"Saved {item.FileName}", "Show downloads");
                break;
            case DownloadState.Cancelled:
                _browserChrome!.HideNotice(id);
                break;
            default:
                _browserChrome!.ShowNotice(id, $"The download of {item.FileName} failed", "Show downloads");
                break;
        }
    }

    private void BrowserChrome_ViewportPressed(object? sender, EventArgs<Vector2> e)
    {
        FocusTabManager();
        _tabManager!.PressPointer(e.Value);
        OnClicked();
    }

    private void ClickViewport(Vector2 point)
    {
        if (KeyCommandDetector.CONTROL_KEY_CODES.Any(Engine.Input.Input.GetKey))
        {
            _tabManager!.ClickInBackground(point);
        }
        else
        {
            _tabManager!.Click(point);
        }
    }

    private void TabManager_PopupBlocked(object? sender, EventArgs<BlockedPopup> e)
    {
        var popup = e.Value;
        if (string.IsNullOrEmpty(popup.Site))
        {
            // A page with no site to allow (a file or a built-in page): there is nothing to offer.
            _browserChrome!.ShowNotice(POPUP_NOTICE_PREFIX, "A pop-up window was blocked.", null);
            return;
        }
        var id = POPUP_NOTICE_PREFIX + popup.Site;
        _blockedPopups[id] = popup;
        var shown = popup.Site[(popup.Site.IndexOf("//", StringComparison.Ordinal) + 2)..];
        _browserChrome!.ShowNotice(id, $"Blocked a pop-up from {shown}", "Allow pop-ups");
    }

    private void BrowserChrome_NoticeActionChosen(object? sender, EventArgs<string> e)
    {
        if (e.Value.StartsWith(DOWNLOAD_NOTICE_PREFIX, StringComparison.Ordinal))
        {
            OpenDownloadsTab();
            return;
        }
        if (!_blockedPopups.Remove(e.Value, out var popup))
        {
            return;
        }
        _tabManager!.AllowPopupsFrom(popup.Site);
        _browserChrome!.HideNotice(e.Value);
        if (!string.IsNullOrEmpty(popup.Url))
        {
            _tabManager.OpenInNewTab(popup.Url, background: false);
        }
    }

    private void TabManager_ZoomChanged(object? sender, EventArgs<int> e) => _browserChrome!.ShowZoomLevel(e.Value);
}
