/*
 * Drives one browser window through a fixture and checks which of its two children, the chrome
 * with the address bar or the tab manager with the pages, holds the keyboard focus. Tests send
 * messages as the chrome or a page would, raise key or control events, and let frames pass where a
 * delay matters. They then read FocusedChild, the messages sent to the chrome and the calls
 * recorded by the fake plugins. Those records pile up until ClearCalls, so a test clears them just
 * before the step it wants to judge. Later tests start a second window to see what closing tabs
 * does to the set of windows.
 */
namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Input;
using Gantrel.Tests.WebView;

/// <summary>Where the keyboard focus goes, control events, and windows coming and going.</summary>
public sealed class WindowViewFocusTests : IDisposable
{
    private readonly BrowserFixture _browser = new();
    private readonly WebBrowserWindowView _view;

    /// <summary>
    /// xUnit builds a new instance for each test, so the window, its single tab and the recorded
    /// calls are not shared between tests.
    /// </summary>
    public WindowViewFocusTests() => _view = _browser.Start();

    /// <summary>
    /// Looked up afresh at each use: once a new tab becomes active, this is the new tab's page and
    /// no longer the one seen before.
    /// </summary>
    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    private FakeWebViewPlugin ChromePage => _browser.ChromePage(_view);

    [Fact]
    public void Moving_the_focus_blurs_the_child_that_had_it()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        Assert.Same(_view.TabManager, _view.FocusedChild);
        Assert.Contains("blur", ChromePage.Calls.Select(c => c.Name));
        Assert.Contains("BLUR_ADDRESS_BAR", _browser.SentTypes(_view));

        // Without this, the messages and blurs of the first move would still be on record when the
        // second move is checked.
        _browser.ClearCalls();
        _browser.ChromeSends(_view, new { type = "ADDRESS_BAR_INPUT_FOCUSED" });
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.Contains("blur", ActivePage.Calls.Select(c => c.Name));

