/*
 * Checks navigation from three sides: the colour on the screen, the requests that reached the
 * local site, and the visits in the stored history. Each test starts its own program with _site as
 * the server, drives it as a user would, and waits for a page to show before the next action. The
 * history is read at the end of a journey, when the visits it should hold have been made. The form
 * test relies on the page's own reports instead, because typed text does not change its colour.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Going to addresses, following links, Back, Forward and Reload in the real program.</summary>
public sealed class NavigationJourneys : IDisposable
{
    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Type_an_address_follow_a_link_go_back_and_forward_and_reload()
    {
        var user = _user = User.Starts(_site, "navigation");

        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page");

        // The link on the start page is a block as tall as the viewport, so a click in the page
        // follows it without aiming.
        user.Clicks(User.Page);
        user.SeesPage(JourneySite.NextColour, "the page the link leads to");

        user.Clicks(User.BackButton);
        user.SeesPage(JourneySite.StartColour, "the start page again after Back");

        user.Clicks(User.ForwardButton);
        user.SeesPage(JourneySite.NextColour, "the linked page again after Forward");

        // Reloading leaves the colour unchanged, so the screen cannot prove it happened. The count
        // is taken before the click, and only a further request satisfies the wait.
        var loads = _site.RequestsFor("/next.html");
        user.Clicks(User.ReloadButton);
        user.Awaits(() => _site.RequestsFor("/next.html") > loads, "the page is fetched again");
        user.SeesPage(JourneySite.NextColour, "the linked page after Reload");

        // Visits outside the local site are filtered out first. Distinct then folds the repeats
        // made by Back, Forward and Reload, leaving the start page followed by the linked page.
        var visits = user.StoredHistory().Where(r => r.Url != null && r.Url.StartsWith(_site.Url("/"), StringComparison.Ordinal)).ToList();
        Assert.Equal([_site.Url("/start.html"), _site.Url("/next.html")], visits.Select(v => v.Url).Distinct());
        Assert.Contains(visits, v => v.Url == _site.Url("/next.html") && v.Title == "Next page");
    }

    [ChromiumFact]
    public void A_redirect_a_single_page_section_and_a_page_that_fails()
    {
        var user = _user = User.Starts(_site, "odd-pages");

        user.GoesTo(_site.Typed("/moved"));
        user.SeesPage(JourneySite.NextColour, "the page the redirect leads to");

        user.GoesTo(_site.Typed("/app/"));
        user.SeesPage(JourneySite.AppOneColour, "the single-page section");
        // The button fills the viewport and changes the address with pushState, so the second view
        // appears without a page load, yet it must still be recorded as a visit.
        user.Clicks(User.Page);
        user.SeesPage(JourneySite.AppTwoColour, "the section's second view");
        user.Clicks(User.BackButton);
        user.SeesPage(JourneySite.AppOneColour, "the section's first view after Back");

        user.GoesTo(_site.FailingUrl.Replace("http://", "", StringComparison.Ordinal));
        // A light page alone is not enough evidence; the section's colour must be gone as well.
        user.Sees(f => !User.Is(f, User.PageProbe, JourneySite.AppOneColour) && User.IsLight(f, User.PageProbe), "the error page in place of the section");

        var urls = user.StoredHistory().Select(r => r.Url).ToList();
        Assert.Contains(_site.Url("/next.html"), urls);
        // Only the redirect's target belongs in the history, not the address that was typed.
        Assert.DoesNotContain(_site.Url("/moved"), urls);
        Assert.Contains(_site.Url("/app/two"), urls);
    }

    [ChromiumFact]
    public void Type_into_a_form_on_a_page()
    {
        var user = _user = User.Starts(_site, "typing");
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form");
        user.Clicks(User.Page);

        // The caret moves are what is tested: "Hi there", then Home and "Oh! " give "Oh! Hi
        // there", and End and "?" give "Oh! Hi there?". Ctrl+B in between must add no letter.
        user.Types("Hi there");
        user.Presses("Home");
        user.Types("Oh! ");
        user.Presses("End");
        user.PressesChord("ctrl", "b");
        user.Types("?");

        user.Awaits(() => _site.Reports("typed").Contains("Oh! Hi there?"),
            $"the field holds each letter once, where the caret was (it reported: {string.Join(" | ", _site.Reports("typed"))})");
        // The page's own key listener sees every key, as in any browser.
        Assert.Equal(["H", "i", " ", "t", "h", "e", "r", "e", "Home", "O", "h", "!", " ", "End", "ctrl+b", "?"],
            _site.Reports("keydown").Select(r => r.Split(' ', 2)).OrderBy(r => int.Parse(r[0])).Select(r => r[1])
                .Where(k => k != "Shift" && k != "Control"));
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
