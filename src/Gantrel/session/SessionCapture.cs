namespace Gantrel.Session;

using Gantrel.Browser;
using Gantrel.Windowing;

/// <summary>Takes a snapshot of what is open: every browser window with its place, size and tabs.</summary>
internal static class SessionCapture
{
    /// <summary>The session now, or null while there is no browser window to keep.</summary>
    public static SessionSnapshot? Take(WindowManager windowManager)
    {
        var windows = new List<WindowSnapshot>();
        var activeWindow = 0;
        foreach (var window in windowManager.Windows)
        {
            if (window.View is not WebBrowserWindowView view || view.Id == null)
            {
                continue;
            }
            var tabManager = view.TabManager;
            var tabs = tabManager.Tabs;
            var shown = tabs.ToList().IndexOf(tabManager.CurrentTab!);
            // A tab that keeps nothing is left out; the one shown then is the kept one before it.
            var kept = tabs.Select((tab, index) => (Snapshot: TabOf(tab), Index: index)).Where(k => k.Snapshot.Entries.Count > 0).ToList();
            if (kept.Count == 0)
            {
                continue;
            }
            if (window == windowManager.ActiveWindow)
            {
                activeWindow = windows.Count;
            }
            var position = window.Transform.LocalPosition;
            var rotation = window.Transform.LocalRotation;
            windows.Add(new WindowSnapshot
            {
                Position = [position.X, position.Y, position.Z],
                Rotation = [rotation.X, rotation.Y, rotation.Z, rotation.W],
                Width = window.Width,
                Height = window.Height,
                ActiveTab = Math.Max(0, kept.FindLastIndex(k => k.Index <= shown)),
                Tabs = kept.Select(k => k.Snapshot).ToList(),
            });
        }
        if (windows.Count == 0)
        {
            return null;
        }
        return new SessionSnapshot
        {
            WindowDistance = windowManager.GuideRadius,
            ActiveWindow = Math.Min(activeWindow, windows.Count - 1),
            Windows = windows,
        };
    }

    // Pages about this run (a notice, an error or crash page) would mislead at the next start: a tab that
    // shows one comes back at the page before it, and a tab with nothing else does not come back.
    private static readonly string[] PagesOfThisRun = ["viewport://message", "viewport://error"];

    private static bool IsOfThisRun(string? url) =>
        url != null && PagesOfThisRun.Any(prefix => url.StartsWith(prefix, StringComparison.Ordinal));

    private static TabSnapshot TabOf(Tabs.WebBrowserTab tab)
    {
        var navigator = tab.Navigator;
        var kept = navigator.Entries.Select((e, index) => (Entry: e, Index: index)).Where(e => !IsOfThisRun(e.Entry.Url)).ToList();
        var entries = kept.Select(e => new EntrySnapshot(e.Entry.Url ?? "", e.Entry.Title ?? "")).ToList();
        if (entries.Count > 0)
        {
            // The entry shown, or the last kept one before it.
            var current = kept.FindLastIndex(e => e.Index <= navigator.CurrentIndex);
            return new TabSnapshot { Type = tab.Type, Zoom = tab.ZoomLevel, CurrentEntry = Math.Max(0, current), Entries = entries };
        }
        if (navigator.Entries.Count > 0)
        {
            return new TabSnapshot { Type = tab.Type, Zoom = tab.ZoomLevel };
        }
        // A tab whose first page has not reported its address yet keeps the address it was sent to.
        var url = string.IsNullOrEmpty(tab.State.Url) ? tab.RequestedUrl : tab.State.Url;
        return new TabSnapshot { Type = tab.Type, Zoom = tab.ZoomLevel, Entries = string.IsNullOrEmpty(url) || IsOfThisRun(url) ? [] : [new EntrySnapshot(url, tab.State.Title)] };
    }
}
