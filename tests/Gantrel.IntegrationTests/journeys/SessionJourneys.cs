/*
 * Starts the program twice on one data folder and checks that the second run brings back the tabs
 * of the first. Tabs are recognised by colours at fixed points of the tab strip, pages by their
 * own colour. The request counts taken between the two runs show which restored tabs have loaded.
 * The first program must have ended before the second starts, since both use the same folder.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>What was open when the browser ended is there again at the next start.</summary>
public sealed class SessionJourneys : IDisposable
{
    private static readonly (byte R, byte G, byte B) ActiveTabColour = (29, 113, 90);
    private static readonly (byte R, byte G, byte B) StripColour = (219, 235, 234);

    private readonly JourneySite _site = new();
    private readonly string _data = Directory.CreateTempSubdirectory("gantrel-session-journey-").FullName;
    private User? _user;

    [ChromiumFact]
    public void Three_sites_in_three_tabs_are_back_after_closing_the_window_and_starting_again()
    {
        var user = _user = User.StartsIn(_site, "session-before", _data, waitForHome: true);
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page in the first tab");
        user.PressesChord("ctrl", "t");
        user.GoesTo(_site.Typed("/next.html"));
        user.SeesPage(JourneySite.NextColour, "the next page in the second tab");
        user.PressesChord("ctrl", "t");
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form in the third tab");
        // Choosing the middle tab means that neither the first nor the last opened tab would pass
        // for the restored choice.
        user.Clicks(TabTitle(1));
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.NextColour) && IsActive(f, 1), "the second tab shown again");

        XWindowClose.Request(user.Program.WindowId);
        Assert.True(user.Program.WaitForExit(TimeSpan.FromSeconds(30)), "the program ended after its window was closed");
        Assert.Equal(0, user.Program.ExitCode);
        user.Dispose();
        // Taken while no browser is running, these counts are a fixed base: any later load of the
        // two hidden tabs raises them.
        var startLoads = _site.RequestsFor("/start.html");
        var formLoads = _site.RequestsFor("/form.html");

        // The restored second tab is expected here, so the start does not wait for the home page.
        // Replacing _user lets Dispose end this run if a check fails.
        user = _user = User.StartsIn(_site, "session-after", _data, waitForHome: false);
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.NextColour) && IsActive(f, 1) && !IsEmptySlot(f, 0) && !IsEmptySlot(f, 2),
            "the three tabs back, the second one shown");
        // Only the tab shown loads at once; the others load when they are shown.
        Assert.Equal(startLoads, _site.RequestsFor("/start.html"));
        Assert.Equal(formLoads, _site.RequestsFor("/form.html"));

        user.Clicks(TabTitle(2));
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.FormColour) && IsActive(f, 2), "the form in the third tab");
        // Its back list came back too: home page first, then the form.
        user.PressesChord("ctrl", "bracketleft");
        user.Sees(f => User.IsLight(f, User.PageProbe), "the home page one step back in the third tab");
    }

    /// <summary>
    /// Indexes start at zero and tabs are 145 pixels apart, so the titles lie at x = 370, 515 and
    /// 660.
    /// </summary>
    private static (int X, int Y) TabTitle(int index) => (370 + 145 * index, 189);

    /// <summary>
    /// The probe is 65 pixels right of the title point and 9 below it; for index 1 that is (580,
    /// 198).
    /// </summary>
    private static bool IsActive((byte[] Rgba, int Width, int Height) frame, int index) =>
        User.Is(frame, (435 + 145 * index, 198), ActiveTabColour, 25);

    /// <summary>
    /// The bare strip's colour at the same point means there is no tab there. The tolerance is
    /// tighter than for the active tab, 8 against 25.
    /// </summary>
    private static bool IsEmptySlot((byte[] Rgba, int Width, int Height) frame, int index) =>
        User.Is(frame, (435 + 145 * index, 198), StripColour, 8);

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
        // The folder is deleted last, after the program that uses it has been disposed.
        BrowserFixture.DeleteFolder(_data);
    }
}