        // Focusing the child that has the focus blurs nothing.
        _browser.ClearCalls();
        _browser.ChromeSends(_view, new { type = "ADDRESS_BAR_INPUT_FOCUSED" });
        Assert.DoesNotContain("blur", ActivePage.Calls.Select(c => c.Name));
        Assert.DoesNotContain("blur", ChromePage.Calls.Select(c => c.Name));
    }

    [Fact]
    public void The_window_losing_and_regaining_activity_blurs_and_focuses_the_focused_child()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        _browser.ClearCalls();

        // A second start opens another window, which takes the activity from this one. The page is
        // blurred, yet FocusedChild stays the tab manager, so the window still knows which child
        // had the focus.
        _browser.App.Start();
        Assert.Contains("blur", ActivePage.Calls.Select(c => c.Name));
        Assert.Same(_view.TabManager, _view.FocusedChild);
    }

    [Fact]
    public void Escape_moves_the_focus_to_the_page_through_the_chrome()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        _browser.ClearCalls();

        // The window handles Escape itself: it tells the chrome to close the find bar and keeps
        // the focus on the page, which must not receive the key.
        _view.HandleKeyboardInput("Escape");

        Assert.Contains("CLOSE_FIND_TEXT_VIEW", _browser.SentTypes(_view));
        Assert.Same(_view.TabManager, _view.FocusedChild);
        Assert.DoesNotContain(ActivePage.Calls, c => c.Name == "handleKeyboardInput");
    }

    [Fact]
    public void The_home_page_of_the_only_tab_focuses_the_address_bar_a_second_later()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });

        // With a single tab the home page only starts a delay. The focus must still be on the page
        // after 50 frames and have moved by frame 65, so the switch falls in between.
        _browser.PageReportsUrl(ActivePage, _browser.HomeUrl);
        _browser.Frames(50);
        Assert.Same(_view.TabManager, _view.FocusedChild);

        _browser.Frames(15);
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.Equal("FOCUS_ADDRESS_BAR", _browser.SentTypes(_view).Last());
    }

    [Fact]
    public void With_more_tabs_the_home_page_focuses_the_address_bar_at_once()
    {
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        // Opening a tab leaves the chrome focused. The focus has to go to the page first, or the
        // final check would pass without the home page doing anything.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });

        // No frames run between this report and the check, so the delay of the single-tab case
        // would make the test fail.
        _browser.PageReportsUrl(ActivePage, _browser.HomeUrl);

        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
    }

    [Fact]
    public void The_home_page_leaves_an_address_bar_that_has_the_keyboard_as_it_is()
    {
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        // Drops what opening the tab sent, so that a FOCUS_ADDRESS_BAR found at the end can only
        // come from the home page's report.
        _browser.ClearCalls();

        // The user types at once; the new tab's home page reports itself while they do.
        _view.HandleKeyboardInput("a");
        _browser.PageReportsUrl(_browser.ActiveTabPage(_view), _browser.HomeUrl);
        // Longer than the 65 frames within which the single-tab delay ends, so a late focus
        // message would be caught as well as an immediate one.
        _browser.Frames(70);

        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.DoesNotContain("FOCUS_ADDRESS_BAR", _browser.SentTypes(_view));
    }

    [Fact]
    public void A_page_shown_before_the_home_pages_second_is_up_keeps_the_focus()
    {
        // Starts the delay of the only tab. The submitted address then gives the page the focus,
        // and the report of another URL means that the pending move to the address bar must come
        // to nothing.
        _browser.PageReportsUrl(ActivePage, _browser.HomeUrl);
        // The user submits an address at once: the page takes the keyboard and loads.
        _browser.ChromeSends(_view, new { type = "ADDRESS_BAR_TEXT_SUBMITTED", value = "a.test" });
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.ClearCalls();

        // Well past the delay, so a move that was still pending would have happened by now.
        _browser.Frames(90);

        Assert.Same(_view.TabManager, _view.FocusedChild);
        Assert.DoesNotContain("FOCUS_ADDRESS_BAR", _browser.SentTypes(_view));
    }

    [Fact]
    public void Other_pages_leave_the_focus_alone()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });

        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        // The wait matters: checking at once would miss a delayed move like the one the home page
        // causes.
        _browser.Frames(90);

        Assert.Same(_view.TabManager, _view.FocusedChild);
    }

    [Fact]
    public void Dictation_types_into_the_pages_text_field_when_the_page_has_one_focused()
    {
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        // The page reports what kind of element has its focus, and the report holds until the next
        // one. With a text input focused, dictation leaves the focus on the page.
        _browser.WebViewOf(ActivePage).HandleMessage("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""");

        _browser.Voice.StartDictation();
        Assert.Same(_view.TabManager, _view.FocusedChild);

        // This replaces the earlier report. The page no longer has a text field to type into, so
        // the same dictation command now moves the focus to the address bar.
        _browser.WebViewOf(ActivePage).HandleMessage("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"OTHER"}""");
        _browser.Voice.StartDictation();
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
    }

    [Fact]
    public void Dictation_with_the_chrome_focused_goes_to_the_address_bar()
    {
        // The page claims a focused text field, but no viewport focus was requested, so the chrome
        // still has the keyboard. The page's field counts only while the page itself is the
        // focused child.
        _browser.WebViewOf(ActivePage).HandleMessage("""{"type":"ACTIVE_ELEMENT_TYPE_CHANGED","value":"TEXT_INPUT"}""");

        _view.FocusAddressBarIfActiveElementIsNotTextInput();

        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
        Assert.Equal("FOCUS_ADDRESS_BAR", _browser.SentTypes(_view).Last());
    }

    [Fact]
    public void Back_with_nothing_behind_asks_whether_to_quit_in_a_message_tab()
    {
        // No page has reported a URL yet, so the tab has no history to go back to. The question
        // opens as a second tab, which becomes the active one read below.
        _view.HandleControlEvent(new ControlEvent(ControlEventType.GoBack));

        Assert.Equal(2, _view.TabManager.TabCount);
        var url = (string)ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0];
        // The expected address comes from the same factory the view uses, so the test does not
        // repeat how a message is encoded. It relies on equal messages giving equal URLs.
        Assert.Equal(_browser.ViewportUi.CreateMessageTab(WebBrowserWindowView.QUIT_APP_MESSAGE).Url, url);
        Assert.Same(_view.TabManager, _view.FocusedChild);
    }

    [Fact]
    public void Back_with_a_page_behind_goes_back()
    {
        // Two reports build a history of a.test and then b.test, so going back must show a.test in
        // the same tab and open no message tab.
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.PageReportsUrl(ActivePage, "http://b.test/");
        _browser.ClearCalls();

        _view.HandleControlEvent(new ControlEvent(ControlEventType.GoBack));

        Assert.Equal(1, _view.TabManager.TabCount);
        Assert.Contains("http://a.test/", _browser.SentToChrome(_view).Last(m => m.Contains("DISPLAY_TAB_STATE")));
    }

    [Fact]
    public void The_remotes_help_request_opens_the_help_tab()
    {
        // Emitted by the controller, not passed to the view directly, so the path from the input
        // device to the window is tested too.
        _browser.Controller.Emit(new ControlEvent(ControlEventType.Help));

        Assert.Equal(_browser.ViewportUi.HelpTab.Url, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Equal(new[] { "Help/View" }, _browser.Analytics.Events);
    }

    [Fact]
    public void A_change_of_input_devices_refocuses_the_focused_child_and_updates_the_menu()
    {
        _view.HandleInputDevicesChanged();
        // The order is part of the check: the last message but one restores the focus and the last
        // one carries the new menu.
        Assert.Equal("FOCUS_ADDRESS_BAR", _browser.SentTypes(_view).SkipLast(1).Last());
        Assert.Equal("SET_ADDRESS_BAR_DROPDOWN_OPTIONS", _browser.SentTypes(_view).Last());

        // Here the view is not called directly: the controller's connection report has to reach
        // it. The connected controller becomes the pointer in use, so the gaze pointer is now
        // worth offering.
        _browser.Controller.ReportConnection(true);
        Assert.Contains("Use Gaze Pointer", _browser.OfferedOptions(_view));
    }

    [Fact]
    public void A_message_opens_in_a_message_tab_of_the_active_window()
    {
        // The second window becomes the active one, so the message must add a tab there and leave
        // the first window with its single tab.
        _browser.App.Start();
        var second = _browser.Views[1];

        _browser.Messages.DisplayMessage("<b>Hi</b> there");

        Assert.Equal(1, _view.TabManager.TabCount);
        Assert.Equal(2, second.TabManager.TabCount);
        // The text is form-encoded into the query: "<" becomes %3C, "/" becomes %2F and the space
        // becomes "+".
        Assert.Equal("viewport://message?message=%3Cb%3EHi%3C%2Fb%3E+there",
            _browser.ActiveTabPage(second).Calls.Single(c => c.Name == "loadUrl").Args[0]);
    }

    [Fact]
    public void Closing_the_last_tab_of_one_of_two_windows_removes_that_window()
    {
        _browser.App.Start();
        var second = _browser.Views[1];

        // The second window has one tab, so closing it leaves the window empty. The window goes,
        // and the remaining one becomes active.
        second.HandleKeyboardInput("cmd+w");

        Assert.Equal(new[] { _view }, _browser.Views);
        Assert.Same(_view, _browser.WindowManager.ActiveWindow!.View);
    }

    [Fact]
    public void Closing_the_last_tab_of_the_last_window_opens_a_new_tab_in_it()
    {
        // Puts the tab on a page other than home, so that the home page loaded below shows a new
        // tab and not the old one left in place.
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.ClearCalls();

        _view.HandleKeyboardInput("cmd+w");

        Assert.Equal(new[] { _view }, _browser.Views);
        Assert.Equal(1, _view.TabManager.TabCount);
        Assert.Equal(_browser.HomeUrl, ActivePage.Calls.Single(c => c.Name == "loadUrl").Args[0]);
        Assert.Same(_view.BrowserChrome, _view.FocusedChild);
    }

    [Fact]
    public void The_window_frames_close_button_closes_every_tab()
    {
        _browser.ChromeSends(_view, new { type = "NEW_TAB_REQUESTED" });
        // A second window has to exist: the last window would answer the loss of its last tab by
        // opening a new one, and would not go away.
        _browser.App.Start();

        _view.Close();

        Assert.Single(_browser.Views);
        Assert.DoesNotContain(_view, _browser.Views);
        Assert.Empty(_browser.TabPages(_view));
    }

    public void Dispose() => _browser.Dispose();
}
