/*
 * Drags windows with real mouse events and checks where they end up in the scene. Each test opens
 * a session, builds a window manager at the camera's position, adds windows and projects a grip
 * point into window pixels for xdotool. Session.Drive keeps frames running while the command chain
 * moves the mouse, so a drag is spread over many frames. The first test checks movement on the
 * sphere around the viewer, the second the on-screen width with image-plane facing.
 */
using System.Globalization;
using System.Numerics;

namespace Gantrel.IntegrationTests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Windowing;

/// <summary>The mouse as the headset's controller moves windows in the real window.</summary>
public sealed class WindowDragTests
{
    [Fact]
    public void Dragging_a_title_bar_with_the_mouse_moves_the_window_along_the_guide_sphere() => WindowProcess.Run(this, () =>
    {
        using var session = HeadsetWindowSession.Open();
        WindowingTemplates.Register();
        var root = new SceneObject("Desktop");
        var manager = WindowingTemplates.InstantiateWindowManager(root.Transform, session.Camera.Transform.Position);
        // The manager gets a frame before a window is added, and the window gets three more before
        // its position is read as the start of the drag.
        session.Frame();
        manager.AddWindowForView(PanelView.Create("Dragged window", new Color(0.8f, 0.85f, 0.95f, 1f), _ => { }));
        session.Frames(3);
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);

        var window = manager.ActiveWindow!;
        var viewer = session.Camera.Transform.Position;
        var start = window.Transform.Position;
        // The window's distance from the viewer before the drag; following the sphere means this
        // stays the same while the direction changes.
        var radius = Vector3.Distance(start, viewer);
        // Drag handles are told apart by their place in the tree: the wanted one has the title bar
        // as its grandparent. First throws if the hierarchy no longer has that shape.
        var handle = window.SceneObject.SelfAndDescendants()
            .Select(o => o.GetComponent<WindowDragHandle>())
            .First(h => h != null && h.Transform.Parent?.Parent?.SceneObject.GetComponent<WindowTitleBar>() != null)!;
        var (width, height) = session.Backend.ViewSize;
        var grip = session.Camera.WorldToScreenPoint(handle.Transform.Position, width, height);
        var x = (int)MathF.Round(grip.X);
        var y = (int)MathF.Round(grip.Y);

        var id = session.WindowId;
        var commands = new List<string> { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.3" };
        // Over the title bar the controller cursor becomes the move cross.
        session.Drive(commands.ToArray());
        // Proves that the projected grip point really hits the handle before any button goes down;
        // otherwise a failed drag could merely be a missed press.
        Assert.Same(handle.SceneObject, EventSystem.Current.CurrentRaycast.SceneObject);
        var cursor = SceneObject.Find(OculusController.CURSOR_OBJECT_NAME)!.GetComponent<Renderer>()!;
        Assert.Equal(CursorMaterialHelper.MOVE_CURSOR_PATH, cursor.Material.Name);

        commands = new List<string> { "mousedown", "1", "sleep", "0.2" };
        // Twelve steps of 25 pixels right and 4 down end 300 right and 48 below the grip. The
        // short sleeps let frames see intermediate positions instead of one jump.
        for (var step = 1; step <= 12; step++)
        {
            commands.AddRange(new[] { "mousemove", "--window", id, Text(x + 25 * step), Text(y + 4 * step), "sleep", "0.05" });
        }
        commands.AddRange(new[] { "sleep", "0.2", "mouseup", "1", "sleep", "0.2" });
        session.Drive(commands.ToArray());

        var end = window.Transform.Position;
        Assert.True(end.X > start.X + 0.2f, $"the window follows the drag to the right: {start} -> {end}");
        Assert.True(end.Y < start.Y, $"and a little down: {start} -> {end}");
        // Moving sideways in a flat plane would lengthen this distance, so the tolerance of 0.01
        // separates the sphere from a plane.
        Assert.Equal(radius, Vector3.Distance(end, viewer), 0.01f);
        // Still facing the viewer from the sphere.
        Assert.True(Vector3.Dot(window.Transform.Forward, Vector3.Normalize(viewer - end)) > 0.999f);
        // The drag is over: the cursor is no longer locked in the move shape.
        Assert.False(EventSystem.Current.Data.IsPressed);
    });

    [Fact]
    public void Parallel_to_the_screen_a_window_dragged_400_pixels_keeps_its_width_on_screen_and_a_drag_back_restores_it() => WindowProcess.Run(this, () =>
    {
        using var session = HeadsetWindowSession.Open();
        WindowingTemplates.Register();
        var root = new SceneObject("Desktop");
        var manager = WindowingTemplates.InstantiateWindowManager(root.Transform, session.Camera.Transform.Position);
        manager.Facing = WindowFacing.ImagePlane;
        session.Frame();
        manager.AddWindowForView(PanelView.Create("First window", new Color(0.8f, 0.85f, 0.95f, 1f), _ => { }));
        // The second of a cascade stands off the guide: it must not jump onto it when the drag begins.
        manager.AddWindowForView(PanelView.Create("Dragged window", new Color(0.95f, 0.85f, 0.8f, 1f), _ => { }));
        session.Frames(3);

        var window = manager.ActiveWindow!;
        var (width, height) = session.Backend.ViewSize;
        // Projects the window's edges afresh on each call, so it measures the window where it is
        // now. The starting width therefore has to be stored before the drag.
        float ScreenWidth() =>
            session.Camera.WorldToScreenPoint(window.Rect.Right, width, height).X - session.Camera.WorldToScreenPoint(window.Rect.Left, width, height).X;
        var startWidth = ScreenWidth();
        var start = window.Transform.Position;
        var grip = session.Camera.WorldToScreenPoint(window.Rect.Top, width, height);
        var x = (int)MathF.Round(grip.X);
        // Screen y grows downwards, so adding 8 puts the press just below the projected top edge
        // rather than on it.
        var y = (int)MathF.Round(grip.Y) + 8;

        var id = session.WindowId;
        var commands = new List<string> { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.3", "mousedown", "1", "sleep", "0.2" };
        for (var step = 1; step <= 16; step++)
        {
            commands.AddRange(new[] { "mousemove", "--window", id, Text(x - 25 * step), Text(y), "sleep", "0.04" });
        }
        commands.AddRange(new[] { "sleep", "0.2" });
        // This chain ends without mouseup, so the width and position read next belong to a drag
        // still in progress, 16 times 25 = 400 pixels to the left.
        session.Drive(commands.ToArray());
        var movedWidth = ScreenWidth();
        var moved = session.Camera.WorldToScreenPoint(window.Rect.Top, width, height);

        commands = new List<string>();
        // The pointer already stands at step 16, so the way back starts at 15 and ends at step 0,
        // exactly the x where the button was pressed.
        for (var step = 15; step >= 0; step--)
        {
            commands.AddRange(new[] { "mousemove", "--window", id, Text(x - 25 * step), Text(y), "sleep", "0.04" });
        }
        commands.AddRange(new[] { "sleep", "0.2", "mouseup", "1", "sleep", "0.2" });
        session.Drive(commands.ToArray());

        Assert.Equal(grip.X - 400, moved.X, 8f);
        // Five percent is allowed while displaced, but only one pixel once the window is back.
        Assert.InRange(movedWidth, startWidth * 0.95f, startWidth * 1.05f);
        Assert.Equal(startWidth, ScreenWidth(), 1f);
        Assert.True(Vector3.Distance(start, window.Transform.Position) < 0.005f, $"back where it was: {start} -> {window.Transform.Position}");
    });

    /// <summary>
    /// Invariant formatting keeps the numbers given to xdotool independent of the machine's
    /// culture.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
