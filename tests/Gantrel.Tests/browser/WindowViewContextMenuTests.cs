/*
 * Follows a context click from the chrome's pointer layer to the page and back. The click makes
 * the view ask the active page what lies under it, the page's answer makes the view show a menu in
 * the chrome, and the chrome's choice makes the view act. Choose runs that whole round for one
 * entry, and the tests then look at page calls, the clipboard, downloads, tabs and windows. The
 * choice of entries is also tested directly, without a click.
 */
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;
using Gantrel.Chrome;
using Gantrel.Engine.Events;
using Gantrel.Platform;
using Gantrel.Tests.WebView;
using Gantrel.WebView;

/// <summary>The page's context menu: what it offers where, and what each entry does.</summary>
public sealed class WindowViewContextMenuTests : IDisposable
{
    private const string LINK = "http://a.test/next";
    private const string IMAGE = "http://a.test/cat.png";

    private readonly BrowserFixture _browser = new();
    private readonly RecordingDownloads _downloads = new();
    private readonly WebBrowserWindowView _view;

    public WindowViewContextMenuTests()
    {
        // Field initializers run first, so the fixture has already filled the registry; the
        // downloads fake is added before Start creates the window view.
        PluginRegistry.Downloads = _downloads;
        _view = _browser.Start();
        // The page takes the chrome from 0.2 of its height down to the bottom. The expected menu
        // position below depends on these numbers.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_RECT_CHANGED", top = 0.2f, right = 1f, bottom = 1f, left = 0f });
        _browser.PageReportsUrl(ActivePage, "http://a.test/");
        _browser.ClearCalls();
    }

    public void Dispose() => _browser.Dispose();

    /// <summary>
    /// Looked up anew on each use, because an entry that opens a tab changes which page is active.
    /// </summary>
    private FakeWebViewPlugin ActivePage => _browser.ActiveTabPage(_view);

