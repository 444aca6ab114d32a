/*
 * Checks that the application restores a session file at start, and what SessionCapture.Take keeps
 * of a running session. The first test has to write its file before rig.Start, then captures the
 * running windows and compares the serialized text with what was saved. The others start without a
 * file and look at the captured windows, tabs and entries.
 */
namespace Gantrel.Tests.Session;

using Gantrel.Session;
using Gantrel.Tests.App;

/// <summary>A saved session opened at start comes back as it was saved: windows, places, sizes, tabs, entries, zoom.</summary>
public sealed class SessionRestoreTests
{
    /// <summary>
    /// Many values differ from what a fresh start would give, such as active window 1, zooms of 2
    /// and -1 and a tab standing on the first of its two entries, so one that isn't restored shows
    /// up in the comparison.
    /// </summary>
    private static readonly SessionSnapshot ThreeWindowsFiveTabs = new()
    {
        WindowDistance = 1.25f,
        ActiveWindow = 1,
        Windows =
        [
            new WindowSnapshot { Position = [0, 0, 1.25f], Rotation = [0, 1, 0, 0], Width = 1.75f, Height = 1.25f, ActiveTab = 0, Tabs = [Tab("https://a.example/")] },
            new WindowSnapshot
            {
                Position = [0.5f, -0.25f, 1.2f], Rotation = [0, 0, 0, 1], Width = 1.2f, Height = 0.9f, ActiveTab = 1,
                Tabs = [Tab("https://b.example/", "https://b.example/2") with { CurrentEntry = 0 }, Tab("viewport://home", "https://c.example/") with { Zoom = 2 }],
            },
            new WindowSnapshot
            {
                Position = [-0.75f, 0.25f, 1], Rotation = [0, 1, 0, 0], Width = 2, Height = 1.5f, ActiveTab = 1,
                Tabs = [Tab("viewport://history") with { Type = "History" }, Tab("https://d.example/") with { Zoom = -1 }],
            },
        ],
    };

    private static TabSnapshot Tab(params string[] urls) => new()
    {
        Entries = urls.Select(u => new EntrySnapshot(u, "Title of " + u)).ToList(),
        CurrentEntry = urls.Length - 1,
    };

    [Fact]
    public void ThreeWindowsAndFiveTabsComeBackWhereTheyWereWithOnlyTheShownTabsLoading()
    {
        using var rig = new DesktopRig();
        // The folder is needed before Start, because the session file has to be in it by then.
        Directory.CreateDirectory(rig.DataFolder);
        new SessionFile(rig.DataFolder).Write(SessionFile.Serialize(ThreeWindowsFiveTabs));

        rig.Start();

        Assert.Equal(SessionFile.Serialize(ThreeWindowsFiveTabs), SessionFile.Serialize(SessionCapture.Take(rig.WindowManager)!));
        // Collects the loadUrl calls of all web views and filters out addresses containing
        // "static", "keyboard" or "chrome". What remains is the current entry of each window's
        // active tab: a, c and d. Both sides are sorted, so the order of loading doesn't matter.
        var loads = rig.WebViews.Created.SelectMany(p => p.Calls).Where(c => c.Name == "loadUrl" && !c.Args[0].ToString()!.Contains("static", StringComparison.Ordinal)).Select(c => c.ToString());
        Assert.Equal(new[] { "loadUrl(https://a.example/)", "loadUrl(https://c.example/)", "loadUrl(https://d.example/)" }.Order(), loads.Where(l => !l.Contains("keyboard", StringComparison.Ordinal) && !l.Contains("chrome", StringComparison.Ordinal)).Order());
        // This tab is in the background and loaded nothing, so its title can come only from the
        // saved entry.
        Assert.Equal("Title of https://b.example/", rig.Views[1].TabManager.TabLabels[0].Title);
    }

    [Fact]
    public void WithoutASavedSessionTheBrowserStartsWithOneHomeTabAndKeepsWhatItOpens()
    {
        using var rig = new DesktopRig();
        rig.Start();

        Assert.Single(rig.Views);
        var session = SessionCapture.Take(rig.WindowManager)!;
        // The nested Single calls require exactly one window, one tab and one entry.
        Assert.Equal("viewport://home", Assert.Single(Assert.Single(session.Windows).Tabs).Entries.Single().Url);
    }

    [Fact]
    public void NoticesAndErrorPagesOfThisRunAreNotKeptForTheNext()
    {
        using var rig = new DesktopRig();
        rig.Start();
        var view = rig.Views.Single();
        var home = view.TabManager.Tabs[0];
        // The history ends in an error page. Capture has to drop that entry and leave CurrentEntry
        // on one that still exists, here the kept page.
        home.Restore([("https://kept.example/", "Kept"), ("viewport://error?reason=crashed", "Error")], 1, 0);
        rig.SystemService.Messages.DisplayMessage("<p>About this run</p>");

        var window = Assert.Single(SessionCapture.Take(rig.WindowManager)!.Windows);

        var tab = Assert.Single(window.Tabs);
        Assert.Equal("https://kept.example/", tab.Entries[tab.CurrentEntry].Url);
        Assert.Single(tab.Entries);
        // After the notice, the active tab has to be an index into the tabs that were kept, and
        // with one tab that is 0.
        Assert.Equal(0, window.ActiveTab);
    }
}
