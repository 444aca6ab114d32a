/*
 * Runs the page-side scripts _HalvaneBridge and _HalvaneBrowserAgent in a real Chromium. Each test
 * registers a page on the fixture's server, loads it in its own WebViewHarness and looks at both
 * ends: what the page sent is read from the recorder, and what the page holds is read by
 * evaluating script. Messages and page changes arrive in their own time, so the tests wait for a
 * condition before they assert.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>The page-side bridge and browser agent, with the script texts the application sends.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class BridgeTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public BridgeTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    /// <summary>
    /// Only the view belongs to the test; the browser and the server stay with the fixture.
    /// </summary>
    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void TheBridgeExistsBeforeThePagesOwnScriptsRunAndCarriesItsMessagesUnchanged()
    {
        // The head script uses both globals while the page is still being parsed. If either came
        // later, the script would throw and no EARLY message would be sent.
        _browser.Server.AddPage("/bridge/early.html", """
            <head><script>
              _HalvaneBridge.sendMessage({type: 'EARLY', value: typeof _HalvaneBrowserAgent.navigateToUrl});
            </script></head><body>x</body>
            """);

        _view.Load(_browser.Server.Url("/bridge/early.html"));
        // The letter takes two bytes in UTF-8, so the value is about 600000 bytes long. Text cut
        // short or decoded bytewise would not come back as 300000 characters.
        _view.Evaluate("_HalvaneBridge.sendMessage({type: 'BIG', value: 'é'.repeat(300000)})");

        _view.WaitUntil(() => _view.MessagesOfType("BIG").Any(), "the large message arrived");
        Assert.Contains("""{"type":"EARLY","value":"function"}""", _view.Recorder.Messages);
        Assert.Equal(300000, _view.MessagesOfType("BIG").Single().GetProperty("value").GetString()!.Length);
    }

    [ChromiumFact]
    public void EmitAndRespondToEventReachThePage()
    {
        // Two requests with different ids are left open, so that answering one can be told from
        // answering both. The listener is added before the test emits anything.
        _browser.Server.AddPage("/bridge/page.html", """
            <script>
              window.received = [];
              _HalvaneBridge.addEventListener('messageReceived', (m) => received.push(m));
              window.answer = _HalvaneBridge.sendMessage({type: 'HISTORY_EVENTS_REQUEST', responseId: 'r-7'});
              window.otherAnswer = _HalvaneBridge.sendMessage({type: 'KEY_COMMANDS_REQUEST', responseId: 'r-8'});
            </script>
            """);
        _view.Load(_browser.Server.Url("/bridge/page.html"));

        // The texts IWebView.SendMessage and RespondToMessage build: the JSON goes in as an object literal.
        _view.View.ExecuteJavaScript("""_HalvaneBridge.emit('messageReceived', {"type":"INPUT_DEVICES_CHANGED","value":{"activePointer":"GAZE_POINTER"}})""");
        _view.View.ExecuteJavaScript("""_HalvaneBridge.respondToEvent({"responseId":"r-7","value":[1,2]})""");

        _view.WaitForPage("received.length === 1");
        // Evaluate returns JSON text, so a string keeps its quotes.
        Assert.Equal("\"GAZE_POINTER\"", _view.Evaluate("received[0].value.activePointer"));
        // sendMessage returned a promise that settles with the whole response object, and its
        // value is read here.
        Assert.Equal("[1,2]", _view.Evaluate("answer.then(a => a.value)"));
        // An answer settles only the request with its responseId.
        Assert.Equal("\"pending\"", _view.Evaluate("Promise.race([otherAnswer.then(() => 'settled'), new Promise(r => setTimeout(() => r('pending'), 50))])"));
    }

    [ChromiumFact]
    public void NavigateToUrlGoesBackWithinThePageWithoutReloading()
    {
        _browser.Server.AddPage("/spa/index.html", """
            <title>App</title>
            <script>
              window.marker = 'kept';
              window.pops = 0;
              addEventListener('popstate', () => pops++);
            </script>
            """);
        var first = _browser.Server.Url("/spa/index.html");
        _view.Load(first);
        // The history now has three entries, index.html, two and three, with three as the current
        // one.
        _view.Evaluate("history.pushState({}, '', '/spa/two'); history.pushState({}, '', '/spa/three')");
        // The third report is that of the load itself.
        _view.WaitUntil(() => _view.MessagesOfType("URL_CHANGED").Count() == 3, "both pushes were reported");

        // The text IWebView.NavigateToUrl builds, with an apostrophe in the title escaped for the quoted string.
        var action = $$"""{"Url":"{{_browser.Server.Url("/spa/two")}}","Title":"Bob\'s page","Type":"PUSH_STATE"}""";
        // The target is the entry just behind the current one, so the agent can step back to it
        // instead of opening it.
        _view.View.ExecuteJavaScript($"_HalvaneBrowserAgent.navigateToUrl(JSON.parse('{action}'));");

        _view.WaitForPage("location.pathname === '/spa/two'");
        // A reload would have made a new window object without a fresh history walk; the marker
        // and the pops count live in the old one.
        Assert.Equal("\"kept\"", _view.Evaluate("window.marker"));
        // pushState fires no popstate, so the one counted is the step back.
        Assert.Equal("1", _view.Evaluate("pops"));
        // The page's own history moved back: forward leads to the third entry again.
        Assert.Equal("true", _view.Evaluate("navigation.canGoForward"));
        Assert.Equal(1, _view.Count("HandleLoadStarted"));
    }
}
