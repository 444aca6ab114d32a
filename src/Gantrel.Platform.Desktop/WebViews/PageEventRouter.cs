using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Sends each of the page's DevTools events to the part of the view that cares: loading to the load
/// tracker, frames to the screencast, the watcher's and the bridge's messages to the reports and the
/// application. Events arrive on the connection's receiving thread; they only update state and queue
/// callbacks.
/// </summary>
internal sealed class PageEventRouter : IDisposable
{
    private readonly ViewCallbacks _view;
    private readonly LoadTracker _load;
    private readonly PageReports _reports;
    private readonly ScreencastControl _screencast;
    private readonly ScreencastDecoder _decoder;
    private readonly Func<WebViewPage?> _currentPage;
    private readonly PageWatchdog _watchdog;
    private readonly Action _streamAgain;
    private readonly Action _restartScreencast;
    private readonly Action<WebViewPage> _crashed;
    private readonly ScreencastCatchUp _catchUp;
    private readonly RateLimitedWarning _droppedMessages = new();
    private readonly RateLimitedWarning _dialogs = new(TimeSpan.FromSeconds(5), level: LogLevel.Info);

    /// <param name="streamAgain">asks, in order with the view's other work, to start streaming again after a refused start</param>
    /// <param name="restartScreencast">asks, in order with the view's other work, for a fresh screencast and with it a fresh frame</param>
    /// <param name="crashed">the page's renderer crashed; the page is marked dead already</param>
    public PageEventRouter(ViewCallbacks view, LoadTracker load, PageReports reports, ScreencastControl screencast,
        ScreencastDecoder decoder, Func<WebViewPage?> currentPage, PageWatchdog watchdog, Action streamAgain,
        Action restartScreencast, Action<WebViewPage> crashed)
    {
        _crashed = crashed;
        _streamAgain = streamAgain;
        _restartScreencast = restartScreencast;
        _catchUp = new ScreencastCatchUp(restartScreencast);
        _watchdog = watchdog;
        _view = view;
        _load = load;
        _reports = reports;
        _screencast = screencast;
        _decoder = decoder;
        _currentPage = currentPage;
    }

    public void Dispose() => _catchUp.Dispose();

