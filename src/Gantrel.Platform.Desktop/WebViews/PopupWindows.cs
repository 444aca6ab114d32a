using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A web view is one page, as on the headset: a link or script that opens a new window loads its
/// address in the view it came from, and the extra window is closed. A window that stays empty
/// (about:blank, or a data: address, which a page may not open at the top level) is no page for anyone,
/// only a hidden place for the opener's scripts to go on running: it is closed after a short time.
/// </summary>
internal sealed class PopupWindows
{
    /// <summary>How long a new window may stay empty before it is closed.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Func<DesktopWebView[]> _views;
    private readonly Dictionary<string, DesktopWebView> _waiting = new();

    /// <param name="views">the live views, whose pages may open windows</param>
    public PopupWindows(Func<DesktopWebView[]> views)
    {
        _views = views;
    }

    /// <summary>A browser event without a session; only the targets' comings and changes matter here.</summary>
    public void OnBrowserEvent(ChromiumBrowser browser, string method, JsonElement parameters)
    {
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
        var views = method == "Target.targetCreated" ? _views() : Array.Empty<DesktopWebView>();
        DesktopWebView? opener;
        lock (_gate)
        {
            if (method == "Target.targetCreated")
            {
                var openerId = ChromiumBrowser.GetString(info, "openerId");
                // A window opened by a window that is waiting to be folded in belongs to the same view.
                var view = openerId == null ? null : views.FirstOrDefault(v => v.TargetId == openerId) ?? _waiting.GetValueOrDefault(openerId);
                if (view == null || views.Any(v => v.TargetId == targetId))
                {
                    return;
                }
                _waiting[targetId] = view;
                _ = Task.Delay(Grace).ContinueWith(_ => CloseIfStillEmpty(browser, targetId), TaskScheduler.Default);
            }
            if (IsEmptyAddress(url) || !_waiting.Remove(targetId, out opener))
            {
                return;
            }
        }
        Log.Info($"{opener.ObjectName}: the page opened a new window for {url}; it is shown in the same view.");
        opener.LoadUrl(url);
        Close(browser, targetId);
    }

    internal static bool IsEmptyAddress(string url) =>
        url.Length == 0
        || url.StartsWith("about:", StringComparison.OrdinalIgnoreCase)
        || url.StartsWith("data:", StringComparison.OrdinalIgnoreCase);

    private void CloseIfStillEmpty(ChromiumBrowser browser, string targetId)
    {
        DesktopWebView? opener;
        lock (_gate)
        {
            if (!_waiting.Remove(targetId, out opener))
            {
                return;
            }
        }
        Log.Info($"{opener.ObjectName}: a window the page opened stayed empty and was closed.");
        Close(browser, targetId);
    }

    private static void Close(ChromiumBrowser browser, string targetId)
    {
        if (browser.IsAlive)
        {
            _ = browser.Connection.SendAsync("Target.closeTarget", new { targetId }).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }
}
