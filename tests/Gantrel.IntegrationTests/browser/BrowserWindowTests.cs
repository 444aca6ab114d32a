/*
 * Drives a browser window end to end: keys and clicks go in through the host, and results are read
 * back by evaluating script in the chrome page and the tab, or from the history, the focus and the
 * published texture frames. Each test first calls Start, which opens the window and waits for its
 * address bar to have the focus. The browser works asynchronously, so page state is mostly polled
 * with WaitUntil, which also steps the engine and thereby delivers callbacks. Plain asserts follow
 * once such a wait or the host's settling has made the state stable.
 */
namespace Gantrel.IntegrationTests.Browser;

using Gantrel.IntegrationTests.Support;

/// <summary>A browser window over the real browser: its chrome page, tabs and the history file.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class BrowserWindowTests : IDisposable
{
    private readonly BrowserFixture _browser;
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each test gets its
    /// own engine, window and history file, while the browser fixture and its server are shared.
    /// </summary>
    private readonly BrowserWindowHost _host;

    public BrowserWindowTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BrowserWindowHost(browser);
        browser.Server.AddPage("/window/first.html", Page("First page", "<p>cat dog cat bird cat</p><input id='field'>"));
        browser.Server.AddPage("/window/second.html", Page("Second page", "<p>second</p>"));
        // The colour is R 200, G 30, B 30, which meets the red check (R > 150, G < 80) and fails
        // the check for the pale home page (all above 200).
        browser.Server.AddPage("/window/red.html", Page("Red", "<textarea style='width:100vw;height:100vh;border:0;background:#c81e1e'></textarea>"));
        // The colour flips between red and blue on each animation frame, so the page keeps having
        // something new to paint and the frame count rises as long as it streams.
        browser.Server.AddPage("/window/animated.html", Page("Animated",
            "<div id='box' style='width:100vw;height:100vh'></div><script>let n = 0; const step = () => { n++; box.style.background = n % 2 ? '#f00' : '#00f'; requestAnimationFrame(step); }; requestAnimationFrame(step);</script>"));
    }

    [ChromiumFact]
    public void An_address_typed_into_the_address_bar_loads_in_the_tab_on_Enter()
    {
        var view = _host.Start();
        var url = _browser.Server.Url("/window/first.html");

        _host.Type(view, url.Replace("http://", ""));
        Assert.Equal(url.Replace("http://", ""), _host.ChromeEval<string>(view, "document.getElementById('address').value"));
        _host.Key(view, "Enter");

        // The newest web view belongs to the tab: the window has one tab here, and its view is
        // made after the chrome's.
        var tab = _host.Views[^1];
        _host.WaitUntil(() => _host.Evaluate<string>(tab, "location.href") == url && _host.Evaluate<string>(tab, "document.readyState") == "complete",
            "the tab shows the page");
        _host.WaitUntil(() => _host.History.GetEvents(0, null).Any(e => e.UrlAction!.Url == url && e.UrlAction.Title == "First page"),
            "the visit is in the history file");
        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('address').value") == url, "the address bar shows the URL");
        // Enter must also move the window's focus from the chrome to the tabs, so that further
        // keys reach the page.
        Assert.Same(view.TabManager, view.FocusedChild);
    }

    [ChromiumFact]
    public void Typing_the_start_of_a_visited_address_offers_the_rest()
    {
        var view = _host.Start();
        var url = _browser.Server.Url("/window/first.html");
        view.LoadUrl(url);
        // The visit has to be recorded before the typing starts, since the test is about
        // completing an address already visited.
        _host.WaitUntil(() => _host.History.GetEvents(0, null).Any(e => e.UrlAction!.Url == url), "the visit is recorded");

        _host.Key(view, "cmd+t");
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "document.activeElement.id === 'address'"), "the new tab's address bar has the focus");
        _host.Type(view, "127.0.0.1");

        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('address').value") == url.Replace("http://", ""),
            "the completion is offered");
        var selected = _host.ChromeEval<string>(view, "(() => { const a = document.getElementById('address'); return a.value.substring(a.selectionStart, a.selectionEnd); })()");
        Assert.Equal(url.Replace("http://127.0.0.1", ""), selected);
    }

    [ChromiumFact]
    public void Each_tab_switched_to_shows_its_own_address_not_the_text_typed_before()
    {
        var view = _host.Start();
        var first = _browser.Server.Url("/window/first.html");
        _host.LoadAndWait(view, first);
        string Address() => _host.ChromeEval<string>(view, "document.getElementById('address').value");
        bool AddressFocused() => _host.ChromeEval<bool>(view, "document.activeElement.id === 'address'");

        _host.Key(view, "cmd+t");
        _host.WaitUntil(AddressFocused, "the new tab's address bar has the focus");
        _host.Type(view, "half typed");
        // A prefix is enough here: the check still holds if a completion is appended to the typed
        // text.
        _host.WaitUntil(() => Address().StartsWith("half typed", StringComparison.Ordinal), "the text is typed");

        // With two tabs open, the next tab after the second is the first one again.
        _host.Key(view, "ctrl+tab");
        _host.WaitUntil(() => Address() == first, "the first tab shows its address");
        Assert.True(AddressFocused());

        // This leaves unfinished text in the first tab's bar, which must not show up in the tab
        // opened next.
        _host.Type(view, "more");
        _host.Key(view, "cmd+t");
        _host.WaitUntil(() => view.TabManager.TabCount == 3, "a third tab is open");
        // Text and focus are tested in one condition, so both must hold at the same moment.
        _host.WaitUntil(() => Address() == "" && AddressFocused(), "the new home tab's bar is empty and has the focus");

        // A click on a tab's title: the bar keeps the focus and shows that tab's address.
        _host.Type(view, "abc");
        _host.ClickChromeAt(view, "#tabs .tab:first-child .title");
        _host.WaitUntil(() => Address() == first, "the clicked tab's address shows");
        Assert.True(AddressFocused());
    }

    [ChromiumFact]
    public void The_back_and_forward_buttons_walk_the_tab_history()
    {
        var view = _host.Start();
        var first = _browser.Server.Url("/window/first.html");
        var second = _browser.Server.Url("/window/second.html");
        _host.LoadAndWait(view, first);
        _host.LoadAndWait(view, second);
        // A click on a disabled button does nothing, so the test waits until the chrome has
        // learned that there is a page to go back to.
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "!document.getElementById('back').disabled"), "the back button can be used");

        _host.ClickChrome(view, "back");
        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('address').value") == first, "back shows the first page");
        var tab = _host.Views[^1];
        // The address bar and the page are checked separately: the bar alone could show the first
        // URL while the tab had not moved.
        _host.WaitUntil(() => _host.Evaluate<string>(tab, "location.href") == first, "the tab is back on the first page");
        Assert.False(_host.ChromeEval<bool>(view, "document.getElementById('forward').disabled"));

        _host.ClickChrome(view, "forward");
        _host.WaitUntil(() => _host.Evaluate<string>(tab, "location.href") == second, "forward goes to the second page again");
        // After first, second, back and forward, the second page is the end of the history again,
        // so the button must turn disabled.
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "document.getElementById('forward').disabled"), "nothing is ahead any more");
    }

    [ChromiumFact]
    public void Ctrl_T_opens_a_tab_and_the_address_bar_takes_the_focus_Escape_gives_it_to_the_page()
    {
        var view = _host.Start();
        _host.LoadAndWait(view, _browser.Server.Url("/window/first.html"));
        _host.Key(view, "Escape");
        Assert.Same(view.TabManager, view.FocusedChild);
        // The window's own focus can be asserted as soon as the key is handled, but the page's
        // focus changes in the browser and is therefore polled.
        _host.WaitUntil(() => !_host.ChromeEval<bool>(view, "document.activeElement.id === 'address'"), "the address bar lost the focus");

        _host.Key(view, "cmd+t");

        Assert.Equal(2, view.TabManager.TabCount);
        Assert.Same(view.BrowserChrome, view.FocusedChild);
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "document.activeElement.id === 'address'"), "the address bar has the focus");
        _host.WaitUntil(() => _host.ChromeEval<int>(view, "document.querySelectorAll('#tabs [role=tab]').length") == 2, "the strip shows two tabs");
        // The home page, once it is reported, takes the address bar's focus again: wait for it first.
        var home = _host.Views[^1];
        // A blank document also reports "complete", but its title is empty; asking for a title as
        // well makes sure that the home page itself has loaded.
        _host.WaitUntil(() => _host.Evaluate<string>(home, "document.readyState") == "complete" && _host.Evaluate<string>(home, "document.title") != "",
            "the new tab shows its home page");
        _host.Settle();

        // The second Escape repeats the check on a new home tab, whose page claims the address
        // bar's focus by itself, unlike the web page above.
        _host.Key(view, "Escape");
        Assert.Same(view.TabManager, view.FocusedChild);
        _host.WaitUntil(() => !_host.ChromeEval<bool>(view, "document.activeElement.id === 'address'"), "the address bar lost the focus");
    }

    [ChromiumFact]
    public void Find_shows_its_counts_in_the_chrome_page()
    {
        var view = _host.Start();
        _host.LoadAndWait(view, _browser.Server.Url("/window/first.html"));

        _host.Key(view, "cmd+f");
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "document.activeElement.id === 'find-text'"), "the find field has the focus");
        _host.Type(view, "cat");

        // The page's text is "cat dog cat bird cat", so the word is found three times and the
        // search begins at the first; Enter then steps to 2/3.
        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('find-numbers').textContent") == "1/3", "the counts show the first of three");
        _host.Key(view, "Enter");
        _host.WaitUntil(() => _host.ChromeEval<string>(view, "document.getElementById('find-numbers').textContent") == "2/3", "the counts show the second");

        _host.Key(view, "Escape");
        _host.WaitUntil(() => _host.ChromeEval<bool>(view, "document.getElementById('findbar').classList.contains('hidden')"), "the find bar is closed");
        // Closing the find bar must hand the focus back to the page, not to the address bar.
        Assert.Same(view.TabManager, view.FocusedChild);
    }

    [ChromiumFact]
    public void Closing_the_only_tab_shows_the_new_home_tabs_page_in_its_place()
    {
        // The new page's first frame was lost now and then when its screencast began as the old page
        // closed, most often early in a browser's life: a fresh browser each round.
        for (var round = 0; round < 6; round++)
        {
            // Each host is disposed at the end of its round, before the next one registers itself
            // in the process-wide registries. In round 0 that is the shared field, which the class
            // disposes again afterwards; the host ignores the second call.
            using var host = round == 0 ? _host : new BrowserWindowHost(_browser);
            var view = host.Start();
            // The handle is taken once and used for both tabs, so the test also requires the new
            // tab to draw into the same viewport texture as the closed one.
            var texture = view.Viewport.ViewportTexture.GetNativeTexturePtr();
            host.LoadAndWait(view, _browser.Server.Url("/window/red.html"));
            host.WaitUntil(() => CentreOf(host, texture) is { R: > 150, G: < 80 }, $"round {round}: the red page shows");

            host.Key(view, "cmd+w");

            // The red page has G and B at 30, so a leftover frame of it cannot satisfy this
            // condition.
            host.WaitUntil(() => CentreOf(host, texture) is { R: > 200, G: > 200, B: > 200 }, $"round {round}: the new home tab's page shows", TimeSpan.FromSeconds(10));
            Assert.Equal(1, view.TabManager.TabCount);
        }
    }

    [ChromiumFact]
    public void Pausing_the_app_stops_every_pages_frames_and_resuming_brings_them_back()
    {
        var view = _host.Start();
        _host.LoadAndWait(view, _browser.Server.Url("/window/animated.html"));
        var texture = view.Viewport.ViewportTexture.GetNativeTexturePtr();
        // More than five frames shows a running stream, not just the first paint of a still page.
        _host.WaitUntil(() => _host.Engine.Textures.PublishedCount(texture) > 5, "the animated page streams");

        _host.App.HandleAppPaused();
        _host.Settle();
        // Frames already under way when the pause was requested get time to arrive before the
        // baseline is read. In the following 700 ms a running 60 Hz animation would paint about 40
        // times, so an unchanged count means it stopped.
        Thread.Sleep(300);
        var paused = _host.Engine.Textures.PublishedCount(texture);
        Thread.Sleep(700);
        Assert.Equal(paused, _host.Engine.Textures.PublishedCount(texture));

        _host.App.HandleAppResumed();
        // The count is cumulative, so the resumed stream is measured from the paused value.
        _host.WaitUntil(() => _host.Engine.Textures.PublishedCount(texture) > paused + 5, "the page streams again");
    }

    /// <summary>
    /// Gives the colour of the middle pixel of the texture's current frame, or null when there is
    /// none yet. The property patterns at the call sites do not match null, so the wait simply goes
    /// on.
    /// </summary>
    private static (byte R, byte G, byte B)? CentreOf(BrowserWindowHost host, int texture)
    {
        var frame = host.Engine.Textures.Current(texture);
        if (frame == null)
        {
            return null;
        }
        // Pixels lie row by row at four bytes each, red first. For a 64 × 64 frame the index is
        // (32 × 64 + 32) × 4 = 8320.
        var i = ((frame.Height / 2) * frame.Width + frame.Width / 2) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    /// <summary>
    /// Both arguments are inserted as they are, so the body may hold markup.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!doctype html><html><head><title>{title}</title></head><body>{body}</body></html>";

    public void Dispose() => _host.Dispose();
}
