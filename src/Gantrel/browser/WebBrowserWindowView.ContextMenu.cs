/*
 * Opening the menu takes two steps: the chrome reports the click's point, which is kept and passed
 * to the tab manager, and the tab manager's answering event brings the PageContext from which the
 * entries are built and shown. That context is kept while the menu is open, both as the sign that
 * it is open and as the source of the link, image or selection a chosen entry acts on. The chrome
 * reports a choice by the entry's id. WireContextMenu needs the chrome and the tab manager, so
 * both must exist first.
 */
using System.Numerics;

namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// The context menu of the page: asked for by a secondary click in the viewport, filled with what
/// applies where the click landed (a link, an image, selected text, a text field, else the page),
/// drawn by the chrome page, worked with the pointer or the keys (arrows, Enter, Escape).
/// </summary>
public partial class WebBrowserWindowView
{
    /// <summary>
    /// These ids go to the chrome with the entries and come back in ContextMenuEntryChosen, so each
    /// one offered needs a case in that handler's switch; an id without a case closes the menu and
    /// does nothing.
    /// </summary>
    internal const string BACK = "back";
    internal const string FORWARD = "forward";
    internal const string RELOAD = "reload";
    internal const string OPEN_LINK_IN_NEW_TAB = "open-link-in-new-tab";
    internal const string OPEN_LINK_IN_NEW_WINDOW = "open-link-in-new-window";
    internal const string COPY_LINK_ADDRESS = "copy-link-address";
    internal const string COPY = "copy";
    internal const string SEARCH = "search";
    internal const string CUT = "cut";
    internal const string PASTE = "paste";
    internal const string SELECT_ALL = "select-all";
    internal const string OPEN_IMAGE_IN_NEW_TAB = "open-image-in-new-tab";
    internal const string SAVE_IMAGE = "save-image";
    internal const string COPY_IMAGE_ADDRESS = "copy-image-address";

    /// <summary>
    /// Compared whole and by case: "shift+Tab" is its own entry because a chord arrives as one
    /// string. Escape is missing because HandleContextMenuKey deals with it before looking here.
    /// </summary>
    private static readonly HashSet<string> ContextMenuKeys = new(StringComparer.Ordinal) { "ArrowUp", "ArrowDown", "Enter", "Tab", "shift+Tab", "Home", "End" };

    /// <summary>
    /// Null until the first secondary click; closing the menu leaves it set.
    /// </summary>
    private Vector2? _contextMenuPoint;
    private PageContext? _contextMenuContext;

    /// <summary>Whether the context menu is open: the keys that work it go to it.</summary>
    public bool ContextMenuIsOpen => _contextMenuContext != null;

    /// <summary>The entries for what lies under the click, in the order they are shown.</summary>
    internal static List<ContextMenuEntry> ContextMenuEntries(PageContext context, bool canGoBack, bool canGoForward)
    {
        var entries = new List<ContextMenuEntry>();
        // A separator is dropped for the first entry, so the menu never begins with one. On an
        // image inside a link, "Open image in new tab" comes fourth and keeps its separator; on a
        // plain image it comes first and loses it.
        void Add(string id, string label, bool separated = false) => entries.Add(new ContextMenuEntry(id, label, separated && entries.Count > 0));

        if (context.Link.Length > 0)
        {
            Add(OPEN_LINK_IN_NEW_TAB, "Open in new tab", true);
            Add(OPEN_LINK_IN_NEW_WINDOW, "Open in new window");
            Add(COPY_LINK_ADDRESS, "Copy link address");
        }
        if (context.Image.Length > 0)
        {
            Add(OPEN_IMAGE_IN_NEW_TAB, "Open image in new tab", true);
            Add(SAVE_IMAGE, "Save image");
            Add(COPY_IMAGE_ADDRESS, "Copy image address");
        }
        if (context.Editable)
        {
            // Selected text in a password field gets neither Cut nor Copy, only Paste and Select
            // all.
            var selected = context.Selection.Length > 0 && !context.Password;
            if (selected)
            {
                Add(CUT, "Cut", true);
                Add(COPY, "Copy");
            }
            // Paste begins the group only when Cut has not already done so.
            Add(PASTE, "Paste", !selected);
            Add(SELECT_ALL, "Select all");
        }
        else if (context.Selection.Trim().Length > 0)
        {
            Add(COPY, "Copy", true);
            Add(SEARCH, $"Search for \u201c{Shorten(context.Selection.Trim())}\u201d");
        }
        // The page's own entries appear only when nothing else applied. Reload needs no condition,
        // so the list is never empty.
        if (entries.Count == 0)
        {
            if (canGoBack)
            {
                Add(BACK, "Back");
            }
            if (canGoForward)
            {
                Add(FORWARD, "Forward");
            }
            Add(RELOAD, "Reload");
        }
        return entries;
    }

