/*
 * Checks which visits remain when a page changes its own address from script, through a flood of
 * history.pushState calls or a replace that moves to another host name. Each test loads its pages
 * in the one tab, waits until the tab's state shows the last address, and only then reads the
 * visits, which the host returns in order of their ids.
 */
namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.History;
using Gantrel.IntegrationTests.Support;
using Gantrel.Tabs;

/// <summary>What the real browser's URL and title reports leave in the history file.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class VisitRecordingTests : IDisposable
{
    private readonly TabsTestHost _host;
    private readonly WebBrowserTab _tab;

    public VisitRecordingTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser);
        (_tab, _) = _host.CreateTab();
    }

    public void Dispose()
    {
        _tab.Dispose();
        _host.Dispose();
    }

    [ChromiumFact]
    public void APageThatPushesStateForEverLeavesTheUsersOtherVisitsInTheHistory()
    {
        // These three visits are stored first, so they are the oldest rows when the flood begins.
        foreach (var name in new[] { "one", "two", "three" })
        {
            _host.Server.AddPage($"/visits/{name}.html", $"<title>Mine {name}</title>");
            _tab.LoadUrl(_host.Server.Url($"/visits/{name}.html"));
            _host.WaitForPage(_tab, _host.Server.Url($"/visits/{name}.html"), $"Mine {name}");
        }
        // Each run of push adds 20 states and schedules another while n is below 160, so eight
        // runs end at exactly n=160.
        _host.Server.AddPage("/visits/flood.html", """
            <title>Flood</title>
            <script>
              let n = 0;
              const push = () => { for (let i = 0; i < 20; i++) { history.pushState({}, '', '/visits/flood.html?n=' + (++n)); } if (n < 160) setTimeout(push, 5); };
              push();
            </script>
            """);
        _tab.LoadUrl(_host.Server.Url("/visits/flood.html"));
        _host.WaitUntil(() => _tab.State.Url.EndsWith("?n=160", StringComparison.Ordinal), "the page pushed its hundred and sixty states");

        var visits = _host.StoredVisits();
        // Three rows for the pages above, plus at most the cap for the flooding document. This is
        // an upper limit, not an expected count.
        Assert.True(visits.Count <= 3 + SameDocumentVisitRule.MAX_VISITS_PER_DOCUMENT, $"{visits.Count} rows after the flood");
        Assert.Equal(["Mine one", "Mine two", "Mine three"], visits.Take(3).Select(v => v.UrlAction!.Title));
        // The cap must not freeze the record at an early address: the newest row still carries the
        // last one pushed.
        Assert.EndsWith("?n=160", visits.Last().UrlAction!.Url);
        Assert.True(_tab.CanGoBack);
    }

    [ChromiumFact]
    public void ATitleThatArrivesAfterTheRedirectedAddressIsStoredOnTheVisit()
    {
        // The bare host's page sends the browser on to the "www." form of the same address, which names itself late.
        _host.Server.AddPage("/visits/moving.html", """
            <script>
              if (location.hostname === 'localhost') {
                location.replace(location.href.replace('//localhost', '//www.localhost'));
              } else {
                setTimeout(() => { document.title = 'Arrived late'; }, 300);
              }
            </script>
            """);
        // The page only redirects when its host name is localhost, so the server's numeric address
        // is swapped for that name.
        var start = _host.Server.Url("/visits/moving.html").Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        var end = start.Replace("//localhost", "//www.localhost", StringComparison.Ordinal);

        _tab.LoadUrl(start);
        _host.WaitForPage(_tab, end, "Arrived late");

        // Both the new address and the title set 300 ms later must land on one visit.
        var visit = Assert.Single(_host.StoredVisits());
        Assert.Equal((end, "Arrived late"), (visit.UrlAction!.Url, visit.UrlAction.Title));
    }
}
