/*
 * Checks how a page's blocking dialogs are shown in the overlay, answered, and returned to the
 * script that asked. Ask loads PAGE, stores the questions in window.asks and clicks; the page then
 * runs them one after another, pushing each return value to results and 'done' at the end. A test
 * therefore waits for the prompt, answers it by key or pointer, waits for 'done' and only then
 * compares Results. The constructor only serves the page, so tests that need another order of
 * steps load it themselves.
 */
namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A page's alert, confirm, prompt and leave-page questions wait for the user, who answers them over the page.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class JavaScriptDialogTests : IDisposable
{
    // A click anywhere runs the page's dialogs; what they returned is kept in window.results.
    private const string PAGE = """
        <title>Dialogs</title><style>body{margin:0} #go{position:fixed;inset:0}</style>
        <button id="go">go</button>
        <script>
        window.results = [];
        window.marker = Math.random();
        go.onclick = () => setTimeout(() => { for (const ask of window.asks) results.push(ask()); results.push('done'); });
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public JavaScriptDialogTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 600, height: 500);
        _browser.Server.AddPage("/dialogs/page.html", PAGE);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Takes JavaScript arrow functions separated by commas. They must be stored before the click,
    /// since the click's handler reads window.asks, and after the load, since a load makes a new
    /// window. The button fills the view, so its centre hits it. The page asks from a timer, so
    /// callers have to wait for the prompt themselves.
    /// </summary>
    private void Ask(string asks)
    {
        Assert.True(_view.Load(_browser.Server.Url("/dialogs/page.html")));
        _view.Evaluate($"window.asks = [{asks}]");
        _view.View.Click(300, 250);
    }

    /// <summary>
    /// Gives the array as JSON, in which the undefined that alert returns becomes null, the same as
    /// a cancelled prompt. An open dialog blocks the page's script, so read this after the dialog
    /// has been answered.
    /// </summary>
    private string Results() => _view.Evaluate("results");

    [ChromiumTheory]
    [InlineData("() => alert('Hello <b>there</b>')", new[] { "Enter" }, "[null,\"done\"]", "says\nHello <b>there</b>\nOK")]
    [InlineData("() => confirm('Sure?')", new[] { "Enter" }, "[true,\"done\"]", "says\nSure?\nCancel\nOK")]
    [InlineData("() => confirm('Sure?')", new[] { "Escape" }, "[false,\"done\"]", "Sure?")]
    [InlineData("() => prompt('Name?', 'x')", new[] { "cmd+a", "Ada ", "L", "Enter" }, "[\"Ada L\",\"done\"]", "Name?")]
    [InlineData("() => prompt('Name?', 'x')", new[] { "Escape" }, "[null,\"done\"]", "Name?")]
    [InlineData("() => prompt('Name?', 'kept')", new[] { "Enter" }, "[\"kept\",\"done\"]", "Name?")]
    public void TheDialogShowsThePagesOriginAndTextAndThePageWaitsForTheKeys(string ask, string[] keys, string results, string shown)
    {
        Ask(ask);

        _view.WaitForPrompt("dialog");
        var text = _view.OverlayText();
        // The origin must come first, so that the page's own text cannot stand in its place.
        Assert.StartsWith($"http://127.0.0.1:{_browser.Server.Port} says", text, StringComparison.Ordinal);
        Assert.Contains(shown, text, StringComparison.Ordinal);
        // Page text is text: the markup is shown, not made bold.
        Assert.Equal("0", _view.ReadOverlay("document.querySelectorAll('#panel b').length"));
        // In the case with cmd+a the default 'x' is selected and typed over, which leaves "Ada L"
        // and not "xAda L".
        _view.Presses(keys);

        _view.WaitForNoPrompt();
        _view.WaitForPage("results.includes('done')");
        Assert.Equal(results, Results());
    }

    [ChromiumFact]
    public void TheApplicationHearsThatAPromptTakesTheKeysAndThatItsFieldTakesText()
    {
        Ask("() => prompt('Name?')");
        _view.WaitForPrompt("dialog");
        // Two separate messages are awaited, in either order; only the latest value of each type
        // counts.
        _view.WaitUntil(() => LastValue("BROWSER_PROMPT_CHANGED") == "SHOWN" && LastValue("ACTIVE_ELEMENT_TYPE_CHANGED") == "TEXT_INPUT",
            "the application heard of the prompt and its text field");

        // Dictated words arrive as text and go into the prompt's field.
        _view.View.HandleKeyboardInput("said in words");
        _view.Presses("Enter");

        _view.WaitForPage("results.includes('done')");
        Assert.Equal("[\"said in words\",\"done\"]", Results());
        _view.WaitUntil(() => LastValue("BROWSER_PROMPT_CHANGED") == "" && LastValue("ACTIVE_ELEMENT_TYPE_CHANGED") == "", "the application heard that the prompt went");
    }

    /// <summary>
    /// Null means that no such message has come yet, which differs from the empty string sent when
    /// the prompt or the field goes away.
    /// </summary>
    private string? LastValue(string type) => _view.MessagesOfType(type).Select(m => m.GetProperty("value").GetString()).LastOrDefault();

    [ChromiumTheory]
    [InlineData("OK", "[true,\"done\"]")]
    [InlineData("Cancel", "[false,\"done\"]")]
    public void TheDialogsButtonsAnswerByPointer(string button, string results)
    {
        Ask("() => confirm('Sure?')");
        _view.WaitForPrompt("dialog");

        _view.ClickOverlay("button", button);

        _view.WaitForPage("results.includes('done')");
        Assert.Equal(results, Results());
    }

    [ChromiumFact]
    public void WhileOneTabWaitsForItsDialogAnotherTabWorks()
    {
        Ask("() => confirm('Sure?')");
        _view.WaitForPrompt("dialog");
        // Sharing the engine is the point here: a dialog that blocked more than its own tab would
        // stall the load and the typing below.
        using var other = new WebViewHarness(_browser.Factory, engine: _view.Engine);
        _browser.Server.AddPage("/dialogs/other.html", "<title>Other</title><input id=f>");

        Assert.True(other.Load(_browser.Server.Url("/dialogs/other.html")));
        other.View.Click(20, 15);
        other.View.HandleKeyboardInput("typed");
        other.WaitForPage("f.value === 'typed'");

        // The work in the other tab must neither answer nor close the first tab's dialog.
        Assert.True(_view.Desktop.Prompts.IsOpen);
        _view.View.HandleKeyboardInput("Enter");
        _view.WaitForPage("results.includes('done')");
        Assert.Equal("[true,\"done\"]", Results());
    }

    [ChromiumFact]
    public void AfterTheThirdDialogInARowTheUserMayStopThePagesDialogs()
    {
        Ask(string.Join(",", Enumerable.Range(1, 6).Select(i => $"() => confirm('Question {i}')")));
        for (var i = 1; i <= JavaScriptDialogs.DIALOGS_BEFORE_STOP_OFFER; i++)
        {
            // Waiting for the numbered text, not just for a prompt, keeps Enter from being sent
            // while the previous question is still up or none is.
            _view.WaitUntil(() => _view.Desktop.Prompts.Shown?.Kind == "dialog" && _view.OverlayText().Contains($"Question {i}", StringComparison.Ordinal), $"question {i} is shown");
            Assert.DoesNotContain("Stop this page", _view.OverlayText(), StringComparison.Ordinal);
            _view.Presses("Enter");
        }

        _view.WaitUntil(() => _view.Desktop.Prompts.Shown != null && _view.OverlayText().Contains("Question 4", StringComparison.Ordinal), "question 4 is shown");
        Assert.Contains("Stop this page's dialogs", _view.OverlayText(), StringComparison.Ordinal);
        // The tick alone answers nothing; it goes along with the button pressed next.
        _view.ClickOverlay("label.check");
        _view.ClickOverlay("button", "Cancel");

        // The rest are answered at once, as nobody's answer: questions declined.
        _view.WaitForPage("results.includes('done')");
        // Enter gave the three true values and Cancel the first false; questions 5 and 6 were
        // never shown and count as declined. The list and the text "Question 4" both assume that
        // DIALOGS_BEFORE_STOP_OFFER is 3.
        Assert.Equal("[true,true,true,false,false,false,\"done\"]", Results());
        Assert.False(_view.Desktop.Prompts.IsOpen);
    }

    [ChromiumFact]
    public void ADialogOfATabThatIsNotShownWaitsAndIsDrawnWhenTheTabShows()
    {
        Assert.True(_view.Load(_browser.Server.Url("/dialogs/page.html")));
        // The 300 ms timer lets Evaluate return and the view be hidden before the dialog opens.
        // The button is removed so that the green body shows in the corner that is sampled.
        _view.Evaluate("document.body.style.background = 'rgb(0, 200, 0)'; go.remove(); setTimeout(() => { results.push(confirm('Later?')); results.push('done'); }, 300)");
        _view.View.DisableViewUpdates();
        _view.WaitUntil(() => _view.Desktop.Prompts.Shown?.Kind == "dialog", "the dialog is waiting");
        // Taken while the tab is hidden, so that a higher count later proves a newly published
        // frame and not an old one read again.
        var published = _view.Engine.Textures.PublishedCount(_view.Texture);

        _view.View.EnableViewUpdates();

        // The page shows darkened around the dialog's panel.
        _view.WaitUntil(() => Corner() is var (r, g, b) && g is > 40 and < 160 && r < 40 && b < 40, "the page shows dimmed behind the dialog");
        Assert.True(_view.Engine.Textures.PublishedCount(_view.Texture) > published);
        _view.View.HandleKeyboardInput("Enter");
        _view.WaitForPage("results.includes('done')");
        Assert.Equal("[true,\"done\"]", Results());
        // The page's green is 200: above 180 means undimmed, while the dimmed check before
        // accepted only 41 to 159.
        _view.WaitUntil(() => Corner() is var (_, g, _) && g > 180, "the page shows undimmed again");
    }

    /// <summary>
    /// Reads the first three bytes of the current frame, its first pixel, which the dialog's panel
    /// does not cover. With no frame yet it gives black, which fails both green checks, so the
    /// waits go on.
    /// </summary>
    private (int, int, int) Corner()
    {
        var frame = _view.Engine.Textures.Current(_view.Texture);
        return frame == null ? (0, 0, 0) : (frame.Pixels[0], frame.Pixels[1], frame.Pixels[2]);
    }

    [ChromiumFact]
    public void ALeavePageQuestionKeepsThePageOrLetsTheLinkGo()
    {
        _browser.Server.AddPage("/dialogs/next.html", "<title>Next</title>");
        _browser.Server.AddPage("/dialogs/leave.html", """
            <title>Leave</title><style>body{margin:0} a{position:fixed;inset:0;display:block}</style>
            <a href="/dialogs/next.html">next</a>
            <script>addEventListener('pointerdown', () => addEventListener('beforeunload', (e) => e.preventDefault()), { once: true });</script>
            """);
        // The page adds its beforeunload handler at the first pointerdown, because Chromium asks
        // the question only after the user has interacted with the page.
        Assert.True(_view.Load(_browser.Server.Url("/dialogs/leave.html")));

        _view.View.Click(200, 200);
        _view.WaitForPrompt("dialog");
        Assert.Contains("Leave this page?", _view.OverlayText(), StringComparison.Ordinal);
        _view.View.HandleKeyboardInput("Escape");
        _view.WaitForNoPrompt();
        Assert.Equal("\"Leave\"", _view.Evaluate("document.title"));

        // The handler is still in place after the refusal, so the same link asks again; this time
        // Enter lets it go.
        _view.View.Click(200, 200);
        _view.WaitForPrompt("dialog");
        _view.View.HandleKeyboardInput("Enter");
        _view.WaitUntil(() => _view.Desktop.PageUrl?.EndsWith("/dialogs/next.html", StringComparison.Ordinal) == true, "the link was followed");
    }

    [ChromiumTheory]
    [InlineData("reload")]
    [InlineData("load")]
    public void LeavingThePageAnswersItsOpenDialogAsNobody(string how)
    {
        Ask("() => confirm('Sure?')");
        _view.WaitForPrompt("dialog");
        // Counted before leaving, so that the page's first load is not mistaken for the new one.
        var loads = _view.Count("HandleLoadFinished");

        if (how == "reload")
        {
            _view.View.Reload();
        }
        else
        {
            _view.View.LoadUrl(_browser.Server.Url("/dialogs/page.html?again"));
        }

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > loads, "the page loaded again");
        Assert.False(_view.Desktop.Prompts.IsOpen);
        // This is the new document's array: empty, because nothing has been clicked there.
        Assert.Equal("[]", Results());
    }

    [ChromiumFact]
    public void ADialogLeftOpenForLongIsNoHungPage()
    {
        Assert.True(_view.Load(_browser.Server.Url("/dialogs/page.html")));
        // The comma expression stores the question and returns the marker, a random number made at
        // each load. Ask would click before the marker could be read.
        var marker = _view.Evaluate("window.asks = [() => confirm('Take your time')], marker");
        _view.View.Click(300, 250);
        _view.WaitForPrompt("dialog");
        // A command of the view that has to wait for the page while the dialog is open.
        _view.View.FindNext("go");

        // Outlasts both watchdog limits with two seconds to spare, so a page wrongly taken for
        // hung would have been dealt with by now.
        Thread.Sleep(PageWatchdog.CommandTimeout + PageWatchdog.ProbeTimeout + TimeSpan.FromSeconds(2));

        Assert.True(_view.Desktop.Prompts.IsOpen);
        _view.View.HandleKeyboardInput("Enter");
        _view.WaitForPage("results.includes('done')");
        // The same marker means the same document: the page was not reloaded while it waited.
        Assert.Equal(marker, _view.Evaluate("marker"));
        Assert.Equal(0, _view.Count("HandleLoadFailed"));
    }
}
