/*
 * Checks the order of load reports and that script dialogs don't block a page. Both tests add a
 * page to the fixture's server, load it in a harness of their own and then look at the recorded
 * handler calls or at values the page's script left behind.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class LoadTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public LoadTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void ALoadReportsStartedProgressAndFinishedInThatOrder()
    {
        _browser.Server.AddPage("/load.html", "<title>Loaded</title><img src='/a.png'><img src='/b.png'><p>hello</p>");

        Assert.True(_view.Load(_browser.Server.Url("/load.html")));

        var loadCalls = _view.Recorder.Calls.Where(c => c.Method.StartsWith("HandleLoad", StringComparison.Ordinal)).ToList();
        // First and last are pinned by position, so a progress report before the start or after
        // the finish fails the test.
        Assert.Equal("HandleLoadStarted", loadCalls[0].Method);
        Assert.Equal("HandleLoadFinished", loadCalls[^1].Method);
        // The recorder keeps arguments as text, so they are parsed with the invariant culture,
        // whatever the machine's decimal sign.
        var progress = loadCalls.Where(c => c.Method == "HandleLoadProgressUpdate").Select(c => double.Parse(c.Argument, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0.0, 1.0));
        // Equal to its own sorted copy means the progress never goes back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.DoesNotContain(loadCalls, c => c.Method == "HandleLoadFailed");
    }

    [ChromiumFact]
    public void DialogsDoNotStopThePage()
    {
        // Nobody can see a dialog of a headless page; left open, it would stop the page for good.
        _browser.Server.AddPage("/dialogs.html", """
            <script>
              alert('hello');
              window.answer = confirm('sure?');
              window.typed = prompt('name?', 'x');
            </script><p>after the dialogs</p>
            """);

        Assert.True(_view.Load(_browser.Server.Url("/dialogs.html")));
        // False and null are what a script gets when dialogs are dismissed; accepting them would
        // have given true and "x". That the values exist at all shows that the script ran past all
        // three.
        Assert.Equal("[false,null]", _view.Evaluate("[answer, typed]"));
    }
}
