using System.Numerics;

namespace Gantrel.Session;

using Gantrel.App;
using Gantrel.Windowing;

/// <summary>Opens the windows and tabs of a saved session where they were.</summary>
internal static class SessionRestorer
{
    public static void Restore(SessionSnapshot session, WebBrowserApp app, WindowManager windowManager)
    {
        windowManager.GuideRadius = session.WindowDistance;
        var views = new List<IWindowView>();
        foreach (var window in session.Windows)
        {
            var tabs = window.Tabs
                .Select(t => (t.Type, (IReadOnlyList<(string Url, string Title)>)t.Entries.Select(e => (e.Url, e.Title ?? "")).ToList(), t.CurrentEntry, t.Zoom))
                .ToList();
            var view = app.OpenWindow(tabManager => tabManager.RestoreTabs(tabs, window.ActiveTab));
            windowManager.PlaceRestoredWindow(view,
                new Vector3(window.Position[0], window.Position[1], window.Position[2]),
                Quaternion.Normalize(new Quaternion(window.Rotation[0], window.Rotation[1], window.Rotation[2], window.Rotation[3])),
                window.Width, window.Height);
            views.Add(view);
        }
        windowManager.ActivateWindowOf(views[session.ActiveWindow]);
    }
}
