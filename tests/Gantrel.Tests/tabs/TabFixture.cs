using System.Text.Json;

namespace Gantrel.Tests.Tabs;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Tests.Input.Fakes;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

/// <summary>A platform that counts the quit requests it gets.</summary>
internal sealed class RecordingPlatform : Platform
{
    public int QuitRequests { get; private set; }

    public override void Quit() => QuitRequests++;
}

/// <summary>
/// A headless engine with fake plug-in web views and fake input devices, a real history database in a
/// temporary folder, and the services a tab is made with.
/// </summary>
internal sealed class TabFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-tab-tests-").FullName;
    private readonly WebBrowserDatabase _database = new();

    public TabFixture(bool isDevEnvironment = false)
    {
        // Comes before the database is opened: Init takes no path, and it is these options that
        // point the engine's data at the temporary folder.
        Input = new InputFixture(options: new EngineOptions { PersistentDataPath = _folder });
        // Replaces whatever an earlier fixture registered, so new web views land in this fixture's
        // list.
        PluginRegistry.WebViews = WebViews;
        PluginRegistry.NativeTextures = new FakeNativeTextureCreator();
        Log.WriteToConsole = false;
        Log.MessageLogged += RecordLog;
        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);
        AppConfig = new AppConfig(isDevEnvironment);
        ViewportUi = new ViewportUi(AppConfig);
        // Platform and KeyCommands are ready by now because property initializers run before the
        // constructor body; the other arguments are set just above.
        Factory = new WebBrowserTabFactory(AppConfig, History, Platform, KeyCommands, ViewportUi);
        ViewportTexture = new ViewportTexture();
        VideoLayerTexture = new ViewportTexture();
    }

    public InputFixture Input { get; }

    public FakeWebViewPluginFactory WebViews { get; } = new();

    public HistoryManager History { get; }

    public AppConfig AppConfig { get; }

    public ViewportUi ViewportUi { get; }

    public RecordingPlatform Platform { get; } = new();

    public WebBrowserKeyCommandManager KeyCommands { get; } = new();

    public WebBrowserTabFactory Factory { get; }

    public ViewportTexture ViewportTexture { get; }

    public ViewportTexture VideoLayerTexture { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    /// <summary>
    /// Filters anew on each enumeration, so it includes warnings logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Warnings => Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public (WebBrowserTab Tab, FakeWebViewPlugin Plugin) CreateTab(float width = 1, float height = 0.8f)
    {
        var tab = Factory.CreateInstance("window-1", Guid.NewGuid().ToString("D"), ViewportTexture, VideoLayerTexture, width, height);
        // Relies on CreateInstance having made its web view by the time it returns, which puts
        // that view's plug-in last in the list.
        return (tab, WebViews.Created[^1]);
    }

    public WebBrowserTabManager CreateManager(float width = 1, float height = 0.8f) =>
        new("window-1", ViewportTexture, VideoLayerTexture, width, height, Factory, ViewportUi);

    /// <summary>
    /// Throws when no scene object has the plug-in's name or when that object has no
    /// AndroidWebView, so a test fails here and not at a later null.
    /// </summary>
    public static AndroidWebView ViewOf(FakeWebViewPlugin plugin) =>
        SceneObject.Find(plugin.ObjectName)?.GetComponent<AndroidWebView>()
        ?? throw new InvalidOperationException($"No web view named {plugin.ObjectName}.");

    /// <summary>The web view reports a URL change, as the plug-in does from the browser's navigation events.</summary>
    public static void ReportUrl(FakeWebViewPlugin plugin, string url, string title = "", string? type = null) =>
        ViewOf(plugin).HandleMessage(BridgeJson.Serialize(new UrlChangedMessage(new UrlAction(url, title, type ?? UrlActionType.Load))));

    public static void ReportTitle(FakeWebViewPlugin plugin, string title) =>
        ViewOf(plugin).HandleMessage(BridgeJson.Serialize(new StringBridgeMessage(BridgeMessageType.TITLE_CHANGED, title)));

    /// <summary>A message the page sent through the bridge.</summary>
    public static void PageSends(FakeWebViewPlugin plugin, object message) =>
        ViewOf(plugin).HandleMessage(message as string ?? JsonSerializer.Serialize(message));

    /// <summary>The scripts the web view ran in the page that answer a request, as the JSON they carry.</summary>
    public static List<JsonElement> Answers(FakeWebViewPlugin plugin) => Scripts(plugin, "_HalvaneBridge.respondToEvent(");

    /// <summary>The messages sent to the page's listeners, as JSON.</summary>
    public static List<JsonElement> SentMessages(FakeWebViewPlugin plugin) => Scripts(plugin, "_HalvaneBridge.emit('messageReceived', ");

    public List<HistoryEvent> StoredVisits() => History.GetEvents(0, null);

    public void Dispose()
    {
        Log.MessageLogged -= RecordLog;
        Log.WriteToConsole = true;
        _database.Close();
        Input.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Cuts off the prefix and the last character, the closing bracket of the call:
    /// respondToEvent({"type":""}) leaves {"type":""}. A script ending in a semicolon would leave
    /// the bracket behind and fail to parse. Clone makes each element independent of the document
    /// it was parsed from.
    /// </summary>
    private static List<JsonElement> Scripts(FakeWebViewPlugin plugin, string prefix) =>
        plugin.Calls
            .Where(c => c.Name == "executeJavaScript" && ((string)c.Args[0]).StartsWith(prefix, StringComparison.Ordinal))
            .Select(c => JsonDocument.Parse(((string)c.Args[0])[prefix.Length..^1]).RootElement.Clone())
            .ToList();

    private void RecordLog(LogLevel level, string message) => Logged.Add((level, message));
}
