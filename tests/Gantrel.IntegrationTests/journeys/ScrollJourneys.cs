using Gantrel.IntegrationTests.support;

namespace Gantrel.IntegrationTests.journeys;

/// <summary>Scrolling a long page with the touchpad (the wheel) and with the keyboard.</summary>
public sealed class ScrollJourneys : IDisposable
{
    // Bands are taller than the viewport's upper half: the first one shows here when the page is at its top.
    private static readonly (int X, int Y) UpperProbe = (880, 300);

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
        user.Awaits(() => Scrolled() > before + 60, "the Down key scrolled the page down");
        var down = Scrolled();
        for (var i = 0; i < 6; i++)
        {
            user.Presses("Up");
        }
        user.Awaits(() => Scrolled() < down, "the Up key scrolled the page back up");
        for (var i = 0; i < 6; i++)
        {
            user.Presses("Up");
        }

        user.Awaits(() => Scrolled() == 0, "the page back at its top");
        user.Scrolls(User.Page, 5);
        user.RestsThePointer();
        user.Awaits(() => Scrolled() > 100, "the page reports it was scrolled down");
        user.Sees(f => !User.Is(f, UpperProbe, JourneySite.LongBands[0]), "the page moved on from its first band");
        var byWheel = Scrolled();

        user.Scrolls(User.Page, -5);
        user.RestsThePointer();
        user.Awaits(() => Scrolled() < byWheel, "the page scrolled back up");
    }

    private int Scrolled() => _site.Reports("scrolled").Select(int.Parse).LastOrDefault();

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
