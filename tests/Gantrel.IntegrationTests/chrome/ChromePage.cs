/*
 * Puts a browser chrome on a headless engine, backed by a real Chromium web view, and gives tests
 * one object to act on it and observe it. The constructor installs the plugin factories,
 * subscribes to the chrome's events, initialises it and returns once the page is ready. After
 * that, WaitUntil is the heart of the class: it steps the engine until a condition holds, and
 * WaitForEvent and WaitForPage are built on it. The plugin registry is static, so opening another
 * instance replaces the factories of the first.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Voice;

/// <summary>
/// A chrome on the headless engine showing the packaged chrome page in real Chromium. The test drives
/// the chrome's own operations and the page's real buttons, and reads back the page's DOM.
/// </summary>
internal sealed class ChromePage : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Wraps the fixture's factory and keeps the web views it creates, which is how the constructor
    /// gets hold of the chrome's own view.
    /// </summary>
    private readonly RecordingPluginFactory _factory;

    public ChromePage(BrowserFixture browser, float width = 1, float height = 1,
        SpeechRecognizerStatus voiceStatus = SpeechRecognizerStatus.Available, EngineHost? engine = null)
    {
        Engine = engine ?? EngineHost.CreateHeadless();
        // An engine passed in stays the caller's to dispose; one created here is disposed with
        // this object.
        OwnsEngine = engine == null;
        _factory = new RecordingPluginFactory(browser.Factory);
        PluginRegistry.WebViews = _factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        Services = new ChromeServices(voiceStatus);
        Chrome = BrowserChromeTemplates.Instantiate(null);
        // Subscribing before Init keeps the events raised during start-up, among them the first
        // viewport rectangle that the wait below needs.
        Record(Chrome);
        Chrome.Init(width, height, Services.AppConfig, Services.SystemService, Services.ViewportUi);
        // Single throws unless Init created exactly one web view.
        Desktop = _factory.Created.Single();
        WaitUntil(() => Chrome.IsUserInterfaceInitialized && ViewportRects.Count > 0, "the chrome page announced itself and reported its viewport");
    }

    public EngineHost Engine { get; }

    public bool OwnsEngine { get; }

    public ChromeServices Services { get; }

    public WebBrowserChrome Chrome { get; }

    public DesktopWebView Desktop { get; }

    /// <summary>The chrome's events as "Name value", in order.</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// The reported rectangles as values, oldest first, so the last one is the current layout.
    /// </summary>
    public List<Rect> ViewportRects { get; } = new();

    public void WaitUntil(Func<bool> condition, string description)
    {
        var deadline = DateTime.UtcNow + Wait;
        // The condition is tested before the deadline, so one that already holds returns without
        // stepping the engine, and one that comes true during the last step still passes.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}. Chrome events: {string.Join("; ", Events)}");
            }
            Thread.Sleep(5);
            Engine.Step();
        }
    }

    /// <summary>Waits until the chrome raised the event, and returns it.</summary>
    public string WaitForEvent(string prefix)
    {
        WaitUntil(() => Events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal)), $"the chrome raised {prefix}");
        // The list is not cleared between waits, so this returns the earliest match since the page
        // opened. To wait for a repeat, count the matching events instead, as with Count(...) ==
        // 2.
        return Events.First(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Evaluates an expression in the page and returns its value as JSON text.</summary>
    public string Evaluate(string expression) => PageScript.Evaluate(Desktop, expression);

    public T Evaluate<T>(string expression) => PageScript.Evaluate<T>(Desktop, expression);

    /// <summary>Waits until the page's own expression is true.</summary>
    public void WaitForPage(string expression, string? description = null) =>
        WaitUntil(() => Evaluate($"!!({expression})") == "true", description ?? expression);

    public Vector2 CentreOf(string selector) => PageScript.CentreOf(Desktop, selector);

    /// <summary>Clicks the element through the chrome's web view, as the pointer layer would.</summary>
    public void Click(string selector) => Chrome.WebView!.Click(CentreOf(selector));

    /// <summary>Types each character through the chrome, as keyboards do.</summary>
    public void Type(string text)
    {
        // The characters are only sent here; a caller that needs the outcome waits for the
        // matching event or page state.
        foreach (var unit in text)
        {
            Chrome.HandleKeyboardInput(unit.ToString());
        }
    }

    public void Dispose()
    {
        // The chrome goes first, while its engine and plugins are still there, and the static
        // registries are emptied last so that nothing leaks into the next test.
        SceneObject.Destroy(Chrome.SceneObject);
        if (OwnsEngine)
        {
            Engine.Dispose();
        }
        PluginRegistry.Clear();
        ChromeServices.Clear();
    }

    private void Record(WebBrowserChrome chrome)
    {
        // The value is written with its default text, so true becomes "ViewportObstructedChanged
        // True". An event without a value is the bare name.
        void Add(string name, object? value = null) => Events.Add(value == null ? name : $"{name} {value}");
        chrome.AddressBarInputFocused += (_, _) => Add("AddressBarInputFocused");
        chrome.AddressBarDropdownOptionSelected += (_, e) => Add("AddressBarDropdownOptionSelected", e.Value);
        chrome.AddressBarTextChanged += (_, e) => Add("AddressBarTextChanged", e.Value);
        chrome.AddressBarTextSubmitted += (_, e) => Add("AddressBarTextSubmitted", e.Value);
        chrome.FindNextRequested += (_, e) => Add("FindNextRequested", e.Value);
        chrome.FindPreviousRequested += (_, e) => Add("FindPreviousRequested", e.Value);
        chrome.FindTextClearRequested += (_, _) => Add("FindTextClearRequested");
        chrome.GoBackRequested += (_, _) => Add("GoBackRequested");
        chrome.GoForwardRequested += (_, _) => Add("GoForwardRequested");
        chrome.NewTabRequested += (_, _) => Add("NewTabRequested");
        chrome.ReloadRequested += (_, _) => Add("ReloadRequested");
        chrome.TabActivationRequested += (_, e) => Add("TabActivationRequested", e.Value);
        chrome.TabCloseRequested += (_, e) => Add("TabCloseRequested", e.Value);
        chrome.ViewportClicked += (_, e) => Add("ViewportClicked", e.Value);
        chrome.ViewportFocusRequested += (_, _) => Add("ViewportFocusRequested");
        chrome.ViewportObstructedChanged += (_, e) => Add("ViewportObstructedChanged", e.Value);
        chrome.ViewportRectChanged += (_, e) =>
        {
            // Stored before the text entry is added, so the rectangle can be compared as numbers
            // and the order of events is still visible in the list.
            ViewportRects.Add(e.Value);
            Add("ViewportRectChanged", e.Value);
        };
    }
}
