using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Browser;

using Gantrel.App;
using Gantrel.Browser;
using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.IntegrationTests.Chrome;
using Gantrel.IntegrationTests.Support;
using Gantrel.IntegrationTests.Tabs;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Tabs;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// Browser windows over the real browser on a headless engine: the real window manager, browser
/// application, window views with their chrome pages, tabs and a history file of their own; the
/// pages come from the test's local server.
/// </summary>
internal sealed class BrowserWindowHost : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(20);

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-window-").FullName;
    private readonly RecordingPluginFactory _views;
    private readonly WebBrowserDatabase _database = new();
    private readonly InputDeviceStandIns _input;
    private bool _disposed;

    public BrowserWindowHost(BrowserFixture browser)
    {
        Server = browser.Server;
        Engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data") });
        Factory = new DesktopWebViewFactory(browser.Options());
        _views = new RecordingPluginFactory(Factory);
        PluginRegistry.WebViews = _views;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        Log.MessageLogged += RecordLog;

        var services = new ChromeServices();
        _input = new InputDeviceStandIns();
        _input.PlugInKeyboard();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        WindowingTemplates.Register();
        WebBrowserTemplates.Register();
        WindowManager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Desktop").Transform, Vector3.Zero);
        Messages = new MessageService();
        var voice = new VoiceService(new AnalyticsTracker(), Messages, services.Recognizer);
        var systemService = new SystemService(new AndroidInputService(), Messages, new AndroidSettingsService(), voice, WindowManager);

        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);
        var appConfig = new AppConfig(isDevEnvironment: false, Server.Url(""));
        ViewportUi = new ViewportUi(appConfig);
        var keyCommands = new WebBrowserKeyCommandManager();
        var tabFactory = new WebBrowserTabFactory(appConfig, History, new Platform(), keyCommands, ViewportUi);
        var viewFactory = new WebBrowserWindowViewFactory(new AnalyticsTracker(), appConfig, History, keyCommands, systemService, tabFactory, ViewportUi);
        App = new WebBrowserApp(systemService, viewFactory);
        Messages.SetWebBrowserApp(App);
        App.NewWindowRequested += (_, e) => WindowManager.AddWindowForView(e.Value);
        App.CloseWindowRequested += (_, e) =>
        {
            try
            {
                WindowManager.RemoveWindowForView(e.Value);
            }
            catch (LastWindowException)
            {
                App.CloseWindowFailed(e.Value);
            }
        };
    }

    public EngineHost Engine { get; }

    public LocalWebServer Server { get; }

    public DesktopWebViewFactory Factory { get; }

    public WindowManager WindowManager { get; }

    public MessageService Messages { get; }

    public HistoryManager History { get; }

    public ViewportUi ViewportUi { get; }

    public WebBrowserApp App { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    /// <summary>Starts the application and waits until the first window's chrome page is ready and its home page shown.</summary>
    public WebBrowserWindowView Start()
    {
        App.Start();
        var view = (WebBrowserWindowView)WindowManager.ActiveWindow!.View!;
        WaitUntil(() => view.BrowserChrome.IsUserInterfaceInitialized, "the chrome page is ready");
        WaitUntil(() => ChromeEval<bool>(view, "document.activeElement && document.activeElement.id === 'address'"), "the address bar has the focus");
        return view;
    }

    /// <summary>Loads the URL in the active tab and waits until the chrome shows it and the page has loaded.</summary>
    public DesktopWebView LoadAndWait(WebBrowserWindowView view, string url)
    {
        view.LoadUrl(url);
        WaitUntil(() => ChromeEval<string>(view, "document.getElementById('address').value") == url, $"the address bar shows {url}");
        var tab = _views.Created[^1];
        WaitUntil(() => Evaluate<string>(tab, "document.readyState") == "complete", "the page has loaded");
        Settle();
        return tab;
    }

    /// <summary>The real web views behind the chrome and the tabs, in the order they were made.</summary>
    public IReadOnlyList<DesktopWebView> Views => _views.Created;

    public DesktopWebView ChromeView(WebBrowserWindowView view) =>
        _views.Created.Single(v => v.ObjectName == ((AndroidWebView)view.BrowserChrome.WebView!).Name);

    /// <summary>Types as a keyboard does: one character (or key name) at a time, through the window.</summary>
    public void Type(WebBrowserWindowView view, string text)
    {
        foreach (var character in text)
        {
            view.HandleKeyboardInput(character.ToString());
        }
        Settle();
    }

    public void Key(WebBrowserWindowView view, string key)
    {
        view.HandleKeyboardInput(key);
        Settle();
    }

    /// <summary>Clicks the chrome page's element through the window's pointer layer, as the controller would.</summary>
    public void ClickChrome(WebBrowserWindowView view, string elementId) => ClickChromeAt(view, $"#{elementId}");

    /// <summary>Clicks the first element of the chrome page that matches the selector, as <see cref="ClickChrome"/> does.</summary>
    public void ClickChromeAt(WebBrowserWindowView view, string selector)
    {
        var box = ChromeEval<double[]>(view,
            $"(() => {{ const r = document.querySelector({JsonSerializer.Serialize(selector)}).getBoundingClientRect(); return [(r.left + r.width / 2) / innerWidth, (r.top + r.height / 2) / innerHeight]; }})()");
        var chrome = view.BrowserChrome;
        var world = chrome.Transform.TransformPoint(new Vector3((float)box[0], -(float)box[1], 0));
        var layer = chrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        var hit = new RaycastResult(layer.SceneObject, world, Vector3.UnitZ, 1);
        layer.OnPointerClick(new PointerEventData { PointerCurrentRaycast = hit, PointerPressRaycast = hit });
        Settle();
    }

    public T ChromeEval<T>(WebBrowserWindowView view, string expression) => Evaluate<T>(ChromeView(view), expression);

    public T Evaluate<T>(DesktopWebView view, string expression) => PageScript.Evaluate<T>(view, expression);

    /// <summary>Steps frames (which delivers the plug-in's callbacks) until the condition holds.</summary>
    public void WaitUntil(Func<bool> condition, string description, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultWait);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}. Log:\n{string.Join("\n", Logged.TakeLast(20).Select(l => $"  {l.Level}: {l.Message}"))}");
            }
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    /// <summary>A few frames, so that the plug-in's work and callbacks of what was just done are through.</summary>
    public void Settle()
    {
        foreach (var view in _views.Created)
        {
            view.Idle().Wait(DefaultWait);
        }
        for (var i = 0; i < 3; i++)
        {
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Log.MessageLogged -= RecordLog;
        Factory.Dispose();
        _database.Close();
        Engine.Dispose();
        _input.Dispose();
        ChromeServices.Clear();
        PluginRegistry.Clear();
        BrowserFixture.DeleteFolder(_folder);
    }

    private void RecordLog(LogLevel level, string message)
    {
        lock (Logged)
        {
            Logged.Add((level, message));
        }
    }
}
