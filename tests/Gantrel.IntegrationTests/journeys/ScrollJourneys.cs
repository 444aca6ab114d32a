/*
 * Compares the scroll position the long page reports with the band of colour seen on the screen,
 * for the wheel and for each scrolling key. The steps form one chain: each starts from the
 * position the last one left, and several compare with a position saved just before. Every key
 * press is followed by a wait, because the report arrives later than the press. Reordering steps
 * therefore changes what the later comparisons mean.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Scrolling a long page with the touchpad (the wheel) and with the keyboard.</summary>
public sealed class ScrollJourneys : IDisposable
{
    // Bands are taller than the viewport's upper half: the first one shows here when the page is at its top.
    private static readonly (int X, int Y) UpperProbe = (884, 299);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Scroll_a_long_page_with_the_wheel_and_with_keys()
    {
        var user = _user = User.Starts(_site, "scroll");
        user.GoesTo(_site.Typed("/long.html"));
        user.Sees(f => User.Is(f, UpperProbe, JourneySite.LongBands[0]), "the top of the long page");

        // The keyboard scrolls the page that has the focus: a click on it gives it the focus.
        user.Clicks(User.Page);
        var before = Scrolled();
        for (var i = 0; i < 6; i++)
        {
            user.Presses("Down");
        }
        // A margin of 60 pixels over the starting position asks for real movement, not a pixel or
        // two.
        user.Awaits(() => Scrolled() > before + 60, "the Down key scrolled the page down");
        var down = Scrolled();
        for (var i = 0; i < 6; i++)
        {
            user.Presses("Up");
        }
        user.Awaits(() => Scrolled() < down, "the Up key scrolled the page back up");
        // Six more presses make sure the top is reached even if the first six did not undo the
        // whole way down; presses at the top change nothing.
        for (var i = 0; i < 6; i++)
        {
            user.Presses("Up");
        }

        user.Awaits(() => Scrolled() == 0, "the page back at its top");
        user.Scrolls(User.Page, 5);
        user.RestsThePointer();
        user.Awaits(() => Scrolled() > 100, "the page reports it was scrolled down");
        user.Sees(f => !User.Is(f, UpperProbe, JourneySite.LongBands[0]), "the page moved on from its first band");

        // The keys scroll the page after the wheel too, and the wheel's scroll does not carry on after them.
        user.Presses("Home");
        user.Awaits(() => Scrolled() == 0, "Home took the page back to its top");
        // The page polls every 100 ms, so a leftover wheel movement would be reported within this
        // pause and make the next check fail.
        Thread.Sleep(600);
        Assert.Equal(0, Scrolled());
        user.Sees(f => User.Is(f, UpperProbe, JourneySite.LongBands[0]), "the top of the long page again");
        user.Presses("End");
        // With eight bands this is 400 * 6 = 2400 of the page's 3200 pixels, so the view must
        // start below the sixth band.
        user.Awaits(() => Scrolled() > JourneySite.BandHeight * (JourneySite.LongBands.Length - 2), "End took the page to its bottom");
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.LongBands[^1]), "the last band at the foot of the long page");
        // Later steps expect End to return to exactly this position.
        var bottom = Scrolled();
        user.Presses("Prior");
        user.Awaits(() => Scrolled() < bottom - 100, "PageUp scrolled the page up by about a page");
        var pagedUp = Scrolled();
        user.Presses("Up");
        user.Presses("Up");
        user.Awaits(() => Scrolled() < pagedUp, "the Up key scrolled on from there");
        user.Presses("Home");
        user.Awaits(() => Scrolled() == 0, "Home took the page to its top");
        user.Presses("Next");
        user.Awaits(() => Scrolled() > 100, "PageDown scrolled the page down by about a page");
        var pagedDown = Scrolled();
        user.Presses("space");
        user.Awaits(() => Scrolled() > pagedDown + 100, "Space scrolled the page down by another page");

        user.Presses("End");
        user.Awaits(() => Scrolled() == bottom, "the page at its bottom again");
        // Negative steps scroll up, as the wait for a position above the bottom shows.
        user.Scrolls(User.Page, -5);
        user.RestsThePointer();
        user.Awaits(() => Scrolled() < bottom, "the page scrolled back up");
        user.Presses("End");
        user.Awaits(() => Scrolled() == bottom, "End after the wheel took the page down to its bottom");
        // Same pause as at the top: a late wheel movement would pull the page away from its
        // bottom.
        Thread.Sleep(600);
        Assert.Equal(bottom, Scrolled());
    }

    /// <summary>
    /// Takes the newest report, or 0 when there is none yet. It can lag behind the page by a
    /// polling interval, so a single read is only reliable once the page has settled.
    /// </summary>
    private int Scrolled() => _site.Reports("scrolled").Select(int.Parse).LastOrDefault();

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
