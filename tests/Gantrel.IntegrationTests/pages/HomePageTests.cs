/*
 * Checks the built-in home page, both with seeded visits and with an empty history. Visits are
 * seeded before the page opens, and the page is then read and clicked through the host. A click on
 * a site must navigate the tab, whereas the help button must reach the app as a control event.
 */
namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Input;
using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class HomePageTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly BuiltInPageHost _host;

    public HomePageTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BuiltInPageHost(browser);
    }

    public void Dispose() => _host.Dispose();

    [ChromiumFact]
    public void RecentSitesAreListedOncePerSiteNewestFirstAndOpenOnClick()
    {
        var local = _browser.Server.Url("/home/local.html");
        _browser.Server.AddPage("/home/local.html", "<title>Local</title>");
        // Integer division drops the milliseconds: 1234567 becomes 1234000.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000 * 1000;
        // Five visits yield three sites: the two news addresses merge and the built-in page drops
        // out.
        _host.Seed(
            (now - 50_000, "https://www.news.example/old", "Old news"),
            (now - 40_000, local, "Local"),
            (now - 30_000, "viewport://history", "History"),
            (now - 20_000, "https://news.example/latest", "Latest news"),
            (now - 10_000, "https://mail.example/", "Mail"));

        _host.Open("viewport://home", "home");
        _host.WaitForPage("document.querySelectorAll('.site').length > 0");

        // Built-in pages are not sites; "www." or not is one site, shown by its newest visit.
        Assert.Equal(["Mail", "Latest news", "Local"], _host.Texts(".site-title"));
        Assert.Equal(["mail.example", "news.example", "127.0.0.1"], _host.Texts(".site-host"));

        // The local site is picked by its host because the test server can answer for it.
        _host.Click(".site[href*='127.0.0.1']");

        _host.WaitUntil(() => _host.Url == local, "the site opened in the tab");
    }

    [ChromiumFact]
    public void WithAnEmptyHistoryThePageStillSaysHowToGoSomewhereAndOpensHelp()
    {
        _host.Open("viewport://home", "home");
        // Nothing was seeded, so the page must show its hint instead of sites.
        _host.WaitForPage("document.querySelector('#recent-status').textContent.includes('Sites you visit')");

        _host.WaitUntil(() => _host.Title == "Home", "the tab took the page's title");
        Assert.Empty(_host.Texts(".site"));
        Assert.Contains("address bar", _host.Texts(".how-to").Single());

        _host.Click("#open-help");

        // The request is looked for among the tab's events, not in its address.
        _host.WaitUntil(() => _host.ControlEvents.Contains(ControlEventType.Help), "the tab passed on the request for the help page");
    }
}
