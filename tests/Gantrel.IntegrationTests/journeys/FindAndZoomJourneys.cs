namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Find in page with its matches, and zooming in and out from the menu.</summary>
public sealed class FindAndZoomJourneys : IDisposable
{
    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Find_text_shows_every_match_and_steps_through_them()
    {
        var user = _user = User.Starts(_site, "find");
        user.GoesTo(_site.Typed("/find.html"));
        user.SeesPage(JourneySite.FindColour, "the page to search");

        user.PressesChord("ctrl", "f");
        user.Types("needle");
        user.Sees(f => Matches(f) == "current,other,other", "three matches, the first one current");

        user.Presses("Return");
        user.Sees(f => Matches(f) == "other,current,other", "the second match current after Enter");

        user.PressesChord("shift", "Return");
        user.Sees(f => Matches(f) == "current,other,other", "the first match current again after Shift+Enter");
    }

    [ChromiumFact]
    public void Zoom_in_and_out_from_the_menu()
    {
        var user = _user = User.Starts(_site, "zoom");
        user.GoesTo(_site.Typed("/box.html"));
        user.SeesPage(JourneySite.NextColour, "the page with the box");
        var normal = BoxWidth(user.Screen());
        Assert.True(normal > 50, $"the box is {normal} pixels wide");

        // Each entry closes the menu, so that the page is seen at its new size.
        user.ChoosesFromMenu("Zoom In");
        user.Sees(f => !User.ShowsMenu(f) && BoxWidth(f) > normal * 1.05, $"the menu closed and the box wider than {normal} pixels");
        user.ChoosesFromMenu("Zoom In");
        user.Sees(f => BoxWidth(f) > normal * 1.2, $"the box wider still");

        user.ChoosesFromMenu("Zoom Out");
        user.Sees(f => !User.ShowsMenu(f) && BoxWidth(f) > normal * 1.05 && BoxWidth(f) < normal * 1.2, "the box one step smaller");

        user.PressesChord("ctrl", "0");
        user.Sees(f => Math.Abs(BoxWidth(f) - normal) <= 3, $"the box {normal} pixels wide again after Ctrl+0");
    }

    /// <summary>The highlighted matches down the left of the page, top to bottom: "current" or "other".</summary>
    private static string Matches((byte[] Rgba, int Width, int Height) frame)
    {
        var found = new List<string>();
        // Far enough above the first row, 250, that the first highlight always counts as a gap.
        // The test below then never looks at found[^1] while the list is empty.
        var lastY = -100;
        for (var y = 250; y < 580; y++)
        {
            var (r, g, b) = XWindowCapture.At(frame, 362, y);
            // Strong red with little blue is a highlight, and green tells which: (255, 150, 50) is
            // the current match, (255, 255, 0) another one. Green from 170 to 215 fits neither and
            // is skipped.
            var kind = r > 230 && b < 110 ? (g > 215 ? "other" : g is > 125 and < 170 ? "current" : null) : null;
            if (kind == null)
            {
                continue;
            }
            // The letters cut a match's highlight into pieces; a match ends where a gap of page begins.
            if (y - lastY > 12 || found[^1] != kind)
            {
                found.Add(kind);
            }
            // Moves on highlighted rows alone, so the gap is counted from the last of them: rows
            // 300 and 310 belong to one match, 300 and 313 to two.
            lastY = y;
        }
        return string.Join(",", found);
    }

    /// <summary>How far the red box reaches along a row near the page's top.</summary>
    private static int BoxWidth((byte[] Rgba, int Width, int Height) frame)
    {
        const int y = 240;
        var first = -1;
        var last = -1;
        for (var x = 330; x < 950; x++)
        {
            if (User.IsPixel(frame, x, y, JourneySite.FormColour, 40))
            {
                // The first red column is kept and the last one moves along. Red from 330 to 529
                // gives 529 - 330 + 1 = 200; no red at all gives 0.
                first = first < 0 ? x : first;
                last = x;
            }
        }
        return first < 0 ? 0 : last - first + 1;
    }

    public void Dispose()
    {
        // Null when the browser never started. The user goes before the site its pages come from.
        _user?.Dispose();
        _site.Dispose();
    }
}
