namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;

/// <summary>After a renderer crash nothing waits for the dead page: commands answer at once and the next load is served.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class CrashedRendererTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public CrashedRendererTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void FindAndZoomOnACrashedPageDoNotHoldUpTheNextLoad()
    {
        _browser.Server.AddPage("/crash/page.html", "<title>Fragile</title><p>text to find</p>");
        Assert.True(_view.Load(_browser.Server.Url("/crash/page.html")));

        _ = _view.Desktop.Session!.SendAsync("Page.crash").ContinueWith(_ => { }, TaskScheduler.Default);
        _view.WaitUntil(() => _view.Count("HandlePageCrashed") == 1, "the crash was reported");
        _view.View.FindNext("text");
        _view.View.ZoomIn();
        _view.View.ExecuteJavaScript("document.title = 'never'");

        // Well within the 60 s a command waits for its answer.
        Assert.True(_view.Load(_browser.Server.Url("/crash/page.html")));
        Assert.Equal("0,0", _view.Recorder.Arguments("HandleFindFinished").Single());
        Assert.Equal("\"Fragile\"", _view.Evaluate("document.title"));
    }
}
