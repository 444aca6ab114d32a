/*
 * Types addresses into the running browser and checks which page was really fetched. Each test
 * starts a User against a local JourneySite, waits for a page by its colour, then consults the
 * stored history or the site's request log for the exact address. Dispose ends the user's program
 * before the site it browses.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Typing addresses into the real program: forms without a period, and completion that must not take over.</summary>
public sealed class AddressJourneys : IDisposable
{
    private readonly JourneySite _site = new();
    private User? _user;

    private int Port => new Uri(_site.Url("/")).Port;

    [ChromiumFact]
    public void Type_localhost_with_a_port_and_a_path_and_the_page_loads()
    {
        var user = _user = User.Starts(_site, "localhost");

        user.GoesTo($"localhost:{Port}/start.html");

        user.SeesPage(JourneySite.StartColour, "the start page at localhost");
        user.SaveScreen("loaded");
        user.Awaits(() => user.StoredHistory().Any(r => r.Url == $"http://localhost:{Port}/start.html"), "the visit of the localhost address is recorded");
    }

    [ChromiumFact]
    public void A_visited_address_typed_in_full_goes_exactly_there_though_a_longer_one_was_visited_later()
    {
        var user = _user = User.Starts(_site, "completion");
        user.GoesTo(_site.Typed("/next.html"));
        user.SeesPage(JourneySite.NextColour, "the next page");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page");
        user.GoesTo(_site.Typed("/next.html?z=9"));
        user.SeesPage(JourneySite.NextColour, "the next page with a query");
        // The longer address must be in the history before the short one is typed again, or
        // completion would have nothing newer to prefer.
        user.Awaits(() => user.StoredHistory().Any(r => r.Url == _site.Url("/next.html?z=9")), "the longer address is the newest visit");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page again");
        // The first visit already requested this path, so the later wait needs a baseline to
        // recognise a new fetch.
        var plainLoads = _site.Requests.Count(r => r == "/next.html");

        user.GoesTo(_site.Typed("/next.html"));

        user.SeesPage(JourneySite.NextColour, "the next page");
        user.Awaits(() => _site.Requests.Count(r => r == "/next.html") > plainLoads, "the address as typed was fetched");
        user.SaveScreen("typed-in-full");
        // Both addresses show the same colour; only the request log reveals whether completion
        // swapped in the longer one, which would make this count 2.
        Assert.Equal(1, _site.Requests.Count(r => r == "/next.html?z=9"));
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
