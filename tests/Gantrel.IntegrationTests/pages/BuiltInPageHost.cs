using System.Numerics;
using System.Text.Json;
using SQLite;

namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Tabs;
using Gantrel.WebView;

/// <summary>
/// One tab of a new window (1 × 1) showing built-in pages, as the app builds it: the real browser
/// behind the system's web view, the tab's page services over a real history file in a temporary data
/// folder, the key command catalogue, and the input hub over the desktop's headset emulation and keyboard
/// detector (no controller and no keyboard at first). Input goes in as a user's would: clicks at an
/// element's place, typed text, key chords.
/// </summary>
internal sealed class BuiltInPageHost : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-pages-").FullName;
    private readonly EngineHost _engine;
    private readonly RecordingWebViewFactory _factory;
    private readonly KeyboardDetectorOptions _keyboards = new() { SimulateNoKeyboard = true, PollInterval = TimeSpan.FromMilliseconds(100) };
    private readonly DesktopHeadset _headset;
    private readonly WebBrowserDatabase _database;
    private readonly QuitCountingPlatform _platform = new();
    private readonly CallbackRecorder _pageMessages;

    public BuiltInPageHost(BrowserFixture browser)
    {
        _engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = _folder, LoadedDeviceName = ControllerPointerFactory.OCULUS_DEVICE_NAME });
        _factory = new RecordingWebViewFactory(browser.Factory);
        PluginRegistry.WebViews = _factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        KeyboardDetector.Register(_keyboards);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _headset = DesktopHeadset.Install(camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = false }, _keyboards);
        InputManager.Init(new KeyboardMarker(), ControllerPointerFactory.GetInstance, KeyboardInputFactory.GetInstance);

        _database = new WebBrowserDatabase();
        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);

        var appConfig = new AppConfig(isDevEnvironment: false);
        ViewportUi = new ViewportUi(appConfig);
        Tab = new WebBrowserTab("window", "tab", new ViewportTexture(), new ViewportTexture(), 1.0f, 1.0f,
            appConfig, History, new WebBrowserKeyCommandManager(), _platform, ViewportUi);
        Tab.ControlEventEmitted += (_, e) => ControlEvents.Add(e.Value.Type);
        Tab.Activate();
        // Beside the tab's web view on its scene object, to see what the page sends.
        _pageMessages = SceneObject.Find(_factory.Created.Single().ObjectName)!.AddComponent<CallbackRecorder>();
        _engine.Step();
    }

    public HistoryManager History { get; }

    public ViewportUi ViewportUi { get; }

    public WebBrowserTab Tab { get; }

    public SQLiteConnection Connection => _database.GetConnection();

    /// <summary>The tab's address: "viewport://…" for the built-in pages.</summary>
    public string Url => Tab.State.Url;

    public string Title => Tab.State.Title;

    public List<ControlEventType> ControlEvents { get; } = [];

    public int QuitRequests => _platform.QuitRequests;

    private DesktopWebView Plugin => _factory.Created.Single().View;

    /// <summary>Visits stored with the given times (Unix milliseconds), as the tabs would have recorded them.</summary>
    public void Seed(params (long Timestamp, string Url, string? Title)[] visits) =>
        Connection.InsertAll(visits.Select(v => new HistoryEventRecord { Timestamp = v.Timestamp, Url = v.Url, Title = v.Title, TabId = "tab", WindowId = "window" }));

    public int CountVisits() => Connection.ExecuteScalar<int>("select count(*) from HistoryEventRecord");

    /// <summary>The messages of a type that the page sent through the bridge, in the order sent.</summary>
    public List<string> Sent(string type) => _pageMessages.Messages.Where(m => BridgeMessage.ParseType(m) == type).ToList();

    /// <summary>Loads a viewport address and waits until the page has drawn its route.</summary>
    public void Open(string address, string page)
    {
        Tab.LoadUrl(address);
        WaitUntil(() => Url == address, $"the tab showed the address {address}");
        WaitForPage(PageScript.IsShowing(page));
    }

    public void ConnectController() => _headset.Emulation.SetControllerConnected(true);

    public void ConnectKeyboard() => _keyboards.SimulateNoKeyboard = false;

    public void WaitUntil(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}.");
            }
            Thread.Sleep(5);
            _engine.Step();
        }
    }

    /// <summary>Lets the app run for a while, for checks that something does not happen.</summary>
    public void Run(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        WaitUntil(() => DateTime.UtcNow >= end, "time passed");
    }

    /// <summary>Evaluates an expression in the page's own world; the value comes back as JSON text.</summary>
    public string Evaluate(string expression) => PageScript.Evaluate(Plugin, expression);

    public T Evaluate<T>(string expression) => PageScript.Evaluate<T>(Plugin, expression);

    /// <summary>Waits until the expression is true in the page; while a document is still being replaced it may throw, which counts as not yet.</summary>
    public void WaitForPage(string expression, string? description = null) =>
        WaitUntil(() => Evaluate($"(() => {{ try {{ return !!({expression}); }} catch (error) {{ return false; }} }})()") == "true", description ?? expression);

    /// <summary>The text of every element the selector finds, in document order.</summary>
    public List<string> Texts(string selector) =>
        Evaluate<List<string>>($"[...document.querySelectorAll({JsonSerializer.Serialize(selector)})].map(e => e.textContent)");

    /// <summary>Clicks the middle of the first element the selector finds, scrolled into view first, as the pointer would.</summary>
    public void Click(string selector)
    {
        var point = Evaluate<double[]>($$"""
            (() => {
              const element = document.querySelector({{JsonSerializer.Serialize(selector)}});
              if (!element) { throw new Error('nothing matches the selector'); }
              element.scrollIntoView({ block: 'center' });
              const box = element.getBoundingClientRect();
              return [(box.left + box.width / 2) / innerWidth, (box.top + box.height / 2) / innerHeight];
            })()
            """);
        Tab.Click(new Vector2((float)point[0], (float)point[1]));
    }

    /// <summary>Text typed or a chord name, as the keyboards deliver them.</summary>
    public void Type(string input) => Tab.HandleKeyboardInput(input);

    public static long LocalTime(DateTime day, int hour, int minute) =>
        new DateTimeOffset(day.Date.AddHours(hour).AddMinutes(minute), TimeZoneInfo.Local.GetUtcOffset(day.Date.AddHours(hour))).ToUnixTimeMilliseconds();

    public void Dispose()
    {
        Tab.Dispose();
        _database.Close();
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        _engine.Dispose();
        PluginRegistry.Clear();
        BrowserFixture.DeleteFolder(_folder);
    }

    // Quitting is the headset system's business; the app's part is to ask.
    private sealed class QuitCountingPlatform : Platform
    {
        public int QuitRequests { get; private set; }

        public override void Quit() => QuitRequests++;
    }
}
