using System.Numerics;

namespace Gantrel.Chrome;

using Gantrel.Engine.Events;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// The context menu: a secondary click over the viewport asks for it at that point; the chrome page
/// draws it over the page (which steps behind while it is open) and says which entry was chosen.
/// </summary>
public partial class WebBrowserChrome
{
    /// <summary>A secondary click in the viewport, as fractions of the viewport.</summary>
    public event EventHandler<EventArgs<Vector2>>? ViewportContextClicked;

    /// <summary>An entry of the context menu was chosen; the value is its id.</summary>
    public event EventHandler<EventArgs<string>>? ContextMenuEntryChosen;

    /// <summary>The context menu closed without a choice (Escape, a click outside it).</summary>
    public event EventHandler? ContextMenuClosed;

    public void HideContextMenu() => _sendMessage(new BridgeMessage(BrowserChromeMessageType.HIDE_CONTEXT_MENU));

    /// <summary>A key that works the open menu (arrows, Enter), for the chrome page where the menu has the focus.</summary>
    public void SendKeyToContextMenu(string key) => InitializedWebView.HandleKeyboardInput(key);

    public void ShowContextMenu(Vector2 viewportPoint, IReadOnlyList<ContextMenuEntry> entries) =>
        _sendMessage(new ShowContextMenuMessage(viewportPoint.X, viewportPoint.Y, entries.ToArray()));

    private void PointerLayer_ContextClicked(object? sender, EventArgs<PointerEventData> e)
    {
        // The menu, if open, lies over the viewport: a second secondary click there is no page's.
        if (ViewportPoint(PagePoint(e.Value.PointerCurrentRaycast.WorldPosition)) is { } point)
        {
            ViewportContextClicked?.Invoke(this, new EventArgs<Vector2>(point));
        }
    }

    /// <summary>A long trigger press over the viewport asks for the context menu too (the headsets' way to a secondary click).</summary>
    private bool PointerLayer_LongPressed(PointerEventData eventData)
    {
        if (ViewportPoint(PagePoint(eventData.PointerCurrentRaycast.WorldPosition)) is not { } point)
        {
            return false;
        }
        ViewportContextClicked?.Invoke(this, new EventArgs<Vector2>(point));
        return true;
    }

    private void HandleContextMenuClosed() => ContextMenuClosed?.Invoke(this, EventArgs.Empty);

    private void HandleContextMenuEntryChosen(string id) => ContextMenuEntryChosen?.Invoke(this, new EventArgs<string>(id));
}
