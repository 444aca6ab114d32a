using System.Numerics;

namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>
/// The real window with one browser window and the web keyboard placed below it, as the program has
/// them without a hardware keyboard, the keyboard page in the real Chromium and the viewer looking
/// down a little so that both are in view. Opened only in a test's window process.
/// </summary>
internal sealed class KeyboardWindowScene : IDisposable
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Panel = new(0.2f, 0.4f, 1f);

    private readonly string _dataFolder;
    private readonly DesktopWebViewFactory _browser;

    private KeyboardWindowScene(bool controllerConnected)
    {
        Session = WindowSession.Open(Background);
        Session.Camera.FieldOfView = 90f;
        _dataFolder = Directory.CreateTempSubdirectory("gantrel-keyboard-window-").FullName;
        _browser = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = _dataFolder });
        var views = new RecordingPluginFactory(_browser);
        PluginRegistry.WebViews = views;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        DesktopHeadset.Install(Session.Camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = controllerConnected });
        Keyboard = KeyboardTemplates.Instantiate().Default;
        WindowingTemplates.Register();
        var manager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Root").Transform, Session.Camera.Transform.Position);
        InputManager.Init(new OnScreenKeyboardInputFactory(new AppConfig(isDevEnvironment: false), Services(manager)),
            ControllerPointerFactory.GetInstance, () => new NoHardwareKeyboard());
        manager.AddWindowForView(PanelView.Create("Window", Panel, _ => { }));
        Window = manager.Windows.Single();
        // Look down a little, between the window and the keyboard; the head emulation keeps this as its rest.
        Session.Camera.Transform.LookAt(Vector3.Lerp(Window.Transform.Position, Keyboard.Transform.Position, 0.6f));
        Page = views.Created.Single();
    }

    public WindowSession Session { get; }

    public DefaultOnScreenKeyboardInput Keyboard { get; }

    public Window Window { get; }

    public DesktopWebView Page { get; }

    public static KeyboardWindowScene Open(bool controllerConnected = false)
    {
        var scene = new KeyboardWindowScene(controllerConnected);
        scene.WaitForPage();
        return scene;
    }

    public Dictionary<string, PageKey> Keys() => KeyboardPageScript.Keys(Page);

    /// <summary>A point of a key in the world, as fractions of its box from its top left.</summary>
    public Vector3 PointOf(PageKey key, float across = 0.5f, float down = 0.5f)
    {
        var page = key.TopLeft + (key.BottomRight - key.TopLeft) * new Vector2(across, down);
        var resizer = Keyboard.GetChild<Transform>(DefaultOnScreenKeyboardInput.RESIZER_OBJECT_NAME);
        return resizer.TransformPoint(new Vector3(1 - page.X, -page.Y, 0));
    }

    /// <summary>The window pixel where a world point is drawn.</summary>
    public (int X, int Y) Pixel(Vector3 world, int width, int height)
    {
        var screen = Session.Camera.WorldToScreenPoint(world, width, height);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    /// <summary>Steps frames for a while, so that the page's last change reaches the panel.</summary>
    public void Settle(int milliseconds = 400)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
            Session.Engine.Step();
        }
    }

    public void Dispose()
    {
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        PluginRegistry.Clear();
        Session.Dispose();
        _browser.Dispose();
        BrowserFixture.DeleteFolder(_dataFolder);
    }

    private static SystemService Services(WindowManager manager)
    {
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<SilentAnalyticsClient>();
        var messages = new Chrome.ChromeServices.RecordingMessageService();
        var voice = new VoiceService(new AnalyticsTracker(), messages, new ScriptedSpeechRecognizer());
        return new SystemService(new AndroidInputService(), messages, new AndroidSettingsService(), voice, manager);
    }

    // The page drew its keys in the app's language and the last change has reached the panel's texture.
    private void WaitForPage()
    {
        var texture = Keyboard.GetChild<DefaultOnScreenKeyboardView>().ViewportTexture.GetNativeTexturePtr();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Ready())
        {
            Assert.True(DateTime.UtcNow < deadline, "The keyboard page never drew its English keys.");
            Thread.Sleep(20);
            Session.Engine.Step();
        }
        Settle();

        bool Ready()
        {
            if (Page.Session == null || Session.Engine.Textures.Current(texture) == null)
            {
                return false;
            }
            try
            {
                return KeyboardPageScript.Evaluate(Page, "document.getElementById('keyboard')?.dataset.language ?? ''") == "\"en\"";
            }
            catch (InvalidOperationException)
            {
                return false;
            }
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
