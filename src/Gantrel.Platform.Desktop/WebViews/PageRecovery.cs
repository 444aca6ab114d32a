namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>
/// Brings a view's page back after the browser or the page's renderer died. It keeps the address the
/// view showed and a limit, so that a page that takes its renderer down every time it loads is not
/// loaded for ever. The view's own state (size, zoom, scripts) is set up again by the page lifecycle.
/// After a browser's death every view comes back at its address; after a renderer crash only packaged
/// pages (the chrome, the keyboard, built-in pages: ours) do, and a web page is left to the
/// application, which shows why it is gone.
/// </summary>
internal sealed class PageRecovery
{
    public const string BROWSER = "browser";
    public const string RENDERER = "renderer";

    /// <summary>Callback to the application: the page was lost and is being loaded again (argument: why).</summary>
    public const string PAGE_RECOVERED = "HandlePageRecovered";

    /// <summary>Callback to the application: the page's renderer crashed and the page is gone (argument: its address).</summary>
    public const string PAGE_CRASHED = "HandlePageCrashed";

    private const int MAX_RECOVERIES = 3;
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Queue<DateTime> _recent = new();
    private readonly object _gate = new();
    private readonly ViewCallbacks _view;
    private readonly LoadTracker _load;
    private readonly PageLifecycle _lifecycle;
    private readonly SerialWork _work;
    private readonly string _pagesFolder;
    private volatile string? _requested;

    public PageRecovery(ViewCallbacks view, LoadTracker load, PageLifecycle lifecycle, SerialWork work, string pagesFolder)
    {
        _view = view;
        _load = load;
        _lifecycle = lifecycle;
        _work = work;
        _pagesFolder = pagesFolder;
    }

    /// <summary>The page died with its browser (already forgotten by the lifecycle); a view that showed nothing, or keeps losing its page, hears of a failed load.</summary>
    public void BrowserLost(string? address)
    {
        if (!_view.IsDestroyed && !Recover(address, BROWSER))
        {
            _load.PageLost();
        }
    }

    /// <summary>The page's renderer crashed; the page is marked dead already.</summary>
    public void Crashed(WebViewPage page)
    {
        var address = AddressOf(page);
        if (address != null && PackagedPageUrl.IsPackaged(address, _pagesFolder) && Recover(address, RENDERER))
        {
            return;
        }
        _load.PageLostQuietly();
        _view.Send(PAGE_CRASHED, address == null ? "" : PackagedPageUrl.ToReported(address, _pagesFolder));
    }

    private bool Recover(string? address, string reason)
    {
        if (address == null || !TryCount(DateTime.UtcNow))
        {
            return false;
        }
        Log.Warning($"{_view.ObjectName}: the page was lost ({reason}); it is loaded again.");
        _load.PageLostQuietly();
        _view.Send(PAGE_RECOVERED, reason);
        _work.Enqueue(async () =>
        {
            var page = await _lifecycle.EnsurePageAsync(create: true).ConfigureAwait(false);
            if (page != null)
            {
                _lifecycle.Navigate(page, address);
            }
        });
        return true;
    }

    /// <summary>The view was asked to show this address (the form the browser is given).</summary>
    public void Requested(string address) => _requested = address;

    /// <summary>The address to bring back: the one the page last committed, else the one last asked for.</summary>
    public string? AddressOf(WebViewPage? page)
    {
        var committed = page?.Url;
        return !string.IsNullOrEmpty(committed) && committed != "about:blank" ? committed : _requested;
    }

    /// <summary>Whether one more recovery is allowed now; counts it when it is.</summary>
    internal bool TryCount(DateTime now)
    {
        lock (_gate)
        {
            while (_recent.Count > 0 && now - _recent.Peek() > Window)
            {
                _recent.Dequeue();
            }
            if (_recent.Count >= MAX_RECOVERIES)
            {
                return false;
            }
            _recent.Enqueue(now);
            return true;
        }
    }
}
