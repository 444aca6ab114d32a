using System.Numerics;

namespace Gantrel.IntegrationTests.Windowing;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Shared;
using Gantrel.Widgets;
using Gantrel.Windowing;

/// <summary>
/// Two windows drawn in a real window: read back the frame and look at the points where their parts
/// should be, projected from the scene.
/// </summary>
public sealed class WindowsScreenshotTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly Color FirstPanel = new(0.2f, 0.4f, 1f);
    private static readonly Color SecondPanel = new(1f, 0.85f, 0.2f);

    [Fact]
    public void Two_windows_show_their_frames_and_title_bars_where_the_scene_puts_them() => WindowProcess.Run(this, () =>
    {
        using var session = WindowSession.Open(Background);
        session.Camera.FieldOfView = 90f;
        try
        {
            // The pointers of the desktop program, with the controller off so that no laser or cursor
            // lands on the points looked at below.
            DesktopHeadset.Install(session.Camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = false });
            InputManager.Init(new KeyboardMarker(), ControllerPointerFactory.GetInstance, () => new NoKeyboard());
            WindowingTemplates.Register();
            var manager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Root").Transform, session.Camera.Transform.Position);
            var first = PanelView.Create("First", FirstPanel, _ => { });
            var second = PanelView.Create("Second", SecondPanel, _ => { });
            manager.AddWindowForView(first);
            manager.AddWindowForView(second);
            var a = manager.Windows[0];
            var b = manager.Windows[1];
            second.ReportProgress(ProgressChangeType.Updated, 0.5f);
            session.Engine.Step();

            // The first on the guide; the second, active, down-right of it, parallel to it and drawn over it.
            Assert.Equal(1f, a.Transform.Position.Length(), 3);
            Assert.Equal(a.Transform.Rotation, b.Transform.Rotation);
            var placed = b.Transform.Position;
            Assert.Same(b, manager.ActiveWindow);
            var frame = session.Capture();
            var check = new FrameCheck(session, frame, "windows-placed");
            check.Color(ContentPoint(a, 0.15f, 0.5f), FirstPanel, "first window's content, left of the second");
            check.Color(ContentPoint(b, 0.3f, 0.4f), SecondPanel, "second window's content, in front where they overlap");
            check.Color(Part(a, "WindowTitleBarView"), UserSettings.ThemeColor, "first title bar");
            check.Color(Part(a, "LeftResizeHandle"), WindowingTemplates.HandleColor, "first window's left edge");
            check.Color(Part(a, "BottomLeftResizeHandle"), WindowingTemplates.HandleColor, "first window's bottom-left corner");
            // Placed as the first window moved down and right, the second window shows its left edge and corner.
            check.Color(Part(b, "BottomLeftResizeHandle"), WindowingTemplates.HandleColor, "second window's bottom-left corner");
            check.Color(Part(b, "LeftResizeHandle"), WindowingTemplates.HandleColor, "second window's left edge");
            check.Color(CloseButtonPoint(a), WindowingTemplates.CloseButtonColor, "first close button");
            check.Color(CloseButtonPoint(b), WindowingTemplates.CloseButtonColor, "second close button");
            // Loading: a white bar, the strip along the first half of its bottom.
            check.Color(TitleBarPoint(b, 0.75f, 0f), Color.White, "second title bar while loading");
            // The strip spans half the bar; its own x runs to the viewer's left.
            var strip = Find(b, "WindowProgressBarView");
            check.Color(strip.TransformPoint(Vector3.Zero), UserSettings.ThemeColor, "progress strip, a quarter along the bar");
            check.Color(strip.TransformPoint(new Vector3(-1f, 0, 0)), Color.White, "bar beyond the progress, three quarters along");
            check.Color(ContentPoint(a, 0f, -0.3f), Background, "above the first title bar");
            check.Pass();

            // A farther and a closer step put both back where they were.
            second.ReportProgress(ProgressChangeType.Finished, 1f);
            InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_FARTHER_CHORD);
            InputManager.DispatchKey(WindowManager.MOVE_WINDOWS_CLOSER_CHORD);
            Assert.Equal(1f, a.Transform.Position.Length(), 3);
            Assert.True(Vector3.Distance(placed, b.Transform.Position) < 1e-4f, $"the second window moved from {placed} to {b.Transform.Position}");
            frame = session.Capture();
            check = new FrameCheck(session, frame, "windows-on-guide");
            check.Color(ContentPoint(a, 0.2f, 0.5f), FirstPanel, "first window's content");
            check.Color(ContentPoint(b, 0.8f, 0.7f), SecondPanel, "second window's content");
            check.Color(TitleBarPoint(a, 0.5f, 0f), UserSettings.ThemeColor, "first title bar");
            check.Color(TitleBarPoint(b, 0.75f, 0f), UserSettings.ThemeColor, "second title bar, done loading");
            check.Color(TitleBarPoint(b, 0.95f, 0f), UserSettings.ThemeColor, "second title bar's right end");
            check.Color(Part(a, "LeftResizeHandle"), WindowingTemplates.HandleColor, "first window's left edge");
            check.Color(CloseButtonPoint(a), WindowingTemplates.CloseButtonColor, "first close button");
            check.Pass();
        }
        finally
        {
            InputManager.ResetForTests();
            HeadsetRuntime.Clear();
            PluginRegistry.Clear();
        }
    });

    /// <summary>A point of the content, as fractions of its width (rightwards) and height (downwards).</summary>
    private static Vector3 ContentPoint(Window window, float across, float down)
    {
        var adjuster = Find(window, "WindowPositionAdjuster");
        return adjuster.TransformPoint(new Vector3(across * window.Width, -down * window.Height, 0));
    }

    /// <summary>A point of the visible title bar: fractions along it from the left, and up from its middle.</summary>
    private static Vector3 TitleBarPoint(Window window, float along, float up) =>
        // The bar's own x runs to the viewer's left.
        Find(window, "WindowTitleBarView").TransformPoint(new Vector3(0.5f - along, up, 0));

    private static Vector3 Part(Window window, string name) => Find(window, name).Position;

    // Beside the label in the middle of the button, inside its disc.
    private static Vector3 CloseButtonPoint(Window window) =>
        window.SceneObject.GetComponentInChildren<ButtonShape>()!.Transform.TransformPoint(new Vector3(0.38f, 0, 0));

    private static Transform Find(Window window, string name) =>
        window.SceneObject.SelfAndDescendants().First(o => o.Name == name).Transform;

    /// <summary>Collects every mismatch of a frame, so that one run tells all, and saves the frame for a look.</summary>
    private sealed class FrameCheck
    {
        private readonly WindowSession _session;
        private readonly FrameCapture _frame;
        private readonly string _name;
        private readonly List<string> _failures = new();

        public FrameCheck(WindowSession session, FrameCapture frame, string name)
        {
            _session = session;
            _frame = frame;
            _name = name;
        }

        public void Color(Vector3 world, Color expected, string what)
        {
            var screen = _session.Camera.WorldToScreenPoint(world, _frame.Width, _frame.Height);
            var (x, y) = ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
            if (screen.Z <= 0 || x < 0 || y < 0 || x >= _frame.Width || y >= _frame.Height)
            {
                _failures.Add($"{what}: {world} projects to ({x}, {y}), outside the frame");
                return;
            }
            var actual = _frame.PixelAt(x, y);
            var (r, g, b) = (To8Bit(expected.R), To8Bit(expected.G), To8Bit(expected.B));
            const int tolerance = 10;
            if (Math.Abs(actual.R - r) > tolerance || Math.Abs(actual.G - g) > tolerance || Math.Abs(actual.B - b) > tolerance)
            {
                _failures.Add($"{what}: pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({r}, {g}, {b})");
            }
        }

        public void Pass()
        {
            var path = WindowSession.Save(_frame, _name);
            Assert.True(_failures.Count == 0, string.Join("\n", _failures) + $"\nFrame saved to {path}");
        }

        private static int To8Bit(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
    }

    private sealed class NoKeyboard : IKeyboardInput
    {
        public event EventHandler<EventArgs<string>>? InputReceived
        {
            add { }
            remove { }
        }

        public event EventHandler? KeyboardDetected
        {
            add { }
            remove { }
        }

        public event EventHandler? NoKeyboardDetected
        {
            add { }
            remove { }
        }

        public bool HardwareKeyboardConnected => true;
    }
}
