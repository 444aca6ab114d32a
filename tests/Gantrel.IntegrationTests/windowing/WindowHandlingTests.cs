using System.Globalization;
using System.Numerics;

namespace Gantrel.IntegrationTests.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.IntegrationTests.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Windowing;

/// <summary>
/// The desktop program's three windows moved, resized, brought closer and farther and raised with the
/// real mouse and keyboard (xdotool) in the real window. After each gesture the scene says where the
/// windows are, and the frame shows that the grabbed point is under the pointer and that no window
/// shows through one drawn over it. Windows are turned as the program turns them, parallel to the
/// screen, unless a test says otherwise.
/// </summary>
public sealed class WindowHandlingTests
{
    // How far on screen a grabbed point or a held edge may be from where it should be.
    private const float PixelTolerance = 3f;

    [Theory]
    [InlineData(WindowFacing.ImagePlane)]
    [InlineData(WindowFacing.ViewerPosition)]
    public void Title_bar_drags_of_the_front_middle_and_back_window_keep_the_grabbed_point_under_the_pointer(WindowFacing facing) => WindowProcess.Run(this, () =>
    {
        using var desk = Desk.Open(facing);
        var (first, second, third) = desk.Three;
        Assert.Same(third, desk.Manager.ActiveWindow);
        desk.CheckFrame("initial");

        // The front window: 20 px to the left in small steps, then a second small drag up and right.
        desk.DragTitleBar(third, 0.5f, Steps(4, -5, 0), "front-left");
        desk.DragTitleBar(third, 0.5f, Steps(6, 3, -2), "front-up-right");
        // The middle one, grabbed on the part the front one leaves free: 50 px down.
        desk.DragTitleBar(second, 0.12f, Steps(10, 0, 5), "middle-down");
        // The back one: down and to the right, across the two others.
        desk.DragTitleBar(first, 0.12f, Steps(12, 6, 4), "back-down-right");
        Assert.Equal(new[] { third, second, first }, desk.Manager.Stack);
    }, [facing]);

    [Fact]
    public void After_the_head_turns_a_dragged_window_lies_parallel_to_the_new_view_under_the_pointer() => WindowProcess.Run(this, () =>
    {
        using var desk = Desk.Open();
        var (_, second, third) = desk.Three;
        var forward = desk.ViewDirection;

        // The right button held: to the right and a little down.
        desk.TurnHead(Steps(10, 8, 3));
        Assert.True(Vector3.Dot(forward, desk.ViewDirection) < MathF.Cos(10 * MathUtil.Deg2Rad), $"the head turned: {forward} -> {desk.ViewDirection}");

        // Each drag lays the window parallel to the screen as it is now, upright, its grabbed point under the pointer.
        desk.DragTitleBar(third, 0.5f, Steps(8, -6, 4), "head-turned-front");
        desk.DragTitleBar(second, 0.12f, Steps(8, 5, -3), "head-turned-middle");
    });

    [Fact]
    public void An_edge_and_a_corner_follow_the_pointer_while_the_opposite_edges_stay() => WindowProcess.Run(this, () =>
    {
        using var desk = Desk.Open();
        var (first, _, _) = desk.Three;
        // The back window, raised by a click on the part of it that shows.
        desk.Click(desk.Screen(desk.ContentPoint(first, 0.1f, 0.5f)));
        Assert.Same(first, desk.Manager.ActiveWindow);

        var left = desk.Screen(first.Rect.Left);
        var top = desk.Screen(desk.ContentPoint(first, 0.5f, 0f));
        var width = first.Width;
        desk.DragHandle(first, "RightResizeHandle", Steps(10, -20, 0), "resize-right");
        Assert.True(first.Width < width - 0.2f, $"the window narrowed: {width} -> {first.Width}");
        AssertNear(left, desk.Screen(first.Rect.Left), "the left edge stays");
        AssertNear(top.Y, desk.Screen(desk.ContentPoint(first, 0.5f, 0f)).Y, "the top edge stays");

        var topLeft = desk.Screen(desk.ContentPoint(first, 0f, 0f));
        var height = first.Height;
        desk.DragHandle(first, "BottomRightResizeHandle", Steps(8, 6, 5), "resize-corner");
        Assert.True(first.Height > height + 0.05f, $"the window grew taller: {height} -> {first.Height}");
        AssertNear(topLeft, desk.Screen(desk.ContentPoint(first, 0f, 0f)), "the top-left corner stays");
    });

