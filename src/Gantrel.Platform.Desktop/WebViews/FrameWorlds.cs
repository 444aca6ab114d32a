using System.Collections.Concurrent;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The watcher's worlds in the frames inside a page (a form in an iframe of the same site), so that
/// their dropdowns, pickers and tooltips are served like the page's own, placed where the frame is.
/// Frames of other sites run in renderers of their own that this page's session does not reach.
/// </summary>
internal sealed class FrameWorlds
{
    private readonly ConcurrentDictionary<(WebViewPage Page, int Context), string> _frames = new();

    /// <summary>Keeps track of the frames' watcher worlds from the page's events; never takes the event.</summary>
    public void OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "Runtime.executionContextCreated":
                var context = parameters.GetProperty("context");
                var frameId = context.TryGetProperty("auxData", out var aux) ? ChromiumBrowser.GetString(aux, "frameId") : null;
                if (frameId != null && frameId != page.MainFrameId && ChromiumBrowser.GetString(context, "name") == PageScripts.AGENT_WORLD)
                {
                    _frames[(page, context.GetProperty("id").GetInt32())] = frameId;
                }
                break;
            case "Runtime.executionContextDestroyed" when parameters.TryGetProperty("executionContextId", out var destroyed):
                _frames.TryRemove((page, destroyed.GetInt32()), out _);
                break;
            case "Runtime.executionContextsCleared":
            case "Inspector.targetCrashed":
                foreach (var key in _frames.Keys.Where(k => k.Page == page))
                {
                    _frames.TryRemove(key, out _);
                }
                break;
        }
    }

    /// <summary>The frame whose watcher world the context is, or null.</summary>
    public string? FrameOf(WebViewPage page, int context) => _frames.TryGetValue((page, context), out var frame) ? frame : null;

    /// <summary>Where the frame's content begins in the page's view, in its pixels.</summary>
    public static async Task<(float X, float Y)> OffsetAsync(WebViewPage page, string frameId)
    {
        var owner = await page.Session.SendAsync("DOM.getFrameOwner", new { frameId }).ConfigureAwait(false);
        var box = await page.Session.SendAsync("DOM.getBoxModel", new { backendNodeId = owner.GetProperty("backendNodeId").GetInt32() }).ConfigureAwait(false);
        var content = box.GetProperty("model").GetProperty("content");
        return (content[0].GetSingle(), content[1].GetSingle());
    }
}
