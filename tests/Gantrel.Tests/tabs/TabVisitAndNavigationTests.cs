using static Gantrel.Tests.Tabs.TabFixture;

namespace Gantrel.Tests.Tabs;

using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Tests.WebView;

/// <summary>The visits a tab records and its back and forward steps.</summary>
public sealed class TabVisitAndNavigationTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTab _tab;
    private readonly FakeWebViewPlugin _plugin;
    private readonly List<TabStateChangeEventArgs> _states = new();

    public TabVisitAndNavigationTests()
    {
        (_tab, _plugin) = _fixture.CreateTab();
        _tab.StateChanged += (_, e) => _states.Add(e);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Sorting by Id keeps the comparisons independent of the order in which the store returns its
    /// rows.
    /// </summary>
    private List<string> VisitedUrls() => _fixture.StoredVisits().OrderBy(v => v.Id).Select(v => v.UrlAction!.Url!).ToList();

    [Fact]
    public void AVisitIsStoredWithItsWindowTabAndTheTitleThatArrivesAfterIt()
    {
        ReportUrl(_plugin, "https://example.org/a");
        ReportTitle(_plugin, "Page A");
        ReportTitle(_plugin, "Page A, later");

        var visit = Assert.Single(_fixture.StoredVisits());
        Assert.Equal("https://example.org/a", visit.UrlAction!.Url);
        // A title already recorded is never replaced.
        Assert.Equal("Page A", visit.UrlAction.Title);
        Assert.Equal(_tab.Id, visit.TabId);
        Assert.Equal("window-1", visit.WindowId);
    }

    [Theory]
    [InlineData("http://example.org/a", "https://example.org/a", new[] { "https://example.org/a" })]
    [InlineData("https://example.org/a", "https://www.example.org/a", new[] { "https://www.example.org/a" })]
    [InlineData("http://example.org/a?x", "https://example.org/a?y", new[] { "https://example.org/a?y" })]
    [InlineData("https://www.example.org/a", "https://example.org/a", new[] { "https://www.example.org/a", "https://example.org/a" })]
    [InlineData("https://example.org/a", "https://example.org/b", new[] { "https://example.org/a", "https://example.org/b" })]
    public void ARedirectCorrectsTheLastVisitInsteadOfAddingOne(string first, string second, string[] expectedVisits)
    {
        ReportUrl(_plugin, first);
        ReportUrl(_plugin, second);

        Assert.Equal(expectedVisits, VisitedUrls());
    }

    [Fact]
    public void ATitleThatArrivesAfterARedirectIsStoredOnTheCorrectedVisit()
    {
        ReportUrl(_plugin, "http://example.org/a");
        ReportUrl(_plugin, "https://example.org/a");
        ReportTitle(_plugin, "Secure A");

        var visit = Assert.Single(_fixture.StoredVisits());
        Assert.Equal("https://example.org/a", visit.UrlAction!.Url);
        Assert.Equal("Secure A", visit.UrlAction.Title);
    }

    [Fact]
    public void APushStateFloodUpdatesItsDocumentsVisitAndKeepsEveryOtherVisitAndEveryBackStep()
    {
        ReportUrl(_plugin, "https://example.org/mine", "Mine");
        ReportUrl(_plugin, "https://flood.example/", "Flood");
        for (var i = 0; i < 200; i++)
        {
            ReportUrl(_plugin, $"https://flood.example/?n={i}", "Flood", i % 2 == 0 ? UrlActionType.PushState : UrlActionType.HashChange);
        }

        Assert.Equal(new[] { "https://example.org/mine", "https://flood.example/?n=199" }, VisitedUrls());
        Assert.Equal("Flood", _fixture.StoredVisits().Single(v => v.UrlAction!.Url!.Contains("flood")).UrlAction!.Title);
        // Back and forward within the page are the page's own and stay as they were.
        Assert.True(_tab.CanGoBack);
        _tab.GoBack();
        Assert.Equal("https://flood.example/?n=198", _tab.State.Url);

        // A new load is a new document and a visit of its own.
        ReportUrl(_plugin, "https://flood.example/again");
        Assert.Equal(3, VisitedUrls().Count);
    }

    [Fact]
    public void BuiltInPagesAreNotVisitsAndAVisitAfterOneNeverOverwritesAnEarlierVisit()
    {
        ReportUrl(_plugin, "viewport://home");
        ReportUrl(_plugin, "https://example.org/");
        ReportUrl(_plugin, "viewport://history");
        ReportUrl(_plugin, "https://history/");

        // "https://history/" has the host and path of viewport://history, whose page left no visit to correct.
        Assert.Equal(new[] { "https://example.org/", "https://history/" }, VisitedUrls());
        Assert.Empty(_fixture.Warnings);
    }

    [Fact]
    public void ARedirectAfterGoingBackIsAVisitOfItsOwn()
    {
        ReportUrl(_plugin, "http://example.org/a");
        ReportUrl(_plugin, "http://example.org/b");
        // Going back stores nothing, so the newest visit is still b while the tab shows a. The
        // https form of a is then stored as a third visit, and the rows for a and b keep their
        // URLs.
        _tab.GoBack();

        ReportUrl(_plugin, "https://example.org/a");

        Assert.Equal(new[] { "http://example.org/a", "http://example.org/b", "https://example.org/a" }, VisitedUrls());
    }

    [Fact]
    public void AVisitFromAnUnparsableUrlIsANewVisit()
    {
        ReportUrl(_plugin, "https://example.org/");
        ReportUrl(_plugin, "data:text/html,hello");
        // This is the URL of the first visit, but the visit just before it is the data: URL. The
        // comparison with that one ends in a warning instead of an exception and counts as no
        // redirect, so a third visit is stored.
        ReportUrl(_plugin, "https://example.org/");

        Assert.Equal(new[] { "https://example.org/", "data:text/html,hello", "https://example.org/" }, VisitedUrls());
        Assert.Contains(_fixture.Warnings, w => w.StartsWith(RedirectRule.UNEXPECTED_EXCEPTION_MESSAGE, StringComparison.Ordinal));
    }

    [Fact]
    public void BackOverAFullLoadLoadsAndBackOverAPushStateNavigatesInThePage()
    {
        ReportUrl(_plugin, "https://example.org/a");
        ReportTitle(_plugin, "A");
        ReportUrl(_plugin, "https://example.org/b", "");
        ReportTitle(_plugin, "B");
        ReportUrl(_plugin, "https://example.org/b/step", "B", UrlActionType.PushState);
        _plugin.Calls.Clear();
        _states.Clear();

        _tab.GoBack();
        Assert.Equal("https://example.org/b", _tab.State.Url);
        Assert.Equal("B", _tab.State.Title);
        Assert.Equal(new[] { TabStateChangeType.CanGoForward, TabStateChangeType.Url }, _states.Single().Types);
        var navigate = Assert.Single(_plugin.Calls);
        Assert.Contains("_HalvaneBrowserAgent.navigateToUrl", (string)navigate.Args[0]);
        Assert.Contains("https://example.org/b", (string)navigate.Args[0]);

        _tab.GoBack();
        Assert.Equal("loadUrl(https://example.org/a)", _plugin.Calls[^1].ToString());
        Assert.Equal(new[] { TabStateChangeType.CanGoBack, TabStateChangeType.Url, TabStateChangeType.Title }, _states[^1].Types);
        Assert.Equal("A", _tab.State.Title);

        // The page reports the restored URL: nothing is added or recorded. (The quick push state
        // updated its document's visit instead of adding one.)
        ReportUrl(_plugin, "https://example.org/a");
        Assert.True(_tab.State.CanGoForward);
        Assert.Equal(new[] { "https://example.org/a", "https://example.org/b/step" }, VisitedUrls());

        _tab.GoForward();
        Assert.Equal("loadUrl(https://example.org/b)", _plugin.Calls[^1].ToString());
        _tab.GoForward();
        Assert.Contains("_HalvaneBrowserAgent.navigateToUrl", (string)_plugin.Calls[^1].Args[0]);
        Assert.Equal("https://example.org/b/step", _tab.State.Url);
        Assert.False(_tab.State.CanGoForward);
    }

    [Fact]
    public void TheLateReportOfABackStepThatTheNextStepOvertookIsNoNavigation()
    {
        ReportUrl(_plugin, "https://example.org/a");
        ReportUrl(_plugin, "https://example.org/a#1", type: UrlActionType.HashChange);
        ReportUrl(_plugin, "https://example.org/a#2", type: UrlActionType.HashChange);

        // Two quick steps back; the page reports both only afterwards.
        _tab.GoBack();
        _tab.GoBack();
        ReportUrl(_plugin, "https://example.org/a#1", type: UrlActionType.HashChange);
        ReportUrl(_plugin, "https://example.org/a", type: UrlActionType.HashChange);

        Assert.Equal("https://example.org/a", _tab.State.Url);
        Assert.False(_tab.State.CanGoBack);
        _tab.GoForward();
        _tab.GoForward();
        Assert.Equal("https://example.org/a#2", _tab.State.Url);
        // The quick fragment changes updated their document's one visit.
        Assert.Equal(new[] { "https://example.org/a#2" }, VisitedUrls());

        // Once the steps are reported, the same URL reached again is a navigation as any other.
        ReportUrl(_plugin, "https://example.org/a#2", type: UrlActionType.HashChange);
        ReportUrl(_plugin, "https://example.org/a#1", type: UrlActionType.HashChange);
        Assert.Equal("https://example.org/a#1", _tab.State.Url);
        Assert.False(_tab.State.CanGoForward);
    }

    [Fact]
    public void ARestoredUrlThatEndsElsewhereIsANewEntryAndDropsTheForwardPart()
    {
        ReportUrl(_plugin, "https://example.org/a");
        ReportUrl(_plugin, "https://example.org/b");
        _tab.GoBack();

        // The step back expects a to be reported. Another address is taken as a navigation from a,
        // so it is added after a, and b is dropped.
        ReportUrl(_plugin, "https://example.org/a/moved");

        Assert.True(_tab.State.CanGoBack);
        Assert.False(_tab.State.CanGoForward);
    }

    [Fact]
    public void ForwardAtTheNewestEntryFailsAndLeavesTheTabAsItWas()
    {
        ReportUrl(_plugin, "https://example.org/a", "A");
        _states.Clear();
        _plugin.Calls.Clear();

        // With a single entry neither direction is possible. The step must fail before it changes
        // the state, raises an event or calls the web view, which the empty lists below confirm.
        Assert.Throws<InvalidOperationException>(() => _tab.GoForward());
        var back = Assert.Throws<InvalidOperationException>(() => _tab.GoBack());

        Assert.Equal("Can't go back.", back.Message);
        Assert.Empty(_states);
        Assert.Empty(_plugin.Calls);
        Assert.Equal("https://example.org/a", _tab.State.Url);
        Assert.Equal("A", _tab.State.Title);
    }
}
