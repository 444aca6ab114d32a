/*
 * Loads pages from the fixture's test server into a WebViewHarness and checks which URL_CHANGED
 * and TITLE_CHANGED messages its recorder holds afterwards. The helpers read the recorded messages
 * afresh on every call, so a test can poll them through WaitUntil and then compare whole lists,
 * which also exposes surplus or misordered reports. Pages are registered on the server before they
 * are loaded. The harness belongs to one test and is disposed with it, while the browser fixture
 * is handed in and left running.
 */
using System.Text.Json;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>URL and title changes come from the browser's own navigation events, never from page script.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class NavigationReportTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public NavigationReportTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// GetProperty throws when a key is missing, so a message of the wrong shape fails the test
    /// instead of dropping out of the list.
    /// </summary>
    private List<(string Url, string Title, string Type)> UrlChanges() =>
        _view.MessagesOfType("URL_CHANGED")
            .Select(m => m.GetProperty("urlAction"))
            .Select(a => (a.GetProperty("Url").GetString()!, a.GetProperty("Title").GetString()!, a.GetProperty("Type").GetString()!))
            .ToList();

    private List<string> Titles() => _view.MessagesOfType("TITLE_CHANGED").Select(m => m.GetProperty("value").GetString()!).ToList();

    [ChromiumFact]
    public void LoadPushReplaceAndHashChangeEachReportTheirUrlAndType()
    {
        _browser.Server.AddPage("/nav/start.html", "<title>First</title><p>start</p>");
        var start = _browser.Server.Url("/nav/start.html");

        _view.Load(start);
        // The wait is for the title alone. The next assertion therefore also relies on the load
        // being reported before its title, which is why that report carries an empty one.
        _view.WaitUntil(() => Titles().Contains("First"), "the title arrived");
        Assert.Equal((start, "", "LOAD"), UrlChanges().Single());

        // One step at a time, each awaited by the growing count, so the order of reports is the
        // order of the steps. The title changes last, so the three in-page reports still carry
        // "First".
        _view.Evaluate("history.pushState({}, '', '/nav/pushed?x=1')");
        _view.WaitUntil(() => UrlChanges().Count == 2, "the pushState was reported");
        _view.Evaluate("history.replaceState({}, '', '/nav/replaced')");
        _view.WaitUntil(() => UrlChanges().Count == 3, "the replaceState was reported");
        _view.Evaluate("location.hash = 'part'");
        _view.WaitUntil(() => UrlChanges().Count == 4, "the hash change was reported");
        _view.Evaluate("document.title = 'Second'");
        _view.WaitUntil(() => Titles().Contains("Second"), "the new title was reported");

        Assert.Equal(new[]
        {
            (start, "", "LOAD"),
            (_browser.Server.Url("/nav/pushed?x=1"), "First", "PUSH_STATE"),
            (_browser.Server.Url("/nav/replaced"), "First", "REPLACE_STATE"),
            (_browser.Server.Url("/nav/replaced#part"), "First", "HASH_CHANGE"),
        }, UrlChanges());
        // The whole list is compared: the in-page navigations must not have repeated "First".
        Assert.Equal(new[] { "First", "Second" }, Titles());
        // In-page navigations are no page loads.
        Assert.Equal(1, _view.Count("HandleLoadStarted"));
    }

    [ChromiumFact]
    public void ANewPageWithTheSameTitleStillReportsItAfterTheLoadClearedIt()
    {
        _browser.Server.AddPage("/nav/same1.html", "<title>Same</title>one");
        _browser.Server.AddPage("/nav/same2.html", "<title>Same</title>two");

        _view.Load(_browser.Server.Url("/nav/same1.html"));
        // Counted rather than searched by name: both titles are "Same", so a Contains would
        // already be satisfied by the first page.
        _view.WaitUntil(() => Titles().Count == 1, "the first title arrived");
        _view.Load(_browser.Server.Url("/nav/same2.html"));

        // The load's URL message carries an empty title, so the unchanged title must be told again.
        _view.WaitUntil(() => Titles().Count == 2, "the second page's title arrived");
        Assert.Equal(new[] { "Same", "Same" }, Titles());
    }

    [ChromiumFact]
    public void ForgedUrlAndTitleMessagesFromPageScriptChangeNothing()
    {
        _browser.Server.AddPage("/nav/forger.html", "<title>Forger</title><p>evil</p>");
        _view.Load(_browser.Server.Url("/nav/forger.html"));
        _view.WaitUntil(() => Titles().Contains("Forger"), "the real title arrived");
        // Drops the messages of the real load, so that the recorder holds just what the script
        // below causes and can be compared as a whole.
        _view.Recorder.Clear();

        // The forgeries differ in form: an object, a JSON text, a capitalised "Type" key, a
        // doubled "type" key that parsers may resolve to either value, and a direct call of the
        // posting function. DONE is sent last, so its arrival shows that the earlier ones have
        // been dealt with.
        _view.Evaluate("""
            _HalvaneBridge.sendMessage({type: 'URL_CHANGED', urlAction: {Url: 'viewport://history', Title: 'History', Type: 'LOAD'}});
            _HalvaneBridge.sendMessage('{"type":"TITLE_CHANGED","value":"Forged"}');
            _HalvaneBridge.sendMessage({Type: 'URL_CHANGED', urlAction: {Url: 'viewport://history'}});
            _HalvaneBridge.sendMessage('{"type":"PING","type":"URL_CHANGED","urlAction":{"Url":"viewport://history"}}');
            window.__gantrelBridgePost(JSON.stringify({type: 'URL_CHANGED', urlAction: {Url: 'viewport://history', Title: '', Type: 'LOAD'}}));
            _HalvaneBridge.sendMessage({type: 'DONE'});
            """);

        _view.WaitUntil(() => _view.MessagesOfType("DONE").Any(), "the page's last message arrived");
        Assert.Equal(new[] { """{"type":"DONE"}""" }, _view.Recorder.Messages);
        // The page cannot reach the plug-in's own watcher either: it lives in a world the page does not see.
        Assert.Equal("\"undefined\"", _view.Evaluate("typeof window.__gantrelAgentPost"));
        Assert.Equal("\"undefined\"", _view.Evaluate("typeof window.__gantrelFind"));
    }
}
