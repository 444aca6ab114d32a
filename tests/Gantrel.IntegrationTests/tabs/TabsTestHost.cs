using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Services;
using Gantrel.Tabs;
using Gantrel.WebView;

/// <summary>
/// Real tabs over the real browser: a headless engine with a persistent data folder holding the history
/// database, the desktop web views (with a packaged-pages folder of the test's own, so fixture pages can be
/// served as built-in pages), and the services a tab is made with.
/// </summary>
internal sealed class TabsTestHost : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(20);

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-tabs-").FullName;
    private readonly RecordingPluginFactory _views;
    private readonly WebBrowserDatabase _database = new();

    public TabsTestHost(BrowserFixture browser, IReadOnlyDictionary<string, string>? packagedPages = null)
    {
        Server = browser.Server;
        Engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(_folder, "data") });
        PagesFolder = Path.Combine(_folder, "pages");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "pages"), PagesFolder);
        foreach (var (name, html) in packagedPages ?? new Dictionary<string, string>())
        {
            File.WriteAllText(Path.Combine(PagesFolder, "static", name + ".html"), html);
        }
        Factory = new DesktopWebViewFactory(browser.Options() with { PagesFolder = PagesFolder });
        _views = new RecordingPluginFactory(Factory);
        PluginRegistry.WebViews = _views;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        Log.MessageLogged += RecordLog;

        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);
        AppConfig = new AppConfig(isDevEnvironment: false);
        ViewportUi = new ViewportUi(AppConfig);
        TabFactory = new WebBrowserTabFactory(AppConfig, History, new Platform(), new WebBrowserKeyCommandManager(), ViewportUi);
        ViewportTexture = new ViewportTexture();
        VideoLayerTexture = new ViewportTexture();
    }

    public EngineHost Engine { get; }

    public LocalWebServer Server { get; }

    public string PagesFolder { get; }

    public DesktopWebViewFactory Factory { get; }

    public HistoryManager History { get; }

    public AppConfig AppConfig { get; }

    public ViewportUi ViewportUi { get; }

    public WebBrowserTabFactory TabFactory { get; }

    public ViewportTexture ViewportTexture { get; }

    public ViewportTexture VideoLayerTexture { get; }

    public string DatabasePath => Path.Combine(_folder, "data", WebBrowserDatabase.DATABASE_NAME);

    /// <summary>The plug-in web views in the order the tabs made them.</summary>
    public IReadOnlyList<DesktopWebView> Views => _views.Created;

    public List<(LogLevel Level, string Message)> Logged { get; } = new();

    public IEnumerable<string> Warnings => Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>A new, active tab (as the tab manager makes them) with its web view; nothing loaded yet.</summary>
    public (WebBrowserTab Tab, DesktopWebView View) CreateTab(float width = 1, float height = 0.8f)
    {
        var tab = TabFactory.CreateInstance("window-1", Guid.NewGuid().ToString("D"), ViewportTexture, VideoLayerTexture, width, height);
        tab.Activate();
        return (tab, Views[^1]);
    }

    public WebBrowserTabManager CreateManager(float width = 1, float height = 0.8f) =>
        new("window-1", ViewportTexture, VideoLayerTexture, width, height, TabFactory, ViewportUi);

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

    /// <summary>Steps frames for a while, for things that must not happen.</summary>
    public void StepFor(TimeSpan duration)
    {
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    /// <summary>Waits until the tab's page has loaded and reports the URL and title.</summary>
    public void WaitForPage(WebBrowserTab tab, string url, string title) =>
        WaitUntil(() => tab.State.Url == url && tab.State.Title == title && !tab.IsLoading, $"the tab shows {url} titled \"{title}\"");

    /// <summary>Evaluates an expression in the page's own world and returns its value as JSON text.</summary>
    public string Evaluate(DesktopWebView view, string expression) => PageScript.Evaluate(view, expression);

    public T Evaluate<T>(DesktopWebView view, string expression) => PageScript.Evaluate<T>(view, expression);

    public List<HistoryEvent> StoredVisits() => History.GetEvents(0, null).OrderBy(v => v.Id).ToList();

    /// <summary>The colour at the texture's centre of the last frame published to it.</summary>
    public (byte R, byte G, byte B)? CentreOfTexture(ViewportTexture texture)
    {
        var frame = Engine.Textures.Current(texture.GetNativeTexturePtr());
        if (frame == null)
        {
            return null;
        }
        var i = ((frame.Height / 2) * frame.Width + frame.Width / 2) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    public void Dispose()
    {
        Log.MessageLogged -= RecordLog;
        foreach (var view in Views)
        {
            view.Destroy();
        }
        Factory.Dispose();
        _database.Close();
        Engine.Dispose();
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

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