    [Fact]
    public void Closer_and_farther_move_every_window_along_its_own_line_and_back() => WindowProcess.Run(this, () =>
    {
        using var desk = Desk.Open();
        var windows = desk.Manager.Windows;
        var before = windows.Select(w => w.Transform.Position).ToArray();
        var turns = windows.Select(w => w.Transform.Rotation).ToArray();
        var radius = desk.Manager.GuideRadius;
        var change = 4 * WindowManager.WINDOW_POSITION_GUIDE_RADIUS_STEP_SIZE;

        // The first window is on the guide; the others stay parallel to it where they were placed.
        desk.Keys(4, "ctrl+shift+equal");
        Assert.Equal(radius - change, desk.Manager.GuideRadius, 4);
        for (var i = 0; i < windows.Count; i++)
        {
            var now = windows[i].Transform.Position;
            Assert.True(Vector3.Distance(Vector3.Normalize(before[i]), Vector3.Normalize(now)) < 1e-4f,
                $"window {i} moved along its line from the viewer: {before[i]} -> {now}");
            Assert.Equal(before[i].Length() - change, now.Length(), 3);
            Assert.Equal(turns[i], windows[i].Transform.Rotation);
        }
        desk.AssertOnGuideFacingAndUpright(windows[0]);
        desk.CheckFrame("closer");

        desk.Keys(4, "ctrl+shift+minus");
        Assert.Equal(radius, desk.Manager.GuideRadius, 4);
        for (var i = 0; i < windows.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], windows[i].Transform.Position) < 1e-4f,
                $"window {i} is back where it was: {before[i]} -> {windows[i].Transform.Position}");
            Assert.Equal(turns[i], windows[i].Transform.Rotation);
        }
        desk.AssertOnGuideFacingAndUpright(windows[0]);
        desk.CheckFrame("farther");
    });

    [Fact]
    public void A_window_clicked_behind_the_others_comes_to_the_front_as_the_active_window() => WindowProcess.Run(this, () =>
    {
        using var desk = Desk.Open();
        var (first, second, third) = desk.Three;
        Assert.Equal(new[] { first, second, third }, desk.Manager.Stack);

        desk.Click(desk.Screen(desk.ContentPoint(first, 0.1f, 0.6f)));

        Assert.Same(first, desk.Manager.ActiveWindow);
        Assert.Equal(new[] { second, third, first }, desk.Manager.Stack);
        desk.CheckFrame("back-raised");
    });

    private static (int X, int Y)[] Steps(int count, int x, int y) => Enumerable.Repeat((x, y), count).ToArray();

    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) <= PixelTolerance, $"{what}: expected on screen at {expected}, is at {actual}");

    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= PixelTolerance, $"{what}: expected on screen at {expected}, is at {actual}");

    /// <summary>The program's scene of three windows in the real window, and the gestures on it.</summary>
    private sealed class Desk : IDisposable
    {
        private readonly HeadsetWindowSession _session;

        private Desk(HeadsetWindowSession session, WindowManager manager)
        {
            _session = session;
            Manager = manager;
        }

        public WindowManager Manager { get; }

        public (Window First, Window Second, Window Third) Three => (Manager.Windows[0], Manager.Windows[1], Manager.Windows[2]);

        private Vector3 Viewer => _session.Camera.Transform.Position;

        public Vector3 ViewDirection => _session.Camera.Transform.Forward;

        public static Desk Open(WindowFacing facing = WindowFacing.ImagePlane)
        {
            var session = HeadsetWindowSession.Open();
            // Hovering makes a window active: the pointer starts in a corner no window covers, not
            // wherever the last test on this display left it.
            session.Drive("mousemove", "--window", session.WindowId, "5", "5", "sleep", "0.2");
            var manager = PanelWindowsScene.Build(session.Camera, facing: facing);
            session.Frames(3);
            Assert.Equal(3, manager.Windows.Count);
            Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);
            return new Desk(session, manager);
        }

        public Vector2 Screen(Vector3 world)
        {
            var (width, height) = _session.Backend.ViewSize;
            var screen = _session.Camera.WorldToScreenPoint(world, width, height);
            return new Vector2(screen.X, screen.Y);
        }

        /// <summary>A point of the content, as fractions of its width (rightwards) and height (downwards).</summary>
        public Vector3 ContentPoint(Window window, float across, float down) =>
            Find(window, "WindowPositionAdjuster").TransformPoint(new Vector3(across * window.Width, -down * window.Height, 0));

        /// <summary>Presses on the title bar at a fraction along it from its left end and drags by the steps.</summary>
        public void DragTitleBar(Window window, float along, (int X, int Y)[] steps, string name)
        {
            // The bar's own x runs to the viewer's left.
            var grip = Find(window, "WindowTitleBarView").TransformPoint(new Vector3(0.5f - along, 0, 0));
            var grabbed = window.Transform.InverseTransformPoint(grip);
            var depth = Depth(window);
            var end = Drag(Screen(grip), steps);

            AssertNear(end, Screen(window.Transform.TransformPoint(grabbed)), $"{name}: the grabbed point is under the pointer");
            if (Manager.Facing == WindowFacing.ImagePlane)
            {
                // Parallel to the screen a window moves at its depth, so that it keeps its size on screen.
                Assert.Equal(depth, Depth(window), 3);
            }
            AssertOnGuideFacingAndUpright(window);
            Assert.Same(window, Manager.ActiveWindow);
            Assert.Same(window, Manager.Stack[^1]);
            CheckFrame(name);
        }

        /// <summary>Presses on the middle of a resize handle and drags by the steps; the handle stays under the pointer.</summary>
        public void DragHandle(Window window, string handle, (int X, int Y)[] steps, string name)
        {
            var grip = Find(window, handle);
            var grabbed = grip.InverseTransformPoint(grip.Position);
            var end = Drag(Screen(grip.Position), steps);

            AssertNear(end, Screen(grip.TransformPoint(grabbed)), $"{name}: the dragged handle is under the pointer");
            Assert.True(MathF.Abs(window.Transform.Right.Y) < 1e-3f, $"{name}: the window stays upright: right {window.Transform.Right}");
            Assert.Same(window, Manager.Stack[^1]);
            CheckFrame(name);
        }

        public void Click(Vector2 at)
        {
            var (x, y) = Pixel(at);
            _session.Drive("mousemove", "--window", _session.WindowId, x, y, "sleep", "0.2", "click", "1", "sleep", "0.2");
        }

        /// <summary>Turns the emulated head: the right button held while the mouse moves by the steps, over the scene's background.</summary>
        public void TurnHead((int X, int Y)[] steps)
        {
            var (x, y) = (40, 40);
            var id = _session.WindowId;
            var commands = new List<string> { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.3", "mousedown", "3", "sleep", "0.2" };
            foreach (var (dx, dy) in steps)
            {
                x += dx;
                y += dy;
                commands.AddRange(new[] { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.05" });
            }
            commands.AddRange(new[] { "sleep", "0.2", "mouseup", "3", "sleep", "0.2" });
            _session.Drive(commands.ToArray());
        }

        public void Keys(int times, string chord)
        {
            var commands = new List<string> { "mousemove", "--window", _session.WindowId, "5", "5", "sleep", "0.3" };
            for (var i = 0; i < times; i++)
            {
                // Held for a few frames, as a hand does, and to the window under the pointer (events sent
                // to a window id may be dropped as synthetic).
                commands.AddRange(new[] { "keydown", chord, "sleep", "0.1", "keyup", chord, "sleep", "0.1" });
            }
            _session.Drive(commands.ToArray());
        }

        private float Depth(Window window) => Vector3.Dot(window.Transform.Position - Viewer, ViewDirection);

        /// <summary>On the guide when it faces the viewer; turned as the facing says, and upright.</summary>
        public void AssertOnGuideFacingAndUpright(Window window)
        {
            var offset = window.Transform.Position - Viewer;
            if (Manager.Facing == WindowFacing.ViewerPosition)
            {
                Assert.Equal(Manager.GuideRadius, offset.Length(), 3);
            }
            // Towards the viewer's head, or back along the view for a window parallel to the screen.
            var towards = Manager.Facing == WindowFacing.ImagePlane ? -_session.Camera.Transform.Forward : -Vector3.Normalize(offset);
            var facing = Vector3.Dot(window.Transform.Forward, towards);
            Assert.True(facing > 0.9999f, $"the window faces the viewer ({Manager.Facing}): forward {window.Transform.Forward}, expected {towards}");
            Assert.True(MathF.Abs(window.Transform.Right.Y) < 1e-3f, $"the window is upright: right {window.Transform.Right}");
        }

        /// <summary>
        /// Reads a frame back and checks each window's content where no window drawn over it may cover
        /// it: it must show its own colour, never that of a window below it nor of one cutting through.
        /// </summary>
        public void CheckFrame(string name)
        {
            // The laser and the cursor are drawn over everything on purpose: out of this frame.
            var overlays = EngineHost.Current.Scene.FindAll<Renderer>().Where(r => r.Overlay).Select(r => r.SceneObject).ToList();
            overlays.ForEach(o => o.SetActive(false));
            _session.Frames(2);
            var frame = _session.Capture();
            overlays.ForEach(o => o.SetActive(true));
            var stack = Manager.Stack;
            var failures = new List<string>();
            var checkedPoints = 0;
            for (var level = 0; level < stack.Count; level++)
            {
                var window = stack[level];
                var color = ((PanelView)window.View!).PanelColor;
                var above = stack.Skip(level + 1).ToList();
                for (var across = 0.1f; across < 0.95f; across += 0.1f)
                {
                    // Below the caption in the top-left corner.
                    for (var down = 0.35f; down < 0.95f; down += 0.1f)
                    {
                        var point = ContentPoint(window, across, down);
                        var at = Screen(point);
                        if (!InView(point, frame) || above.Any(w => Covers(w, point)))
                        {
                            continue;
                        }
                        checkedPoints++;
                        if (!Matches(frame, at, color, out var actual))
                        {
                            failures.Add($"{Name(window)} at ({across:0.0}, {down:0.0}) pixel {Pixel(at)}: {actual}");
                        }
                    }
                }
            }
            var path = WindowSession.Save(frame, "handling-" + name);
            Assert.True(checkedPoints > 20, $"{name}: only {checkedPoints} points of the windows lie in view. Frame: {path}");
            Assert.True(failures.Count == 0, $"{name}: windows show through one another:\n{string.Join("\n", failures.Take(12))}\nFrame: {path}");
        }

        private string Name(Window window) => $"window {Manager.Windows.ToList().IndexOf(window) + 1}";

        private bool InView(Vector3 point, FrameCapture frame)
        {
            var (width, height) = _session.Backend.ViewSize;
            var screen = _session.Camera.WorldToScreenPoint(point, width, height);
            return screen.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X < frame.Width && screen.Y < frame.Height;
        }

        /// <summary>
        /// Whether the window, with its decorations and a margin, lies on the line of sight to the point:
        /// there it may cover the point. Worked out in the window's plane, as parts of a window facing
        /// the viewer from the side may lie behind the camera, where no screen position means anything.
        /// </summary>
        private bool Covers(Window window, Vector3 point)
        {
            const float margin = 0.12f;
            var direction = Vector3.Normalize(point - Viewer);
            var normal = window.Transform.Forward;
            var along = Vector3.Dot(direction, normal);
            if (MathF.Abs(along) < 1e-4f)
            {
                return false;
            }
            var distance = Vector3.Dot(window.Transform.Position - Viewer, normal) / along;
            if (distance <= 0)
            {
                return false;
            }
            var local = Find(window, "WindowPositionAdjuster").InverseTransformPoint(Viewer + distance * direction);
            var across = local.X / window.Width;
            var down = -local.Y / window.Height;
            return across >= -margin && across <= 1 + margin && down >= -margin && down <= 1 + margin;
        }

        private static bool Matches(FrameCapture frame, Vector2 at, Color expected, out string actual)
        {
            var (x, y) = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
            var (r, g, b, _) = frame.PixelAt(x, y);
            actual = $"({r}, {g}, {b}), expected ({To8Bit(expected.R)}, {To8Bit(expected.G)}, {To8Bit(expected.B)})";
            const int tolerance = 12;
            return Math.Abs(r - To8Bit(expected.R)) <= tolerance && Math.Abs(g - To8Bit(expected.G)) <= tolerance &&
                   Math.Abs(b - To8Bit(expected.B)) <= tolerance;
        }

        private static int To8Bit(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

        /// <summary>Moves to the start, presses, moves by each step with frames in between, rests, releases; the end on screen.</summary>
        private Vector2 Drag(Vector2 start, (int X, int Y)[] steps)
        {
            var (x, y) = ((int)MathF.Round(start.X), (int)MathF.Round(start.Y));
            var id = _session.WindowId;
            var commands = new List<string> { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.3", "mousedown", "1", "sleep", "0.2" };
            foreach (var (dx, dy) in steps)
            {
                x += dx;
                y += dy;
                commands.AddRange(new[] { "mousemove", "--window", id, Text(x), Text(y), "sleep", "0.05" });
            }
            commands.AddRange(new[] { "sleep", "0.3", "mouseup", "1", "sleep", "0.2" });
            _session.Drive(commands.ToArray());
            Assert.False(EventSystem.Current.Data.IsPressed, "the drag is over");
            return new Vector2(x, y);
        }

        private static (string X, string Y) Pixel(Vector2 at) => (Text((int)MathF.Round(at.X)), Text((int)MathF.Round(at.Y)));

        private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

        private static Transform Find(Window window, string name) =>
            window.SceneObject.SelfAndDescendants().First(o => o.Name == name).Transform;

        public void Dispose() => _session.Dispose();
    }
}
