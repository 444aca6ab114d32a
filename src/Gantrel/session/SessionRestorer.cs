/*
 * Reopens a saved session window by window, each with its tabs and then its placement, and
 * activates the saved window only after the loop, once every view exists.
 */
using System.Numerics;

namespace Gantrel.Session;

using Gantrel.Browser;
using Gantrel.Tabs;
using Gantrel.Windowing;

/// <summary>Opens the windows and tabs of a saved session where they were.</summary>
internal static class SessionRestorer
{
    /// <param name="openWindow">opens a new browser window whose first tabs the given action opens</param>
    public static void Restore(SessionSnapshot session, Func<Action<WebBrowserTabManager>, WebBrowserWindowView> openWindow, WindowManager windowManager)
    {
        windowManager.GuideRadius = session.WindowDistance;
        var views = new List<IWindowView>();
        foreach (var window in session.Windows)
        {
            var tabs = window.Tabs
                .Select(t => (t.Type, (IReadOnlyList<(string Url, string Title)>)t.Entries.Select(e => (e.Url, e.Title ?? "")).ToList(), t.CurrentEntry, t.Zoom))
                .ToList();
            var view = openWindow(tabManager => tabManager.RestoreTabs(tabs, window.ActiveTab));
            // Rotation is read as x, y, z, w and scaled to unit length, so (0, 0, 0, 2) becomes
            // (0, 0, 0, 1).
            windowManager.PlaceRestoredWindow(view,
                new Vector3(window.Position[0], window.Position[1], window.Position[2]),
                Quaternion.Normalize(new Quaternion(window.Rotation[0], window.Rotation[1], window.Rotation[2], window.Rotation[3])),
                window.Width, window.Height);
            // Keeps the order of session.Windows, because ActiveWindow is an index into it: 1
            // means the second window opened here.
            views.Add(view);
        }
        windowManager.ActivateWindowOf(views[session.ActiveWindow]);
    }
}
