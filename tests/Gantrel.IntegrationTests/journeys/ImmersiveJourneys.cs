namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>A page's VR mode in the real program: it fills the view, follows the head, and Back leaves it.</summary>
public sealed class ImmersiveJourneys : IDisposable
{
    private static readonly (byte R, byte G, byte B) FlatPage = (255, 255, 0);
    private static readonly (byte R, byte G, byte B) LeftEyeAhead = (255, 128, 0);
    // 100 pixels at 0.2 degrees a pixel turn the head 20 degrees; the fixture's green grows by 20/90.
    private static readonly (byte R, byte G, byte B) LeftEyeTurned = (255, 185, 0);
    private static readonly (int X, int Y) TopLeft = (60, 60);
    private static readonly (int X, int Y) BottomRight = (1220, 660);

    private readonly JourneySite _site = new();
    private readonly LocalWebServer _server = new();
    private User? _user;

    [ChromiumFact]
    public void Enter_VR_on_a_page_turn_the_head_and_leave_with_Back()
    {
        _server.AddPage("/vr.html", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "immersive", "immersive-fixture.html")));
        var user = _user = User.Starts(_site, "immersive");
        user.GoesTo(_server.Url("/vr.html").Replace("http://", "", StringComparison.Ordinal));
        user.SeesPage(FlatPage, "the page with its Enter VR button");

        user.Clicks(User.Page);
        user.Sees(f => User.Is(f, TopLeft, LeftEyeAhead) && User.Is(f, BottomRight, LeftEyeAhead), "the left eye filling the whole view");

        user.TurnsHead((640, 360), (740, 360));
        user.Sees(f => User.Is(f, TopLeft, LeftEyeTurned, 20), "the eye's colour following the head");

        user.Presses("F3");
        user.SeesPage(FlatPage, "the page in its window again, not the page before it");
        user.Sees(f => User.IsScene(f, TopLeft), "the scene around the window");

        // The head is where it was before the session, so the window is where it was too.
        user.Clicks(User.Page);
        user.Sees(f => User.Is(f, TopLeft, LeftEyeAhead), "a second session, looking ahead again");
        user.Presses("F3");
        user.SeesPage(FlatPage, "the page in its window after the second session");
    }

    public void Dispose()
    {
        _user?.Dispose();
        _server.Dispose();
        _site.Dispose();
    }
}