    public void OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        var current = _currentPage();
        // A dead page's failure was reported when it died; what it still says (its crash, a late commit) is not news.
        if (_view.IsDestroyed || page.Dead || page != current && current != null)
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
                _catchUp.FrameAcknowledged(ScreencastControl.Acknowledge(page, parameters));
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
                    _watchdog.NavigationEnded(page);
                    page.Url = parameters.GetProperty("url").GetString();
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
                    Settled(page);
                    // A screencast started while another page was closing can stay without its first frame,
                    // and a page that does not change never sends another: the view would keep the old picture.
                    if (page.Screencasting && !_decoder.HasFrameSinceStart)
                    {
                        _restartScreencast();
                    }
                }
                break;
            case "Network.requestWillBeSent":
                if (ChromiumBrowser.GetString(parameters, "type") == "Document" && page.IsMainFrame(ChromiumBrowser.GetString(parameters, "frameId"))
                    && !parameters.TryGetProperty("redirectResponse", out _))
                {
                    _watchdog.DocumentRequested(page);
                    _load.DocumentRequested();
                    page.DocumentRequest = (ChromiumBrowser.GetString(parameters, "requestId"), null);
                }
                _load.RequestStarted();
                break;
            case "Network.loadingFinished":
                _load.RequestEnded();
                break;
            case "Network.loadingFailed":
                var request = page.DocumentRequest;
                if (request.RequestId != null && request.RequestId == ChromiumBrowser.GetString(parameters, "requestId"))
                {
                    page.DocumentRequest = (request.RequestId, ChromiumBrowser.GetString(parameters, "errorText"));
                }
                _load.RequestEnded();
                break;
            case "Runtime.bindingCalled":
                OnBindingCalled(page, parameters);
                break;
            case "Runtime.executionContextCreated":
                OnContextCreated(page, parameters.GetProperty("context"));
                break;
            case "Runtime.executionContextDestroyed":
                if (parameters.TryGetProperty("executionContextId", out var destroyed))
                {
                    if (destroyed.GetInt32() == page.AgentContext)
                    {
                        page.AgentContext = 0;
                    }
                    page.Document.MainWorldLost(destroyed.GetInt32());
                }
                break;
            case "Runtime.executionContextsCleared":
                page.AgentContext = 0;
                page.Document.MainWorldLost();
                break;
            case "Page.javascriptDialogOpening":
                _watchdog.DialogOpened(page);
                AnswerDialog(page, parameters);
                break;
            case "Inspector.targetCrashed":
                Log.Warning($"{_view.ObjectName}: the page's renderer crashed.");
                page.Dead = true;
                page.Document.Replace();
                // Nothing waits for a dead page: what it was asked fails now, and the next load gets a new page.
                page.Session.FailPending("the page's renderer crashed");
                _decoder.Stop();
                _crashed(page);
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
        _watchdog.NavigationEnded(page);
        Settled(page);
        var document = page.NewDocument();
        lock (page.Gate)
        {
            page.FeedVideoLayer = false;
        }
        _reports.DocumentReplaced();
        if (frame.TryGetProperty("unreachableUrl", out var unreachable) && !string.IsNullOrEmpty(unreachable.GetString()))
        {
            // Chromium's own error page: the load failed, and the error page is no address the user went to.
            _load.Failed(ChromiumBrowser.GetString(frame, "loaderId"), unreachable.GetString(), page.DocumentRequest.Error);
            return;
        }
        _load.Committed();
        var url = (frame.GetProperty("url").GetString() ?? "") + (ChromiumBrowser.GetString(frame, "urlFragment") ?? "");
        page.Url = url;
        _reports.DocumentLoaded(url, document);
    }

    /// <summary>The page's renderer is settled; a screencast start it refused before is sent again.</summary>
    private void Settled(WebViewPage page)
    {
        if (page.Settled())
        {
            _streamAgain();
        }
    }

    private static void OnContextCreated(WebViewPage page, JsonElement context)
    {
        var hasAux = context.TryGetProperty("auxData", out var aux);
        var frameId = hasAux ? ChromiumBrowser.GetString(aux, "frameId") : null;
        if (!page.IsMainFrame(frameId))
        {
            return;
        }
        if (hasAux && aux.TryGetProperty("isDefault", out var isDefault) && isDefault.ValueKind == JsonValueKind.True)
        {
            page.Document.MainWorldCreated(context.GetProperty("id").GetInt32(), ChromiumBrowser.GetString(context, "uniqueId"));
        }
        else if (ChromiumBrowser.GetString(context, "name") == PageScripts.AGENT_WORLD)
        {
            page.AgentContext = context.GetProperty("id").GetInt32();
        }
    }

    private void OnBindingCalled(WebViewPage page, JsonElement parameters)
    {
        var name = ChromiumBrowser.GetString(parameters, "name");
        var contextId = parameters.TryGetProperty("executionContextId", out var c) ? c.GetInt32() : 0;
        if (name == PageScripts.BRIDGE_BINDING)
        {
            OnBridgeMessage(page, contextId, parameters);
            return;
        }
        if (name != PageScripts.AGENT_BINDING || contextId == 0 || contextId != page.AgentContext)
        {
            return;
        }
        var payload = ChromiumBrowser.GetString(parameters, "payload") ?? "";
        using var document = JsonDocument.Parse(payload);
        _reports.AgentReport(page, document.RootElement);
    }

    /// <summary>
    /// A message page script posted. Only the main frame's own script context speaks for the page: frames
    /// inside it (an advertisement, another site) may not talk to the application in its name.
    /// </summary>
    private void OnBridgeMessage(WebViewPage page, int contextId, JsonElement parameters)
    {
        if (contextId == 0 || contextId != page.Document.MainWorldId)
        {
            _droppedMessages.Warn($"{_view.ObjectName}: a message from a frame inside the page was dropped; only the page itself may send messages.");
            return;
        }
        if (!parameters.TryGetProperty("payload", out var payloadElement) || payloadElement.ValueKind != JsonValueKind.String)
        {
            return;
        }
        string payload;
        try
        {
            payload = payloadElement.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // A JavaScript string may hold half of a surrogate pair, which is no text.
            _droppedMessages.Warn($"{_view.ObjectName}: a message from the page was dropped: it is not valid text.");
            return;
        }
        if (payload.Length > PageMessageFilter.MAX_MESSAGE_CHARS)
        {
            _droppedMessages.Warn($"{_view.ObjectName}: a message from the page was dropped: it has {payload.Length} characters, over the limit of {PageMessageFilter.MAX_MESSAGE_CHARS}.");
            return;
        }
        var rejection = PageMessageFilter.RejectionReason(payload);
        if (rejection != null)
        {
            _droppedMessages.Warn($"{_view.ObjectName}: a message from the page was dropped: {rejection}.");
            return;
        }
        _view.Send("HandleMessage", payload);
    }

    private void AnswerDialog(WebViewPage page, JsonElement parameters)
    {
        // A dialog would stop the page until someone answers it, and nobody sees it: alerts and leaving
        // the page are accepted, questions are declined.
        var type = ChromiumBrowser.GetString(parameters, "type");
        var accept = type is "alert" or "beforeunload";
        _dialogs.Warn($"{_view.ObjectName}: the page opened a {type} dialog (\"{ChromiumBrowser.GetString(parameters, "message")}\"); it was {(accept ? "accepted" : "declined")}.");
        _view.Observe(page.Session.SendAsync("Page.handleJavaScriptDialog", new { accept }), "dialog");
    }
}
