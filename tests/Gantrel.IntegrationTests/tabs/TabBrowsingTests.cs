/*
 * Drives a tab against a local web server and checks both ends of a navigation: what the tab and
 * its page report, and which visits end up stored. Each test adds its pages to the host's server,
 * loads them, then waits through the host, whose waits step the engine because stepping delivers
 * the web view's callbacks. xUnit builds a new instance for each test, so each one starts with its
 * own host, data folder, tab and view. The state changes collected in _states serve the failure
 * message of a restore and are not asserted on.
 */
using System.Net;
using System.Net.Sockets;
using SQLite;

namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.History;
using Gantrel.IntegrationTests.Support;
using Gantrel.Tabs;

/// <summary>A tab over the real browser and a real history file: visits, redirects, back and forward, failures.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class TabBrowsingTests : IDisposable
{
    // Every route of this small site shows the same page, which names itself after its path and hash, as
    // single-page sites do.
    private const string NavigationPage = """
        <!DOCTYPE html>
        <script>
          window.loads = (window.loads || 0) + 1;
          const show = () => { document.title = 'Nav ' + location.pathname.split('/').pop() + location.hash; };
          show();
          addEventListener('popstate', show);
          addEventListener('hashchange', show);
        </script>
        <body style="background:#fff">navigation</body>
        """;

    private readonly List<string> _states = new();
    private readonly TabsTestHost _host;
    private readonly WebBrowserTab _tab;
    /// <summary>
    /// The web view under _tab, kept so that a test can ask the page itself for its address and
    /// variables and compare them with what the tab claims.
    /// </summary>
    private readonly Gantrel.Platform.Desktop.WebViews.DesktopWebView _view;

    public TabBrowsingTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser);
        (_tab, _view) = _host.CreateTab();
        // Subscribed after CreateTab has already activated the tab, so changes raised while it was
        // being made are not in the log.
        _tab.StateChanged += (_, e) => _states.Add($"{string.Join(",", e.Types)} {e.State.Url} \"{e.State.Title}\" back={e.State.CanGoBack} forward={e.State.CanGoForward}");
        _tab.PageLoadStarted += (_, _) => _states.Add("load started");
    }

    public void Dispose()
    {
        // The tab goes first, because the host then tears down the view, history and engine that
        // the tab was built on.
        _tab.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Asks the page, not the tab. The two can differ: after a failed load the tab keeps the
    /// address asked for, while the page is the built-in error page.
    /// </summary>
    private string PageUrl() => _host.Evaluate<string>(_view, "location.href");

    /// <summary>
    /// Stricter than the host's WaitForPage: the page's own address must match too, so a tab that
    /// updates its state before the browser has moved does not pass. The page is asked last, once
    /// the tab's state already fits.
    /// </summary>
    private void WaitForRestored(string url, string title) =>
        _host.WaitUntil(() => _tab.State.Url == url && _tab.State.Title == title && !_tab.IsLoading && PageUrl() == url,
            $"the tab and its page are back at {url} titled \"{title}\"; the tab went through:\n  {string.Join("\n  ", _states)}\n");

    [ChromiumFact]
    public void ALoadedPageIsStoredInTheHistoryFileWithItsTitle()
    {
        _host.Server.AddPage("/tabs/visit.html", "<title>Visited page</title><p>hello</p>");
        var url = _host.Server.Url("/tabs/visit.html");

        _tab.LoadUrl(url);
        _host.WaitForPage(_tab, url, "Visited page");

        // The tab's state and the stored visit are separate results, so the title is waited for in
        // the history as well before the file is read.
        _host.WaitUntil(() => _host.StoredVisits().Any(v => v.UrlAction!.Title == "Visited page"), "the title reached the stored visit");
        // A second, read-only connection checks what is in the file itself, not what the history
        // manager returns.
        using var file = new SQLiteConnection(_host.DatabasePath, SQLiteOpenFlags.ReadOnly);
        var rows = file.Query<HistoryEventRecord>("select * from HistoryEventRecord");
        var row = Assert.Single(rows);
        Assert.Equal((url, "Visited page", _tab.Id, "window-1"), (row.Url, row.Title, row.TabId, row.WindowId));
    }

    [ChromiumFact]
    public void AServerRedirectChainIsOneVisitOfItsEnd()
    {
        _host.Server.AddRedirect("/tabs/moved", 301, "/tabs/moved-again");
        _host.Server.AddRedirect("/tabs/moved-again", 302, "/tabs/arrived.html");
        _host.Server.AddPage("/tabs/arrived.html", "<title>Arrived</title>");
        var end = _host.Server.Url("/tabs/arrived.html");

        _tab.LoadUrl(_host.Server.Url("/tabs/moved"));
        _host.WaitForPage(_tab, end, "Arrived");
        // Keeps stepping after the page has arrived, so that a surplus visit for one of the two
        // redirecting addresses has time to be stored and break the single-visit check.
        _host.StepFor(TimeSpan.FromMilliseconds(300));

        var visit = Assert.Single(_host.StoredVisits());
        Assert.Equal((end, "Arrived"), (visit.UrlAction!.Url, visit.UrlAction.Title));
    }

    [ChromiumFact]
    public void BackAndForwardAcrossLoadsAPushStateAndAHashChangeRestoreUrlAndTitle()
    {
        foreach (var path in new[] { "/nav/one", "/nav/two", "/nav/two/step" })
        {
            _host.Server.AddPage(path, NavigationPage);
        }
        var one = _host.Server.Url("/nav/one");
        var two = _host.Server.Url("/nav/two");
        var step = _host.Server.Url("/nav/two/step");
        // The page names itself after its last path segment and hash, so /nav/two/step#part
        // becomes "Nav step#part".
        var part = step + "#part";
        _tab.LoadUrl(one);
        _host.WaitForPage(_tab, one, "Nav one");
        _tab.LoadUrl(two);
        _host.WaitForPage(_tab, two, "Nav two");
        // Relative to /nav/two, 'two/step' resolves to /nav/two/step. pushState raises no popstate
        // event, so show() has to be called by hand to change the title.
        _tab.ExecuteJavaScript("history.pushState({}, '', 'two/step'); show();");
        _host.WaitForPage(_tab, step, "Nav step");
        // Needs no call to show(), because changing the hash raises hashchange, which the page
        // listens to.
        _tab.ExecuteJavaScript("location.hash = 'part';");
        _host.WaitForPage(_tab, part, "Nav step#part");
        Assert.True(_tab.State.CanGoBack);
        Assert.False(_tab.State.CanGoForward);
        // Taken before any going back, to be compared with the same list after the whole round
        // trip.
        var visits = _host.StoredVisits().Select(v => v.UrlAction!.Url).ToList();

        // The history is now one, two, step, part. The first two steps back stay within the
        // document loaded at /nav/two; the third crosses to another load.
        _tab.GoBack();
        WaitForRestored(step, "Nav step");
        _tab.GoBack();
        WaitForRestored(two, "Nav two");
        _tab.GoBack();
        WaitForRestored(one, "Nav one");
        Assert.False(_tab.State.CanGoBack);

        _tab.GoForward();
        WaitForRestored(two, "Nav two");
        _tab.GoForward();
        WaitForRestored(step, "Nav step");
        _tab.GoForward();
        WaitForRestored(part, "Nav step#part");
        Assert.False(_tab.State.CanGoForward);

        // Going back and forward visits nothing new. (How many visits the page's own steps made depends
        // on how quickly they followed its load: quick ones update its visit.)
        Assert.Equal(visits, _host.StoredVisits().Select(v => v.UrlAction!.Url));
        Assert.Equal(one, visits[0]);
        Assert.Equal(part, visits[^1]);
    }

    [ChromiumFact]
    public void ASinglePageSiteGoesBackWithoutReloading()
    {
        _host.Server.AddPage("/spa/app", """
            <!DOCTYPE html><title>App home</title>
            <script>
              window.counter = 0;
              addEventListener('popstate', () => { document.title = location.pathname.endsWith('/detail') ? 'App detail' : 'App home'; });
            </script>
            """);
        var home = _host.Server.Url("/spa/app");
        _tab.LoadUrl(home);
        _host.WaitForPage(_tab, home, "App home");
        // The page's script sets the counter to 0 whenever it runs, so finding 41 after going back
        // proves that the same document is still alive.
        _tab.ExecuteJavaScript("window.counter = 41; history.pushState({}, '', '/spa/app/detail'); document.title = 'App detail';");
        _host.WaitForPage(_tab, _host.Server.Url("/spa/app/detail"), "App detail");

        _tab.GoBack();

        WaitForRestored(home, "App home");
        Assert.Equal(41, _host.Evaluate<int>(_view, "window.counter"));
        // The server's side of the same proof: a reload that reached it would have added a second
        // request.
        Assert.Single(_host.Server.Requests, r => r == "/spa/app");
    }

    [ChromiumFact]
    public void ARefusedConnectionShowsTheErrorPageAndRecordsNothing()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs, and
        // stopping the listener leaves a port that nobody answers on, so the connection is
        // refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var failed = $"http://127.0.0.1:{port}/nothing-here";
        _tab.LoadUrl(failed);

        _host.WaitUntil(() => PageUrl().Contains("viewport-ui/index.html#/error?") && !_tab.IsLoading, "the error page is shown");
        Assert.EndsWith("&kind=refused", PageUrl());
        _host.WaitUntil(() => _tab.State.Title == "Error", "the error page's title arrived");
        // The address asked for stays in the tab's state although the page shown is the error
        // page.
        Assert.Equal(failed, _tab.State.Url);
        Assert.Empty(_host.StoredVisits());
    }
}
