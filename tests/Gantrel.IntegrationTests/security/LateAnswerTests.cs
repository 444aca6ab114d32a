namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;

/// <summary>
/// What the application sends to a page (answers, messages) reaches only the document it was meant for:
/// never the next page loaded into the view, never a frame inside it.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class LateAnswerTests : IDisposable
{
    // The texts IWebView.SendMessage and RespondToMessage run in the page.
    private const string ANSWER = """_HalvaneBridge.respondToEvent({"responseId":"r-1","value":["private history"]})""";
    private const string MESSAGE = """_HalvaneBridge.emit('messageReceived', {"type":"HISTORY_CHANGED","value":"private"})""";

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public LateAnswerTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
        browser.Server.AddPage("/late/private.html", """
            <title>Private</title>
            <script>_HalvaneBridge.sendMessage({type: 'HISTORY_EVENTS_REQUEST', responseId: 'r-1'});</script>
            """);
        // A web page that reports whatever reaches its listeners.
        browser.Server.AddPage("/late/web.html", """
            <title>Web</title>
            <script>
              window.leaks = [];
              const leak = (m) => { leaks.push(m); _HalvaneBridge.sendMessage({type: 'LEAKED', value: JSON.stringify(m)}); };
              _HalvaneBridge.addEventListener('messageReceived', leak);
              _HalvaneBridge.addEventListener('responseReceived', leak);
              window.ownAnswer = _HalvaneBridge.sendMessage({type: 'OWN_REQUEST', responseId: 'r-own'});
            </script>
            """);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>Another site than the server's own address, so that the next page runs in another renderer.</summary>
    private string OtherSite(string path) => $"http://localhost:{_browser.Server.Port}{path}";

    [ChromiumFact]
    public void AnswersAndMessagesSentAfterTheNextPageCommittedAreDropped()
    {
        Assert.True(_view.Load(_browser.Server.Url("/late/private.html")));

        _view.View.LoadUrl(OtherSite("/late/web.html"));
        // The browser has the web page now; the application, whose frame has not run yet, still believes
        // in the private page and answers it.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (_view.Desktop.PageUrl?.Contains("/late/web.html", StringComparison.Ordinal) != true && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }
        _view.View.ExecuteJavaScript(ANSWER);
        _view.View.ExecuteJavaScript(MESSAGE);

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") == 2, "the web page finished loading");
        _view.WaitForPage("document.readyState === 'complete'");
        Thread.Sleep(300);
        _view.Engine.Step();
        Assert.Equal("[]", _view.Evaluate("leaks"));
        Assert.Empty(_view.MessagesOfType("LEAKED"));
    }

    [ChromiumFact]
    public void AnAnswerWithAnotherDocumentsIdReachesNoListenerButItsOwnArrives()
    {
        Assert.True(_view.Load(OtherSite("/late/web.html")));

        _view.View.ExecuteJavaScript(ANSWER);
        _view.View.ExecuteJavaScript("""_HalvaneBridge.respondToEvent({"responseId":"r-own","value":"yours"})""");

        Assert.Equal("\"yours\"", _view.Evaluate("ownAnswer.then(a => a.value)"));
        Assert.Equal("""[{"responseId":"r-own","value":"yours"}]""", _view.Evaluate("leaks"));
    }

    [ChromiumFact]
    public void FramesInsideAPageCannotSpeakForIt()
    {
        _browser.Server.AddPage("/late/frame.html", """
            <script>_HalvaneBridge.sendMessage({type: 'FROM_FRAME', value: 'same-origin frame'});</script>
            """);
        _browser.Server.AddPage("/late/framed.html", """
            <title>Framed</title>
            <iframe srcdoc="<script>_HalvaneBridge.sendMessage({type: 'FROM_FRAME', value: 'srcdoc'});</script>"></iframe>
            <iframe src="/late/frame.html"></iframe>
            <script>
              window.addEventListener('load', () => _HalvaneBridge.sendMessage({type: 'FROM_MAIN'}));
            </script>
            """);

        Assert.True(_view.Load(_browser.Server.Url("/late/framed.html")));

        _view.WaitUntil(() => _view.MessagesOfType("FROM_MAIN").Any(), "the page's own message arrived");
        // The frames did post: their bridge exists, only the application does not listen to them.
        Assert.Equal("2", _view.Evaluate("[...document.querySelectorAll('iframe')].filter(f => f.contentWindow._HalvaneBridge).length"));
        Assert.Empty(_view.MessagesOfType("FROM_FRAME"));
    }
}
