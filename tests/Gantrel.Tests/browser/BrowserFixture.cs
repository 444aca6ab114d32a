/*
 * Builds a complete browser for a test and lets the test drive it from both sides of the web view
 * bridge. Messages go in through the AndroidWebView that belongs to a fake page, and what the
 * browser did is read back from the calls that page recorded. The constructor only wires the parts
 * together; a test then calls Start for a window, sends messages, steps frames and inspects Calls.
 * The factory lists the pages of all windows together, so they are told apart by object name,
 * texture handle and their last update switch. Dispose undoes the static state the constructor
 * set.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.Browser;

using Gantrel.App;
using Gantrel.Browser;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Tests.App;
using Gantrel.Tests.Input.Fakes;
using Gantrel.Tests.Voice;
using Gantrel.Tests.WebView;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// The browser on the headless engine: the real window manager, browser application, window views,
/// chromes, viewports, tab managers and tabs, a real history database in a folder of its own, and
/// fakes only where the plug-in would be (web views, textures, utilities, pointers, keyboards, the
/// speech recognizer). Window views come from the application as the program makes them.
/// </summary>
internal sealed class BrowserFixture : IDisposable
{
    public const string SEARCH_PREFIX = "https://search.example";
    /// <summary>
    /// The script text that stands before the JSON in a message to the chrome page. SentToChrome
    /// both matches on it and cuts it off, so it must equal what the browser emits character for
    /// character.
    /// </summary>
    private const string SEND_PREFIX = "_HalvaneBridge.emit('messageReceived', ";

    private readonly InputFixture _input;
    /// <summary>
    /// The fresh GUID keeps fixtures that run side by side out of each other's history database.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "gantrel-browser-" + Guid.NewGuid().ToString("N"));
    private readonly WebBrowserDatabase _database;
    /// <summary>
    /// Whether updates were on for a page when its calls were last cleared. UpdatesOn reads that
    /// state from the recorded calls, so clearing them would otherwise lose it.
    /// </summary>
    private readonly Dictionary<FakeWebViewPlugin, bool> _updatesOn = new();

    /// <summary>
    /// keyboardVisible is passed on negated as keyboardConnected: asking for a visible on-screen
    /// keyboard means running with no connected one.
    /// </summary>
    public BrowserFixture(bool controllerConnected = false, string device = "Oculus", bool daydreamKeyboardInstalled = false, bool keyboardVisible = false)
    {
        _input = new InputFixture(controllerConnected, keyboardConnected: !keyboardVisible,
            options: new EngineOptions { PersistentDataPath = _dataFolder, LoadedDeviceName = device });
        // The registry is static, so the fakes go in before the templates below instantiate
        // anything that may look a plug-in up.
        PluginRegistry.WebViews = WebViews;
        PluginRegistry.NativeTextures = new FakeNativeTextureCreator();
        PluginRegistry.Utils = Utils;
        if (daydreamKeyboardInstalled)
        {
            Utils.Installed.Add(AndroidInputService.DAYDREAM_KEYBOARD_APP_URI);
        }
        HeadsetRuntime.Current = new NamedHeadset();
        Log.WriteToConsole = false;
        Log.MessageLogged += RecordLog;
        _input.Init();

        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        WindowingTemplates.Register();
        WebBrowserTemplates.Register();
        Analytics = FakeAnalyticsClient.Instantiate();
        WindowManager = WindowingTemplates.InstantiateWindowManager(new SceneObject("Root").Transform, Vector3.Zero);
        Engine.Step();

        var tracker = new AnalyticsTracker();
        Voice = new VoiceService(tracker, Messages, Recognizer);
        Settings = new AndroidSettingsService();
        SystemService = new SystemService(new AndroidInputService(), Messages, Settings, Voice, WindowManager);
        AppConfig = new AppConfig(isDevEnvironment: false, SEARCH_PREFIX);
        ViewportUi = new ViewportUi(AppConfig);
        _database = new WebBrowserDatabase();
        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);
        var keyCommands = new WebBrowserKeyCommandManager();
        var tabFactory = new WebBrowserTabFactory(AppConfig, History, new Platform(), keyCommands, ViewportUi);
        ViewFactory = new WebBrowserWindowViewFactory(tracker, AppConfig, History, keyCommands, SystemService, tabFactory, ViewportUi);
        App = new WebBrowserApp(SystemService, ViewFactory);
        // The application needs the system service, which itself needs the message service, so the
        // message service can only be given the application once all three exist.
        Messages.SetWebBrowserApp(App);
        App.NewWindowRequested += (_, e) => WindowManager.AddWindowForView(e.Value);
        // The application only asks for windows; the fixture carries the request out. Removing the
        // last window throws LastWindowException, and that refusal is handed back through
        // CloseWindowFailed instead of escaping into the test.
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

    public EngineHost Engine => _input.Engine;

    public FakeWebViewPluginFactory WebViews { get; } = new();

    public FakePlatformUtils Utils { get; } = new();

    public FakeControllerPointer Controller => _input.Controller;

    public FakeOnScreenKeyboard OnScreenKeyboard => _input.OnScreenKeyboard;

    public FakeSpeechRecognizer Recognizer { get; } = new();

    public FakeAnalyticsClient Analytics { get; }

    public MessageService Messages { get; } = new();

    public VoiceService Voice { get; }

    public AndroidSettingsService Settings { get; }

    public SystemService SystemService { get; }

    public AppConfig AppConfig { get; }

    public ViewportUi ViewportUi { get; }

    public HistoryManager History { get; }

    public WindowManager WindowManager { get; }

    public WebBrowserWindowViewFactory ViewFactory { get; }

    public WebBrowserApp App { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    public string HomeUrl => ViewportUi.HomeTab.Url;

    /// <summary>The window views in the order their windows were added.</summary>
    public List<WebBrowserWindowView> Views => WindowManager.Windows.Select(w => (WebBrowserWindowView)w.View!).ToList();

    /// <summary>Starts the application: its first window, with the chrome page ready and the recorded calls cleared.</summary>
    public WebBrowserWindowView Start()
    {
        App.Start();
        // Single makes a second Start on the same fixture throw, because there would then be two
        // windows. A test that wants another window calls App.Start itself and picks it from
        // Views.
        var view = Views.Single();
        ChromePageBecomesReady(view);
        // Drops the start-up traffic so that tests see only what they cause. The update state
        // survives the clearing, which is why ActiveTabPage still works straight after Start.
        ClearCalls();
        return view;
    }

    /// <summary>
    /// Steps the engine by a fixed time per frame instead of the clock: Frames(30) advances it by
    /// half a second.
    /// </summary>
    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(seconds);
        }
    }

    /// <summary>
    /// The view must already have its chrome web view, since the page is found through that view's
    /// object name.
    /// </summary>
    public FakeWebViewPlugin ChromePage(WebBrowserWindowView view) => PluginOf(view.BrowserChrome.WebView!);

    /// <summary>The pages of the view's tabs that are still open, in opening order.</summary>
    public List<FakeWebViewPlugin> TabPages(WebBrowserWindowView view)
    {
        // Chrome pages come from the same factory as tab pages, so those of all windows are taken
        // out first, not just this view's. A page counts as closed once its recorded calls contain
        // "destroy".
        var chromes = Views.Select(v => ChromePage(v)).ToHashSet();
        var tabs = WebViews.Created.Where(p => !chromes.Contains(p) && !p.Calls.Any(c => c.Name == "destroy")).ToList();
        // Pages belong to the view whose textures they draw into.
        var texture = view.Viewport.ViewportTexture;
        // Created lists pages in the order they were made and the filters keep it, so index 0 is
        // the oldest open tab.
        return tabs.Where(p => p.TextureHandle == TextureHandleOf(texture)).ToList();
    }

    /// <summary>The page of the view's active tab: the one whose updates are on.</summary>
    public FakeWebViewPlugin ActiveTabPage(WebBrowserWindowView view) => TabPages(view).Single(UpdatesOn);

    public void ChromePageBecomesReady(WebBrowserWindowView view) => ChromeSends(view, new { type = "BROWSER_CHROME_INITIALIZED" });

    /// <summary>The chrome page sends a message, as the plug-in delivers it.</summary>
    public void ChromeSends(WebBrowserWindowView view, object message) =>
        WebViewOf(ChromePage(view)).HandleMessage(JsonSerializer.Serialize(message));

    /// <summary>
    /// For messages with a single string value: ("FIND_NEXT_REQUESTED", "cat") is delivered as
    /// {"type":"FIND_NEXT_REQUESTED","value":"cat"}.
    /// </summary>
    public void ChromeSends(WebBrowserWindowView view, string type, string value) => ChromeSends(view, new { type, value });

    /// <summary>Every message sent to the view's chrome page since the calls were last cleared, as JSON.</summary>
    public List<string> SentToChrome(WebBrowserWindowView view) => ChromePage(view).Calls
        .Where(c => c.Name == "executeJavaScript" && ((string)c.Args[0]).StartsWith(SEND_PREFIX, StringComparison.Ordinal))
        .Select(c => ((string)c.Args[0])[SEND_PREFIX.Length..^1])
        .ToList();

    /// <summary>
    /// Types come in sending order with repeats kept, so tests can compare sequences. A message
    /// without a "type" property makes this throw.
    /// </summary>
    public List<string> SentTypes(WebBrowserWindowView view) =>
        SentToChrome(view).Select(m => JsonDocument.Parse(m).RootElement.GetProperty("type").GetString()!).ToList();

    /// <summary>The menu entries the chrome page was last given.</summary>
    public List<string> OfferedOptions(WebBrowserWindowView view)
    {
        // The quotes in the search text keep it to the whole type name. Last throws when no such
        // message was sent since the calls were cleared.
        var last = SentToChrome(view).Last(m => m.Contains("\"SET_ADDRESS_BAR_DROPDOWN_OPTIONS\""));
        return JsonDocument.Parse(last).RootElement.GetProperty("value").EnumerateArray()
            .Select(o => o.GetProperty("name").GetString()!).ToList();
    }

    /// <summary>A tab's page reports that it is at the URL (a load, unless said otherwise).</summary>
    public void PageReportsUrl(FakeWebViewPlugin page, string url, string? type = null, string title = "")
    {
        // A null type becomes Load, so callers name a type only for other kinds of URL change.
        var message = new UrlChangedMessage(new UrlAction(url, title, type ?? UrlActionType.Load));
        WebViewOf(page).HandleMessage(BridgeJson.Serialize(message));
    }

    /// <summary>
    /// A fake page and its component are joined only by the scene object's name. A missing object
    /// throws here with that name, so the test fails at the cause and not later on a null.
    /// </summary>
    public AndroidWebView WebViewOf(FakeWebViewPlugin page) =>
        SceneObject.Find(page.ObjectName)?.GetComponent<AndroidWebView>()
        ?? throw new InvalidOperationException($"No web view object \"{page.ObjectName}\".");

    public void ClearCalls()
    {
        foreach (var page in WebViews.Created)
        {
            // Must come before Clear, since UpdatesOn looks at the very calls that are about to
            // go.
            _updatesOn[page] = UpdatesOn(page);
            page.Calls.Clear();
        }
        Analytics.Events.Clear();
    }

    public void Dispose()
    {
        // The log event is static: a handler left behind would keep this fixture alive and go on
        // collecting other tests' messages.
        Log.MessageLogged -= RecordLog;
        Log.WriteToConsole = true;
        HeadsetRuntime.Clear();
        // Closed before the folder is deleted, because an open database file can block the
        // deletion on some systems.
        _database.Close();
        _input.Dispose();
        // Cleanup is best effort: a folder that cannot be removed because of an IOException stays
        // behind without failing the test.
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The last switch recorded wins: enable then disable gives false. With no switch since the
    /// last ClearCalls the remembered state counts, and a page seen in neither place is off.
    /// </summary>
    private bool UpdatesOn(FakeWebViewPlugin page) =>
        page.Calls.LastOrDefault(c => c.Name is "enableViewUpdates" or "disableViewUpdates") is { } last
            ? last.Name == "enableViewUpdates"
            : _updatesOn.GetValueOrDefault(page);

    /// <summary>
    /// Relies on object names being unique among the created pages; Single throws on a duplicate or
    /// a missing one.
    /// </summary>
    private FakeWebViewPlugin PluginOf(IWebView webView) =>
        WebViews.Created.Single(p => p.ObjectName == ((AndroidWebView)webView).Name);

    private static int TextureHandleOf(ViewportTexture texture) => texture.GetNativeTexturePtr();

    /// <summary>
    /// A method and not a lambda, so that Dispose can unsubscribe the same handler.
    /// </summary>
    private void RecordLog(LogLevel level, string message) => Logged.Add((level, message));

    /// <summary>
    /// Gives a fixed product name whatever device name the constructor was passed.
    /// </summary>
    private sealed class NamedHeadset : IHeadsetRuntime
    {
        public string ProductName => "Oculus Go";
    }
}
