/*
 * Tests the tab manager against fake web view plug-ins, which record the calls they receive and
 * can be made to report what a page would. A test acts on the manager or on a fake page, then
 * checks the plug-in calls, the tab labels and the ordered event list that the constructor's
 * handlers fill. Plug-ins are found by order of creation, which equals tab order as long as tabs
 * are only appended. The second class restores tabs from saved entries and checks which of them
 * load at once and which wait until they are shown.
 */
using System.Numerics;
using static Gantrel.Tests.Tabs.TabFixture;

namespace Gantrel.Tests.Tabs;

using Gantrel.Tabs;
using Gantrel.Tests.WebView;

public sealed class WebBrowserTabManagerTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTabManager _manager;
    /// <summary>
    /// Holds the manager's events as text in the order they were raised, so one comparison checks
    /// kind, values and order together. Tests clear it after their setup, so that a comparison sees
    /// only the step under test.
    /// </summary>
    private readonly List<string> _events = new();

    public WebBrowserTabManagerTests()
    {
        _manager = _fixture.CreateManager();
        _manager.StateChanged += (_, e) => _events.Add($"StateChanged {e.State.Url} {string.Join(",", e.Types)}");
        // Invariant formatting keeps a progress of 0.25 reading "0.25" on a machine whose culture
        // writes a decimal comma; the expected strings depend on it.
        _manager.LoadProgressChanged += (_, e) => _events.Add(FormattableString.Invariant($"LoadProgressChanged {e.Type} {e.Progress}"));
        _manager.VideoRectChanged += (_, e) => _events.Add(FormattableString.Invariant($"VideoRectChanged {e.Value.X} {e.Value.Y} {e.Value.Width} {e.Value.Height}"));
        _manager.TabLabelsChanged += (_, _) => _events.Add("TabLabelsChanged");
        _manager.LastTabClosed += (_, _) => _events.Add("LastTabClosed");
        _manager.PageLoadStarted += (_, _) => _events.Add("PageLoadStarted");
        _manager.CursorTypeChanged += (_, e) => _events.Add($"CursorTypeChanged {e.Value}");
        _manager.FindMatchesCleared += (_, _) => _events.Add("FindMatchesCleared");
        _manager.ControlEventEmitted += (_, e) => _events.Add($"ControlEventEmitted {e.Value.Type}");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Indexes by creation, not by position in the tab list. Closing a tab does not shift the
    /// indexes, so a closed tab's plug-in can still be asked whether it was destroyed.
    /// </summary>
    private FakeWebViewPlugin Plugin(int index) => _fixture.WebViews.Created[index];

    /// <summary>
    /// Single throws when no label or more than one is active, so each use also checks that exactly
    /// one tab is selected. It can't be used once the last tab is closed.
    /// </summary>
    private string ActiveId => _manager.TabLabels.Single(l => l.IsActive).TabId;

    private List<string> Ids => _manager.TabLabels.Select(l => l.TabId).ToList();

    /// <summary>Opens tabs A, B, C (home pages); C is active.</summary>
    private List<string> OpenThree()
    {
        _manager.OpenNewTab();
        _manager.OpenNewTab();
        _manager.OpenNewTab();
        // Drops the events of the three openings, so that tests can compare the list with just
        // what they cause.
        _events.Clear();
        return Ids;
    }

    [Fact]
    public void TheFirstTabLoadsTheHomePageAndAnnouncesItsWholeState()
    {
        // Two label notices come from one opening: the list grows, then the selection changes. The
        // state, progress and video rectangle follow even though they are still empty, so that a
        // listener starts from known values. The gap after "StateChanged" is the empty address.
        _manager.OpenNewTab();

        Assert.Equal(
            new[]
            {
                "TabLabelsChanged",
                "TabLabelsChanged",
                "StateChanged  CanGoBack,CanGoForward,Title,Url",
                "LoadProgressChanged Cancelled 0",
                "VideoRectChanged 0 0 0 0",
            },
            _events);
        Assert.Equal(new[] { "loadUrl(viewport://home)", "enableViewUpdates()" }, Plugin(0).Calls.Select(c => c.ToString()));
        Assert.Equal(1, _manager.TabCount);
        var label = Assert.Single(_manager.TabLabels);
        Assert.True(label.IsActive);
        // 36 characters are 32 hexadecimal digits and 4 hyphens, the usual text form of a GUID;
        // the pattern also demands lower case.
        Assert.Equal(36, label.TabId.Length);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", label.TabId);
    }

    [Fact]
    public void ANewTabIsAppendedAndOnlyTheActiveTabStreams()
    {
        var ids = OpenThree();

        Assert.Equal(ids[2], ActiveId);
        // The first tab is enabled when it opens and disabled when the second takes over; the
        // third has not been replaced yet, so it has no disable call.
        Assert.Equal(new[] { "enableViewUpdates", "disableViewUpdates" }, Plugin(0).Calls.Select(c => c.Name).Where(n => n.Contains("ViewUpdates")));
        Assert.Equal(new[] { "enableViewUpdates", "disableViewUpdates" }, Plugin(1).Calls.Select(c => c.Name).Where(n => n.Contains("ViewUpdates")));
        Assert.Equal(new[] { "enableViewUpdates" }, Plugin(2).Calls.Select(c => c.Name).Where(n => n.Contains("ViewUpdates")));
        // The tabs draw into one and the same viewport texture, which is why a tab that loses the
        // selection has to stop its updates.
        Assert.All(_fixture.WebViews.Created, p => Assert.Equal(_fixture.ViewportTexture.GetNativeTexturePtr(), p.TextureHandle));
    }

    /// <summary>
    /// The numbers are positions in the list before closing. In the first row tab 1 is active and
    /// closed, so tab 2 moves up and is chosen; in the second, tab 2 has no successor, so tab 1 is;
    /// in the third a background tab goes and the selection stays.
    /// </summary>
    [Theory]
    // Closing the active tab activates the one after it, or the one before it when it was the last.
    [InlineData(1, 1, new[] { 0, 2 }, 2)]
    [InlineData(2, 2, new[] { 0, 1 }, 1)]
    [InlineData(2, 0, new[] { 1, 2 }, 2)]
    public void ClosingChoosesTheNextActiveTab(int active, int closed, int[] remaining, int expectedActive)
    {
        var ids = OpenThree();
        _manager.SwitchToTab(ids[active]);

        _manager.CloseTab(ids[closed]);

        Assert.Equal(remaining.Select(i => ids[i]), Ids);
        Assert.Equal(ids[expectedActive], ActiveId);
        Assert.Contains("destroy()", Plugin(closed).Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void ClosingABackgroundTabChangesOnlyTheList()
    {
        // Tab 2 is active, so removing tab 0 must not repeat state, progress or video events:
        // nothing about the page on show has changed.
        var ids = OpenThree();

        _manager.CloseTab(ids[0]);

        Assert.Equal(new[] { "TabLabelsChanged" }, _events);
    }

    [Fact]
    public void ClosingTheOnlyTabClearsTheSelectionRemovesItAndReportsTheLastTab()
    {
        _manager.OpenNewTab();
        _events.Clear();

        // One label notice is for the cleared selection and one for the shortened list; the
        // last-tab report comes after both, when the count is already zero.
        _manager.CloseTab();

        Assert.Equal(new[] { "TabLabelsChanged", "TabLabelsChanged", "LastTabClosed" }, _events);
        Assert.Equal(0, _manager.TabCount);
        Assert.False(_manager.CanGoBack);
        // Without an active tab, queries answer false and operations return quietly instead of
        // throwing. The event count of 3 is the same as before these calls.
        Assert.False(_manager.IsActiveElementTextInput());
        _manager.GoBack();
        _manager.LoadUrl("https://example.org/");
        _manager.CloseTab();
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void CloseAllTabsGoesFromTheLastToTheFirstAndReportsTheLastTabOnce()
    {
        var ids = OpenThree();
        _manager.SwitchToTab(ids[1]);
        var closed = new List<string>();
        // Writes a snapshot of the list at each notice: the numbers are the original positions and
        // the star marks the active tab.
        _manager.TabLabelsChanged += (_, _) => closed.Add(string.Join(" ", _manager.TabLabels.Select(l => (l.IsActive ? "*" : "") + ids.IndexOf(l.TabId))));

        _manager.CloseAllTabs();

        // Tab 2 goes first, leaving "0 *1". Tab 1 is active, so the selection moves to 0 ("*0 1")
        // before tab 1 is removed ("*0"). For the final tab the selection is cleared ("0") before
        // the list becomes empty.
        Assert.Equal(new[] { "0 *1", "*0 1", "*0", "0", "" }, closed);
        Assert.Single(_events, "LastTabClosed");
        Assert.Equal("LastTabClosed", _events[^1]);
    }

    [Fact]
    public void ASingletonTabIsSwitchedToButTheHomeTabOpensAgain()
    {
        _manager.OpenTab(_fixture.ViewportUi.HelpTab);
        var help = ActiveId;
        _manager.OpenNewTab();
        _manager.OpenNewTab();

        _manager.OpenTab(_fixture.ViewportUi.HelpTab);

        Assert.Equal(3, _manager.TabCount);
        Assert.Equal(help, ActiveId);
        // A single loadUrl shows that the help page was only brought to the front and not loaded a
        // second time.
        Assert.Single(Plugin(0).Calls, c => c.Name == "loadUrl");
    }

    [Fact]
    public void AHelpTabThatLeftTheBuiltInPagesNoLongerCountsAsTheHelpTab()
    {
        _manager.OpenTab(_fixture.ViewportUi.HelpTab);
        ReportUrl(Plugin(0), "viewport://help");
        // Leaving the built-in pages turns the tab into an ordinary one, so the next request for
        // help finds no match and opens a second tab.
        ReportUrl(Plugin(0), "https://example.org/");

        _manager.OpenTab(_fixture.ViewportUi.HelpTab);

        Assert.Equal(2, _manager.TabCount);
        Assert.Equal("loadUrl(viewport://help)", Plugin(1).Calls.First(c => c.Name == "loadUrl").ToString());
    }

    [Fact]
    public void MessageTabsAreSingleByTheirMessage()
    {
        _manager.OpenTab(_fixture.ViewportUi.CreateMessageTab("<b>Hi</b>"));
        _manager.OpenTab(_fixture.ViewportUi.CreateMessageTab("Other"));
        // The same message text as the first tab, so that tab is selected again; "Other" differs
        // and had received its own.
        _manager.OpenTab(_fixture.ViewportUi.CreateMessageTab("<b>Hi</b>"));

        Assert.Equal(2, _manager.TabCount);
        Assert.Equal(Ids[0], ActiveId);
    }

    [Fact]
    public void SwitchingBetweenTabsInTheSameLoadingStateRaisesNoProgress()
    {
        // Tab 0 is idle, tab 1 has just started loading and tab 2 is at 0.25. Going from 2 to 1
        // stays within "loading" and is silent; going on to 0 raises Cancelled, and back to 2
        // raises Resumed with that tab's own progress.
        var ids = OpenThree();
        ViewOf(Plugin(1)).HandleLoadStarted("");
        ViewOf(Plugin(2)).HandleLoadProgressUpdate("0.25");
        _events.Clear();

        _manager.SwitchToTab(ids[1]);
        Assert.DoesNotContain(_events, e => e.StartsWith("LoadProgressChanged"));

        _manager.SwitchToTab(ids[0]);
        Assert.Contains("LoadProgressChanged Cancelled 0", _events);

        _events.Clear();
        _manager.SwitchToTab(ids[2]);
        Assert.Equal("LoadProgressChanged Resumed 0.25", _events.Single(e => e.StartsWith("LoadProgressChanged")));
        Assert.DoesNotContain(_events, e => e.StartsWith("VideoRectChanged"));
    }

    [Fact]
    public void ASwitchToATabWithADifferentVideoRaisesItsRectangle()
    {
        var ids = OpenThree();
        // The page of a background tab reports a rectangle. The manager stays silent now, but the
        // tab keeps the value, and the switch then raises it because it differs from the empty one
        // shown before.
        PageSends(Plugin(0), """{"type":"VIDEO_RECT_CHANGED","value":{"rect":{"x":0.1,"y":0.1,"width":0.5,"height":0.5}}}""");
        Assert.Empty(_events);

        _manager.SwitchToTab(ids[0]);

        Assert.Contains("VideoRectChanged 0.1 0.1 0.5 0.5", _events);
    }

    [Fact]
    public void SwitchingToTheActiveTabDoesNothing()
    {
        var ids = OpenThree();

        _manager.SwitchToTab(ids[2]);

        Assert.Empty(_events);
    }

    [Fact]
    public void JumpsWrapAroundAndWithOneTabDoNothing()
    {
        _manager.OpenNewTab();
        _events.Clear();
        _manager.JumpToNextTab();
        _manager.JumpToPreviousTab();
        Assert.Empty(_events);

        _manager.OpenNewTab();
        _manager.OpenNewTab();
        var ids = Ids;
        // Tab 2 is active, so next wraps to 0, previous wraps back to 2, and one more previous is
        // the plain step to 1.
        _manager.JumpToNextTab();
        Assert.Equal(ids[0], ActiveId);
        _manager.JumpToPreviousTab();
        Assert.Equal(ids[2], ActiveId);
        _manager.JumpToPreviousTab();
        Assert.Equal(ids[1], ActiveId);
    }

    [Fact]
    public void AnUnknownTabIdFailsAndChangesNothing()
    {
        var ids = OpenThree();

        // The id is checked before anything is changed: list, selection and events are the same
        // after both exceptions.
        var switching = Assert.Throws<ArgumentException>(() => _manager.SwitchToTab("nope"));
        var closing = Assert.Throws<ArgumentException>(() => _manager.CloseTab("nope"));

        Assert.Equal("No tab matches the tabId: nope", switching.Message);
        Assert.Equal("No tab matches the tabId: nope", closing.Message);
        Assert.Equal(ids, Ids);
        Assert.Equal(ids[2], ActiveId);
        Assert.Empty(_events);
    }

    [Fact]
    public void OnlyTheActiveTabsEventsArePassedOnButControlEventsComeFromEveryTab()
    {
        // Of the background tab's reports only two get through: its title, since the labels show
        // titles of background tabs too, and the page's help request, which is passed on whichever
        // tab sends it.
        var ids = OpenThree();
        var background = Plugin(0);
        ReportUrl(background, "viewport://home");
        ReportTitle(background, "Background title");
        ViewOf(background).HandleCursorTypeChange("pointer");
        ViewOf(background).HandleLoadStarted("");
        PageSends(background, """{"type":"HELP_PAGE_REQUEST"}""");

        Assert.Equal(new[] { "TabLabelsChanged", "ControlEventEmitted Help" }, _events);
        Assert.Equal("Background title", _manager.TabLabels[0].Title);

        _events.Clear();
        var active = Plugin(2);
        ReportUrl(active, "https://example.org/");
        ViewOf(active).HandleCursorTypeChange("pointer");
        // Starts a search, so that there is one to clear in the next step.
        _manager.FindNext("x", (_, _) => { });
        _manager.ClearFindTextMatches();
        Assert.Equal(
            new[] { "PageLoadStarted", "StateChanged https://example.org/ Url", "CursorTypeChanged Pointer", "FindMatchesCleared" },
            _events);
        Assert.Equal(ids[2], ActiveId);
    }

    [Fact]
    public void OperationsGoToTheActiveTab()
    {
        OpenThree();
        var active = Plugin(2);
        // Removes the calls made while opening, so that the nine operations can be counted as nine
        // calls.
        active.Calls.Clear();

        _manager.LoadUrl("https://example.org/");
        _manager.Reload();
        _manager.Click(new Vector2(0.5f, 0.5f));
        _manager.MovePointer(new Vector2(0.5f, 0.5f));
        _manager.HandleKeyboardInput("x");
        _manager.ZoomIn();
        _manager.ZoomOut();
        _manager.Blur();
        _manager.ExecuteJavaScript("1");

        Assert.Equal(9, active.Calls.Count);
        Assert.DoesNotContain(Plugin(0).Calls, c => c.Name is "reload" or "click" or "zoomIn");
    }

    [Fact]
    public void AResizeReachesTheActiveTabAtOnceAndTheOthersWhenShownAndTheSameSizeNobody()
    {
        var ids = OpenThree();

        // Tabs are created at this size, 550 by 440 pixels, so nothing has to be sent. One unit is
        // 550 pixels, hence Resize(2, 1) gives 1100 by 550.
        _manager.Resize(1, 0.8f);
        Assert.All(_fixture.WebViews.Created, p => Assert.DoesNotContain(p.Calls, c => c.Name == "resize"));

        _manager.Resize(2, 1);
        Assert.Equal("resize(1100, 550)", Plugin(2).Calls.Single(c => c.Name == "resize").ToString());
        Assert.DoesNotContain(Plugin(0).Calls, c => c.Name == "resize");

        // Tab 0 missed the resize while hidden and receives it now, exactly once.
        _manager.SwitchToTab(ids[0]);
        Assert.Equal("resize(1100, 550)", Plugin(0).Calls.Single(c => c.Name == "resize").ToString());
    }

    [Fact]
    public void NewTabsAreMadeAtTheCurrentSize()
    {
        _manager.Resize(2, 1);

        _manager.OpenNewTab();

        Assert.Equal((1100, 550), (Plugin(0).WidthPx, Plugin(0).HeightPx));
    }
}

/// <summary>Tabs opened again from a saved session.</summary>
public sealed class RestoredTabsTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTabManager _manager;

    public RestoredTabsTests()
    {
        _manager = _fixture.CreateManager();
    }

    public void Dispose() => _fixture.Dispose();

    private FakeWebViewPlugin Plugin(int index) => _fixture.WebViews.Created[index];

    private static IReadOnlyList<(string Url, string Title)> Entries(params string[] urls) => urls.Select(u => (u, "T " + u)).ToList();

    [Fact]
    public void OnlyTheActiveTabLoadsAtOnceAndEachComesBackWithItsEntriesTitleAndZoom()
    {
        // Each tuple holds the type, the entries, the index of the current entry and the zoom
        // steps. The third tab therefore starts at its second entry, zoomed out once, with one
        // entry behind it and one ahead.
        _manager.RestoreTabs(
        [
            ("Default", Entries("https://a.example/", "https://a.example/2"), 1, 2),
            ("History", Entries("viewport://history"), 0, 0),
            ("Default", Entries("https://c.example/", "https://c.example/2", "https://c.example/3"), 1, -1),
        ], activeIndex: 2);

        Assert.DoesNotContain(Plugin(0).Calls, c => c.Name == "loadUrl");
        Assert.DoesNotContain(Plugin(1).Calls, c => c.Name == "loadUrl");
        Assert.Equal("loadUrl(https://c.example/2)", Plugin(2).Calls.Single(c => c.Name == "loadUrl").ToString());
        Assert.Equal(1, Plugin(2).Calls.Count(c => c.Name == "zoomOut"));
        // The zoom steps are applied to a tab that has not loaded its page yet, so they don't wait
        // for the tab to be shown.
        Assert.Equal(2, Plugin(0).Calls.Count(c => c.Name == "zoomIn"));
        Assert.Equal(new[] { "T https://a.example/2", "T viewport://history", "T https://c.example/2" }, _manager.TabLabels.Select(l => l.Title));
        Assert.Equal("History", _manager.Tabs[1].Type);
        Assert.True(_manager.CanGoBack);

        // The page shown reports its address: it is no new visit and no new entry.
        ReportUrl(Plugin(2), "https://c.example/2");
        Assert.Empty(_fixture.StoredVisits());
        // Reaches the third entry, which shows that the page's report did not cut off the entries
        // ahead.
        _manager.GoForward();
        Assert.Equal("loadUrl(https://c.example/3)", Plugin(2).Calls.Last(c => c.Name == "loadUrl").ToString());

        // Showing a waiting tab is what loads it, and it loads its current entry, not its first.
        _manager.SwitchToTab(_manager.Tabs[0].Id);
        Assert.Equal("loadUrl(https://a.example/2)", Plugin(0).Calls.Single(c => c.Name == "loadUrl").ToString());
    }
}
