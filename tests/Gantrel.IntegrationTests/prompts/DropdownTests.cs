/*
 * Drives real select elements in Chromium through a WebViewHarness and checks both sides: the
 * overlay that draws the option list, read with ReadOverlay, and the page itself, read with
 * Evaluate. The constructor serves FORM from the fixture's server and loads it before a test body
 * runs, so a test starts with an empty window.log. Tests send input at fixed coordinates or as
 * keys, then wait for the prompt or for a condition in the page before they assert. The expected
 * positions are worked out from the CSS, so layout and numbers have to change together.
 */
namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;

/// <summary>A dropdown opens its list over the page; what is picked reaches the page once, as its own input and change.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class DropdownTests : IDisposable
{
    /// <summary>
    /// The absolute positions decide where the tests click: fruit covers x 40 to 280 and y 40 to
    /// 84, and many, which overrides top and height inline, starts at y 200. The script reaches
    /// elements through their ids as globals. The log takes one entry per event with the value at
    /// that moment, so a wrong order or a duplicate shows.
    /// </summary>
    private const string FORM = """
        <title>Form</title><style>body{margin:0;font:20px sans-serif} select{position:absolute;left:40px;top:40px;width:240px;height:44px;font:20px sans-serif}
        #below{position:absolute;left:40px;top:100px;width:240px;height:60px}</style>
        <select id="fruit">
          <option>Apple</option><option>Banana</option>
          <optgroup label="Stone fruit"><option>Cherry</option><option disabled>Damson</option><option>Elderberry</option></optgroup>
          <option>Fig</option>
        </select>
        <button id="below" onclick="log.push('below clicked')">below</button>
        <select id="many" multiple style="top:200px;height:120px"><option>One</option><option>Two</option><option>Three</option></select>
        <script>
        window.log = [];
        for (const type of ['input', 'change']) fruit.addEventListener(type, () => log.push(type + ' ' + fruit.value));
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public DropdownTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 600, height: 500);
        _browser.Server.AddPage("/form/select.html", FORM);
        Assert.True(_view.Load(_browser.Server.Url("/form/select.html")));
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// The point (150, 60) lies inside the fruit field. Returning only once the select prompt is up
    /// lets callers read the overlay straight away.
    /// </summary>
    private void OpenByClick()
    {
        _view.View.Click(150, 60);
        _view.WaitForPrompt("select");
    }

    [ChromiumFact]
    public void AClickOpensTheListWithGroupsDisabledOptionsAndTheCurrentOneMarked()
    {
        // Setting selectedIndex from script fires no input or change event. Index 1 is Banana, so
        // the marked option checked below is not just the first one.
        _view.Evaluate("fruit.selectedIndex = 1");
        OpenByClick();

        Assert.Equal("Apple\nBanana\nStone fruit\nCherry\nDamson\nElderberry\nFig", _view.OverlayText());
        // ReadOverlay gives its result as JSON, hence the quotes inside the expected string.
        Assert.Equal("\"Banana\"", _view.ReadOverlay("document.querySelector('.option.selected').textContent"));
        Assert.Equal("\"Damson\"", _view.ReadOverlay("document.querySelector('.option.disabled').textContent"));
        // The list lies right under the field.
        Assert.Equal("[40,84]", _view.ReadOverlay("(() => { const r = panel.getBoundingClientRect(); return [r.left, r.top]; })()"));
    }

    [ChromiumFact]
    public void OnAZoomedPageTheListStillLiesUnderTheField()
    {
        _view.View.ZoomIn();
        _view.View.ZoomIn();
        // The click must wait for the zoom to reach the page, or it would be aimed at the old
        // layout.
        _view.WaitForPage("document.documentElement.style.zoom === '1.25'");

        _view.View.Click(150, 70);
        _view.WaitForPrompt("select");

        // The field at (40, 40), 44 high, drawn 1.25 times as large.
        Assert.Equal("[50,105]", _view.ReadOverlay("(() => { const r = panel.getBoundingClientRect(); return [r.left, r.top]; })()"));
    }

    [ChromiumFact]
    public void ADropdownInAFrameOfTheSameSiteOpensItsListUnderItself()
    {
        _browser.Server.AddPage("/form/inner.html", """
            <style>body{margin:0} select{position:absolute;left:10px;top:10px;width:200px;height:40px}</style>
            <select id="inner"><option>One</option><option>Two</option></select>
            <script>window.log = []; inner.addEventListener('change', () => log.push(inner.value));</script>
            """);
        _browser.Server.AddPage("/form/outer.html", """
            <style>body{margin:0} iframe{position:absolute;left:100px;top:200px;width:300px;height:200px;border:0}</style>
            <iframe id="frame" src="/form/inner.html"></iframe>
            """);
        Assert.True(_view.Load(_browser.Server.Url("/form/outer.html")));
        // The frame loads its own document, so the outer page being loaded does not yet mean that
        // the field exists.
        _view.WaitForPage("frame.contentWindow.inner !== undefined");

        // In the outer page's coordinates the field covers x 110 to 310 and y 210 to 250.
        _view.View.Click(150, 230);
        _view.WaitForPrompt("select");

        // The frame at (100, 200), the field at (10, 10) in it and 40 high.
        Assert.Equal("[110,250]", _view.ReadOverlay("(() => { const r = panel.getBoundingClientRect(); return [r.left, r.top]; })()"));
        _view.ClickOverlay(".option", "Two");
        _view.WaitForPage("frame.contentWindow.log.length === 1");
        Assert.Equal("[\"Two\"]", _view.Evaluate("frame.contentWindow.log"));
    }

    [ChromiumFact]
    public void ThePointerPicksAndThePageHearsOfItOnce()
    {
        OpenByClick();
        // Clicking a disabled option does nothing; the list stays.
        _view.ClickOverlay(".option", "Damson");
        _view.ClickOverlay(".option", "Elderberry");

        _view.WaitForNoPrompt();
        _view.WaitForPage("log.length >= 2");
        // Had the click on Damson counted, its events would stand first in the log.
        Assert.Equal("[\"input Elderberry\",\"change Elderberry\"]", _view.Evaluate("log"));
        // Picking from the overlay must leave the focus on the field in the page.
        Assert.Equal("\"fruit\"", _view.Evaluate("document.activeElement.id"));
    }

    [ChromiumTheory]
    [InlineData(new[] { " " }, new[] { "ArrowDown", "ArrowDown", "ArrowDown", "Enter" }, "Elderberry")] // Damson is skipped
    [InlineData(new[] { "Enter" }, new[] { "End", "Enter" }, "Fig")]
    [InlineData(new[] { "Enter" }, new[] { "End", "Home", "ArrowDown", "Enter" }, "Banana")]
    [InlineData(new[] { "Enter" }, new[] { "e", "Enter" }, "Elderberry")]
    [InlineData(new[] { "Enter" }, new[] { "f", "Enter" }, "Fig")]
    public void KeysOpenTheListAndPickFromIt(string[] open, string[] keys, string picked)
    {
        _view.Evaluate("fruit.focus()");
        _view.Presses(open);
        _view.WaitForPrompt("select");
        // The keys start from Apple, the selected option: in the first case three downs go to
        // Banana, Cherry and Elderberry.
        _view.Presses(keys);

        _view.WaitForNoPrompt();
        _view.WaitForPage("log.length >= 2");
        Assert.Equal($"[\"input {picked}\",\"change {picked}\"]", _view.Evaluate("log"));
    }

    [ChromiumTheory]
    [InlineData("Escape")]
    [InlineData("outside")]
    public void EscapeOrAClickOutsideClosesTheListAndChangesNothing(string how)
    {
        OpenByClick();
        if (how == "Escape")
        {
            // The down key first moves the mark off Apple, so Escape has an unconfirmed choice to
            // drop.
            _view.Presses("ArrowDown", "Escape");
        }
        else
        {
            // Where the button under the list is: the click closes the list and does not reach the page.
            _view.View.Click(500, 450);
        }

        _view.WaitForNoPrompt();
        Assert.Equal("\"Apple\"", _view.Evaluate("fruit.value"));
        Assert.Equal("[]", _view.Evaluate("log"));
    }

    [ChromiumFact]
    public void WithTheListClosedEachDownMovesOneOptionThoughTheKeyArrivesInEveryFrameItIsHeld()
    {
        _view.Evaluate("fruit.focus()");
        // A quick press that lasted two frames, then another press a moment later.
        _view.View.HandleKeyboardInput("ArrowDown");
        // This call follows within KeyRepeats.HeldWithin and so counts as the same press still
        // held: the value moves to Banana and no further.
        _view.View.HandleKeyboardInput("ArrowDown");
        _view.WaitForPage("fruit.value === 'Banana'");
        // Without this pause the next down would be taken for the same held key, and Cherry would
        // never be reached.
        Thread.Sleep(KeyRepeatsGap);
        _view.View.HandleKeyboardInput("ArrowDown");

        _view.WaitForPage("fruit.value === 'Cherry'");
        Assert.False(_view.Desktop.Prompts.IsOpen);
        // With the list closed each step is a choice of its own and brings its own input and
        // change. A held frame counted as a press would add a further pair.
        Assert.Equal("[\"input Banana\",\"change Banana\",\"input Cherry\",\"change Cherry\"]", _view.Evaluate("log"));
    }

    /// <summary>
    /// Derived from the product's own limit, so the test follows when that limit changes; the extra
    /// 80 ms puts the next key clearly past it.
    /// </summary>
    private static readonly TimeSpan KeyRepeatsGap = Gantrel.Platform.Desktop.WebViews.KeyRepeats.HeldWithin + TimeSpan.FromMilliseconds(80);

    [ChromiumFact]
    public void AMultipleChoiceListWorksInThePageItself()
    {
        // The list box starts at y 200, so this point is in its first row, One.
        _view.View.Click(100, 215);
        _view.WaitForPage("many.selectedOptions.length === 1");

        Assert.False(_view.Desktop.Prompts.IsOpen);
        Assert.Equal("\"One\"", _view.Evaluate("many.value"));
    }
}
