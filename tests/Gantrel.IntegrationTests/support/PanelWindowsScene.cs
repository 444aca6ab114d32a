using System.Numerics;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Windowing;

/// <summary>
/// A scene of floating windows with coloured panels for content: the window manager around the
/// viewer and three windows. Closing a window removes it, except the last one.
/// </summary>
public static class PanelWindowsScene
{
    private static readonly (string Name, Color Color)[] Panels =
    {
        ("First window", new Color(0.93f, 0.91f, 0.84f, 1f)),
        ("Second window", new Color(0.76f, 0.84f, 0.95f, 1f)),
        ("Third window", new Color(0.95f, 0.82f, 0.76f, 1f)),
    };

    /// <summary>Builds the scene around the viewer's camera; the input manager must be set up already.</summary>
    public static WindowManager Build(Camera camera, int windowCount = 3, WindowFacing facing = WindowFacing.ViewerPosition)
    {
        var manager = CreateManager(camera);
        manager.Facing = facing;
        AddWindows(manager, windowCount);
        return manager;
    }

    /// <summary>The window manager around the viewer, without windows; it may exist before the input manager.</summary>
    public static WindowManager CreateManager(Camera camera)
    {
        WindowingTemplates.Register();
        var root = new SceneObject("Desktop");
        return WindowingTemplates.InstantiateWindowManager(root.Transform, camera.Transform.Position);
    }

    /// <summary>Adds the demo windows; the input manager must be set up already.</summary>
    public static void AddWindows(WindowManager manager, int windowCount = 3)
    {
        foreach (var (name, color) in Panels.Take(windowCount))
        {
            var view = PanelView.Create(name, color, closing => Close(manager, closing));
            manager.AddWindowForView(view);
        }
    }

    private static void Close(WindowManager manager, PanelView view)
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
