using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// What a page asks of the browser beyond drawing itself (dialogs, its lists, files, sign-ins,
/// permissions, tooltips): the page's events and the watcher's reports about them are taken here and
/// turned into prompts on the view's overlay.
/// </summary>
internal sealed class PageRequests
{
    private readonly JavaScriptDialogs _dialogs;
    private readonly DropdownLists _dropdowns;
    private readonly HttpSignIn _signIn;
    private readonly FileChooser _files;
    private readonly FieldPickers _pickers;
    private readonly PermissionRequests _permissions;
    private readonly FrameWorlds _frames = new();
    private readonly ViewCallbacks _view;

    public PageRequests(PagePrompts prompts, PageWatchdog watchdog, ViewCallbacks view, SessionCredentials credentials, string home,
        Func<SitePermissions?> sitePermissions)
    {
        _view = view;
        _permissions = new PermissionRequests(prompts, sitePermissions, view);
        _files = new FileChooser(prompts, view, home);
        _signIn = new HttpSignIn(prompts, credentials, view);
        Prompts = prompts;
        _dialogs = new JavaScriptDialogs(prompts, watchdog, view);
        _dropdowns = new DropdownLists(prompts, view);
        _pickers = new FieldPickers(prompts, view);
    }

    public PagePrompts Prompts { get; }

    /// <summary>Takes the page's event if it is one of these; on the connection's receiving thread.</summary>
    public bool OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        _frames.OnPageEvent(page, method, parameters);
        switch (method)
        {
            case "Runtime.bindingCalled" when Chromium.ChromiumBrowser.GetString(parameters, "name") == PageScripts.AGENT_BINDING
                && parameters.TryGetProperty("executionContextId", out var context) && _frames.FrameOf(page, context.GetInt32()) is { } frame:
                OnFrameReport(page, context.GetInt32(), frame, Chromium.ChromiumBrowser.GetString(parameters, "payload"));
                return true;
            case "Page.javascriptDialogOpening":
                _dialogs.Opening(page, parameters);
                return true;
            case "Fetch.requestPaused":
                _signIn.RequestPaused(page, parameters);
                return true;
            case "Fetch.authRequired":
                _signIn.AuthRequired(page, parameters);
                return true;
            case "Runtime.bindingCalled" when Chromium.ChromiumBrowser.GetString(parameters, "name") == PermissionRequests.BINDING:
                _permissions.Asked(page, parameters);
                return true;
            case "Page.fileChooserOpened":
                _files.Opened(page, parameters);
                return true;
            case "Page.javascriptDialogClosed":
                _dialogs.Closed(page);
                return true;
            case "Inspector.targetCrashed":
                PageGone(page);
                return false;
            case "Page.frameNavigated" when !parameters.GetProperty("frame").TryGetProperty("parentId", out _):
                // What the document asked for goes with it.
                Prompts.Abandon(p => p.Page == page && p.Kind != "dialog" && p.Kind != "auth");
                Prompts.Tooltip(null, 0, 0);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Takes the watcher's report if it is about a request of the page.</summary>
    public bool OnAgentReport(WebViewPage page, JsonElement report) =>
        OnReport(page, report, page.AgentContext, () => page.AgentContext, (0, 0));

    /// <param name="context">the world that reported, which gets the answer while <paramref name="currentContext"/> still says it</param>
    /// <param name="offset">where the reporting frame lies in the view</param>
    private bool OnReport(WebViewPage page, JsonElement report, int context, Func<int> currentContext, (float X, float Y) offset)
    {
        switch (Chromium.ChromiumBrowser.GetString(report, "kind"))
        {
            case "select":
                _dropdowns.Opened(page, report, context, currentContext, offset);
                return true;
            case "picker":
                _pickers.Opened(page, report, context, currentContext);
                return true;
            case "tooltip":
                var text = Chromium.ChromiumBrowser.GetString(report, "text");
                Prompts.Tooltip(text, Coordinate(report, "x") + offset.X, Coordinate(report, "y") + offset.Y);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A report of the watcher in a frame inside the page: served once the frame's place is known.</summary>
    private void OnFrameReport(WebViewPage page, int context, string frameId, string? payload)
    {
        JsonDocument report;
        try
        {
            report = JsonDocument.Parse(payload ?? "{}");
        }
        catch (JsonException)
        {
            return;
        }
        _view.Observe(ServeFrameReportAsync(page, context, frameId, report), "serving a frame's request");
    }

    private async Task ServeFrameReportAsync(WebViewPage page, int context, string frameId, JsonDocument report)
    {
        using (report)
        {
            (float X, float Y) offset;
            try
            {
                offset = await FrameWorlds.OffsetAsync(page, frameId).ConfigureAwait(false);
            }
            catch (DevToolsException)
            {
                // The frame has gone, or lives in a process of its own that this page's session does not
                // reach (a frame of another site): there is nothing here to place its request over.
                return;
            }
            OnReport(page, report.RootElement, context, () => _frames.FrameOf(page, context) != null ? context : 0, offset);
        }
    }

    private static float Coordinate(JsonElement report, string name) =>
        report.TryGetProperty(name, out var value) && value.TryGetSingle(out var number) && float.IsFinite(number) ? number : 0;

    /// <summary>The page died (its renderer, its browser) or was given up as hung: nothing it asked waits any more.</summary>
    public void PageGone(WebViewPage? page)
    {
        Prompts.Abandon(p => page == null || p.Page == page || p.Page is { Dead: true });
        Prompts.Tooltip(null, 0, 0);
    }

    /// <summary>The application takes the view to another address.</summary>
    public void Leaving(WebViewPage? page) => _dialogs.Leave(page);
}
