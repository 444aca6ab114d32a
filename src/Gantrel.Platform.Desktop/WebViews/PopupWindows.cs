using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The windows pages open. One with an address is announced to the view of its opener, whose
/// application shows it in a new tab: that tab's view takes the very window over, so the page keeps
/// its opener and may close itself. A window the page was not allowed to open (no user gesture) is
/// closed at once. A window that stays empty (about:blank, or a data: address, which a page may not
/// open at the top level) is no page for anyone, only a hidden place for the opener's scripts to go on
/// running: it is closed after a short time, and so is an announced one that no view took over.
/// </summary>
internal sealed class PopupWindows
{
    /// <summary>How long a new window may stay empty before it is closed.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    /// <summary>How long an announced window waits for a view to take it over.</summary>
    public static readonly TimeSpan HandOverTime = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Func<DesktopWebView[]> _views;
    private readonly Dictionary<string, DesktopWebView> _waiting = new();
    private readonly HashSet<string> _announced = new();
    // Windows the views closed themselves; their going is nobody's news.
    private readonly HashSet<string> _closedByUs = new();

    /// <param name="views">the live views, whose pages may open windows</param>
    public PopupWindows(Func<DesktopWebView[]> views)
    {
        _views = views;
    }

    /// <summary>A browser event without a session; only the targets' comings, changes and goings matter here.</summary>
    public void OnBrowserEvent(ChromiumBrowser browser, string method, JsonElement parameters)
    {
        if (method == "Target.targetDestroyed")
        {
            OnDestroyed(ChromiumBrowser.GetString(parameters, "targetId") ?? "");
            return;
        }
        if (method is not ("Target.targetCreated" or "Target.targetInfoChanged"))
        {
            return;
        }
        var info = parameters.GetProperty("targetInfo");
        if (ChromiumBrowser.GetString(info, "type") != "page")
        {
            return;
        }
        var targetId = ChromiumBrowser.GetString(info, "targetId")!;
        var url = ChromiumBrowser.GetString(info, "url") ?? "";
        DesktopWebView? opener;
        lock (_gate)
        {
            if (method == "Target.targetCreated")
            {
                var views = _views();
                var openerId = ChromiumBrowser.GetString(info, "openerId");
                // A window opened by a window that is still empty belongs to the same opener.
                var creator = openerId == null ? null
                    : views.FirstOrDefault(v => v.TargetId == openerId) ?? (_waiting.TryGetValue(openerId, out var outer) ? outer : null);
                if (creator == null || views.Any(v => v.TargetId == targetId))
                {
                    return;
                }
                if (creator.Openings.TakeBlocked())
                {
                    Log.Info($"{creator.ObjectName}: the page opened a window without a user's click; it was blocked.");
                    CloseLocked(browser, targetId);
                    return;
                }
                _waiting[targetId] = creator;
                _ = Task.Delay(Grace).ContinueWith(_ => CloseIfStillEmpty(browser, targetId), TaskScheduler.Default);
            }
            if (IsEmptyAddress(url) || !_waiting.Remove(targetId, out opener))
            {
                return;
            }
            _announced.Add(targetId);
        }
        Log.Info($"{opener.ObjectName}: the page opened a new window for {url}; it goes to a new tab.");
        opener.AnnounceOpenedWindow(targetId, url);
        _ = Task.Delay(HandOverTime).ContinueWith(_ => CloseIfNotTakenOver(browser, targetId), TaskScheduler.Default);
    }

    /// <summary>A view takes the announced window over; false when there is no such window (any more).</summary>
    public bool TakeOver(string targetId)
    {
        lock (_gate)
        {
            return _announced.Remove(targetId);
        }
    }

    internal static bool IsEmptyAddress(string url) =>
        url.Length == 0
        || url.StartsWith("about:", StringComparison.OrdinalIgnoreCase)
        || url.StartsWith("data:", StringComparison.OrdinalIgnoreCase);

    private void OnDestroyed(string targetId)
    {
        DesktopWebView? view;
        lock (_gate)
        {
            _waiting.Remove(targetId);
            _announced.Remove(targetId);
            if (_closedByUs.Remove(targetId))
            {
                return;
            }
            view = _views().FirstOrDefault(v => v.TargetId == targetId);
        }
        // The page closed its own window (window.close() in a window a script opened).
        view?.PageClosedItself(targetId);
    }

    private void CloseIfStillEmpty(ChromiumBrowser browser, string targetId)
    {
        DesktopWebView? opener;
        lock (_gate)
        {
            if (!_waiting.Remove(targetId, out opener))
            {
                return;
            }
            CloseLocked(browser, targetId);
        }
        Log.Info($"{opener.ObjectName}: a window the page opened stayed empty and was closed.");
    }

    private void CloseIfNotTakenOver(ChromiumBrowser browser, string targetId)
    {
        lock (_gate)
        {
            if (_announced.Remove(targetId))
            {
                Log.Info("A window a page opened was not taken over by any view and was closed.");
                CloseLocked(browser, targetId);
            }
        }
    }

    private void CloseLocked(ChromiumBrowser browser, string targetId)
    {
        _closedByUs.Add(targetId);
        if (browser.IsAlive)
        {
            _ = browser.Connection.SendAsync("Target.closeTarget", new { targetId }).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }
}
