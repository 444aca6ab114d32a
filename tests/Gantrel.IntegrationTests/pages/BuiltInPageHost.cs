using System.Numerics;
using System.Text.Json;
using Gantrel.DesktopPlatform;
using Gantrel.DesktopPlatform.WebViews;
using Gantrel.Engine;
using Gantrel.IntegrationTests.support;
using SQLite;

namespace Gantrel.IntegrationTests.pages;

/// <summary>
/// One built-in page as a tab shows it: the system's web view over the real browser at the size of a
/// new window, the page services answering its requests, and a real history file in a temporary data
/// folder. Input goes in as a user's would: clicks at an element's place, typed text, key chords.
/// </summary>
internal sealed class BuiltInPageHost : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-pages-").FullName;
    private readonly EngineHost _engine;
    private readonly RecordingWebViewFactory _factory;
    private readonly WebBrowserDatabase _database;
    private readonly List<string> _titles = [];

    public BuiltInPageHost(BrowserFixture browser)
    {
        _engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = _folder });
        _factory = new RecordingWebViewFactory(browser.Factory);
        PluginRegistry.WebViews = _factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        _database = new WebBrowserDatabase();
        _database.Init();
        var storage = new HistoryEventStorage(_database);
        storage.Init();
        History = new HistoryManager(storage);

        View = WebViewFactory.GetInstance();
        View.Init(new ViewportTexture(), 1.0f, 1.0f);
        View.TitleChanged += (_, e) => _titles.Add(e.Value);
        Services = new PageServicesStandIn(View, History);
        View.EnableViewUpdates();
    }

    public HistoryManager History { get; }

    public SQLiteConnection Connection => _database.GetConnection();

    public IWebView View { get; }

    public PageServicesStandIn Services { get; }

    public string Url => Services.Url;

    public string? Title => _titles.LastOrDefault();

    private DesktopWebView Plugin => _factory.Created.Single();

    /// <summary>Visits stored with the given times (Unix milliseconds), as the tabs would have recorded them.</summary>
    public void Seed(params (long Timestamp, string Url, string? Title)[] visits) =>
        Connection.InsertAll(visits.Select(v => new HistoryEventRecord { Timestamp = v.Timestamp, Url = v.Url, Title = v.Title, TabId = "tab", WindowId = "window" }));

    public int CountVisits() => Connection.ExecuteScalar<int>("select count(*) from HistoryEventRecord");

    /// <summary>Loads a viewport address and waits until the page has drawn its route.</summary>
    public void Open(string address, string page)
    {
        View.LoadUrl(address);
        WaitUntil(() => Url == address, $"the page reported the address {address}");
        WaitForPage($"document.body && document.body.dataset.page === {JsonSerializer.Serialize(page)}");
    }

    public void WaitUntil(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}. The page sent: {string.Join(" | ", Services.Received)}");
            }
            Thread.Sleep(5);
            _engine.Step();
        }
    }

    /// <summary>Evaluates an expression in the page's own world; the value comes back as JSON text.</summary>
    public string Evaluate(string expression)
    {
        Plugin.Idle().Wait(Wait);
        var session = Plugin.Session ?? throw new InvalidOperationException("The web view has no page yet.");
        var answer = session.SendAsync("Runtime.evaluate", new { expression, returnByValue = true, awaitPromise = true }).Result;
        if (answer.TryGetProperty("exceptionDetails", out var details))
        {
            throw new InvalidOperationException($"{expression} threw: {details.GetRawText()}");
        }
        var result = answer.GetProperty("result");
        return result.TryGetProperty("value", out var value) ? value.GetRawText() : "undefined";
    }

    public T Evaluate<T>(string expression) => JsonSerializer.Deserialize<T>(Evaluate(expression))!;

    public void WaitForPage(string expression, string? description = null) =>
        WaitUntil(() => Evaluate($"!!({expression})") == "true", description ?? expression);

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
        View.Click(new Vector2((float)point[0], (float)point[1]));
    }

    /// <summary>Text typed or a chord name, as the keyboards deliver them.</summary>
    public void Type(string input) => View.HandleKeyboardInput(input);

    public static long LocalTime(DateTime day, int hour, int minute) =>
        new DateTimeOffset(day.Date.AddHours(hour).AddMinutes(minute), TimeZoneInfo.Local.GetUtcOffset(day.Date.AddHours(hour))).ToUnixTimeMilliseconds();

    public void Dispose()
    {
        View.Dispose();
        _database.GetConnection().Close();
        _engine.Dispose();
        PluginRegistry.Clear();
        BrowserFixture.DeleteFolder(_folder);
    }
}
