using System.Text.Json;

namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.History;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Shared;
using Gantrel.Tabs;

/// <summary>
/// The private services over the real bridge: a packaged page gets them, the same page served over http
/// gets no answer, and device notices reach only the packaged page.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class BuiltInPageServicesTests : IDisposable
{
    /// <summary>
    /// Replies are stored in results under the request type, so asking the same type twice keeps
    /// only the later answer. ask returns true rather than the promise, so evaluating it does not
    /// depend on a reply that may never come.
    /// </summary>
    private const string FixturePage = """
        <!DOCTYPE html><title>Services fixture</title>
        <script src="shared/bridge-client.js"></script>
        <script>
          window.results = {};
          window.devices = [];
          GantrelBridge.on('INPUT_DEVICES_CHANGED', (m) => devices.push(m.value));
          window.ask = (type, fields) => { GantrelBridge.request(type, fields).then((answer) => { results[type] = answer; }); return true; };
        </script>
        """;

    private readonly TabsTestHost _host;
    private readonly List<WebBrowserTab> _tabs = new();

    public BuiltInPageServicesTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser, new Dictionary<string, string> { ["servicesfixture"] = FixturePage });
        // The identical HTML is served over http, so the page's address is what differs between
        // the two cases. Its relative script path resolves to /web/shared/bridge-client.js, which
        // is why the client script is served there too.
        _host.Server.AddPage("/web/servicesfixture.html", FixturePage);
        _host.Server.Add("/web/shared/bridge-client.js", "text/javascript",
            File.ReadAllBytes(Path.Combine(_host.PagesFolder, "static", "shared", "bridge-client.js")));
    }

    public void Dispose()
    {
        foreach (var tab in _tabs)
        {
            tab.Dispose();
        }
        _host.Dispose();
    }

    private (WebBrowserTab Tab, DesktopWebView View) Open(string url, string expectedUrl)
    {
        var (tab, view) = _host.CreateTab();
        // Registered before loading, so that Dispose still closes the tab when the wait below
        // times out.
        _tabs.Add(tab);
        tab.LoadUrl(url);
        _host.WaitForPage(tab, expectedUrl, "Services fixture");
        return (tab, view);
    }

    /// <summary>
    /// Both strings are pasted into the script as they are: type must not contain a quote, and
    /// fields must be a JavaScript object literal.
    /// </summary>
    private void Ask(DesktopWebView view, string type, string fields = "{}") => _host.Evaluate(view, $"ask('{type}', {fields})");

    /// <summary>
    /// Tests for the key and not its value, so an empty or null answer still counts as answered.
    /// </summary>
    private bool Answered(DesktopWebView view, string type) => _host.Evaluate<bool>(view, $"'{type}' in results");

    [ChromiumFact]
    public void APackagedPageGetsHistoryAndKeyCommandsButTheSamePageOverHttpGetsNoAnswer()
    {
        // Gives the history answer a known visit to contain.
        _host.History.AddEvent(new HistoryEvent
        {
            Type = HistoryEventType.UrlAction,
            UrlAction = new UrlAction("https://example.org/kept", "Kept", null),
            TabId = "t",
            WindowId = "w",
        });
        var (_, builtIn) = Open("viewport://servicesfixture", "viewport://servicesfixture");
        var webUrl = _host.Server.Url("/web/servicesfixture.html");
        var (_, web) = Open(webUrl, webUrl);

        foreach (var view in new[] { builtIn, web })
        {
            Ask(view, "HISTORY_EVENTS_REQUEST", "{search: '', page: 0}");
            Ask(view, "KEY_COMMANDS_REQUEST");
        }

        // Waits on the packaged page alone, as the web page is expected never to answer.
        _host.WaitUntil(() => Answered(builtIn, "HISTORY_EVENTS_REQUEST") && Answered(builtIn, "KEY_COMMANDS_REQUEST"), "the packaged page got its answers");
        var history = JsonDocument.Parse(_host.Evaluate(builtIn, "results.HISTORY_EVENTS_REQUEST")).RootElement;
        Assert.Contains(history.GetProperty("value").EnumerateArray(), e => e.GetProperty("UrlAction").GetProperty("Url").GetString() == "https://example.org/kept");
        var commands = JsonDocument.Parse(_host.Evaluate(builtIn, "results.KEY_COMMANDS_REQUEST")).RootElement.GetProperty("value");
        // The expected count comes from a fresh command manager, so adding a command doesn't break
        // this check; the next one does depend on New Tab being second.
        Assert.Equal(new WebBrowserKeyCommandManager().GetDefinitions().Count, commands.GetArrayLength());
        Assert.Equal("New Tab", commands[1].GetProperty("name").GetString());

        // Two requests were sent from the web page, so at least two warnings must name its URL.
        // Waiting for them shows that the requests arrived and were turned down, not merely that
        // they were slow.
        _host.WaitUntil(() => _host.Warnings.Count(w => w.Contains(webUrl)) >= 2, "both refusals were logged with the page's URL");
        Assert.Contains(_host.Warnings, w => w.Contains(webUrl) && w.Contains("HISTORY_EVENTS_REQUEST"));
        Assert.Contains(_host.Warnings, w => w.Contains(webUrl) && w.Contains("KEY_COMMANDS_REQUEST"));
        // Leaves time for a late reply to show up before results is checked to be empty.
        _host.StepFor(TimeSpan.FromMilliseconds(500));
        // The page returns a string, which may come back as JSON text with quotes around it;
        // trimming them leaves {} when no reply was stored.
        Assert.Equal("{}", _host.Evaluate(web, "JSON.stringify(results)").Trim('"'));
        Assert.DoesNotContain(_host.Warnings, w => w.Contains("viewport://servicesfixture"));
    }

    [ChromiumFact]
    public void AWebPageLeavingForABuiltInPageCannotUseItsServicesOnTheWayOut()
    {
        _host.History.AddEvent(new HistoryEvent
        {
            Type = HistoryEventType.UrlAction,
            UrlAction = new UrlAction("https://example.org/kept", "Kept", null),
            TabId = "t",
            WindowId = "w",
        });
        // Sends the delete request at every stage of leaving, to catch a message that is handled
        // when the tab already counts as showing the built-in page.
        _host.Server.AddPage("/web/leaving.html", """
            <!DOCTYPE html><title>Leaving</title>
            <script>
              const wipe = () => _HalvaneBridge.sendMessage({type: 'DELETE_ALL_HISTORY_EVENTS_REQUEST', responseId: 'w'});
              for (const name of ['beforeunload', 'pagehide', 'unload', 'visibilitychange']) addEventListener(name, wipe);
            </script>
            """);
        var leaving = _host.Server.Url("/web/leaving.html");
        var (tab, _) = _host.CreateTab();
        _tabs.Add(tab);
        tab.LoadUrl(leaving);
        _host.WaitForPage(tab, leaving, "Leaving");

        tab.LoadUrl("viewport://servicesfixture");
        _host.WaitForPage(tab, "viewport://servicesfixture", "Services fixture");
        // A delete request still under way gets time to take effect before the stored visits are
        // read.
        _host.StepFor(TimeSpan.FromMilliseconds(500));

        Assert.Contains(_host.StoredVisits(), v => v.UrlAction!.Url == "https://example.org/kept");
    }

    [ChromiumFact]
    public void ADeviceChangeReachesOnlyTheTabsShowingABuiltInPage()
    {
        // Set up before any tab opens, and reset when the test method ends, which is before
        // Dispose closes the tabs.
        using var input = new InputDeviceStandIns();
        var (_, builtIn) = Open("viewport://servicesfixture", "viewport://servicesfixture");
        var webUrl = _host.Server.Url("/web/servicesfixture.html");
        var (_, web) = Open(webUrl, webUrl);
        var (backgroundTab, background) = Open("viewport://servicesfixture", "viewport://servicesfixture");
        // A deactivated tab must hear of the device too: what counts is the page it shows, not
        // whether it is in front.
        backgroundTab.Deactivate();

        input.PlugInKeyboard();

        foreach (var view in new[] { builtIn, background })
        {
            // Exactly one notice is expected; two arriving together would make the length 2 and
            // this wait would time out.
            _host.WaitUntil(() => _host.Evaluate<int>(view, "devices.length") == 1, "the built-in page heard of the keyboard");
            var devices = JsonDocument.Parse(_host.Evaluate(view, "devices[0]")).RootElement;
            Assert.Contains("HARDWARE_KEYBOARD", devices.GetProperty("connectedInputDevices").EnumerateArray().Select(d => d.GetString()));
            Assert.Equal("GAZE_POINTER", devices.GetProperty("activePointer").GetString());
        }
        // Both built-in pages have the notice by now; the extra frames would let a stray one reach
        // the web page.
        _host.StepFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, _host.Evaluate<int>(web, "devices.length"));
    }
}
