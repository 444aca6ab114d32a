using System.Text.Json;
using Gantrel.Engine;
using Gantrel.DesktopPlatform.Chromium;

namespace Gantrel.DesktopPlatform.WebViews;

/// <summary>
/// Sends each of the page's DevTools events to the part of the view that cares: loading to the load
/// tracker, frames to the screencast, the watcher's and the bridge's messages to the reports and the
/// application. Events arrive on the connection's receiving thread; they only update state and queue
/// callbacks.
/// </summary>
internal sealed class PageEventRouter
{
    private readonly ViewCallbacks _view;
    private readonly LoadTracker _load;
    private readonly PageReports _reports;
    private readonly ScreencastControl _screencast;
    private readonly ScreencastDecoder _decoder;
    private readonly Func<WebViewPage?> _currentPage;

    public PageEventRouter(ViewCallbacks view, LoadTracker load, PageReports reports, ScreencastControl screencast,
        ScreencastDecoder decoder, Func<WebViewPage?> currentPage)
    {
        _view = view;
        _load = load;
        _reports = reports;
        _screencast = screencast;
        _decoder = decoder;
        _currentPage = currentPage;
    }

    public void OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        var current = _currentPage();
        if (_view.IsDestroyed || page != current && current != null)
        {
            if (method == "Page.screencastFrame")
            {
                ScreencastControl.Acknowledge(page, parameters);
            }
            return;
        }
        switch (method)
        {
            case "Page.screencastFrame":
                ScreencastControl.Acknowledge(page, parameters);
                _screencast.TakeFrame(parameters);
                break;
            case "Page.frameStartedLoading":
                if (page.IsMainFrame(parameters.GetProperty("frameId").GetString()))
                {
                    _load.StartedLoading();
                }
                break;
            case "Page.frameNavigated":
                OnFrameNavigated(page, parameters.GetProperty("frame"));
                break;
            case "Page.navigatedWithinDocument":
                if (page.IsMainFrame(parameters.GetProperty("frameId").GetString()))
                {
                    _load.NavigatedWithinDocument();
                    _reports.NavigatedWithinDocument(parameters.GetProperty("url").GetString() ?? "", parameters.GetProperty("navigationType").GetString());
                }
                break;
            case "Page.lifecycleEvent":
                if (page.IsMainFrame(parameters.GetProperty("frameId").GetString()) && parameters.GetProperty("name").GetString() == "DOMContentLoaded")
                {
                    _load.Parsed();
                }
                break;
            case "Page.frameStoppedLoading":
                if (page.IsMainFrame(parameters.GetProperty("frameId").GetString()))
                {
                    _load.StoppedLoading();
                }
                break;
            case "Network.requestWillBeSent":
                if (ChromiumBrowser.GetString(parameters, "type") == "Document" && page.IsMainFrame(ChromiumBrowser.GetString(parameters, "frameId"))
                    && !parameters.TryGetProperty("redirectResponse", out _))
                {
                    _load.DocumentRequested();
                }
                _load.RequestStarted();
                break;
            case "Network.loadingFinished":
            case "Network.loadingFailed":
                _load.RequestEnded();
                break;
            case "Runtime.bindingCalled":
                OnBindingCalled(page, parameters);
                break;
            case "Runtime.executionContextCreated":
                OnContextCreated(page, parameters.GetProperty("context"));
                break;
            case "Runtime.executionContextDestroyed":
                if (parameters.TryGetProperty("executionContextId", out var destroyed) && destroyed.GetInt32() == page.AgentContext)
                {
                    page.AgentContext = 0;
                }
                break;
            case "Runtime.executionContextsCleared":
                page.AgentContext = 0;
                break;
            case "Page.javascriptDialogOpening":
                AnswerDialog(page, parameters);
                break;
            case "Inspector.targetCrashed":
                Log.Warning($"{_view.ObjectName}: the page's renderer crashed.");
                page.Crashed = true;
                _decoder.Stop();
                _load.PageLost();
                break;
        }
    }

    private void OnFrameNavigated(WebViewPage page, JsonElement frame)
    {
        if (frame.TryGetProperty("parentId", out _))
        {
            return;
        }
        page.MainFrameId = frame.GetProperty("id").GetString();
        lock (page.Gate)
        {
            page.FeedVideoLayer = false;
        }
        _reports.DocumentReplaced();
        if (frame.TryGetProperty("unreachableUrl", out var unreachable) && !string.IsNullOrEmpty(unreachable.GetString()))
        {
            // Chromium's own error page: the load failed, and the error page is no address the user went to.
            _load.Failed(ChromiumBrowser.GetString(frame, "loaderId"));
            return;
        }
        _load.Committed();
        var url = (frame.GetProperty("url").GetString() ?? "") + (ChromiumBrowser.GetString(frame, "urlFragment") ?? "");
        _reports.DocumentLoaded(url);
    }

    private static void OnContextCreated(WebViewPage page, JsonElement context)
    {
        if (ChromiumBrowser.GetString(context, "name") != PageScripts.AGENT_WORLD)
        {
            return;
        }
        var frameId = context.TryGetProperty("auxData", out var aux) ? ChromiumBrowser.GetString(aux, "frameId") : null;
        if (page.IsMainFrame(frameId))
        {
            page.AgentContext = context.GetProperty("id").GetInt32();
        }
    }

    private void OnBindingCalled(WebViewPage page, JsonElement parameters)
    {
        var name = ChromiumBrowser.GetString(parameters, "name");
        var payload = ChromiumBrowser.GetString(parameters, "payload") ?? "";
        if (name == PageScripts.BRIDGE_BINDING)
        {
            var rejection = PageMessageFilter.RejectionReason(payload);
            if (rejection != null)
            {
                Log.Warning($"{_view.ObjectName}: a message from the page was dropped: {rejection}.");
                return;
            }
            _view.Send("HandleMessage", payload);
            return;
        }
        if (name != PageScripts.AGENT_BINDING)
        {
            return;
        }
        var contextId = parameters.TryGetProperty("executionContextId", out var c) ? c.GetInt32() : 0;
        if (contextId == 0 || contextId != page.AgentContext)
        {
            return;
        }
        using var document = JsonDocument.Parse(payload);
        _reports.AgentReport(page, document.RootElement);
    }

    private void AnswerDialog(WebViewPage page, JsonElement parameters)
    {
        // A dialog would stop the page until someone answers it, and nobody sees it: alerts and leaving
        // the page are accepted, questions are declined.
        var type = ChromiumBrowser.GetString(parameters, "type");
        var accept = type is "alert" or "beforeunload";
        Log.Info($"{_view.ObjectName}: the page opened a {type} dialog (\"{ChromiumBrowser.GetString(parameters, "message")}\"); it was {(accept ? "accepted" : "declined")}.");
        _view.Observe(page.Session.SendAsync("Page.handleJavaScriptDialog", new { accept }), "dialog");
    }
}
