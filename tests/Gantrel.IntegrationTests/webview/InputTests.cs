/*
 * Sends clicks, pointer moves and keyboard strings to the view and checks what the page, the
 * server or the recorder saw of them. Each test loads a small page with absolutely positioned
 * elements, so that fixed pixel coordinates hit known targets, and clicks a field first when it
 * needs the focus. Input takes effect asynchronously, so the tests wait for a condition in the
 * page or a recorded report before comparing. ActiveElementTypes collects the focus reports in the
 * order they were posted.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>Clicks, pointer moves and keyboard input land in the page as a user's would.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class InputTests : IDisposable
{
    /// <summary>
    /// The tests rely on this layout: (100,40) lies in the first field, (60,215) on the link and
    /// (500,250) in the plain area. The script notes each key pressed, for keys that leave no other
    /// trace.
    /// </summary>
    private const string FIELDS = """
        <style>body{margin:0} #first,#second{position:absolute;left:20px;width:300px;height:40px;font:20px monospace}
        #first{top:20px} #second{top:100px} #link{position:absolute;left:20px;top:200px;font:30px sans-serif}
        #plain{position:absolute;left:400px;top:200px;width:200px;height:100px}</style>
        <input id="first"><input id="second"><a id="link" href="#somewhere">a link</a><div id="plain"></div>
        <script>window.keys = []; addEventListener('keydown', (e) => keys.push(e.key));</script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public InputTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void AClickLandsOnTheElementAtThatPixel()
    {
        _browser.Server.AddPage("/input/targets.html", """
            <style>body{margin:0} div{position:absolute;width:100px;height:100px}</style>
            <div id="a" style="left:0;top:0"></div><div id="b" style="left:500px;top:300px"></div>
            <script>window.clicks = []; addEventListener('click', (e) => clicks.push(e.target.id + '@' + e.clientX + ',' + e.clientY));</script>
            """);
        _view.Load(_browser.Server.Url("/input/targets.html"));

        // Box b covers x 500 to 600 and y 300 to 400, so this hits its centre. The second click
        // has a fractional x, which the page reports as 50.
        _view.View.Click(550, 350);
        _view.View.Click(50.4f, 20);

        _view.WaitForPage("clicks.length === 2");
        // The order matters too: the clicks must arrive as they were sent.
        Assert.Equal("""["b@550,350","a@50,20"]""", _view.Evaluate("clicks"));
    }

    [ChromiumFact]
    public void TypedTextAndEnterSubmitAForm()
    {
        _browser.Server.AddPage("/input/form.html", """
            <form action="/input/submitted.html"><input name="q" style="position:absolute;left:0;top:0;width:400px;height:50px"></form>
            """);
        _browser.Server.AddPage("/input/submitted.html", "<title>Thanks</title>");
        _view.Load(_browser.Server.Url("/input/form.html"));
        // Puts the focus in the text field, which fills the area from (0,0) to (400,50); typed
        // keys go to the focused element.
        _view.View.Click(100, 25);

        // Covers a plain letter, an accented one, a character outside the basic plane, a space and
        // a named key. The form has no button, so Enter in its one field is what submits it.
        foreach (var input in new[] { "h", "é", "👍", " ", "x", "Enter" })
        {
            _view.View.HandleKeyboardInput(input);
        }

        _view.WaitUntil(() => _browser.Server.Requests.Any(r => r.StartsWith("/input/submitted.html", StringComparison.Ordinal)), "the form was submitted");
        // The query is the typed text in UTF-8 form encoding: é is C3 A9, the thumb is F0 9F 91 8D
        // and the space becomes a plus sign.
        Assert.Contains("/input/submitted.html?q=h%C3%A9%F0%9F%91%8D+x", _browser.Server.Requests);
    }

    /// <summary>
    /// The bar separates the inputs, and "abc" is handed over as one string. Two left arrows from
    /// the end put X before the b, giving "aXbc". After select all and cut, two pastes give
    /// "abcabc"; after copy, the right arrow drops the selection so the paste is added at the end
    /// instead of replacing it. Enter adds nothing to a single-line field.
    /// </summary>
    [ChromiumTheory]
    [InlineData("abc|Backspace", "ab")]
    [InlineData("abc|ArrowLeft|ArrowLeft|X", "aXbc")]
    [InlineData("abc|cmd+a|Z", "Z")]
    [InlineData("abc|cmd+a|cmd+x|cmd+v|cmd+v", "abcabc")]
    [InlineData("abc|cmd+a|cmd+c|ArrowRight|cmd+v", "abcabc")]
    [InlineData("a|Enter|b", "ab")]
    public void ChordsEditTheFocusedField(string inputs, string expected)
    {
        _browser.Server.AddPage("/input/fields.html", FIELDS);
        _view.Load(_browser.Server.Url("/input/fields.html"));
        _view.View.Click(100, 40);

        foreach (var input in inputs.Split('|'))
        {
            _view.View.HandleKeyboardInput(input);
        }

        // Serializing the expected text turns it into a quoted script literal.
        _view.WaitForPage($"document.getElementById('first').value === {System.Text.Json.JsonSerializer.Serialize(expected)}",
            $"the field reads {expected}");
    }

    [ChromiumFact]
    public void TabAndShiftTabMoveTheFocusAndEscapeReachesThePage()
    {
        _browser.Server.AddPage("/input/fields.html", FIELDS);
        _view.Load(_browser.Server.Url("/input/fields.html"));
        _view.View.Click(100, 40);

        _view.View.HandleKeyboardInput("Tab");
        // Each focus change is awaited before the next key, so a key that did nothing is caught at
        // its own step.
        _view.WaitForPage("document.activeElement.id === 'second'");
        _view.View.HandleKeyboardInput("shift+Tab");
        _view.WaitForPage("document.activeElement.id === 'first'");
        _view.View.HandleKeyboardInput("Escape");
        // Escape changes nothing visible in this page, so the recorded key is the evidence.
        _view.WaitForPage("keys.includes('Escape')");
    }

    [ChromiumFact]
    public void CmdArrowDownAndUpGoToTheBottomAndTopOfThePage()
    {
        _browser.Server.AddPage("/input/long.html", "<div style='height:5000px'>top</div><p>bottom</p>");
        _view.Load(_browser.Server.Url("/input/long.html"));

        _view.View.HandleKeyboardInput("cmd+ArrowDown");
        // Scroll offsets can be fractional; rounding up keeps a page resting a fraction short of
        // its end from failing.
        _view.WaitForPage("Math.ceil(scrollY + innerHeight) >= document.documentElement.scrollHeight", "the page is at its bottom");
        _view.View.HandleKeyboardInput("ArrowUp");
        _view.View.HandleKeyboardInput("cmd+ArrowUp");
        _view.WaitForPage("scrollY === 0", "the page is at its top");
    }

    [ChromiumFact]
    public void ThePointerShapeAndTheFocusedFieldAreReportedWhenTheyChange()
    {
        _browser.Server.AddPage("/input/fields.html", FIELDS);
        _view.Load(_browser.Server.Url("/input/fields.html"));

        // The moves run link, plain area, link, outside. Each wait ends before the next move, so
        // no shape is skipped on the way.
        _view.View.MoveMouse(60, 215);
        _view.WaitUntil(() => _view.Recorder.Arguments("HandleCursorTypeChange").Contains("pointer"), "the link shows a pointing hand");
        _view.View.MoveMouse(500, 250);
        _view.WaitUntil(() => _view.Recorder.Arguments("HandleCursorTypeChange").LastOrDefault() == "default", "the plain area shows the default cursor");
        _view.View.MoveMouse(62, 215);
        // "pointer" is already in the list from the first move, so the number of reports is
        // compared instead.
        _view.WaitUntil(() => _view.Recorder.Arguments("HandleCursorTypeChange").Count() == 3, "the link shows a pointing hand again");
        _view.View.MoveMouse(-800, -600);
        _view.WaitUntil(() => _view.Recorder.Arguments("HandleCursorTypeChange").Count() == 4, "leaving the page resets the cursor");

        _view.View.Click(100, 40);
        _view.WaitUntil(() => ActiveElementTypes().LastOrDefault() == "TEXT_INPUT", "the field's focus was reported");
        _view.View.Blur();
        // An empty string stands for no active field.
        _view.WaitUntil(() => ActiveElementTypes().LastOrDefault() == "", "the blur was reported");
        _view.WaitForPage("document.activeElement === document.body");

        // The click moved the pointer over the field, which shows a text cursor (the system takes it as the default one).
        Assert.Equal(new[] { "pointer", "default", "pointer", "default", "text" }, _view.Recorder.Arguments("HandleCursorTypeChange"));
        // Comparing the whole list shows that the focus was reported once on entering and once on
        // leaving, and not repeated in between.
        Assert.Equal(new[] { "TEXT_INPUT", "" }, ActiveElementTypes());
    }

    private List<string> ActiveElementTypes() =>
        _view.MessagesOfType("ACTIVE_ELEMENT_TYPE_CHANGED").Select(m => m.GetProperty("value").GetString()!).ToList();
}
