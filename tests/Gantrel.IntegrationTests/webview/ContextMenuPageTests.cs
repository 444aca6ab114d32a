/*
 * Asks a real page what lies at chosen points and checks the report the application gets. The
 * constructor loads one page whose elements sit at fixed heights, so that each point falls on a
 * known element. At sends a request, waits for its report and returns it as JSON. The steps share
 * the page, so a selection or focus made by one step can still be there in the next.
 */
using System.Text.Json;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>What the real page has under a secondary click: a link, an image, the selection, a text field (which takes the focus).</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class ContextMenuPageTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public ContextMenuPageTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
        browser.Server.Add("/ctx/cat.png", "image/png", Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg=="));
        // The tops keep the elements apart: y 130 falls in the image, which reaches from 80 to
        // 180, and y 320 in the field that starts at 300.
        browser.Server.AddPage("/ctx/page.html", """
            <style>body{margin:0;font:30px monospace} *{position:absolute;left:10px;margin:0}</style>
            <a id="link" href="/ctx/next.html" style="top:10px">a link</a>
            <a href="/ctx/big.html" style="top:80px"><img src="/ctx/cat.png" style="position:static;width:100px;height:100px"></a>
            <p id="text" style="top:220px;right:10px">some words here</p>
            <input id="field" value="one two" style="top:300px;width:400px;font:30px monospace">
            <input id="secret" type="password" value="hunter2" style="top:380px;width:400px;font:30px monospace">
            """);
        Assert.True(_view.Load(browser.Server.Url("/ctx/page.html")));
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void TheContextIsWhatLiesUnderThePoint()
    {
        var link = At(40, 25);
        // The page gives a relative address; the report holds the full one.
        Assert.Equal(_browser.Server.Url("/ctx/next.html"), link.GetProperty("link").GetString());
        Assert.Equal("", link.GetProperty("image").GetString());

        // An image inside a link reports both addresses.
        var image = At(60, 130);
        Assert.Equal(_browser.Server.Url("/ctx/cat.png"), image.GetProperty("image").GetString());
        Assert.Equal(_browser.Server.Url("/ctx/big.html"), image.GetProperty("link").GetString());

        // The text is selected by script first, because the request reports a selection that
        // exists and the paragraph itself is not editable.
        _view.Evaluate("(() => { const r = document.createRange(); r.selectNodeContents(document.getElementById('text')); getSelection().removeAllRanges(); getSelection().addRange(r); })()");
        var text = At(60, 235);
        Assert.Equal("some words here", text.GetProperty("selection").GetString());
        Assert.False(text.GetProperty("editable").GetBoolean());

        var field = At(60, 320);
        Assert.True(field.GetProperty("editable").GetBoolean());
        // No script focused the field, so the focus comes from the request at its point.
        _view.WaitForPage("document.activeElement === document.getElementById('field')", "the field took the focus");

        var secret = At(60, 400);
        Assert.True(secret.GetProperty("password").GetBoolean());

        // Lies well below the last element, whose top is at 380.
        var nothing = At(700, 550);
        Assert.Equal("", nothing.GetProperty("link").GetString());
        Assert.False(nothing.GetProperty("editable").GetBoolean());
    }

    private JsonElement At(float x, float y)
    {
        // Earlier reports stay in the recorder, so a new one is known by the higher count. Without
        // it the wait could end at once and Last would return the previous answer.
        var before = _view.Count("HandleContextMenuRequested");
        _view.View.RequestContextMenu(x, y);
        _view.WaitUntil(() => _view.Count("HandleContextMenuRequested") > before, "the page's context was reported");
        return JsonDocument.Parse(_view.Recorder.Arguments("HandleContextMenuRequested").Last()).RootElement;
    }
}
