namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// What a view needs to bring its page back after the browser or the page's renderer died: the address
/// it showed, and a limit, so that a page that takes its renderer down every time it loads is not
/// loaded for ever. The view's own state (size, zoom, scripts) is set up again by the page lifecycle.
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
    private volatile string? _requested;

    /// <summary>The view was asked to show this address (the form the browser is given).</summary>
    public void Requested(string address) => _requested = address;

    /// <summary>The address to bring back: the one the page last committed, else the one last asked for.</summary>
    public string? AddressOf(WebViewPage? page)
    {
        var committed = page?.Url;
        return !string.IsNullOrEmpty(committed) && committed != "about:blank" ? committed : _requested;
    }

    /// <summary>Whether one more recovery is allowed now; counts it when it is.</summary>
    public bool TryCount(DateTime now)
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
