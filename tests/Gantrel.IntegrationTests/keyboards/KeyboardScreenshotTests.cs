using System.Numerics;
using Gantrel.DesktopPlatform;
using Gantrel.DesktopPlatform.WebViews;
using Gantrel.DesktopProgram.Demo;
using Gantrel.Engine;
using Gantrel.Engine.Raylib;
using Gantrel.IntegrationTests.support;

namespace Gantrel.IntegrationTests.keyboards;

/// <summary>The web keyboard in the real window, as the input manager places it without a hardware keyboard.</summary>
public sealed class KeyboardScreenshotTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Panel = new(0.2f, 0.4f, 1f);

    [ChromiumFact]
    public void The_keyboard_floats_below_the_active_window_and_its_keys_are_legible() => WindowProcess.Run(this, () =>
    {
        using var session = WindowSession.Open(Background);
        session.Camera.FieldOfView = 90f;
        var data = Directory.CreateTempSubdirectory("gantrel-keyboard-window-").FullName;
        using var browser = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = data });
        try
        {
            var views = new RememberingPluginFactory(browser);
            PluginRegistry.WebViews = views;
            PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
            // The controller off, so that no laser or cursor lands on the keys looked at.
            DesktopHeadset.Install(session.Camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = false });
            var keyboard = KeyboardTemplates.Instantiate().Default;
            WindowingTemplates.Register();
            var manager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Root").Transform, session.Camera.Transform.Position);
            InputManager.Init(new OnScreenKeyboardInputFactory(new AppConfig(isDevEnvironment: false), Services(manager)),
                ControllerPointerFactory.GetInstance, () => new NoHardwareKeyboard());
            var view = DemoPanelView.Create("Window", Panel, _ => { });
            manager.AddWindowForView(view);
            var window = manager.Windows.Single();

            // Look down a little, between the window's bottom and the keyboard.
            var windowBottom = window.Rect.Bottom;
            session.Camera.Transform.LookAt(Vector3.Lerp(window.Transform.Position, keyboard.Transform.Position, 0.6f));
            var page = (DesktopWebView)views.Created.Single();
            WaitForPage(session, keyboard, page);
            var keys = KeyboardPageScript.Keys(page);

            var frame = session.Capture();
            var path = WindowSession.Save(frame, "keyboard-below-window");
            var failures = new List<string>();
            Assert.True(keyboard.IsVisible);
            // Just below the window, centred under it, facing the viewer.
            Assert.True(keyboard.Transform.Position.Y < windowBottom.Y, "the keyboard's top is below the window's bottom edge");
            Assert.True(Vector3.Dot(keyboard.Transform.Forward, Vector3.Normalize(session.Camera.Transform.Position - keyboard.Transform.Position)) > 0.999f);
            ExpectColor(session, frame, window.Transform.Position, Panel, "the window's content", failures);
            foreach (var key in new[] { "q", "p", "a", "m" })
            {
                ExpectLetter(session, frame, keyboard, keys[key], key, failures);
            }
            // The one green key is at the right end of its row: a mirrored page would show a letter here.
            ExpectColor(session, frame, PagePoint(keyboard, keys["enter"], 0.2f, 0.5f), UserSettings.ThemeColor, "the Enter key", failures);
            Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nFrame saved to {path}");
        }
        finally
        {
            InputManager.ResetForTests();
            HeadsetRuntime.Clear();
            PluginRegistry.Clear();
            BrowserFixture.DeleteFolder(data);
        }
    });

    private static SystemService Services(WindowManager manager)
    {
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<SilentAnalyticsClient>();
        var messages = new MessageService();
        messages.SetMessageDisplay(_ => { });
        var voice = new VoiceService(new AnalyticsTracker(), messages, new ScriptedSpeechRecognizer());
        return new SystemService(new AndroidInputService(), messages, new AndroidSettingsService(), voice, manager);
    }

    // The page drew its keys in the app's language and the last change has reached the panel's texture.
    private static void WaitForPage(WindowSession session, DefaultOnScreenKeyboardInput keyboard, DesktopWebView page)
    {
        var texture = keyboard.GetChild<DefaultOnScreenKeyboardView>().ViewportTexture.GetNativeTexturePtr();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Ready())
        {
            Assert.True(DateTime.UtcNow < deadline, "The keyboard page never drew its English keys.");
            Thread.Sleep(20);
            session.Engine.Step();
        }
        var settled = DateTime.UtcNow + TimeSpan.FromMilliseconds(400);
        while (DateTime.UtcNow < settled)
        {
            Thread.Sleep(10);
            session.Engine.Step();
        }

        bool Ready()
        {
            if (page.Session == null || session.Engine.Textures.Current(texture) == null)
            {
                return false;
            }
            try
            {
                return KeyboardPageScript.Evaluate(page, "document.getElementById('keyboard')?.dataset.language ?? ''") == "\"en\"";
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>A point of a key, as fractions of its box from its top left, in the world.</summary>
    private static Vector3 PagePoint(DefaultOnScreenKeyboardInput keyboard, PageKey key, float across, float down)
    {
        var page = key.TopLeft + (key.BottomRight - key.TopLeft) * new Vector2(across, down);
        var resizer = keyboard.GetChild<Transform>(DefaultOnScreenKeyboardInput.RESIZER_OBJECT_NAME);
        return resizer.TransformPoint(new Vector3(1 - page.X, -page.Y, 0));
    }

    private static (int X, int Y) Pixel(WindowSession session, FrameCapture frame, Vector3 world)
    {
        var screen = session.Camera.WorldToScreenPoint(world, frame.Width, frame.Height);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    private static void ExpectColor(WindowSession session, FrameCapture frame, Vector3 world, Color expected, string what, List<string> failures)
    {
        var (x, y) = Pixel(session, frame, world);
        if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height)
        {
            failures.Add($"{what} is outside the frame at ({x}, {y})");
            return;
        }
        var actual = frame.PixelAt(x, y);
        var (r, g, b) = ((int)(expected.R * 255), (int)(expected.G * 255), (int)(expected.B * 255));
        if (Math.Abs(actual.R - r) > 16 || Math.Abs(actual.G - g) > 16 || Math.Abs(actual.B - b) > 16)
        {
            failures.Add($"{what}: pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected about ({r}, {g}, {b})");
        }
    }

    // Legible: the key's face is light and its letter dark and of a fair size.
    private static void ExpectLetter(WindowSession session, FrameCapture frame, DefaultOnScreenKeyboardInput keyboard, PageKey key, string letter, List<string> failures)
    {
        var (left, top) = Pixel(session, frame, PagePoint(keyboard, key, 0.1f, 0.1f));
        var (right, bottom) = Pixel(session, frame, PagePoint(keyboard, key, 0.9f, 0.9f));
        int light = 0, dark = 0, total = 0;
        for (var y = Math.Min(top, bottom); y <= Math.Max(top, bottom); y++)
        {
            for (var x = Math.Min(left, right); x <= Math.Max(left, right); x++)
            {
                if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height)
                {
                    continue;
                }
                var p = frame.PixelAt(x, y);
                var luminance = (p.R * 299 + p.G * 587 + p.B * 114) / 1000;
                total++;
                if (luminance > 200)
                {
                    light++;
                }
                else if (luminance < 90)
                {
                    dark++;
                }
            }
        }
        if (total < 60 || light < total / 2 || dark < total / 25)
        {
            failures.Add($"key \"{letter}\": {total} pixels from ({left}, {top}) to ({right}, {bottom}), {light} light and {dark} dark: not a legible key");
        }
    }

    private sealed class NoHardwareKeyboard : IKeyboardInput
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

        public bool HardwareKeyboardConnected => false;
    }
}
