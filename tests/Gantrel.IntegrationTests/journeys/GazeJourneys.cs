namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>The gaze pointer: chosen in the menu, aimed by turning the head, clicking where the head points.</summary>
public sealed class GazeJourneys : IDisposable
{
    // Turning the head by this much brings the Back button to the centre of the view, where the gaze points.
    private static readonly (int X, int Y) HeadAhead = (640, 400);
    private static readonly (int X, int Y) HeadAtBackButton = (640 - 196, 400 - 118);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Switch_to_the_gaze_pointer_turn_the_head_to_Back_and_click()
    {
        var user = _user = User.Starts(_site, "gaze");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page");
        user.Clicks(User.Page);
        user.SeesPage(JourneySite.NextColour, "the linked page");

        user.ChoosesFromMenu("Use Gaze Pointer");
        user.TurnsHead(HeadAhead, HeadAtBackButton);
        user.RestsThePointer();
        user.SaveScreen("gaze-at-back");
        // The mouse rests where nothing is: only the gaze can make this click land on Back.
        user.ClicksHere();

        user.TurnsHead(HeadAtBackButton, HeadAhead);
        user.RestsThePointer();
        user.SeesPage(JourneySite.StartColour, "the start page again after Back was clicked by gaze");
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
