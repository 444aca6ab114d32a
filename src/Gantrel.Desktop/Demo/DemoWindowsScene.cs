using System.Numerics;
using Gantrel.Engine;

namespace Gantrel.DesktopProgram.Demo;

/// <summary>
/// A scene of floating windows with coloured panels for content: the window manager around the
/// viewer and three windows. Closing a window removes it, except the last one.
/// </summary>
internal static class DemoWindowsScene
{
    private static readonly (string Name, Color Color)[] Panels =
    {
        ("First window", new Color(0.93f, 0.91f, 0.84f, 1f)),
        ("Second window", new Color(0.76f, 0.84f, 0.95f, 1f)),
        ("Third window", new Color(0.95f, 0.82f, 0.76f, 1f)),
    };

    /// <summary>Builds the scene around the viewer's camera; the input manager must be set up already.</summary>
    public static WindowManager Build(Camera camera, int windowCount = 3)
    {
        var viewer = camera.Transform.Position;

        WindowingTemplates.Register();
        var root = new SceneObject("Desktop");
        var manager = WindowingTemplates.InstantiateWindowManager(root.Transform, viewer);
        foreach (var (name, color) in Panels.Take(windowCount))
        {
            var view = DemoPanelView.Create(name, color, closing => Close(manager, closing));
            manager.AddWindowForView(view);
        }
        return manager;
    }

    private static void Close(WindowManager manager, DemoPanelView view)
    {
        try
        {
            // The panel hangs in its window and goes with it.
            manager.RemoveWindowForView(view);
        }
        catch (LastWindowException)
        {
            // The exception's text is for developers; the user only needs to know why nothing happened.
            Log.Info("This is the last window, so it stays open.");
        }
    }
}
