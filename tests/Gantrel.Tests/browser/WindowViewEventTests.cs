/*
 * Tests the window view as the go-between for its chrome, its tabs and the window around it. Input
 * arrives as chrome messages, as callbacks on a page's web view or as pointer events on the
 * chrome's pointer layer. The outcome is read from the calls on the active page, the messages sent
 * to the chrome, the view's own events, the positioners and the focused child. Recorded calls pile
 * up within a test, so many checks take the last match or clear the calls first.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Shared;
using Gantrel.Tests.WebView;

/// <summary>What the chrome's requests and the tabs' reports make the window view do.</summary>
public sealed class WindowViewEventTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;

    /// <summary>
    /// Start returns with the recorded calls cleared, so what a test finds was caused by the test.
    /// </summary>
    public WindowViewEventTests() => _view = _browser.Start();

    /// <summary>
    /// Evaluated on each use: after a new tab opens, the same expression gives the new tab's page.
    /// </summary>
    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    [Theory]
    [InlineData("RELOAD_REQUESTED", "reload")]
    [InlineData("FIND_TEXT_CLEAR_REQUESTED", "clearFindMatches")]
    public void Chrome_requests_act_on_the_active_tab(string type, string call)
    {
        // These requests carry only a type; the view supplies the target, the tab that is active
        // when the message arrives.
        _browser.ChromeSends(_view, new { type });

        Assert.Contains(call, ActivePage.Calls.Select(c => c.Name));
    }

    [Fact]
    public void Find_steps_go_to_the_page_and_its_counts_to_the_chrome()
    {
        _browser.ChromeSends(_view, "FIND_NEXT_REQUESTED", "cat");
        Assert.Equal("cat", ActivePage.Calls.Single(c => c.Name == "findNext").Args[0]);
        // The page reports the total and a zero-based index. "3,1" is the second of three and is
        // shown as "2/3", and "3,0" below becomes "1/3".
        _browser.WebViewOf(ActivePage).HandleFindFinished("3,1");

        _browser.ChromeSends(_view, "FIND_PREVIOUS_REQUESTED", "cat");
        Assert.Equal("cat", ActivePage.Calls.Single(c => c.Name == "findPrevious").Args[0]);
        _browser.WebViewOf(ActivePage).HandleFindFinished("3,0");

        _browser.ChromeSends(_view, new { type = "FIND_TEXT_CLEAR_REQUESTED" });

        var numbers = _browser.SentToChrome(_view).Where(m => m.Contains("SET_FIND_TEXT_MATCH_NUMBERS"))
            .Select(m => JsonDocument.Parse(m).RootElement.GetProperty("value").GetString());
        // The empty entry comes from the clear request: it blanks the numbers without waiting for
        // a report from the page.
        Assert.Equal(new[] { "2/3", "1/3", "" }, numbers);
    }

    [Fact]
    public void Back_and_forward_buttons_walk_the_tabs_history()
    {
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.PageReportsUrl(ActivePage, "http://b.test/");
        // The two reports above give the tab a history of two entries. Their own state messages
        // are dropped here, so that the first one left comes from the back button.
        _browser.ClearCalls();

        _browser.ChromeSends(_view, new { type = "GO_BACK_REQUESTED" });
        _browser.ChromeSends(_view, new { type = "GO_FORWARD_REQUESTED" });

        var states = _browser.SentToChrome(_view).Where(m => m.Contains("DISPLAY_TAB_STATE")).Select(m => JsonDocument.Parse(m))
            .Select(d => (d.RootElement.GetProperty("url").GetString(), d.RootElement.GetProperty("canGoBack").GetBoolean(),
                d.RootElement.GetProperty("canGoForward").GetBoolean()))
            .ToList();
        // Only the first and last states are compared, so repeated messages in between do no harm.
        // Going back lands on the oldest entry, hence no further back but a way forward; the
        // forward button then reverses both flags.
        Assert.Equal(("http://a.test/", false, true), states.First());
        Assert.Equal(("http://b.test/", true, false), states.Last());
    }

    [Fact]
    public void The_new_tab_button_opens_a_home_tab_and_focuses_the_address_bar()
    {
        // Moves the focus to the page first; otherwise the focus on the chrome at the end would
        // prove nothing.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        Assert.Same(_view.TabManager, _view.FocusedChild);

        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });

        Assert.Equal(2, _view.TabManager.TabCount);
        Assert.Equal(_browser.HomeUrl, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        // Other messages are filtered out, but the order of these two is checked: the find view
        // closes before the address bar takes the focus.
        Assert.Equal(new[] { "CLOSE_FIND_TEXT_VIEW", "FOCUS_ADDRESS_BAR" }, _browser.SentTypes(_view).Where(t => t is "CLOSE_FIND_TEXT_VIEW" or "FOCUS_ADDRESS_BAR"));
        Assert.Equal(new[] { "Web Browser/New Tab" }, _browser.Analytics.Events);
    }

    [Fact]
    public void Tabs_are_activated_and_closed_by_their_ids_from_the_labels()
    {
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        var labels = LastLabels();
        // The new tab is added at the end and becomes the active one.
        Assert.Equal(new[] { false, true }, labels.Select(l => l.Active));

        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", labels[0].Id);
        Assert.Equal(new[] { true, false }, LastLabels().Select(l => l.Active));

        // Uses an id from the first label message, so ids have to stay the same when another tab
        // is activated. The tab closed here is the inactive one, and the active tab remains.
        _browser.ChromeSends(_view, "TAB_CLOSE_REQUESTED", labels[1].Id);
        Assert.Equal(new[] { labels[0].Id }, LastLabels().Select(l => l.Id));
        Assert.Equal(1, _view.TabManager.TabCount);
    }

    [Fact]
    public void A_click_in_the_viewport_focuses_the_page_clicks_it_and_activates_the_window()
    {
        // Sets up the opposite of what the click must bring about: a new tab puts this view's
        // focus on the chrome, and the second window takes over as the active one.
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        _browser.App.Start();
        var second = _browser.Views[1];
        Assert.Same(second, _browser.WindowManager.ActiveWindow!.View);

        _browser.ChromeSends(_view, new { type = "VIEWPORT_CLICKED", value = new { x = 0.5f, y = 0.25f } });

        Assert.Same(_view, _browser.WindowManager.ActiveWindow!.View);
        Assert.Same(_view.TabManager, _view.FocusedChild);
        var click = ActivePage.Calls.Single(c => c.Name == "click");
        // Only the sign is checked, which tells a real position from the negative pair used when
        // the pointer leaves the page.
        Assert.True((float)click.Args[0] > 0 && (float)click.Args[1] > 0);
    }

    [Fact]
    public void Hovering_the_viewport_moves_the_pointer_in_the_page_and_leaving_it_resets_the_cursor()
    {
        var cursors = new List<CursorType>();
        _view.CursorTypeChanged += (_, e) => cursors.Add(e.Value);
        // The page begins at 0.2 of the chrome's height, so the hover at 0.6 is inside it and the
        // one at 0.1 is in the strip above.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_RECT_CHANGED", top = 0.2f, right = 1f, bottom = 1f, left = 0f });
        var layer = _view.BrowserChrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        var chrome = _view.BrowserChrome.Transform;

        layer.OnPointerHover(Hover(chrome.TransformPoint(new Vector3(0.5f, -0.6f, 0))));
        var move = ActivePage.Calls.Last(c => c.Name == "moveMouse");
        Assert.True((float)move.Args[0] > 0 && (float)move.Args[1] > 0);

        // Hovers are rate-limited: the user's pointer goes on hovering outside and one passes in the next period.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        layer.OnPointerHover(Hover(chrome.TransformPoint(new Vector3(0.5f, -0.1f, 0))));
        // Calls are compared by reference, so a new move counts even if its numbers were the same.
        // The deadline stops the loop after ten seconds, and the checks below then fail instead of
        // the test hanging.
        while (ReferenceEquals(ActivePage.Calls.Last(c => c.Name == "moveMouse"), move) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            layer.OnPointerHover(Hover(chrome.TransformPoint(new Vector3(0.5f, -0.1f, 0))));
        }

        var left = ActivePage.Calls.Last(c => c.Name == "moveMouse");
        // A negative position is how the page learns that the pointer has left it.
        Assert.True((float)left.Args[0] < 0 && (float)left.Args[1] < 0);
        Assert.Equal(CursorType.Default, cursors.Last());
    }

    [Fact]
    public void Cursor_changes_of_the_chrome_and_the_page_reach_the_pointer()
    {
        var cursors = new List<CursorType>();
        _view.CursorTypeChanged += (_, e) => cursors.Add(e.Value);

        _browser.WebViewOf(_browser.ChromePage(_view)).HandleCursorTypeChange("pointer");
        _browser.WebViewOf(ActivePage).HandleCursorTypeChange("default");

        // Both sources feed one event, in the order their changes came in, and the plug-in's
        // strings arrive as CursorType values.
        Assert.Equal(new[] { CursorType.Pointer, CursorType.Default }, cursors);
    }

    [Fact]
    public void A_new_viewport_rectangle_places_the_page_and_resizes_the_tabs()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_RECT_CHANGED", top = 0.25f, right = 1f, bottom = 1f, left = 0f });

        var positioner = _view.Viewport.GetChild<Transform>(WebBrowserViewport.VIEWPORT_RECT_POSITIONER_NAME);
        var chromeScale = _view.BrowserChrome.Transform.LocalScale;
        // The message gives fractions of the chrome, while the positioner uses scene units, so
        // each is multiplied by the chrome's scale. The top edge becomes a negative y, and the
        // height is 1 - 0.25 = 0.75 of the chrome's.
        Assert.Equal(-0.25f * chromeScale.Y, positioner.LocalPosition.Y, 4);
        Assert.Equal(chromeScale.X, positioner.LocalScale.X, 4);
        Assert.Equal(0.75f * chromeScale.Y, positioner.LocalScale.Y, 4);
        var resize = ActivePage.Calls.Last(c => c.Name == "resize");
        // The expected page width is 550 times the chrome's width, so a chrome 1.5 wide gives 825.
        // One either way allows for rounding.
        Assert.InRange((int)resize.Args[0], (int)(chromeScale.X * 550) - 1, (int)(chromeScale.X * 550) + 1);
    }

    [Fact]
    public void While_the_chrome_covers_the_viewport_the_page_lies_behind_the_chrome_and_keeps_its_rectangle()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_RECT_CHANGED", top = 0.25f, right = 1f, bottom = 1f, left = 0f });
        var positioner = _view.Viewport.GetChild<Transform>(WebBrowserViewport.VIEWPORT_RECT_POSITIONER_NAME);
        var placed = positioner.LocalPosition;

        _browser.ChromeSends(_view, new { type = "VIEWPORT_OBSTRUCTED" });
        // A larger Z lies farther back here, so passing the chrome's depth puts the page behind
        // it.
        Assert.True(positioner.LocalPosition.Z > BrowserChromeTemplates.CHROME_DEPTH, "the page is behind the chrome page");
        // Only the depth may change, or the page would jump when the chrome uncovers it again.
        Assert.Equal((placed.X, placed.Y), (positioner.LocalPosition.X, positioner.LocalPosition.Y));

        _browser.ChromeSends(_view, new { type = "VIEWPORT_UNOBSTRUCTED" });
        Assert.Equal(placed, positioner.LocalPosition);
    }

    [Fact]
    public void Resizing_the_window_resizes_the_chrome_and_with_it_the_viewport()
    {
        var window = _browser.WindowManager.ActiveWindow!;
        _view.Resize(1.5f, 1.2f);

        Assert.Equal(new Vector3(1.5f, 1.2f, _view.BrowserChrome.Transform.LocalScale.Z), _view.BrowserChrome.Transform.LocalScale);
        var positioner = _view.Viewport.GetChild<Transform>(WebBrowserViewport.VIEWPORT_RECT_POSITIONER_NAME);
        // No viewport rectangle was reported in this test, so the page spans the full new width.
        Assert.Equal(1.5f, positioner.LocalScale.X, 4);
        Assert.NotNull(window);
    }

    [Fact]
    public void Scrolling_over_the_chrome_scrolls_the_page_by_arrow_keys()
    {
        var layer = _view.BrowserChrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        // Just over the threshold, so that one event is enough to trigger a key on an axis.
        var threshold = WebBrowserChrome.SCROLL_THRESHOLD + 1;

        layer.OnScroll(new PointerEventData { ScrollDelta = new Vector2(threshold, -threshold) });
        layer.OnScroll(new PointerEventData { ScrollDelta = new Vector2(-threshold, threshold) });
        layer.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0, -threshold) });

        var keys = ActivePage.Calls.Where(c => c.Name == "handleKeyboardInput").Select(c => (string)c.Args[0]);
        // The horizontal key comes before the vertical one. The first event, positive x and
        // negative y, gives left and down, the second gives the opposites, and the third has no x
        // and so gives only down.
        Assert.Equal(new[] { "ArrowLeft", "ArrowDown", "ArrowRight", "ArrowUp", "ArrowDown" }, keys);
    }

    [Fact]
    public void Tab_reports_reach_the_chrome()
    {
        _browser.PageReportsUrl(ActivePage, "http://a.test/", title: "A page");

        var types = _browser.SentTypes(_view);
        // A URL report also closes the find view, whose matches belonged to the page before.
        Assert.Contains("CLOSE_FIND_TEXT_VIEW", types);
        var state = JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("DISPLAY_TAB_STATE"))).RootElement;
        Assert.Equal("http://a.test/", state.GetProperty("url").GetString());
        // A title may change without a new URL; the labels must then be sent again with the new
        // text.
        _browser.WebViewOf(ActivePage).HandleMessage("""{"type":"TITLE_CHANGED","value":"Renamed"}""");
        var labels = JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("UPDATE_TAB_LABELS"))).RootElement;
        Assert.Equal("Renamed", labels.GetProperty("tabLabels")[0].GetProperty("Title").GetString());
    }

    [Fact]
    public void A_playing_video_is_placed_on_the_video_layer()
    {
        _browser.WebViewOf(ActivePage).HandleMessage(
            """{"type":"VIDEO_RECT_CHANGED","value":{"rect":{"x":0.25,"y":0.25,"width":0.5,"height":0.5}}}""");

        var video = _view.Viewport.GetChild<Transform>(WebBrowserViewport.VIDEO_RECT_POSITIONER_NAME);
        // The video's y is negated like the viewport's. Z is compared with itself, so only x and y
        // are really checked.
        Assert.Equal(new Vector3(0.25f, -0.25f, video.LocalPosition.Z), video.LocalPosition);
        Assert.Equal(0.5f, video.LocalScale.X);
    }

    [Fact]
    public void The_load_progress_of_the_active_tab_reaches_the_window()
    {
        var progress = new List<ProgressChangeType>();
        _view.ProgressChanged += (_, e) => progress.Add(e.Type);

        _browser.WebViewOf(ActivePage).HandleLoadStarted("");
        _browser.WebViewOf(ActivePage).HandleLoadFinished("");

        // Comparing the whole list also rules out extra or repeated progress events.
        Assert.Equal(new[] { ProgressChangeType.Started, ProgressChangeType.Finished }, progress);
    }

    [Fact]
    public void A_built_in_pages_help_request_opens_the_help_tab()
    {
        // The tab first reports the home URL, so that the request comes from a built-in page.
        _browser.PageReportsUrl(ActivePage, _browser.HomeUrl);

        _browser.WebViewOf(ActivePage).HandleMessage("""{"type":"HELP_PAGE_REQUEST"}""");

        Assert.Equal(2, _view.TabManager.TabCount);
        Assert.Equal(_browser.ViewportUi.HelpTab.Url, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        // Unlike the new tab button, which puts the focus on the address bar, opening help gives
        // it to the page.
        Assert.Same(_view.TabManager, _view.FocusedChild);
    }

    /// <summary>
    /// Reads the newest label message, in which the tabs stand in display order; it throws if none
    /// was sent since the last clearing.
    /// </summary>
    private List<(string Id, bool Active)> LastLabels()
    {
        var labels = JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("UPDATE_TAB_LABELS"))).RootElement;
        return labels.GetProperty("tabLabels").EnumerateArray()
            .Select(l => (l.GetProperty("TabId").GetString()!, l.GetProperty("IsActive").GetBoolean())).ToList();
    }

    /// <summary>
    /// A hit without a target object: the pointer layer gets only the world position to work from.
    /// </summary>
    private static PointerEventData Hover(Vector3 world) =>
        new() { PointerCurrentRaycast = new RaycastResult(null, world, Vector3.UnitZ, 1) };

    public void Dispose() => _browser.Dispose();
}
