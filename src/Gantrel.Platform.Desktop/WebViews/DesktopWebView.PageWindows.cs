using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>The view's part in the windows its page opens and closes, and the pointer held down over it.</summary>
internal sealed partial class DesktopWebView
{
    private readonly WindowOpenings _openings = new();

    internal WindowOpenings Openings => _openings;

    public void ShowOpenedWindow(string windowId)
    {
        if (string.IsNullOrEmpty(windowId) || _view.IsDestroyed)
        {
            return;
        }
        _work.Enqueue(async () =>
        {
            if (!_factory.Popups.TakeOver(windowId))
            {
                Log.Warning($"{ObjectName}: the window the page opened is gone; there is nothing to show.");
                _load.Failed(null);
                return;
            }
            await _lifecycle.AdoptPageAsync(windowId).ConfigureAwait(false);
        });
    }

    public void AllowPopupsFrom(string site)
    {
        if (!string.IsNullOrEmpty(site))
        {
            _factory.PopupSites.Allow(site);
        }
    }

    /// <summary>
    /// A click with Control held: a link under the pointer opens in a tab behind the current one (with
    /// no opener, as such links do); anywhere else it is a plain click.
    /// </summary>
    public void ClickInBackground(float x, float y)
    {
        WithAgent((page, context) => _view.Observe(ClickInBackgroundAsync(page, context, x, y), "click"));
    }

    private async Task ClickInBackgroundAsync(WebViewPage page, int context, float x, float y)
    {
        var expression = FormattableString.Invariant(
            $"(() => {{ const e = document.elementFromPoint({x}, {y}); const a = e && e.closest('a[href], area[href]'); return a ? a.href : null; }})()");
        var answer = await PageLifecycle.EvaluateInAgent(page, context, expression).ConfigureAwait(false);
        var link = answer.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (!string.IsNullOrEmpty(link) && Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            _view.Send("HandleNewWindowOpened", JsonSerializer.Serialize(new { id = (string?)null, url = link, background = true }));
            return;
        }
        Click(x, y);
    }

    public void PressPointer(float x, float y)
    {
        WithPage(page =>
        {
            _reports.PointerInside = true;
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "none", buttons = 0 }), "press");
            _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mousePressed", x, y, button = "left", buttons = 1, clickCount = 1 }), "press");
        });
    }

    /// <summary>The pointer moved with the button held: the page sees a drag (a selection, a slider, a drawing).</summary>
    public void DragPointer(float x, float y) =>
        WithPage(page => _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseMoved", x, y, button = "left", buttons = 1 }), "drag"));

    public void ReleasePointer(float x, float y) =>
        WithPage(page => _view.Observe(page.Session.SendAsync("Input.dispatchMouseEvent", new { type = "mouseReleased", x, y, button = "left", buttons = 0, clickCount = 1 }), "release"));

    /// <summary>
    /// The browser made a window for the page; the application shows it in a new tab, whose view takes
    /// it over. One without an id is only an address to open in a new tab.
    /// </summary>
    internal void AnnounceOpenedWindow(string targetId, string url) =>
        _view.Send("HandleNewWindowOpened", JsonSerializer.Serialize(new { id = targetId, url, background = false }));

    /// <summary>The page closed its own window (one a script opened may).</summary>
    internal void PageClosedItself(string targetId)
    {
        var page = _lifecycle.Current;
        if (page != null && page.TargetId == targetId)
        {
            // Nothing more goes to the page: it is gone.
            _lifecycle.Lost(page);
            _decoder.Stop();
            Log.Info($"{ObjectName}: the page closed its window.");
            _view.Send("HandleWindowClosed", "");
        }
    }

    private void OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        if (method == "Page.windowOpen" && !page.Dead)
        {
            OnWindowOpen(page, parameters);
        }
        _router!.OnPageEvent(page, method, parameters);
    }

    /// <summary>
    /// The browser announces every window the page opens before it makes it. One opened without a
    /// user's click is blocked unless the user allowed the page's site; the user hears of it and may.
    /// </summary>
    private void OnWindowOpen(WebViewPage page, JsonElement parameters)
    {
        var gesture = parameters.TryGetProperty("userGesture", out var g) && g.ValueKind == JsonValueKind.True;
        var site = PopupSites.SiteOf(page.Url);
        var blocked = !gesture && !_factory.PopupSites.IsAllowed(site);
        _openings.Requested(blocked);
        if (blocked)
        {
            var url = parameters.TryGetProperty("url", out var u) ? u.GetString() ?? "" : "";
            _view.Send("HandlePopupBlocked", JsonSerializer.Serialize(new { site = site ?? "", url }));
        }
    }
}
