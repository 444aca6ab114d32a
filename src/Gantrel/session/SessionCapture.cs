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
            if (tabs.Count == 0)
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
                ActiveTab = Math.Max(0, tabs.ToList().IndexOf(tabManager.CurrentTab!)),
                Tabs = tabs.Select(TabOf).Where(t => t.Entries.Count > 0).ToList(),
            });
        }
        windows.RemoveAll(w => w.Tabs.Count == 0);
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

    private static TabSnapshot TabOf(Tabs.WebBrowserTab tab)
    {
        var navigator = tab.Navigator;
        var entries = navigator.Entries.Select(e => new EntrySnapshot(e.Url ?? "", e.Title ?? "")).ToList();
        if (entries.Count == 0)
        {
            // A tab whose first page has not reported its address yet keeps the address it was sent to.
            var url = string.IsNullOrEmpty(tab.State.Url) ? tab.RequestedUrl : tab.State.Url;
            return new TabSnapshot { Type = tab.Type, Zoom = tab.ZoomLevel, Entries = string.IsNullOrEmpty(url) ? [] : [new EntrySnapshot(url, tab.State.Title)] };
        }
        return new TabSnapshot
        {
            Type = tab.Type,
            Zoom = tab.ZoomLevel,
            CurrentEntry = Math.Clamp(navigator.CurrentIndex, 0, entries.Count - 1),
            Entries = entries,
        };
    }
}
