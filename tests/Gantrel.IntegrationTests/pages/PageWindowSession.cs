using System.Numerics;
using SQLite;

namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Services;
using Gantrel.Tabs;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// The real window with one browser window in the scene whose content is a tab's page, as the program
/// sets it up: the headset emulation and the input hub, the window manager placing the window in front
/// of the viewer, the real browser and a history file in a temporary data folder. Opened only inside a
/// test's window process.
/// </summary>
internal sealed class PageWindowSession : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-page-window-").FullName;
    private readonly BrowserFixture _browser = new();
    private readonly RecordingWebViewFactory _factory;
    private readonly RaylibBackend _backend;
    private readonly WebBrowserDatabase _database;

    private PageWindowSession()
    {
        WindowSession.RequireWindowProcess();
        Display.Require();
        _backend = new RaylibBackend(new RaylibBackendOptions { Title = "Gantrel page test", VSync = false, MaxFramesPerSecond = 60 });
        Engine = EngineHost.Create(new EngineOptions { LoadedDeviceName = ControllerPointerFactory.OCULUS_DEVICE_NAME, PersistentDataPath = _folder }, _backend);
        Engine.Scheduler.BindToCurrentThread();
        Camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        Camera.FieldOfView = 90f;
        _backend.Open(Engine);

        _factory = new RecordingWebViewFactory(_browser.Factory);
        PluginRegistry.WebViews = _factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        var keyboards = new KeyboardDetectorOptions();
        KeyboardDetector.Register(keyboards);
        // No controller: its ray and cursor would lie over the page.
        DesktopHeadset.Install(Camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = false }, keyboards);
        InputManager.Init(new KeyboardMarker(), ControllerPointerFactory.GetInstance, KeyboardInputFactory.GetInstance);

        _database = new WebBrowserDatabase();
        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        var history = new HistoryManager(storage);
        var appConfig = new AppConfig(isDevEnvironment: false);

        View = PageWindowView.Create();
        Tab = new WebBrowserTab("window", "tab", View.PageTexture, new ViewportTexture(), 1f, 1f,
            appConfig, history, new WebBrowserKeyCommandManager(), new Platform(), new ViewportUi(appConfig));
        View.Tab = Tab;
        WindowingTemplates.Register();
        Manager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Root").Transform, Camera.Transform.Position);
        Manager.AddWindowForView(View);
        Tab.Activate();
        Frame();
    }

    public EngineHost Engine { get; }

    public Camera Camera { get; }

    public WindowManager Manager { get; }

    public PageWindowView View { get; }

    public WebBrowserTab Tab { get; }

    public SQLiteConnection Connection => _database.GetConnection();

    public static PageWindowSession Open() => new();

    public void Frame() => Engine.Step(1f / 60f);

    /// <summary>Shows the address in the tab and waits until the page has drawn its route and its pixels have had time to arrive.</summary>
    public void Show(string address, string page)
    {
        Tab.LoadUrl(address);
        var deadline = DateTime.UtcNow + Wait;
        while (Tab.State.Url != address || PageScript.Evaluate(Plugin, $"!!({PageScript.IsShowing(page)})") != "true")
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting for {address} to show.");
            }
            Frame();
        }
        // The page's last frame travels through the screencast, the decoder and the upload.
        var settled = DateTime.UtcNow + TimeSpan.FromSeconds(1.5);
        while (DateTime.UtcNow < settled)
        {
            Frame();
            Thread.Sleep(10);
        }
    }

    public Gantrel.Platform.Desktop.WebViews.DesktopWebView Plugin => _factory.Created.Single().View;

    public FrameCapture Capture()
    {
        _backend.RequestCapture();
        Frame();
        return _backend.LastCapture ?? throw new InvalidOperationException("The frame was not read back.");
    }

    /// <summary>Where a point of the scene lands in the frame.</summary>
    public Vector2 Screen(Vector3 world, FrameCapture frame)
    {
        var screen = Camera.WorldToScreenPoint(world, frame.Width, frame.Height);
        return new Vector2(screen.X, screen.Y);
    }

    public void Dispose()
    {
        Tab.Dispose();
        _database.Close();
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        Engine.Dispose();
        PluginRegistry.Clear();
        _browser.Dispose();
        BrowserFixture.DeleteFolder(_folder);
    }
}