    private void WireContextMenu()
    {
        _browserChrome!.ViewportContextClicked += BrowserChrome_ViewportContextClicked;
        _browserChrome.ContextMenuEntryChosen += BrowserChrome_ContextMenuEntryChosen;
        _browserChrome.ContextMenuClosed += (_, _) => _contextMenuContext = null;
        _tabManager!.ContextMenuRequested += TabManager_ContextMenuRequested;
    }

    /// <summary>Keys that work the open menu go to it; any other closes it and goes on as usual. False when the menu is not open.</summary>
    private bool HandleContextMenuKey(string input)
    {
        if (!ContextMenuIsOpen)
        {
            return false;
        }
        if (input == "Escape")
        {
            CloseContextMenu();
            return true;
        }
        if (ContextMenuKeys.Contains(input))
        {
            _browserChrome!.SendKeyToContextMenu(input);
            return true;
        }
        // False lets HandleKeyboardInput carry on with the same key, so typing a letter closes the
        // menu and still reaches the focused child.
        CloseContextMenu();
        return false;
    }

    private void CloseContextMenu()
    {
        _contextMenuContext = null;
        _browserChrome!.HideContextMenu();
    }

    private void BrowserChrome_ViewportContextClicked(object? sender, EventArgs<Vector2> e)
    {
        _contextMenuPoint = e.Value;
        _tabManager!.RequestContextMenu(e.Value);
    }

    private void TabManager_ContextMenuRequested(object? sender, EventArgs<PageContext> e)
    {
        if (_contextMenuPoint is not { } point)
        {
            return;
        }
        _contextMenuContext = e.Value;
        _browserChrome!.ShowContextMenu(point, ContextMenuEntries(e.Value, _tabManager!.CanGoBack, _tabManager.CanGoForward));
    }

    private void BrowserChrome_ContextMenuEntryChosen(object? sender, EventArgs<string> e)
    {
        // Taken and cleared before anything runs, so the menu already counts as closed during the
        // action and a second report finds no context.
        var context = _contextMenuContext;
        _contextMenuContext = null;
        if (context == null)
        {
            return;
        }
        var tabs = _tabManager!;
        switch (e.Value)
        {
            case BACK:
                tabs.GoBack();
                break;
            case FORWARD:
                tabs.GoForward();
                break;
            case RELOAD:
                tabs.Reload();
                break;
            case OPEN_LINK_IN_NEW_TAB:
                tabs.OpenInNewTab(context.Link, background: false);
                break;
            case OPEN_IMAGE_IN_NEW_TAB:
                tabs.OpenInNewTab(context.Image, background: false);
                break;
            case OPEN_LINK_IN_NEW_WINDOW:
                OpenInNewWindow(context.Link);
                break;
            case COPY_LINK_ADDRESS:
                SetClipboard(context.Link);
                break;
            case COPY_IMAGE_ADDRESS:
                SetClipboard(context.Image);
                break;
            case SAVE_IMAGE:
                PluginRegistry.Downloads?.Download(context.Image);
                break;
            case COPY:
                // In a text field the page does the copying, through the same kind of key chord as
                // Cut and Paste. Elsewhere the text captured when the menu was asked for goes to
                // the clipboard directly.
                if (context.Editable)
                {
                    tabs.HandleKeyboardInput("cmd+c");
                }
                else
                {
                    SetClipboard(context.Selection);
                }
                break;
            case CUT:
                tabs.HandleKeyboardInput("cmd+x");
                break;
            case PASTE:
                tabs.HandleKeyboardInput("cmd+v");
                break;
            case SELECT_ALL:
                tabs.HandleKeyboardInput("cmd+a");
                break;
            case SEARCH:
                // Escaping keeps reserved characters inside the query: "C# tips" becomes
                // "C%23%20tips", where a bare # would start the fragment.
                tabs.OpenInNewTab(_appConfig!.WebSearchUrlPrefix + "/search?q=" + Uri.EscapeDataString(context.Selection.Trim()), background: false);
                break;
        }
    }

    /// <summary>A new window, which becomes the active one, shows the address.</summary>
    private void OpenInNewWindow(string url)
    {
        OnNewWindowRequested();
        // The new window is found as the active one once the event returns. If that is still this
        // window, or holds another kind of view, nothing is loaded, so the current page is not
        // replaced.
        if (_systemService!.WindowManager.ActiveWindow?.View is WebBrowserWindowView opened && opened != this)
        {
            opened.LoadUrl(url);
        }
    }

    private static void SetClipboard(string text)
    {
        // Empty text leaves the clipboard as it was.
        if (text.Length > 0 && EngineHost.HasCurrent)
        {
            EngineHost.Current.ClipboardText = text;
        }
    }

    /// <summary>
    /// The result has at most 24 characters: 24 stay whole, while 30 become the first 23 and an
    /// ellipsis, or fewer if the cut leaves trailing spaces to trim.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 24 ? text : text[..23].TrimEnd() + "\u2026";
}
