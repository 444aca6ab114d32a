/*
 * Checks that a blank popup is closed even when its opener has written a running script into it.
 * The page's button opens the window, and the script inside pings the test server, so the server's
 * request list shows whether it is still alive. The test waits for a ping, then for the popup's
 * target to disappear, and finally checks that the pings have stopped.
 */
namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>An empty window a page opens is no hiding place for its scripts: it is closed.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class HiddenPopupTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public HiddenPopupTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void AnEmptyPopupWithAScriptWrittenIntoItIsClosedAndFallsSilent()
    {
        _browser.Server.AddPage("/popup/opener.html", """
            <title>Opener</title>
            <button style="position:fixed;left:0;top:0;width:300px;height:300px" onclick="
              const w = window.open('');
              w.document.write('<script>setInterval(() => fetch(\'/popup/ping?\' + Date.now()), 50)</scr' + 'ipt>');
              w.document.close();
            ">open</button>
            """);
        Assert.True(_view.Load(_browser.Server.Url("/popup/opener.html")));
        int Pings() => _browser.Server.Requests.Count(r => r.StartsWith("/popup/ping", StringComparison.Ordinal));

        // The point lies within the button, which covers the top left 300 by 300 pixels.
        _view.View.Click(100, 100);

        // Has to come before the wait for zero popups, which would also hold before the window
        // opened.
        _view.WaitUntil(() => Pings() > 0, "the hidden window's script ran");
        _view.WaitUntil(() => PopupsOf(_view.Desktop.TargetId!) == 0, "the empty window was closed", PopupWindows.Grace * 4);
        var afterClose = Pings();
        Thread.Sleep(500);
        // A live script would add about ten pings in 500 ms at one per 50 ms. One is allowed for a
        // request already on its way.
        Assert.InRange(Pings(), afterClose, afterClose + 1);
        // The opener is where it was.
        Assert.Equal("\"Opener\"", _view.Evaluate("document.title"));
    }

    private int PopupsOf(string openerId)
    {
        var browser = _browser.Factory.GetBrowserAsync().Result;
        var targets = browser.Connection.SendAsync("Target.getTargets").Result.GetProperty("targetInfos");
        return targets.EnumerateArray().Count(t => t.TryGetProperty("openerId", out var o) && o.GetString() == openerId && t.GetProperty("type").GetString() == "page");
    }
}
