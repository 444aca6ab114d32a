using System.Diagnostics;

namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>What pages ask of the browser, in the real window: a link opened in a new tab from the context menu, a download, a paragraph selected and copied into a field.</summary>
public sealed class PageJourneys : IDisposable
{
    // The page steps back behind the chrome while the context menu lies over it.
    private static readonly (byte R, byte G, byte B) CoveredViewport = (185, 198, 195);
    // On the copy page: the line of text, and the field below it.
    private static readonly (int X, int Y) LineStart = (342, 275);
    private static readonly (int X, int Y) LineEnd = (930, 275);
    private static readonly (int X, int Y) Field = (640, 560);

    private readonly JourneySite _site = new();
    private readonly string _downloads = Directory.CreateTempSubdirectory("gantrel-journey-downloads-").FullName;
    private User? _user;

    [ChromiumFact]
    public void A_link_opens_in_a_new_tab_from_the_context_menu()
    {
        var user = _user = User.Starts(_site, "context-menu", "--downloads", _downloads);
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page, all of it a link");

        // A right click that does not move: the head stays, the menu opens.
        user.PointsAt(User.Page);
        Thread.Sleep(200);
        Xdotool.Run("click", "3");
        user.Sees(f => User.Is(f, User.PageProbe, CoveredViewport, 12), "the context menu over the page, which stepped back");

        // Its first entry is "Open in new tab", and Enter chooses it.
        user.Presses("Return");
        user.Sees(f => User.Is(f, User.PageProbe, JourneySite.NextColour), "the linked page in a new tab");

        user.PressesChord("ctrl", "w");
        user.SeesPage(JourneySite.StartColour, "the start page in its own tab after the new one closed");
    }

    [ChromiumFact]
    public void A_download_is_saved_and_listed_on_the_downloads_page()
    {
        var user = _user = User.Starts(_site, "download", "--downloads", _downloads);
        user.GoesTo(_site.Typed("/download.html"));
        user.SeesPage(JourneySite.StartColour, "the page with the download link");

        user.Clicks(User.Page);

        var saved = Path.Combine(_downloads, "journey-file.bin");
        user.Awaits(() => File.Exists(saved) && new FileInfo(saved).Length == JourneySite.DownloadBytes.Length, "the file saved in the download folder");
        Assert.Equal(JourneySite.DownloadBytes, File.ReadAllBytes(saved));
        Assert.Equal(new[] { "journey-file.bin" }, Directory.GetFiles(_downloads).Select(Path.GetFileName));

        user.ChoosesFromMenu("Downloads");
        user.Sees(f => User.IsLight(f, User.PageProbe), "the downloads page");
        user.SaveScreen("downloads-page");
    }

    [ChromiumFact]
    public void A_line_selected_by_dragging_is_copied_and_pasted_into_a_field()
    {
        var user = _user = User.Starts(_site, "copy", "--downloads", _downloads);
        user.GoesTo(_site.Typed("/copy.html"));
        user.SeesPage(JourneySite.FormColour, "the page with the line and the field");

        user.Drags(LineStart, LineEnd);
        user.PointsAt(User.Page);
        user.PressesChord("ctrl", "c");
        user.Awaits(() => Clipboard() == "Copy this line", "the line on the desktop's clipboard");

        user.Clicks(Field);
        user.PointsAt(Field);
        user.PressesChord("ctrl", "v");
        user.Awaits(() => _site.Reports("typed").LastOrDefault() == "Copy this line", "the line pasted into the field");
    }

    /// <summary>The desktop clipboard's text, read with xclip as any other program would.</summary>
    private static string Clipboard()
    {
        var info = new ProcessStartInfo("xclip", "-o -selection clipboard") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display.Require();
        using var xclip = Process.Start(info)!;
        var text = xclip.StandardOutput.ReadToEnd();
        if (!xclip.WaitForExit(5000))
        {
            xclip.Kill();
        }
        return text;
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
        BrowserFixture.DeleteFolder(_downloads);
    }
}
