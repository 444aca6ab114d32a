using System.Globalization;

namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Turns the browser's loading events for a page's main frame into the plug-in's load callbacks: started,
/// progress, then either finished or failed, never both. Chromium shows an error page for an address it
/// cannot reach and fires a load event for that page too, so a failure marks the load and its end is not
/// reported as a finish. The browser also "starts loading" for history API and fragment changes, which
/// load nothing; a load counts as started only once a document is requested or arrives.
/// Progress is the share of the load's requests that completed, never going back.
/// </summary>
internal sealed class LoadTracker
{
    public const string LOAD_STARTED = "HandleLoadStarted";
    public const string LOAD_PROGRESS = "HandleLoadProgressUpdate";
    public const string LOAD_FINISHED = "HandleLoadFinished";
    public const string LOAD_FAILED = "HandleLoadFailed";

    private const double COMMITTED = 0.2;
    private const double PARSED = 0.6;
    private const double MOST_BEFORE_FINISH = 0.95;
    private const double SMALLEST_STEP = 0.05;
    private const int REMEMBERED_FAILURES = 8;

    private readonly object _gate = new();
    private readonly Action<string, string> _report;
    private bool _maybeLoading;
    private bool _loading;
    private bool _failed;
    // Navigations whose failure was reported, newest last: the error page of one may commit after
    // later failures were reported, and must not count again.
    private readonly Queue<string> _failedLoaders = new();
    private int _requestsStarted;
    private int _requestsEnded;
    private double _floor;
    private double _reported;

    /// <param name="report">receives the callback name and its argument</param>
    public LoadTracker(Action<string, string> report)
    {
        _report = report ?? throw new ArgumentNullException(nameof(report));
    }

    public bool IsLoading
    {
        get
        {
            lock (_gate)
            {
                return _loading;
            }
        }
    }

    /// <summary>The main frame began a navigation, which may stay within the document.</summary>
    public void StartedLoading()
    {
        lock (_gate)
        {
            if (!_loading)
            {
                _maybeLoading = true;
            }
        }
    }

    /// <summary>The navigation stayed within the document: no load after all.</summary>
    public void NavigatedWithinDocument()
    {
        lock (_gate)
        {
            _maybeLoading = false;
        }
    }

    /// <summary>The main frame requested a new document.</summary>
    public void DocumentRequested()
    {
        lock (_gate)
        {
            Begin();
        }
    }

    private void Begin()
    {
        _maybeLoading = false;
        if (_loading)
        {
            return;
        }
        _loading = true;
        _failed = false;
        _requestsStarted = 0;
        _requestsEnded = 0;
        _floor = 0;
        _reported = 0;
        _report(LOAD_STARTED, "");
    }

    /// <summary>The new document replaced the old one.</summary>
    public void Committed()
    {
        lock (_gate)
        {
            Begin();
        }
        RaiseFloor(COMMITTED);
    }

    /// <summary>The document's HTML was parsed (DOMContentLoaded).</summary>
    public void Parsed() => RaiseFloor(PARSED);

    public void RequestStarted()
    {
        lock (_gate)
        {
            if (_loading && !_failed)
            {
                _requestsStarted++;
                Update();
            }
        }
    }

    public void RequestEnded()
    {
        lock (_gate)
        {
            if (_loading && !_failed && _requestsEnded < _requestsStarted)
            {
                _requestsEnded++;
                Update();
            }
        }
    }

    public void StoppedLoading()
    {
        lock (_gate)
        {
            _maybeLoading = false;
            if (!_loading)
            {
                return;
            }
            _loading = false;
            if (!_failed)
            {
                _report(LOAD_FINISHED, "");
            }
        }
    }

    /// <summary>
    /// A navigation could not reach its address. The browser tells of one failure twice (the navigation's
    /// answer and the error page's arrival), in either order, with the same <paramref name="loaderId"/>,
    /// and the error page may arrive only after other failures; a failure without one (an address refused
    /// before any navigation) is always reported.
    /// </summary>
    /// <param name="url">the address that failed, when known</param>
    /// <param name="error">the browser's reason ("net::ERR_CONNECTION_REFUSED" …), when known</param>
    public void Failed(string? loaderId, string? url = null, string? error = null)
    {
        lock (_gate)
        {
            if (loaderId != null)
            {
                if (_failedLoaders.Contains(loaderId))
                {
                    return;
                }
                _failedLoaders.Enqueue(loaderId);
                if (_failedLoaders.Count > REMEMBERED_FAILURES)
                {
                    _failedLoaders.Dequeue();
                }
            }
            if (_maybeLoading)
            {
                Begin();
            }
            _failed = true;
            _report(LOAD_FAILED, url == null ? "" : PluginMessages.LoadFailure(url, error));
        }
    }

    /// <summary>The page is gone (its browser or renderer died): a failure whatever was going on.</summary>
    public void PageLost() => Forget(report: true);

    /// <summary>The page is gone and the application hears of it another way; what was loading is over.</summary>
    public void PageLostQuietly() => Forget(report: false);

    private void Forget(bool report)
    {
        lock (_gate)
        {
            _maybeLoading = false;
            _loading = false;
            _failed = true;
            if (report)
            {
                _report(LOAD_FAILED, "");
            }
        }
    }

    private void RaiseFloor(double value)
    {
        lock (_gate)
        {
            if (_loading && !_failed)
            {
                _floor = Math.Max(_floor, value);
                Update();
            }
        }
    }

    private void Update()
    {
        var share = _requestsStarted == 0 ? 0 : (double)_requestsEnded / _requestsStarted;
        var progress = Math.Min(MOST_BEFORE_FINISH, Math.Max(_floor, 0.1 + 0.8 * share));
        if (progress - _reported >= SMALLEST_STEP)
        {
            _reported = progress;
            _report(LOAD_PROGRESS, FormatProgress(progress));
        }
    }

    internal static string FormatProgress(double progress) => progress.ToString("0.###", CultureInfo.InvariantCulture);
}
