/*
 * Drives the chrome's context menu, notice bar and zoom level from the application side, and
 * checks both what the page draws and which events come back. Each test calls Open, which builds a
 * ChromePage and adds three more event handlers to those it already records, so that one ordered
 * list holds them all. The tests then alternate between a call on the chrome, a wait on the DOM
 * and a wait on an event, since the page answers asynchronously.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.IntegrationTests.Support;

/// <summary>The chrome page's context menu and notices in real Chromium: drawn as text, worked by pointer and keys.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class ChromeContextMenuAndNoticeTests(BrowserFixture browser) : IDisposable
{
    private ChromePage? _page;

    public void Dispose() => _page?.Dispose();

    /// <summary>
    /// ChromePage does not record these three events itself, so they are written here into the same
    /// list in its "Name value" form, which WaitForEvent and the negative checks rely on.
    /// </summary>
    private ChromePage Open()
    {
        _page = new ChromePage(browser);
        _page.Chrome.ContextMenuEntryChosen += (_, e) => _page.Events.Add($"ContextMenuEntryChosen {e.Value}");
        _page.Chrome.ContextMenuClosed += (_, _) => _page.Events.Add("ContextMenuClosed");
        _page.Chrome.NoticeActionChosen += (_, e) => _page.Events.Add($"NoticeActionChosen {e.Value}");
        return _page;
    }

    /// <summary>
    /// The last label contains markup on purpose: it must come out as literal text, not as a bold
    /// element.
    /// </summary>
    private static readonly ContextMenuEntry[] Entries =
    {
        new("open", "Open in new tab"),
        new("window", "Open in new window"),
        new("copy-link", "<b>Copy</b> link address"),
    };

    [ChromiumFact]
    public void TheMenuOpensOverTheViewportWithItsEntriesAsTextAndAClickedEntryComesBack()
    {
        var page = Open();

        page.Chrome.ShowContextMenu(new Vector2(0.25f, 0.25f), Entries);

        page.WaitForPage("document.querySelectorAll('#context-menu button').length === 3");
        // Evaluate without a type argument returns JSON text, so the expected string carries its
        // own quotation marks.
        Assert.Equal("\"<b>Copy</b> link address\"", page.Evaluate("document.querySelectorAll('#context-menu button')[2].textContent"));
        page.WaitForEvent("ViewportObstructedChanged True");
        // At the point of the click, inside the viewport.
        Assert.True(page.Evaluate<bool>("""
            (() => { const m = document.getElementById('context-menu').getBoundingClientRect();
                     const v = document.getElementById('viewport').getBoundingClientRect();
                     return m.top >= v.top && m.left >= v.left && m.bottom <= v.bottom && Math.abs(m.left - (v.left + v.width / 4)) < 2; })()
            """));

        page.Click("#context-menu button[data-id='window']");

        page.WaitForEvent("ContextMenuEntryChosen window");
        page.WaitForPage("document.getElementById('context-menu').classList.contains('hidden')");
        page.WaitForEvent("ViewportObstructedChanged False");
        // Choosing an entry is reported as a choice and not also as a closing. The check comes
        // after the viewport was freed, when the menu has already gone.
        Assert.DoesNotContain("ContextMenuClosed", page.Events);
    }

    [ChromiumFact]
    public void TheKeysMoveThroughTheEntriesAndEnterChoosesEscapeAndAClickOutsideClose()
    {
        var page = Open();
        page.Chrome.ShowContextMenu(new Vector2(0.5f, 0.5f), Entries);
        page.WaitForPage(Current("open"), "the first entry is current");
        // Wherever the page's own focus went.
        page.Evaluate("document.getElementById('address').focus()");

        page.Chrome.SendKeyToContextMenu("ArrowDown");
        page.WaitForPage(Current("window"));
        // Up from "window" goes to "open", and up again passes the top and lands on "copy-link",
        // the last of the three.
        page.Chrome.SendKeyToContextMenu("ArrowUp");
        page.Chrome.SendKeyToContextMenu("ArrowUp");
        page.WaitForPage(Current("copy-link"), "the choice wrapped round to the last entry");
        page.Chrome.SendKeyToContextMenu("Enter");
        page.WaitForEvent("ContextMenuEntryChosen copy-link");

        page.Chrome.ShowContextMenu(new Vector2(0.5f, 0.5f), Entries);
        page.WaitForPage("!document.getElementById('context-menu').classList.contains('hidden')");
        // Closing from the application is checked apart from closing by a click outside, which
        // follows on a freshly opened menu.
        page.Chrome.HideContextMenu();
        page.WaitForPage("document.getElementById('context-menu').classList.contains('hidden')");

        page.Chrome.ShowContextMenu(new Vector2(0.5f, 0.5f), Entries);
        page.WaitForPage("!document.getElementById('context-menu').classList.contains('hidden')");
        page.Click("#tabbar");
        page.WaitForEvent("ContextMenuClosed");
        // The click that closes the menu is used up by it: the tab bar underneath must not act on
        // it as well.
        Assert.DoesNotContain(page.Events, e => e.StartsWith("NewTabRequested", StringComparison.Ordinal) || e.StartsWith("TabActivationRequested", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the page expression that holds while the entry with this id is the highlighted one.
    /// </summary>
    private static string Current(string id) => $"document.querySelector('#context-menu button.current').dataset.id === '{id}'";

    [ChromiumFact]
    public void ANoticeShowsAboveThePageAndItsActionComesBack()
    {
        var page = Open();
        // Kept from before the notice so that the later rectangle can be compared with it; Y grows
        // downwards.
        var before = page.ViewportRects.Last();

        // The first argument is a key that the page does not need to show; it comes back unchanged
        // in NoticeActionChosen and tells the application which notice was answered.
        page.Chrome.ShowNotice("popup:http://a.test", "Blocked a pop-up from <i>a.test</i>", "Allow pop-ups");

        page.WaitForPage("!document.getElementById('noticebar').classList.contains('hidden')");
        Assert.Equal("\"Blocked a pop-up from <i>a.test</i>\"", page.Evaluate("document.getElementById('notice-text').textContent"));
        // The page moves down to make room: the notice is never hidden behind it.
        page.WaitUntil(() => page.ViewportRects.Last().Y > before.Y, "the viewport moved below the notice");

        page.Click("#notice-action");
        page.WaitForEvent("NoticeActionChosen popup:http://a.test");
        page.WaitForPage("document.getElementById('noticebar').classList.contains('hidden')");

        page.Chrome.ShowZoomLevel(125);
        // Text and visibility are tested in one expression because the level hides itself again
        // soon after; the next wait expects just that.
        page.WaitForPage("document.getElementById('zoom-level').textContent === '125 %' && !document.getElementById('zoom-level').classList.contains('hidden')");
        page.WaitForPage("document.getElementById('zoom-level').classList.contains('hidden')", "the zoom level went away after a moment");
    }
}
