/*
 * Runs the history page end to end in the real program, judging each step by colours at fixed
 * points of a screenshot. Three pages of the local site are visited first, so that the list has
 * rows to search, open and delete. Each wait must succeed before the next click, because the same
 * points mean different things as the page changes. The last check reads the stored history
 * instead of the screen.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>The history page: finding a visited page by searching, opening it, deleting everything.</summary>
public sealed class HistoryJourneys : IDisposable
{
    // Points of the history page in the first window.
    private static readonly (int X, int Y) DeleteAllButton = (872, 235);
    /// <summary>
    /// Colour is read here, 41 pixels left of and 10 above the point that is clicked.
    /// </summary>
    private static readonly (int X, int Y) DeleteAllGround = (831, 225);
    private static readonly (int X, int Y) SearchField = (640, 285);
    private static readonly (int X, int Y) FirstRow = (640, 373);
    private static readonly (int X, int Y) SecondRow = (640, 424);
    private static readonly (int X, int Y) ConfirmDeleteAll = (743, 438);
    private static readonly (int X, int Y) ConfirmDeleteAllGround = (695, 438);
    private static readonly (byte R, byte G, byte B) Row = (255, 255, 255);
    private static readonly (byte R, byte G, byte B) DeleteRed = (165, 25, 25);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Find_a_visited_page_by_search_open_it_and_delete_all()
    {
        var user = _user = User.Starts(_site, "history");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page");
        user.GoesTo(_site.Typed("/next.html"));
        user.SeesPage(JourneySite.NextColour, "the linked page");
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form");

        // The history page in this same tab, by its address.
        user.GoesTo("viewport://history");
        // A white second row proves that at least two visits are listed, which the search below
        // needs in order to show a difference.
        user.Sees(f => User.IsPixel(f, DeleteAllGround.X, DeleteAllGround.Y, DeleteRed, 45) && User.Is(f, SecondRow, Row, 6), "the history page listing the visits");

        user.Clicks(SearchField);
        user.Types("Next");
        user.Sees(f => User.Is(f, FirstRow, Row, 6) && !User.Is(f, SecondRow, Row, 6), "one visit found for the search");

        // Only after the search has narrowed the list is the first row sure to be the "Next" page;
        // an earlier click could open another visit.
        user.Clicks(FirstRow);
        user.SeesPage(JourneySite.NextColour, "the found page opened from the history");

        // Back in the same tab, from the opened page to the history.
        user.Clicks(User.BackButton);
        user.Sees(f => User.IsPixel(f, DeleteAllGround.X, DeleteAllGround.Y, DeleteRed, 45) && User.Is(f, FirstRow, Row, 6), "the history page again after Back");
        user.Clicks(DeleteAllButton);
        user.Sees(f => User.IsPixel(f, ConfirmDeleteAllGround.X, ConfirmDeleteAllGround.Y, DeleteRed, 45), "the question whether to delete everything");
        user.Clicks(ConfirmDeleteAll);
        // Both conditions are needed: the row must be gone and the question closed, so a row
        // merely hidden behind the question does not pass.
        user.Sees(f => !User.Is(f, FirstRow, Row, 6) && !User.IsPixel(f, ConfirmDeleteAllGround.X, ConfirmDeleteAllGround.Y, DeleteRed, 45), "an empty history");

        user.Awaits(() => user.StoredHistory().Count == 0, "the history file holds no visit");
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
