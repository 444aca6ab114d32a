/*
 * Checks how a window answers its pages: new windows become tabs, closed ones go, blocked pop-ups
 * raise a notice, and clicks and zoom levels are passed on. The constructor sets up two tabs,
 * a.test active and b.test behind it, and then clears the records. Tests hand JSON to a web view's
 * handlers as the plugin would, or send messages as the chrome would. Results are read from the
 * calls on the fake pages and from the tab labels last sent to the chrome.
 */
using System.Text.Json;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Engine.Input;
using Gantrel.Tests.WebView;

/// <summary>Tabs that pages open and close, blocked pop-ups, Ctrl+click and the zoom level shown.</summary>
public sealed class WindowViewPageWindowsTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;
    /// <summary>
    /// Ids of the two starting tabs in label order: index 0 is a.test, the active one, and index 1
    /// is b.test.
    /// </summary>
    private readonly List<string> _tabIds;

    public WindowViewPageWindowsTests()
    {
        _view = _browser.Start();
        // Two tabs, the first one active.
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        _browser.PageReportsUrl(ActivePage, "http://b.test/");
        // Has to come before ClearCalls, since Labels reads the recorded messages. The new tab is
        // active at this point, so the next line brings the first one back.
        _tabIds = Labels().Select(l => l.Id).ToList();
        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", _tabIds[0]);
        _browser.ClearCalls();
    }

    public void Dispose() => _browser.Dispose();

    /// <summary>
    /// Follows the active tab, so tests that need the opener later store it before another tab
    /// takes over.
    /// </summary>
    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    /// <summary>
    /// The id decides how the tab gets its content: with one, the window already opened is shown;
    /// with null, the URL is loaded. The background flag only decides which tab is active
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("window-1", false)]
    [InlineData("window-1", true)]
    [InlineData(null, false)]
    [InlineData(null, true)]
    public void A_window_the_page_opens_becomes_a_tab_right_after_its_openers(string? id, bool background)
    {
        var opener = ActivePage;

        _browser.WebViewOf(opener).HandleNewWindowOpened(JsonSerializer.Serialize(new { id, url = "http://opened.test/", background }));

        var labels = Labels();
        Assert.Equal(3, labels.Count);
        // The expected order is opener, new tab, b.test: the new tab goes in between and not at
        // the end.
        Assert.Equal(_tabIds[0], labels[0].Id);
        Assert.Equal(_tabIds[1], labels[2].Id);
        Assert.Equal(background ? _tabIds[0] : labels[1].Id, labels.Single(l => l.Active).Id);
        // A background tab is not the ActivePage, so it is found by its calls. The b.test page
        // does not match, because its own calls were cleared in the constructor.
        var opened = _browser.TabPages(_view).Single(p => p != opener && p.Calls.Any(c => c.Name is "showOpenedWindow" or "loadUrl"));
        var shown = opened.Calls.Single(c => c.Name is "showOpenedWindow" or "loadUrl");
        Assert.Equal(id == null ? "loadUrl(http://opened.test/)" : "showOpenedWindow(window-1)", shown.ToString());
    }

    [Fact]
    public void A_tab_whose_page_closes_its_window_goes_and_its_openers_tab_comes_back()
    {
        var opener = ActivePage;
        _browser.WebViewOf(opener).HandleNewWindowOpened(JsonSerializer.Serialize(new { id = "w", url = "http://signin.test/", background = false }));
        var signIn = ActivePage;
        Assert.NotSame(opener, signIn);

        _browser.WebViewOf(signIn).HandleWindowClosed("");

        Assert.Equal(_tabIds, Labels().Select(l => l.Id));
        // The closed tab stood between its opener and b.test; the opener is the one that must
        // become active, not the tab that followed.
        Assert.Equal(_tabIds[0], Labels().Single(l => l.Active).Id);
        Assert.Contains(signIn.Calls, c => c.Name == "destroy");
    }

    [Fact]
    public void A_blocked_popup_shows_a_notice_whose_action_allows_the_site_and_opens_the_popup()
    {
        _browser.WebViewOf(ActivePage).HandlePopupBlocked(JsonSerializer.Serialize(new { site = "http://a.test", url = "http://a.test/popup" }));

        // The quotes in the search text match the whole type name, and Single requires exactly one
        // notice.
        var notice = JsonDocument.Parse(_browser.SentToChrome(_view).Single(m => m.Contains("\"SHOW_NOTICE\""))).RootElement;
        // The id is "popup:" followed by the site. The chrome sends it back when the action is
        // chosen, which is how the view finds the blocked pop-up again.
        Assert.Equal("popup:http://a.test", notice.GetProperty("id").GetString());
        Assert.Contains("a.test", notice.GetProperty("text").GetString());
        Assert.False(string.IsNullOrEmpty(notice.GetProperty("action").GetString()));
        Assert.Equal(2, _view.TabManager.TabCount);
        // Stored now, because the pop-up's tab becomes the active one once it is allowed.
        var opener = ActivePage;

        _browser.ChromeSends(_view, "NOTICE_ACTION_CHOSEN", "popup:http://a.test");

        Assert.Contains(opener.Calls, c => c.ToString() == "allowPopupsFrom(http://a.test)");
        Assert.Equal(3, _view.TabManager.TabCount);
        Assert.Equal("loadUrl(http://a.test/popup)", ActivePage.Calls.Single(c => c.Name == "loadUrl").ToString());
        Assert.Contains("HIDE_NOTICE", _browser.SentTypes(_view));

        // A second choice of the same notice (a late click) does nothing more.
        _browser.ChromeSends(_view, "NOTICE_ACTION_CHOSEN", "popup:http://a.test");
        Assert.Equal(3, _view.TabManager.TabCount);
    }

    [Fact]
    public void A_popup_blocked_in_a_background_tab_shows_no_notice()
    {
        var background = _browser.TabPages(_view).Single(p => p != ActivePage);

        _browser.WebViewOf(background).HandlePopupBlocked(JsonSerializer.Serialize(new { site = "http://b.test", url = "http://b.test/popup" }));

        Assert.DoesNotContain("SHOW_NOTICE", _browser.SentTypes(_view));
    }

    [Fact]
    public void A_click_with_control_held_goes_to_the_page_as_one_for_a_background_tab()
    {
        var page = ActivePage;
        _browser.Engine.Input.Enqueue(InputEvent.Down(KeyCode.LeftControl));
        // One frame has to pass for the queued key to count as held before the click arrives.
        _browser.Frames(1);

        _browser.ChromeSends(_view, new { type = "VIEWPORT_CLICKED", value = new { x = 0.5, y = 0.25 } });

        // "lick" matches both "click" and "clickInBackground", so Single also proves that no
        // ordinary click was sent alongside.
        Assert.Equal("clickInBackground", page.Calls.Single(c => c.Name.Contains("lick")).Name);

        _browser.Engine.Input.Enqueue(InputEvent.Up(KeyCode.LeftControl));
        _browser.Frames(1);
        _browser.ChromeSends(_view, new { type = "VIEWPORT_CLICKED", value = new { x = 0.5, y = 0.25 } });
        // Both clicks are on record by now, so only the last one tells what happened after the key
        // was released.
        Assert.Equal("click", page.Calls.Last(c => c.Name.Contains("lick")).Name);
    }

    [Fact]
    public void The_active_pages_zoom_level_is_shown_in_the_chrome()
    {
        _browser.WebViewOf(ActivePage).HandleZoomChanged("125");

        var shown = JsonDocument.Parse(_browser.SentToChrome(_view).Single(m => m.Contains("\"SHOW_ZOOM_LEVEL\""))).RootElement;
        Assert.Equal("125 %", shown.GetProperty("value").GetString());
    }

    private List<(string Id, bool Active)> Labels()
    {
        // Takes the newest label message since the last ClearCalls. Last throws if there is none,
        // so this can only be used after something has changed the tabs.
        var labels = JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("UPDATE_TAB_LABELS")));
        return labels.RootElement.GetProperty("tabLabels").EnumerateArray()
            .Select(l => (l.GetProperty("TabId").GetString()!, l.GetProperty("IsActive").GetBoolean())).ToList();
    }
}
