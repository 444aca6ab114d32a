/*
 * Rests the pointer on elements with and without a `title` and reads the tooltip from the overlay
 * page. The constructor loads a page with one titled box, one plain box and an input; the tests
 * move the mouse and poll Tooltip until it has the expected state.
 */
namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;

/// <summary>The title of what the pointer rests on shows near the pointer, drawn by the browser, and goes when the pointer moves on.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class TooltipTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public TooltipTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 600, height: 500);
        _browser.Server.AddPage("/tips/page.html", """
            <title>Tips</title><style>body{margin:0;background:rgb(250,250,250)} div{position:absolute;width:200px;height:100px}</style>
            <div id="tip" style="left:20px;top:20px" title="Saves the &lt;draft&gt;&#10;now"><span id="inner">Save</span></div>
            <div id="plain" style="left:20px;top:200px">No title</div>
            <input id="typed" style="position:absolute;left:300px;top:20px">
            """);
        Assert.True(_view.Load(_browser.Server.Url("/tips/page.html")));
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// The result is JSON text: `null` while hidden, otherwise a quoted string in which a line
    /// break reads `\n`.
    /// </summary>
    private string Tooltip() => _view.ReadOverlay("tooltip.hidden ? null : tooltip.textContent");

    [ChromiumFact]
    public void RestingOnATitledElementShowsItsTitleAsTextNearThePointerAndMovingOnHidesIt()
    {
        _view.View.MoveMouse(60, 50);

        _view.WaitUntil(() => Tooltip() == "\"Saves the <draft>\\nnow\"", "the tooltip shows");
        var at = _view.ReadOverlay("(() => { const r = tooltip.getBoundingClientRect(); return [Math.round(r.left), Math.round(r.top)]; })()");
        // With the pointer at (60, 50), the tooltip's corner is 12 pixels to the right and 28
        // below.
        Assert.Equal("[72,78]", at);
        // The tooltip takes no input: the page still gets the keys and clicks.
        Assert.False(_view.Desktop.Prompts.IsOpen);
        _view.View.Click(350, 30);
        _view.View.HandleKeyboardInput("x");
        _view.WaitForPage("typed.value === 'x'");

        _view.View.MoveMouse(60, 250);
        _view.WaitUntil(() => Tooltip() == "null", "the tooltip went");
    }

    [ChromiumFact]
    public void AnElementWithoutATitleShowsNone()
    {
        _view.View.MoveMouse(60, 250);
        // Nothing signals that a tooltip will not come, so the page waits 1.5 seconds to give a
        // wrong one time to appear.
        _view.WaitForPage("new Promise((done) => setTimeout(() => done(true), 1500))");

        Assert.Equal("null", Tooltip());
    }
}
