/*
 * Sends chords to a running window and reads their effect from what the fixture records: calls on
 * the fake pages, messages to the chrome page, analytics events and log entries. The constructor
 * gives the tests a common start: two tabs, the first one active with an entry to go back to, the
 * page focused and the records cleared. The helpers at the end rebuild tab order and the active
 * tab from the newest label message, so they show what the chrome was told, not the tab manager's
 * own state.
 */
namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Tests.WebView;

/// <summary>The window's keyboard shortcuts and what reaches the focused child instead.</summary>
public sealed class WindowViewShortcutTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;

    public WindowViewShortcutTests()
    {
        _view = _browser.Start();
        // Two tabs with a history each, the first one active and focused.
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        // The second address on the same tab gives it a history of two entries, with the tab
        // standing on the later one, so back has somewhere to go.
        _browser.PageReportsUrl(ActivePage, "http://b.test/");
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        _browser.PageReportsUrl(ActivePage, "http://c.test/");
        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", Labels()[0]);
        // Opening a tab moves the focus to the address bar, so it is handed back to the page here;
        // otherwise plain keys would go to the chrome.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        _tabIds = Labels();
        // Cleared last, because tests compare whole call lists and must not see the calls made by
        // this set-up.
        _browser.ClearCalls();
    }

    /// <summary>
    /// Ids in tab order, taken before the records are cleared, so a test can name a tab without
    /// waiting for a new label message.
    /// </summary>
    private readonly List<string> _tabIds;

    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    [Theory]
    [InlineData("cmd+r", "reload")]
    [InlineData("F5", "reload")]
    [InlineData("cmd+=", "zoomIn")]
    [InlineData("cmd+-", "zoomOut")]
    [InlineData("cmd+0", "resetZoom")]
    public void Page_shortcuts_act_on_the_active_page(string chord, string call)
    {
        var page = ActivePage;

        _view.HandleKeyboardInput(chord);

        // Comparing the whole list also proves that the chord was not passed to the page as
        // keyboard input.
        Assert.Equal(new[] { call }, page.Calls.Select(c => c.Name));
    }

    [Fact]
    public void Back_and_forward_walk_the_active_tabs_history()
    {
        // The history is a.test, b.test and the tab stands on b.test: back must show a.test, and
        // forward must return to b.test.
        _view.HandleKeyboardInput("cmd+[");

        Assert.Contains("http://a.test/", LastState());

        _view.HandleKeyboardInput("cmd+]");
        Assert.Contains("http://b.test/", LastState());
    }

    [Fact]
    public void Back_and_forward_with_nowhere_to_go_do_nothing_and_log_nothing()
    {
        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", _tabIds[1]);
        // Activating the tab may itself leave records, so they are dropped before the part that
        // must leave none.
        _browser.ClearCalls();
        _browser.Logged.Clear();

        // The second tab has one entry: neither way leads anywhere, from the keys or the chrome's buttons.
        _view.HandleKeyboardInput("cmd+[");
        _view.HandleKeyboardInput("cmd+]");
        _browser.ChromeSends(_view, new { type = "GO_BACK_REQUESTED" });
        _browser.ChromeSends(_view, new { type = "GO_FORWARD_REQUESTED" });

        Assert.Empty(ActivePage.Calls);
        Assert.Empty(_browser.Logged);
    }

    [Theory]
    [InlineData("cmd+shift+]", 1)]
    [InlineData("ctrl+tab", 1)]
    [InlineData("cmd+shift+[", 2)]
    [InlineData("ctrl+shift+tab", 2)]
    public void Tab_cycling_shortcuts_switch_tabs_and_wrap_around(string chord, int expectedActive)
    {
        // A third tab is needed to tell the directions apart: from index 0, next gives 1 and
        // previous wraps to 2, whereas with two tabs both would give 1.
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        var ids = Labels();
        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", ids[0]);

        _view.HandleKeyboardInput(chord);

        Assert.Equal(ids[expectedActive], ActiveLabel());
    }

    [Fact]
    public void New_tab_opens_a_tab_and_the_address_bar_takes_the_focus()
    {
        _view.HandleKeyboardInput("cmd+t");

        Assert.Equal(3, _view.TabManager.TabCount);
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.Equal(new[] { "Web Browser/New Tab" }, _browser.Analytics.Events);
    }

    [Fact]
    public void Close_tab_closes_the_active_one()
    {
        _view.HandleKeyboardInput("cmd+w");

        // The first tab was active, so only the second tab's id may remain.
        Assert.Equal(new[] { _tabIds[1] }, Labels());
    }

    [Fact]
    public void New_window_asks_for_a_window()
    {
        _view.HandleKeyboardInput("cmd+n");

        Assert.Equal(2, _browser.Views.Count);
    }

    [Theory]
    [InlineData("cmd+y")]
    [InlineData("ctrl+h")]
    public void History_shortcuts_open_the_history_tab(string chord)
    {
        _view.HandleKeyboardInput(chord);

        // ActivePage is looked up after the chord, so this is the page of the tab that the
        // shortcut brought up.
        Assert.Equal(_browser.ViewportUi.HistoryTab.Url, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Equal(new[] { "History/View" }, _browser.Analytics.Events);
    }

    [Theory]
    [InlineData("cmd+f", "SHOW_FIND_TEXT_VIEW")]
    [InlineData("cmd+shift+g", "FIND_PREVIOUS")]
    [InlineData("cmd+l", "FOCUS_ADDRESS_BAR")]
    public void Chrome_shortcuts_focus_the_chrome_which_acts_on_them(string chord, string sent)
    {
        // Taken before the chord, to check afterwards that the page which had the focus did not
        // receive it.
        var page = ActivePage;

        _view.HandleKeyboardInput(chord);

        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.Equal(sent, _browser.SentTypes(_view).Last());
        Assert.DoesNotContain(page.Calls, c => c.Name == "handleKeyboardInput");
    }

    /// <summary>
    /// Chords match by exact case: "CMD+T" and "Cmd+w" open or close nothing and travel on as plain
    /// input, which the unchanged count of two tabs confirms.
    /// </summary>
    [Theory]
    [InlineData("ArrowDown")]
    [InlineData("Enter")]
    [InlineData("x")]
    [InlineData("CMD+T")]
    [InlineData("Cmd+w")]
    [InlineData("cmd+a")]
    public void Other_input_goes_to_the_focused_child(string input)
    {
        var page = ActivePage;

        _view.HandleKeyboardInput(input);
        Assert.Equal(input, page.Calls.Single(c => c.Name == "handleKeyboardInput").Args[0]);
        Assert.Equal(2, _view.TabManager.TabCount);

        // Moves the focus from the page to the chrome, so the same input must now arrive at the
        // chrome page.
        _browser.ChromeSends(_view, new { type = "ADDRESS_BAR_INPUT_FOCUSED" });
        _view.HandleKeyboardInput(input);
        Assert.Equal(input, _browser.ChromePage(_view).Calls.Last(c => c.Name == "handleKeyboardInput").Args[0]);
    }

    /// <summary>
    /// Returns the raw message text, which callers search for an address; Last throws, failing the
    /// test, if no tab state was sent since the records were cleared.
    /// </summary>
    private string LastState() => _browser.SentToChrome(_view).Last(m => m.Contains("DISPLAY_TAB_STATE"));

    private List<string> Labels() => LabelsMessage().Select(l => l.Id).ToList();

    /// <summary>
    /// Single also fails the test when no label, or more than one, is marked active.
    /// </summary>
    private string ActiveLabel() => LabelsMessage().Single(l => l.Active).Id;

    private List<(string Id, bool Active)> LabelsMessage()
    {
        var labels = System.Text.Json.JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("UPDATE_TAB_LABELS")));
        return labels.RootElement.GetProperty("tabLabels").EnumerateArray()
            .Select(l => (l.GetProperty("TabId").GetString()!, l.GetProperty("IsActive").GetBoolean())).ToList();
    }

    public void Dispose() => _browser.Dispose();
}