    /// <summary>
    /// The context's values are link, image, selection, editable and password, in that order. The
    /// third row shows that a link displaces the navigation entries: going back is possible there,
    /// yet "back" is not offered. The order of the ids counts too, as the test compares whole
    /// sequences.
    /// </summary>
    public static TheoryData<PageContext, bool, string[]> Menus => new()
    {
        { new PageContext("", "", "", false, false), false, new[] { "reload" } },
        { new PageContext("", "", "", false, false), true, new[] { "back", "reload" } },
        { new PageContext(LINK, "", "", false, false), true, new[] { "open-link-in-new-tab", "open-link-in-new-window", "copy-link-address" } },
        { new PageContext(LINK, IMAGE, "", false, false), false, new[] { "open-link-in-new-tab", "open-link-in-new-window", "copy-link-address", "open-image-in-new-tab", "save-image", "copy-image-address" } },
        { new PageContext("", "", "  some words ", false, false), false, new[] { "copy", "search" } },
        // Only white space selected is no selection.
        { new PageContext("", "", "   ", false, false), false, new[] { "reload" } },
        { new PageContext("", "", "", true, false), false, new[] { "paste", "select-all" } },
        { new PageContext("", "", "two", true, false), false, new[] { "cut", "copy", "paste", "select-all" } },
        // Nothing leaves a password field.
        { new PageContext("", "", "hunter2", true, true), false, new[] { "paste", "select-all" } },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void The_menu_offers_what_applies_where_the_click_landed(PageContext context, bool canGoBack, string[] ids)
    {
        // The entries depend only on these arguments, so no click or page answer is needed.
        var entries = WebBrowserWindowView.ContextMenuEntries(context, canGoBack, canGoForward: false);

        Assert.Equal(ids, entries.Select(e => e.id));
    }

    [Fact]
    public void A_secondary_click_in_the_viewport_asks_the_page_and_shows_its_menu_there()
    {
        ContextClickAt(0.5f, 0.6f);

        // The click alone shows nothing yet; it only puts the question to the page.
        Assert.Single(ActivePage.Calls, c => c.Name == "requestContextMenu");

        PageAnswers(LINK, "", "", false);

        var shown = JsonDocument.Parse(_browser.SentToChrome(_view).Single(m => m.Contains("\"SHOW_CONTEXT_MENU\""))).RootElement;
        // The menu position is relative to the viewport, not the chrome: the click at 0.6 gives
        // (0.6 - 0.2) / 0.8 = 0.5 vertically, while 0.5 across the full width stays 0.5.
        Assert.Equal(0.5, shown.GetProperty("x").GetDouble(), 3);
        Assert.Equal(0.5, shown.GetProperty("y").GetDouble(), 3);
        Assert.Equal("Open in new tab", shown.GetProperty("entries")[0].GetProperty("label").GetString());
        Assert.True(_view.ContextMenuIsOpen);
    }

    [Fact]
    public void Link_and_image_entries_open_copy_and_save()
    {
        Choose(WebBrowserWindowView.OPEN_LINK_IN_NEW_TAB, LINK, IMAGE);
        Assert.Equal(2, _view.TabManager.TabCount);
        // ActivePage is now the new tab's page, so the single loadUrl is its own. The choices that
        // follow are made on that tab.
        Assert.Equal($"loadUrl({LINK})", ActivePage.Calls.Single(c => c.Name == "loadUrl").ToString());

        Choose(WebBrowserWindowView.COPY_IMAGE_ADDRESS, LINK, IMAGE);
        Assert.Equal(IMAGE, _browser.Engine.ClipboardText);
        Choose(WebBrowserWindowView.COPY_LINK_ADDRESS, LINK, IMAGE);
        Assert.Equal(LINK, _browser.Engine.ClipboardText);

        Choose(WebBrowserWindowView.SAVE_IMAGE, LINK, IMAGE);
        Assert.Equal(new[] { IMAGE }, _downloads.Downloaded);

        Choose(WebBrowserWindowView.OPEN_LINK_IN_NEW_WINDOW, LINK, IMAGE);
        Assert.Equal(2, _browser.Views.Count);
        // Views keeps the order in which windows were added, so index 1 is the new one. The link
        // may be loaded by any of its tab pages, hence the search through all their calls.
        Assert.Contains(_browser.TabPages(_browser.Views[1]).SelectMany(p => p.Calls), c => c.ToString() == $"loadUrl({LINK})");
    }

    [Fact]
    public void Selection_and_field_entries_copy_search_and_edit()
    {
        Choose(WebBrowserWindowView.COPY, "", "", " some words ");
        // Copying keeps the selection exactly, outer spaces included, whereas the search below
        // trims it and escapes the inner space as %20.
        Assert.Equal(" some words ", _browser.Engine.ClipboardText);

        Choose(WebBrowserWindowView.SEARCH, "", "", " some words ");
        Assert.Equal($"loadUrl({BrowserFixture.SEARCH_PREFIX}/search?q=some%20words)", ActivePage.Calls.Single(c => c.Name == "loadUrl").ToString());

        // The search opened a second tab. The oldest page and the first label both stand for the
        // original tab, which is activated again so that the edits reach this page.
        var field = _browser.TabPages(_view)[0];
        _browser.ChromeSends(_view, "TAB_ACTIVATION_REQUESTED", Labels()[0]);
        // In an editable field the entries reach the page as key chords, so the page does the
        // editing itself. Last picks the newest call, since the loop adds more to the same page.
        foreach (var (id, chord) in new[] { (WebBrowserWindowView.CUT, "cmd+x"), (WebBrowserWindowView.COPY, "cmd+c"), (WebBrowserWindowView.PASTE, "cmd+v"), (WebBrowserWindowView.SELECT_ALL, "cmd+a") })
        {
            Choose(id, "", "", "two", editable: true);
            Assert.Equal($"handleKeyboardInput({chord})", field.Calls.Last(c => c.Name == "handleKeyboardInput").ToString());
        }
    }

    [Fact]
    public void Escape_closes_the_menu_arrows_work_it_and_other_keys_go_on_to_the_page()
    {
        // Gives the page the keyboard first, so that arrows going to the chrome can only be the
        // open menu's doing.
        _browser.ChromeSends(_view, new { type = "VIEWPORT_FOCUS_REQUESTED" });
        ContextClickAt(0.5f, 0.6f);
        PageAnswers(LINK, "", "", false);
        var chrome = _browser.ChromePage(_view);

        _view.HandleKeyboardInput("ArrowDown");
        Assert.Equal("handleKeyboardInput(ArrowDown)", chrome.Calls.Last(c => c.Name == "handleKeyboardInput").ToString());
        // The key must not reach the page as well, or it would scroll behind the menu.
        Assert.DoesNotContain(ActivePage.Calls, c => c.Name == "handleKeyboardInput");

        _view.HandleKeyboardInput("Escape");
        Assert.False(_view.ContextMenuIsOpen);
        Assert.Contains("HIDE_CONTEXT_MENU", _browser.SentTypes(_view));

        // The same key as before now lands on the page, which shows that closing the menu ended
        // the diversion.
        _view.HandleKeyboardInput("ArrowDown");
        Assert.Equal("handleKeyboardInput(ArrowDown)", ActivePage.Calls.Last(c => c.Name == "handleKeyboardInput").ToString());
    }

    /// <summary>
    /// One full round of click, answer and choice. It also checks each time that choosing an entry
    /// closes the menu.
    /// </summary>
    private void Choose(string id, string link, string image, string selection = "", bool editable = false)
    {
        ContextClickAt(0.5f, 0.6f);
        PageAnswers(link, image, selection, editable);
        _browser.ChromeSends(_view, "CONTEXT_MENU_ENTRY_CHOSEN", id);
        Assert.False(_view.ContextMenuIsOpen);
    }

    /// <summary>
    /// Takes fractions of the chrome from its top left corner, with y downwards. Local space has y
    /// upwards, hence the minus sign, and a raycast reports world points, hence the transform.
    /// </summary>
    private void ContextClickAt(float x, float y)
    {
        var chrome = _view.BrowserChrome;
        var layer = chrome.GetChild<BrowserChromePointerLayer>(WebBrowserChrome.POINTER_LAYER_NAME);
        var world = chrome.Transform.TransformPoint(new Vector3(x, -y, 0));
        layer.OnPointerContextClick(new PointerEventData { PointerCurrentRaycast = new RaycastResult(layer.SceneObject, world, Vector3.UnitZ, 1) });
    }

    /// <summary>
    /// Answers for the page that is active at the moment of the call, in the JSON form the web view
    /// parses, and with the password flag off.
    /// </summary>
    private void PageAnswers(string link, string image, string selection, bool editable) =>
        _browser.WebViewOf(ActivePage).HandleContextMenuRequested(JsonSerializer.Serialize(new { link, image, selection, editable, password = false }));

    /// <summary>
    /// Tab ids in label order from the newest label message. Last throws if none was sent since the
    /// calls were cleared.
    /// </summary>
    private List<string> Labels()
    {
        var labels = JsonDocument.Parse(_browser.SentToChrome(_view).Last(m => m.Contains("UPDATE_TAB_LABELS")));
        return labels.RootElement.GetProperty("tabLabels").EnumerateArray().Select(l => l.GetProperty("TabId").GetString()!).ToList();
    }

    /// <summary>
    /// Only Download leaves a trace; the list of items stays empty.
    /// </summary>
    private sealed class RecordingDownloads : IDownloadsPlugin
    {
        public List<string> Downloaded { get; } = new();

        public event EventHandler<DownloadItem>? Changed;

        public string Folder => "/downloads";

        public IReadOnlyList<DownloadItem> Items => Array.Empty<DownloadItem>();

        public void Cancel(string id) => Changed?.Invoke(this, null!);

        public void Retry(string id)
        {
        }

        public void Download(string url) => Downloaded.Add(url);

        public void OpenFolder()
        {
        }
    }
}
