/*
 * Drives the real program's tab strip through User and judges the result from window pixels. Each
 * test starts its own User against the JourneySite, acts, then polls with Sees until the page
 * colour and tab slots match, so every step begins from a settled screen. The slot helpers share
 * one geometry, in which tabs are 145 pixels apart, counted from zero. The longer test finally
 * reads the stored history to check which tab each page was recorded under.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Opening tabs with the keyboard and the "+" button, switching, closing them, closing the last one.</summary>
public sealed class TabJourneys : IDisposable
{
    private static readonly (byte R, byte G, byte B) ActiveTabColour = (29, 113, 90);
    private static readonly (byte R, byte G, byte B) StripColour = (219, 235, 234);

    private readonly JourneySite _site = new();
    /// <summary>
    /// Set only once User.Starts returns, so it stays null when starting fails; Starts disposes the
    /// program itself if the wait for the home page throws.
    /// </summary>
    private User? _user;

    [ChromiumFact]
    public void Open_switch_and_close_tabs_down_to_the_last_one()
    {
        var user = _user = User.Starts(_site, "tabs");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page in the first tab");

        user.PressesChord("ctrl", "t");
        user.Sees(f => User.IsLight(f, User.PageProbe) && IsActive(f, 1), "a second tab with the home page");
        user.GoesTo(_site.Typed("/next.html"));
        user.SeesPage(JourneySite.NextColour, "the linked page in the second tab");

        user.Clicks(User.NewTabButton);
        user.Sees(f => User.IsLight(f, User.PageProbe) && IsActive(f, 2), "a third tab with the home page");
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form in the third tab");

        user.Clicks(TabTitle(0));
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.StartColour) && IsActive(f, 0), "the first tab again, selected");

        user.PressesChord("ctrl", "Tab");
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.NextColour) && IsActive(f, 1), "the second tab after Ctrl+Tab");

        user.Clicks(TabClose(1));
        // The first and third tabs remain and close up, so slot 2 falls empty. Which of them is
        // selected is left open.
        user.Sees(f => !User.Is(f, User.PageProbe, JourneySite.NextColour) && IsEmptySlot(f, 2), "two tabs left, the closed one gone");

        user.PressesChord("ctrl", "w");
        user.Sees(f => IsEmptySlot(f, 1), "one tab left");
        user.PressesChord("ctrl", "w");
        user.Sees(f => User.IsLight(f, User.PageProbe) && IsActive(f, 0) && IsEmptySlot(f, 1), "a new home tab in place of the last one");
        Assert.False(user.Program.HasExited);

        // Home pages are filtered out by the site's address prefix. Single throws if one address
        // was recorded under two tab ids, and three distinct ids prove that each page had a tab of
        // its own.
        var tabs = user.StoredHistory().Where(r => r.Url != null && r.Url.StartsWith(_site.Url("/"), StringComparison.Ordinal))
            .GroupBy(r => r.Url).ToDictionary(g => g.Key!, g => g.Select(r => r.TabId).Distinct().Single());
        Assert.Equal(3, tabs.Values.Distinct().Count());
    }

    [ChromiumFact]
    public void A_new_tab_from_Ctrl_H_shows_its_page_while_the_pointer_rests()
    {
        var user = _user = User.Starts(_site, "new-tab-at-rest");
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form");

        user.PressesChord("ctrl", "h");

        // GoesTo left the pointer at its resting point and nothing moves it afterwards, so the
        // page has to appear without pointer motion, within 10 seconds instead of the default 30.
        user.Sees(f => User.IsLight(f, User.PageProbe) && IsActive(f, 1), "the history page in a new tab", TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Index 2 gives x = 370 + 290 = 660.
    /// </summary>
    private static (int X, int Y) TabTitle(int index) => (370 + 145 * index, 189);

    private static (int X, int Y) TabClose(int index) => (457 + 145 * index, 189);

    /// <summary>The selected tab is dark; the point lies between a short title and the close button.</summary>
    private static bool IsActive((byte[] Rgba, int Width, int Height) frame, int index) =>
        User.Is(frame, (435 + 145 * index, 198), ActiveTabColour, 25);

    /// <summary>The strip's pale ground shows where no tab is: neither the dark selected tab nor the greyer unselected one.</summary>
    private static bool IsEmptySlot((byte[] Rgba, int Width, int Height) frame, int index) =>
        User.Is(frame, (435 + 145 * index, 198), StripColour, 8);

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
