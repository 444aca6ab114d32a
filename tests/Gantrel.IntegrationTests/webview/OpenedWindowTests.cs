/*
 * Clicks real links and buttons in an opener page and checks how the windows they open are
 * announced, taken over by a second view, closed or blocked. The path is the same in most tests:
 * load the opener, click, read the announcement through AnnouncedWindow, then hand its id to
 * ShowOpenedWindow on another harness that shares the opener's engine. A background click
 * announces an address without an id, so there is no window to take over. The pop-up test runs on
 * its own factory and data folder, because allowing a site is remembered there.
 */
using System.Text.Json;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// Windows a page opens are announced to its view; a second view takes the very window over, so that
/// it keeps its opener and can close itself. Windows opened without a click are blocked.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class OpenedWindowTests : IDisposable
{
    /// <summary>
    /// The four elements are 300 by 80 pixels and start 100 pixels apart from the top, with no body
    /// margin. A click at x 100 and y 40, 140, 240 or 340 therefore hits the middle of the first,
    /// second, third or fourth.
    /// </summary>
    private const string OPENER = """
        <title>Opener</title>
        <style>body{margin:0} a,button{position:absolute;left:0;width:300px;height:80px;display:block}</style>
        <a id="blank" href="/opened/page.html?by=link" target="_blank" style="top:0">link</a>
        <button id="script" onclick="window.open('/opened/page.html?by=script')" style="top:100px">script</button>
        <button id="noopener" onclick="window.open('/opened/page.html?by=noopener', '_blank', 'noopener')" style="top:200px">noopener</button>
        <a id="opener" href="/opened/page.html?by=rel" target="_blank" rel="opener" style="top:300px">rel opener</a>
        <script>window.received = []; addEventListener('message', (e) => received.push(e.data));</script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _opener;

    public OpenedWindowTests(BrowserFixture browser)
    {
        _browser = browser;
        _opener = new WebViewHarness(browser.Factory);
        browser.Server.AddPage("/opened/opener.html", OPENER);
        browser.Server.AddPage("/opened/page.html", "<title>Opened</title><p>opened</p>");
    }

    public void Dispose() => _opener.Dispose();

    [ChromiumTheory]
    [InlineData(40, "link", false)]
    [InlineData(140, "script", true)]
    [InlineData(240, "noopener", false)]
    [InlineData(340, "rel", true)]
    public void AClickedLinkOrScriptOpensAWindowThatASecondViewShowsWithItsOpenerKeptUnlessNoopener(int y, string by, bool hasOpener)
    {
        Assert.True(_opener.Load(_browser.Server.Url("/opened/opener.html")));

        _opener.View.Click(100, y);

        var window = AnnouncedWindow(_opener);
        var url = _browser.Server.Url($"/opened/page.html?by={by}");
        Assert.Equal(url, window.GetProperty("url").GetString());
        Assert.False(window.GetProperty("background").GetBoolean());
        // The tab borrows the opener's engine. As a using local it is disposed when the method
        // ends, before Dispose releases the opener.
        using var tab = new WebViewHarness(_browser.Factory, engine: _opener.Engine);
        tab.View.ShowOpenedWindow(window.GetProperty("id").GetString()!);
        tab.WaitUntil(() => tab.MessagesOfType("URL_CHANGED").Any(m => m.GetProperty("urlAction").GetProperty("Url").GetString() == url), "the second view reports the window's address");
        tab.WaitUntil(() => tab.Count("HandleLoadFinished") > 0, "the second view reports the window's load");
        // The same target id shows that the view took over the very window the page opened, and
        // not a fresh page at the same address.
        Assert.Equal(window.GetProperty("id").GetString(), tab.Desktop.TargetId);
        Assert.Equal(hasOpener ? "true" : "false", tab.Evaluate("window.opener !== null"));
        // The opener stays on its own page.
        Assert.Equal("\"Opener\"", _opener.Evaluate("document.title"));
        // Typing and scripts reach the window the view took over.
        Assert.Equal("\"Opened\"", tab.Evaluate("document.title"));
    }

    [ChromiumFact]
    public void ASignInWindowHandsItsResultToItsOpenerAndClosesItself()
    {
        // The button calls window.opener directly, so the message can be sent just when the link
        // to the opener survived the takeover. Scripts may close a window that a script opened,
        // which this one was.
        _browser.Server.AddPage("/opened/signin.html", """
            <title>Sign in</title>
            <button style="position:absolute;left:0;top:0;width:300px;height:100px"
              onclick="window.opener.postMessage('token-42', '*'); window.close()">sign in</button>
            """);
        _browser.Server.AddPage("/opened/app.html", """
            <button style="position:absolute;left:0;top:0;width:300px;height:100px" onclick="window.open('/opened/signin.html', 'signin', 'width=400,height=300')">sign in</button>
            <script>window.received = []; addEventListener('message', (e) => received.push(e.data));</script>
            """);
        Assert.True(_opener.Load(_browser.Server.Url("/opened/app.html")));
        _opener.View.Click(100, 50);
        var window = AnnouncedWindow(_opener);
        using var tab = new WebViewHarness(_browser.Factory, engine: _opener.Engine);
        tab.View.ShowOpenedWindow(window.GetProperty("id").GetString()!);
        // The click below needs the button to be there, so the load must have finished in the
        // second view first.
        tab.WaitUntil(() => tab.Count("HandleLoadFinished") > 0, "the sign-in window loaded in the second view");

        tab.View.Click(100, 50);

        tab.WaitUntil(() => tab.Count("HandleWindowClosed") == 1, "the sign-in window said it closed itself");
        // The received array is checked inside the opener page, for exactly one message, so a
        // result delivered twice would fail too.
        _opener.WaitForPage("received.length === 1 && received[0] === 'token-42'", "the opener got the result");
        // The closing is reported to the view that showed the window, not to the view whose page
        // opened it.
        Assert.Equal(0, _opener.Count("HandleWindowClosed"));
    }

    [ChromiumFact]
    public void ACtrlClickOpensTheLinkInTheBackground()
    {
        Assert.True(_opener.Load(_browser.Server.Url("/opened/opener.html")));

        // Height 40 is the middle of the plain link.
        _opener.View.ClickInBackground(100, 40);

        var window = AnnouncedWindow(_opener);
        Assert.Equal(_browser.Server.Url("/opened/page.html?by=link"), window.GetProperty("url").GetString());
        Assert.True(window.GetProperty("background").GetBoolean());
        // An address to open, not a window: the page itself saw no click.
        Assert.Equal(JsonValueKind.Null, window.GetProperty("id").ValueKind);
        Assert.Equal("\"Opener\"", _opener.Evaluate("document.title"));

        // Off a link it is a plain click.
        _opener.View.ClickInBackground(100, 140);
        // The count must reach two before the announcement is read: AnnouncedWindow is content
        // with any announcement and would otherwise return the link's again.
        _opener.WaitUntil(() => _opener.Count("HandleNewWindowOpened") == 2, "the button's window was announced");
        Assert.Equal(_browser.Server.Url("/opened/page.html?by=script"), AnnouncedWindow(_opener).GetProperty("url").GetString());
    }

    [ChromiumFact]
    public void AWindowOpenedWithoutAClickIsBlockedUntilTheSiteIsAllowed()
    {
        // A folder and factory of its own keep the allowed site out of the shared fixture. View
        // and factory are disposed on leaving the try block, before the finally block deletes the
        // folder they use.
        var data = Directory.CreateTempSubdirectory("gantrel-popups-").FullName;
        try
        {
            using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = data });
            using var view = new WebViewHarness(factory);
            // The timer opens the window without any click behind it, and does so again on every
            // load of the page.
            _browser.Server.AddPage("/opened/unasked.html", """
                <title>Unasked</title>
                <script>setTimeout(() => { window.popup = window.open('/opened/page.html?by=timer'); }, 100);</script>
                """);
            var page = _browser.Server.Url("/opened/unasked.html");
            Assert.True(view.Load(page));

            view.WaitUntil(() => view.Count("HandlePopupBlocked") == 1, "the blocked pop-up was reported");
            var blocked = JsonDocument.Parse(view.Recorder.Arguments("HandlePopupBlocked").Single()).RootElement;
            // The site is scheme, host and port without a path, in the same form that
            // AllowPopupsFrom is given below.
            var site = $"http://127.0.0.1:{_browser.Server.Port}";
            Assert.Equal(site, blocked.GetProperty("site").GetString());
            Assert.Equal(_browser.Server.Url("/opened/page.html?by=timer"), blocked.GetProperty("url").GetString());
            // Being reported as blocked is not enough: the window must also vanish from the
            // browser's own list of targets.
            view.WaitUntil(() => PagesOpenedBy(factory, view.Desktop.TargetId!) == 0, "the blocked window is gone");
            Assert.Equal(0, view.Count("HandleNewWindowOpened"));

            view.View.AllowPopupsFrom(site);
            Assert.True(view.Load(page));

            // Called for its wait alone; it fails the test if the now allowed window is not
            // announced.
            AnnouncedWindow(view);
            // Still the one report from the first load, so the second load blocked nothing.
            Assert.Equal(1, view.Count("HandlePopupBlocked"));
            // The choice is kept in the data folder for the next start.
            Assert.Contains(site, File.ReadAllText(Path.Combine(data, PopupSites.FILE_NAME)));
        }
        finally
        {
            BrowserFixture.DeleteFolder(data);
        }
    }

    /// <summary>
    /// Waits until there is at least one announcement and returns the latest. A caller that expects
    /// a further one must first wait for the count to rise.
    /// </summary>
    private static JsonElement AnnouncedWindow(WebViewHarness view)
    {
        view.WaitUntil(() => view.Count("HandleNewWindowOpened") > 0, "the new window was announced");
        return JsonDocument.Parse(view.Recorder.Arguments("HandleNewWindowOpened").Last()).RootElement;
    }

    /// <summary>
    /// Asks the browser over the DevTools connection for its targets and counts the pages whose
    /// openerId matches. Targets without an opener lack that key, hence TryGetProperty. The call
    /// blocks until the browser answers, which suits the polling in WaitUntil.
    /// </summary>
    private static int PagesOpenedBy(DesktopWebViewFactory factory, string openerId)
    {
        var browser = factory.GetBrowserAsync().Result;
        var targets = browser.Connection.SendAsync("Target.getTargets").Result.GetProperty("targetInfos");
        return targets.EnumerateArray().Count(t => t.TryGetProperty("openerId", out var o) && o.GetString() == openerId && t.GetProperty("type").GetString() == "page");
    }
}
