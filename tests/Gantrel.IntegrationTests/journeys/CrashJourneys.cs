namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>The page engine killed under the user: the window comes back, says what happened, and browses on.</summary>
public sealed class CrashJourneys : IDisposable
{
    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void After_the_page_engine_is_killed_the_tab_comes_back_and_a_typed_address_loads()
    {
        var user = _user = User.Starts(_site, "engine-killed");
        user.GoesTo(_site.Typed("/start.html"));
        user.SeesPage(JourneySite.StartColour, "the start page");
        var engine = user.Program.BrowserProcesses().Single(IsTheBrowserItself);
        var startLoads = _site.RequestsFor("/start.html");

        System.Diagnostics.Process.GetProcessById(engine).Kill();

        // The user is told in the window, in a tab of its own; the start page was loaded again behind it.
        user.Sees(f => User.IsLight(f, User.PageProbe), "the notice that the page engine was started again");
        user.Awaits(() => _site.RequestsFor("/start.html") > startLoads, "the start page loaded again in the new engine");
        Assert.DoesNotContain(engine, user.Program.BrowserProcesses());
        user.GoesTo(_site.Typed("/next.html"));
        user.SeesPage(JourneySite.NextColour, "the typed address loaded");
        user.PressesChord("ctrl", "shift", "Tab");
        user.SeesPage(JourneySite.StartColour, "the first tab at its page again");
    }

    private static bool IsTheBrowserItself(int pid)
    {
        try
        {
            return !File.ReadAllText($"/proc/{pid}/cmdline").Contains("--type=", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
