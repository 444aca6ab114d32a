namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Notices when a view's page stopped answering: a page in an endless loop, or one that keeps a dialog
/// or an unload handler going, never lets a navigation commit and makes every command wait. When a
/// navigation has not committed in time, or a command (the view's, or one sent to the page such as a
/// click) has waited too long, the watchdog asks the page's
/// main thread a trivial question; no answer (or a navigation stuck where only the renderer can hold it)
/// means the page is hung, and the view replaces it.
/// </summary>
internal sealed class PageWatchdog : IDisposable
{
    public static readonly TimeSpan CommitTimeout = TimeSpan.FromSeconds(4);
    /// <summary>Much longer than for a navigation: a page that computes for a while may still be well, and replacing it loses its state.</summary>
    public static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);
    private const int DIALOGS_OF_A_LOOP = 3;
    private static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(1);

    // One timer looks at every view's watchdog: a browser with many views wakes once a tick, not once per view.
    private static readonly object SharedGate = new();
    private static readonly List<PageWatchdog> Watched = new();
    private static Timer? _sharedTimer;

    private readonly object _gate = new();
    private readonly Func<WebViewPage?> _currentPage;
    private readonly Func<DateTime?> _busySince;
    private readonly Action<WebViewPage, string?> _hung;
    private Navigation? _navigation;
    private int _probing;

    /// <param name="busySince">since when the view's current command has been running, or null while none runs</param>
    /// <param name="hung">the page and the address it should show again, called on a worker thread</param>
    public PageWatchdog(Func<WebViewPage?> currentPage, Func<DateTime?> busySince, Action<WebViewPage, string?> hung)
    {
        _currentPage = currentPage;
        _busySince = busySince;
        _hung = hung;
        lock (SharedGate)
        {
            Watched.Add(this);
            _sharedTimer ??= new Timer(_ => TickAll(), null, TickPeriod, TickPeriod);
        }
    }

    private static void TickAll()
    {
        PageWatchdog[] watched;
        lock (SharedGate)
        {
            watched = Watched.ToArray();
        }
        foreach (var watchdog in watched)
        {
            watchdog.Tick();
        }
    }

    public void NavigationStarted(WebViewPage page, string url)
    {
        lock (_gate)
        {
            _navigation = new Navigation(page, url, DateTime.UtcNow);
        }
    }

    public void DocumentRequested(WebViewPage page) => Update(page, n => n.Requested = true);

    /// <summary>The page opened a dialog (which the view answers at once).</summary>
    public void DialogOpened(WebViewPage page) => Update(page, n => n.Dialogs++);

    /// <summary>The navigation is over: committed, failed, or answered by the browser either way.</summary>
    public void NavigationEnded(WebViewPage page)
    {
        lock (_gate)
        {
            if (_navigation?.Page == page)
            {
                _navigation = null;
            }
        }
    }

    private void Update(WebViewPage page, Action<Navigation> change)
    {
        lock (_gate)
        {
            if (_navigation?.Page == page)
            {
                change(_navigation);
            }
        }
    }

    private void Tick()
    {
        var page = _currentPage();
        if (page == null || page.Dead || page.Session.IsDetached)
        {
            return;
        }
        Navigation? navigation;
        lock (_gate)
        {
            navigation = _navigation?.Page == page ? _navigation : null;
        }
        var now = DateTime.UtcNow;
        var navigationLate = navigation != null && now - navigation.Started > CommitTimeout;
        var busySince = Earliest(_busySince(), page.Session.OldestPendingSince);
        var commandLate = busySince != null && now - busySince.Value > CommandTimeout;
        if ((!navigationLate && !commandLate) || Interlocked.Exchange(ref _probing, 1) == 1)
        {
            return;
        }
        _ = ProbeAsync(page, navigationLate ? navigation : null);
    }

    private async Task ProbeAsync(WebViewPage page, Navigation? lateNavigation)
    {
        try
        {
            var probe = page.Session.SendAsync("Runtime.evaluate", new { expression = "0", returnByValue = true });
            var answered = await Task.WhenAny(probe, Task.Delay(ProbeTimeout)).ConfigureAwait(false) == probe;
            _ = probe.ContinueWith(_ => { }, TaskScheduler.Default);
            // A navigation that never got to ask for its document is held by the renderer, and so is one
            // that a page keeps from committing with dialog after dialog, even when it answers in between.
            var stuck = lateNavigation != null && (!lateNavigation.Requested || lateNavigation.Dialogs >= DIALOGS_OF_A_LOOP);
            if (answered && !stuck)
            {
                return;
            }
            lock (_gate)
            {
                if (_navigation?.Page == page)
                {
                    _navigation = null;
                }
            }
            if (_currentPage() == page && !page.Dead)
            {
                _hung(page, lateNavigation?.Url ?? page.Url);
            }
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    private static DateTime? Earliest(DateTime? a, DateTime? b) => a == null ? b : b == null ? a : a < b ? a : b;

    public void Dispose()
    {
        lock (SharedGate)
        {
            Watched.Remove(this);
            if (Watched.Count == 0)
            {
                _sharedTimer?.Dispose();
                _sharedTimer = null;
            }
        }
    }

    private sealed class Navigation
    {
        public Navigation(WebViewPage page, string url, DateTime started)
        {
            Page = page;
            Url = url;
            Started = started;
        }

        public WebViewPage Page { get; }

        public string Url { get; }

        public DateTime Started { get; }

        public bool Requested { get; set; }

        public int Dialogs { get; set; }
    }
}
