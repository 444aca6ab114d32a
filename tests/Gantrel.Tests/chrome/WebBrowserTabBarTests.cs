/*
 * Puts the tab bar through adding, selecting, removing and retitling three tabs that run on fake
 * web view plugins. The constructor creates the tabs but leaves them out of the bar, so a test
 * fills it through AddAll or adds one tab itself. A handler on TabLabelsChanged counts into
 * _labelChanges, and the tests compare that running total, or reset it first. Page events are
 * simulated by reporting a title or address on a tab's plugin.
 */
using static Gantrel.Tests.Tabs.TabFixture;

namespace Gantrel.Tests.Chrome;

using Gantrel.Tabs;
using Gantrel.Tests.Tabs;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

public sealed class WebBrowserTabBarTests : IDisposable
{
    private readonly TabFixture _fixture = new();
    private readonly WebBrowserTabBar _bar = new();
    private readonly List<(WebBrowserTab Tab, FakeWebViewPlugin Plugin)> _tabs = new();
    private int _labelChanges;

    public WebBrowserTabBarTests()
    {
        for (var i = 0; i < 3; i++)
        {
            _tabs.Add(_fixture.CreateTab());
        }
        _bar.TabLabelsChanged += (_, _) => _labelChanges++;
    }

    public void Dispose() => _fixture.Dispose();

    private WebBrowserTab Tab(int i) => _tabs[i].Tab;

    private void AddAll()
    {
        foreach (var (tab, _) in _tabs)
        {
            _bar.AddTab(tab);
        }
    }

    [Fact]
    public void LabelsFollowTheOpeningOrderAndMarkTheSelectedTab()
    {
        AddAll();
        _bar.SelectedTab = Tab(1);
        ReportTitle(_tabs[0].Plugin, "First");

        var labels = _bar.TabLabels;

        Assert.Equal(new[] { false, true, false }, labels.Select(l => l.IsActive));
        Assert.Equal(_tabs.Select(t => t.Tab.Id), labels.Select(l => l.TabId));
        Assert.Equal(new[] { "First", "", "" }, labels.Select(l => l.Title));
        Assert.Equal("""{"IsActive":true,"TabId":"x","Title":""}""", BridgeJson.Serialize(new WebBrowserTabLabel(true, "x", "")));
    }

    [Fact]
    public void AddingSelectingAndRemovingEachRaiseTheLabelsOnce()
    {
        AddAll();
        Assert.Equal(3, _labelChanges);

        _bar.SelectedTab = Tab(0);
        _bar.SelectedTab = Tab(0);
        // Three from adding plus two assignments: selecting the tab that is already selected
        // raises the event again.
        Assert.Equal(5, _labelChanges);

        _bar.RemoveTab(Tab(0));
        // Removing the selected tab also clears the selection, yet both together count as one
        // change, from 5 to 6.
        Assert.Equal(6, _labelChanges);
        Assert.Null(_bar.SelectedTab);
    }

    [Fact]
    public void OnlyTitleChangesOfTabsStillInTheBarRaiseTheLabels()
    {
        AddAll();
        _labelChanges = 0;

        ReportTitle(_tabs[2].Plugin, "Background");
        Assert.Equal(1, _labelChanges);
        ReportUrl(_tabs[2].Plugin, "https://example.org/", "Background");
        // The address is new but the title is still "Background", so the count stays at 1.
        Assert.Equal(1, _labelChanges);

        _bar.RemoveTab(Tab(2));
        ReportTitle(_tabs[2].Plugin, "Gone");
        // The removal alone takes the count from 1 to 2; the title "Gone" reported afterwards adds
        // nothing.
        Assert.Equal(2, _labelChanges);
    }

    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(0, 1, 2)]
    public void NeighboursWrapAround(int selected, int next, int previous)
    {
        AddAll();
        _bar.SelectedTab = Tab(selected);

        // With tabs 0, 1 and 2, the neighbour after 2 is 0 and the one before 0 is 2.
        Assert.Same(Tab(next), _bar.NextTab);
        Assert.Same(Tab(previous), _bar.PreviousTab);
    }

    [Fact]
    public void WithOneTabBothNeighboursAreIt()
    {
        _bar.AddTab(Tab(0));
        _bar.SelectedTab = Tab(0);

        Assert.Same(Tab(0), _bar.NextTab);
        Assert.Same(Tab(0), _bar.PreviousTab);
    }
}
