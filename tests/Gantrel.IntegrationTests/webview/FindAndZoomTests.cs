/*
 * Checks searching in a page, zooming and resizing through the view's public methods, against a
 * real Chromium page. Each test adds its page to the fixture's server, loads it in its own harness
 * and calls the view. Results are read either from the HandleFindFinished calls in the recorder or
 * from the page through script. The work is asynchronous, so a test waits for an answer or a page
 * condition before it compares values.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class FindAndZoomTests : IDisposable
{
    /// <summary>
    /// Holds five visible matches for "apple": two in the first paragraph, one split by the bold
    /// tag, one before "cider" and one at the end. The hidden paragraph would make six. The 3000px
    /// block pushes the last match out of a 600px high view, so reaching it needs scrolling.
    /// </summary>
    private const string FRUIT = """
        <title>Fruit</title>
        <p>Apple pie, apple tart</p>
        <p>app<b>le</b> juice and
           apple   cider</p>
        <p style="display:none">apple hidden</p>
        <div style="height:3000px"></div>
        <p id="far">the last apple</p>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public FindAndZoomTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Makes one search and returns its answer as "count,index", the index starting at 0. The count
    /// is taken before the step, so an answer left from an earlier search can't end the wait.
    /// </summary>
    private string FindStep(Action<string> step, string text)
    {
        var before = _view.Count("HandleFindFinished");
        step(text);
        _view.WaitUntil(() => _view.Count("HandleFindFinished") > before, $"the search for {text} answered");
        return _view.Recorder.Arguments("HandleFindFinished").Last();
    }

    [ChromiumFact]
    public void FindCountsVisibleMatchesAndWrapsAroundBothWays()
    {
        _browser.Server.AddPage("/find/fruit.html", FRUIT);
        _view.Load(_browser.Server.Url("/find/fruit.html"));

        // Case is ignored, a match may span elements, white space matches any run of it, hidden text is left out.
        var steps = new[]
        {
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindNext, "apple"),
            FindStep(_view.View.FindPrevious, "apple"),
            FindStep(_view.View.FindNext, "apple cider"),
            FindStep(_view.View.FindPrevious, "pie"),
            FindStep(_view.View.FindNext, "kiwi"),
        };

        // Six steps forward visit 0 to 4 and wrap to 0; one step back wraps to 4. A new text
        // starts over at its first match, "apple cider" matches across the line break and its
        // extra spaces, and a text without matches answers "0,0".
        Assert.Equal(new[] { "5,0", "5,1", "5,2", "5,3", "5,4", "5,0", "5,4", "1,0", "1,0", "0,0" }, steps);
    }

    [ChromiumFact]
    public void SearchesTypedInQuickSuccessionAnswerOnlyForTheNewest()
    {
        _browser.Server.AddPage("/find/fruit.html", FRUIT);
        _view.Load(_browser.Server.Url("/find/fruit.html"));
        var before = _view.Count("HandleFindFinished");

        // The application keeps one callback, that of its newest request: an older answer must not take it.
        _view.View.FindNext("p");
        _view.View.FindNext("pi");
        _view.View.FindNext("pie");
        _view.WaitUntil(() => _view.Count("HandleFindFinished") > before, "the searches answered");
        // Every request has been carried out and whatever it posted delivered.
        _view.Desktop.Idle().Wait(TimeSpan.FromSeconds(10));
        // Stepping frames for a further 100 ms or so gives a surplus answer the chance to reach
        // the recorder; without this the test could pass before a second one arrived.
        for (var i = 0; i < 10; i++)
        {
            Thread.Sleep(10);
            _view.Engine.Step();
        }

        // Skipping the earlier calls leaves the answers of this burst: three requests, a single
        // "1,0".
        Assert.Equal(new[] { "1,0" }, _view.Recorder.Arguments("HandleFindFinished").Skip(before));
    }

    [ChromiumFact]
    public void TheCurrentMatchIsHighlightedAndScrolledIntoViewAndClearingRemovesTheHighlights()
    {
        _browser.Server.AddPage("/find/fruit.html", FRUIT);
        _view.Load(_browser.Server.Url("/find/fruit.html"));

        // A first search backwards starts at the last match, which is the one below the tall
        // block.
        FindStep(_view.View.FindPrevious, "apple");

        var visible = "(() => { const r = document.getElementById('far').getBoundingClientRect(); return r.top >= 0 && r.bottom <= innerHeight; })()";
        Assert.Equal("true", _view.Evaluate(visible));
        // The page keeps two highlight sets: one with all five matches and one with just the
        // current match.
        Assert.Equal("[5,1]", _view.Evaluate("[CSS.highlights.get('gantrel-find').size, CSS.highlights.get('gantrel-find-current').size]"));
        // Evaluate without a type argument returns JSON text, so a string result carries its own
        // quotes.
        Assert.Equal("\"the last apple\"", _view.Evaluate("[...CSS.highlights.get('gantrel-find-current')][0].commonAncestorContainer.textContent"));

        _view.View.ClearFindMatches();
        _view.WaitForPage("CSS.highlights.size === 0", "the highlights are gone");
    }

    [ChromiumFact]
    public void ZoomReLaysOutThePageAndLastsAcrossNavigation()
    {
        // A paragraph as wide as the view: zooming in makes its text need more lines.
        const string PAGE = "<style>body{margin:0} p{font:20px monospace}</style><p id='text'>" +
            "zoom makes this text wrap onto more lines zoom makes this text wrap onto more lines zoom makes this text wrap " +
            "onto more lines</p><div id='box' style='width:100px;height:10px'></div>";
        _browser.Server.AddPage("/zoom/one.html", PAGE);
        _browser.Server.AddPage("/zoom/two.html", PAGE);
        _view.Load(_browser.Server.Url("/zoom/one.html"));
        var height = "document.getElementById('text').offsetHeight";
        // The height at normal zoom is measured rather than fixed, since line breaks depend on the
        // fonts of the machine.
        var plainHeight = _view.Evaluate<int>(height);

        _view.View.ZoomIn();
        _view.View.ZoomIn();
        _view.WaitForPage($"{height} > {plainHeight}", "the zoomed text takes more lines");
        var box = "Math.round(document.getElementById('box').getBoundingClientRect().width)";
        // Two steps in make 125%, so the 100px box measures 125. Rounding absorbs fractions of a
        // pixel.
        Assert.Equal("125", _view.Evaluate(box));

        _view.Load(_browser.Server.Url("/zoom/two.html"));
        // The second page has the same content, so an unchanged 125 shows that the zoom was
        // carried over to the new document.
        Assert.Equal("125", _view.Evaluate(box));

        _view.View.ZoomOut();
        _view.View.ZoomOut();
        _view.View.ZoomOut();
        // Two of the three steps undo the zooming in and the third goes to 90%, so the 100px box
        // measures 90.
        _view.WaitForPage($"{box} === 90", "the page is zoomed out one step below normal");
    }

    [ChromiumFact]
    public void ResizingTheViewResizesThePage()
    {
        _browser.Server.AddPage("/resize.html", "<p>size</p>");
        _view.Load(_browser.Server.Url("/resize.html"));
        // Pins the harness's starting size, so the wait below can't be met by a page that already
        // had the new size.
        Assert.Equal("[800,600]", _view.Evaluate("[innerWidth, innerHeight]"));

        _view.View.Resize(770, 181);

        _view.WaitForPage("innerWidth === 770 && innerHeight === 181", "the page has the new size");
    }
}
