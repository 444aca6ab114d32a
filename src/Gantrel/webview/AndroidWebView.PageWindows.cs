/*
 * Passes pointer, zoom and pop-up commands to the plug-in, and turns the plug-in's string
 * callbacks into typed events. Commands go through IfLive, which drops them once the view is
 * disposed; before Init they throw, because Plugin has nothing to return. Callbacks that carry
 * JSON read it leniently, replacing absent or wrongly typed fields with defaults, and text that is
 * not JSON is logged instead of raising an event. The plug-in, the pixel size and the disposed
 * state are shared with the rest of the class.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gantrel.WebView;

using Gantrel.App;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>The windows the page opens and closes, its zoom level, and the trigger held down over it.</summary>
public partial class AndroidWebView
{
    /// <summary>
    /// Raised only for a window with a non-empty address; its id may still be null.
    /// </summary>
    public event EventHandler<EventArgs<OpenedWindow>>? WindowOpened;

    public event EventHandler? WindowClosedByPage;

    public event EventHandler<EventArgs<BlockedPopup>>? PopupBlocked;

    /// <summary>The zoom level in percent, after every change.</summary>
    public event EventHandler<EventArgs<int>>? ZoomChanged;

    /// <summary>What lies under the point of a secondary click, for its context menu.</summary>
    public event EventHandler<EventArgs<PageContext>>? ContextMenuRequested;

    public void ResetZoom() => IfLive(plugin => plugin.ResetZoom());

    /// <summary>
    /// The point is a fraction of the view, scaled here to pixels: on a view 1.4 units wide, 770
    /// pixels, an X of 0.5 becomes 385.
    /// </summary>
    public void RequestContextMenu(Vector2 point) => IfLive(plugin => plugin.RequestContextMenu(point.X * _nativeWidth, point.Y * _nativeHeight));

    public void ClickInBackground(Vector2 point) => IfLive(plugin => plugin.ClickInBackground(point.X * _nativeWidth, point.Y * _nativeHeight));

    public void PressPointer(Vector2 point) => IfLive(plugin => plugin.PressPointer(point.X * _nativeWidth, point.Y * _nativeHeight));

    /// <summary>
    /// Nothing clamps the point, so a drag past the edge reaches the plug-in as a position outside
    /// the view.
    /// </summary>
    public void DragPointer(Vector2 point) => IfLive(plugin => plugin.DragPointer(point.X * _nativeWidth, point.Y * _nativeHeight));

    public void ReleasePointer(Vector2 point) => IfLive(plugin => plugin.ReleasePointer(point.X * _nativeWidth, point.Y * _nativeHeight));

    public void ShowOpenedWindow(string windowId) => IfLive(plugin => plugin.ShowOpenedWindow(windowId));

    public void AllowPopupsFrom(string site) => IfLive(plugin => plugin.AllowPopupsFrom(site));

    // Plug-in callbacks, called by name with one string.

    public void HandleNewWindowOpened(string serializedWindow)
    {
        OpenedWindow? window = null;
        try
        {
            using var json = JsonDocument.Parse(serializedWindow);
            var root = json.RootElement;
            // The kind is checked first because GetString throws on a number: an id sent as 7 is
            // read as null, and the window is still announced.
            var id = root.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
            var url = root.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            // Only a JSON true counts; a missing field or the string "true" gives false.
            var background = root.TryGetProperty("background", out var b) && b.ValueKind == JsonValueKind.True;
            window = string.IsNullOrEmpty(url) ? null : new OpenedWindow(id, url, background);
        }
        catch (JsonException)
        {
        }
        // Still null in two cases: the text could not be parsed, or its address was missing, empty
        // or not a string.
        if (window == null)
        {
            Log.Warning("The web view announced a new window without an address; it was ignored.");
            return;
        }
        WindowOpened?.Invoke(this, new EventArgs<OpenedWindow>(window));
    }

    public void HandleContextMenuRequested(string serializedContext)
    {
        try
        {
            using var json = JsonDocument.Parse(serializedContext);
            var root = json.RootElement;
            // Falls back to an empty string, so listeners need no null checks on the link, image
            // or selection.
            string Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            bool Flag(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
            ContextMenuRequested?.Invoke(this, new EventArgs<PageContext>(new PageContext(Text("link"), Text("image"), Text("selection"), Flag("editable"), Flag("password"))));
        }
        catch (JsonException)
        {
            Log.Warning("The web view described a point for a context menu in a form it does not know; no menu was shown.");
        }
    }

    public void HandleWindowClosed(string unused) => WindowClosedByPage?.Invoke(this, EventArgs.Empty);

    public void HandlePopupBlocked(string serializedPopup)
    {
        try
        {
            using var json = JsonDocument.Parse(serializedPopup);
            var root = json.RootElement;
            // Both fields are optional here: an empty JSON object still raises PopupBlocked, with
            // two empty strings.
            var site = root.TryGetProperty("site", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
            var url = root.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() ?? "" : "";
            PopupBlocked?.Invoke(this, new EventArgs<BlockedPopup>(new BlockedPopup(site, url)));
        }
        catch (JsonException)
        {
            Log.Warning("The web view reported a blocked pop-up in a form it does not know; it was ignored.");
        }
    }

    public void HandleZoomChanged(string percent)
    {
        // Parsed independently of the device's language. "125" raises the event with 125, while
        // "125%" or "1.5" is dropped without a warning.
        if (int.TryParse(percent, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            ZoomChanged?.Invoke(this, new EventArgs<int>(value));
        }
    }

    private void IfLive(Action<IWebViewPlugin> call)
    {
        // Checked before Plugin is read, since that property throws after disposal; a late pointer
        // release is therefore harmless to the caller.
        if (!IsDisposed)
        {
            call(Plugin);
        }
    }
}
