/*
 * Dispatches the messages a page sends to its tab and answers the ones that ask for data.
 * WebView_MessageEmitted drops types found in neither list, passes those of the built-in pages
 * through Gate, then runs the matching case; Respond serializes an answer and hands it to the web
 * view. Authorization rests on _reportedUrl, which WebView_UrlChanged sets from the browser's
 * report. Input device changes travel the other way, pushed to an authorized page without a
 * request.
 */
namespace Gantrel.Tabs;

using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.WebView;

// The messages pages send to their tab. Two kinds are open to every page; the rest are services of the
// built-in pages, granted only while the browser reports one of them in this tab.
public partial class WebBrowserTab
{
    private bool _activeElementIsTextInput;
    private bool _showsBrowserPrompt;
    // The refusals' warnings, one limiter per API name.
    private readonly Dictionary<string, RateLimitedLog> _refusals = new();

    /// <summary>
    /// A type must be in this set or in BuiltInPagesOnly to reach the switch; a new case without an
    /// entry would never run.
    /// </summary>
    private static readonly HashSet<string> OpenToEveryPage = new()
    {
        PageMessageType.ACTIVE_ELEMENT_TYPE_CHANGED,
        PageMessageType.VIDEO_RECT_CHANGED,
        PageMessageType.BROWSER_PROMPT_CHANGED,
    };

    private static readonly HashSet<string> BuiltInPagesOnly = new()
    {
        PageMessageType.APP_TERMINATION_REQUESTED,
        PageMessageType.DELETE_ALL_HISTORY_EVENTS_REQUEST,
        PageMessageType.HELP_PAGE_REQUEST,
        PageMessageType.HISTORY_EVENTS_REQUEST,
        PageMessageType.INPUT_DEVICES_REQUEST,
        PageMessageType.KEY_COMMANDS_REQUEST,
        PageMessageType.SET_ACTIVE_POINTER,
        PageMessageType.SITE_PERMISSIONS_REQUEST,
        PageMessageType.SITE_PERMISSION_FORGET_REQUEST,
        PageMessageType.DOWNLOADS_REQUEST,
        PageMessageType.DOWNLOAD_CANCEL_REQUESTED,
        PageMessageType.DOWNLOAD_RETRY_REQUESTED,
        PageMessageType.DOWNLOADS_FOLDER_OPEN_REQUESTED,
    };

    /// <summary>
    /// Whether the page may use the built-in pages' services: the browser reported a "viewport://" page, or,
    /// in a development build that serves them from the development server, a page of that server.
    /// </summary>
    private bool IsAuthorized()
    {
        if (IsBuiltInPageUrl(_reportedUrl))
        {
            return true;
        }
        if (_appConfig.IsDevEnvironment && _appConfig.UseViewportUiDevServerForDev)
        {
            var baseUrl = _appConfig.ViewportUiBaseUrl;
            var hash = baseUrl.IndexOf('#');
            // The fragment is cut off so that the server's other routes match too: a base of
            // "base/#/home" becomes "base/".
            var devServer = hash < 0 ? baseUrl : baseUrl[..hash];
            // An empty base would be a prefix of every URL and so authorize every page; the length
            // check makes it authorize none.
            return devServer.Length > 0 && _reportedUrl.StartsWith(devServer, StringComparison.Ordinal);
        }
        return false;
    }

    /// <summary>
    /// Whether the page may use the API. A refusal is one warning line, rate-limited per API: a page can ask
    /// as often as it likes, and a refusal is the page's doing, not a fault of ours worth a stack trace.
    /// </summary>
    private bool Gate(string apiName)
    {
        if (IsAuthorized())
        {
            return true;
        }
        // The limiter is made at an API's first refusal and kept, so repeated requests for one API
        // do not use up the warnings of another.
        if (!_refusals.TryGetValue(apiName, out var refusals))
        {
            refusals = new RateLimitedLog();
            _refusals[apiName] = refusals;
        }
        refusals.Warn($"The page \"{_reportedUrl}\" is not allowed to use the private API \"{apiName}\"; the request was refused.");
        return false;
    }

    private void WebView_MessageEmitted(object? sender, EventArgs<string> e)
    {
        var message = e.Value;
        var type = BridgeMessage.ParseType(message);
        // Unknown types, and messages whose type cannot be read, are dropped without a warning or
        // an answer.
        if (type == null || !(OpenToEveryPage.Contains(type) || BuiltInPagesOnly.Contains(type)))
        {
            return;
        }
        // Gate runs after the check against both sets, so the names it keeps limiters for come
        // from a fixed list and _refusals cannot grow with what a page sends. App termination is
        // reported under its API name, the others under their message type.
        if (BuiltInPagesOnly.Contains(type)
            && !Gate(type == PageMessageType.APP_TERMINATION_REQUESTED ? PageMessageType.TERMINATE_APP_API_NAME : type))
        {
            return;
        }
        switch (type)
        {
            case PageMessageType.ACTIVE_ELEMENT_TYPE_CHANGED:
                // Any value other than TEXT_INPUT, a missing one included, turns the flag off.
                _activeElementIsTextInput = StringBridgeMessage.ParseValue(message) == PageMessageType.TEXT_INPUT;
                break;
            case PageMessageType.BROWSER_PROMPT_CHANGED:
                _showsBrowserPrompt = StringBridgeMessage.ParseValue(message) == PageMessageType.SHOWN;
                break;
            case PageMessageType.VIDEO_RECT_CHANGED:
                // A missing value or a null rect throws before SetVideoRect, so the tab keeps its
                // last rectangle and raises no event.
                var rect = BridgeJson.Deserialize<VideoRectChangedMessage>(message).value?.rect
                    ?? throw new System.Text.Json.JsonException("A VIDEO_RECT_CHANGED message must carry value.rect.");
                SetVideoRect(rect.toRect());
                break;
            case PageMessageType.APP_TERMINATION_REQUESTED:
                _platform.Quit();
                break;
            case PageMessageType.DELETE_ALL_HISTORY_EVENTS_REQUEST:
                _historyManager.ClearHistory();
                // The answer carries only the request's id. It goes out after ClearHistory
                // returns, so a failure there leaves the request unanswered.
                Respond(new RespondableBridgeMessage(null, RespondableBridgeMessage.ParseResponseId(message)));
                break;
            case PageMessageType.HELP_PAGE_REQUEST:
                // The tab opens nothing itself: it raises ControlEventEmitted for its listeners
                // and sends the page no response.
                OnControlEventEmitted(new EventArgs<ControlEvent>(new ControlEvent(ControlEventType.Help)));
                break;
            case PageMessageType.SITE_PERMISSIONS_REQUEST:
                Respond(SitePermissions(RespondableBridgeMessage.ParseResponseId(message)));
                break;
            case PageMessageType.SITE_PERMISSION_FORGET_REQUEST:
                var forget = BridgeJson.Deserialize<SitePermissionForgetRequest>(message);
                // A request lacking its origin or permission forgets nothing but is still
                // answered. The list in the answer is read after Forget, not before.
                if (!string.IsNullOrEmpty(forget.origin) && !string.IsNullOrEmpty(forget.permission))
                {
                    PluginRegistry.SitePermissions?.Forget(forget.origin, forget.permission);
                }
                Respond(SitePermissions(forget.responseId));
                break;
            case PageMessageType.HISTORY_EVENTS_REQUEST:
                var request = BridgeJson.Deserialize<HistoryEventsRequestMessage>(message);
                // The history page shows each address as the address bar would.
                var events = _historyManager.GetEvents(request.page, request.search).Select(AsShown).ToList();
                Respond(new HistoryEventsResponse { responseId = request.responseId, value = events.ToArray() });
                break;
            case PageMessageType.INPUT_DEVICES_REQUEST:
                Respond(CurrentInputDevices(null, RespondableBridgeMessage.ParseResponseId(message)));
                break;
            case PageMessageType.KEY_COMMANDS_REQUEST:
                Respond(new KeyCommandsResponse
                {
                    responseId = RespondableBridgeMessage.ParseResponseId(message),
                    value = _keyCommandManager.GetDefinitions().ToArray(),
                });
                break;
            case PageMessageType.SET_ACTIVE_POINTER:
                InputManager.SetPointer(StringBridgeMessage.ParseValue(message) ?? "");
                break;
            // Of the types in the two sets, only the four download ones have no case above and get
            // here.
            default:
                HandleDownloadsMessage(type, message);
                break;
        }
    }

    /// <summary>
    /// Reads the plug-in's answers anew on each call; without a plug-in the value is an empty
    /// array, not null.
    /// </summary>
    private static SitePermissionsResponse SitePermissions(string? responseId) => new()
    {
        responseId = responseId,
        value = PluginRegistry.SitePermissions?.All().ToArray() ?? Array.Empty<SitePermissionAnswer>(),
    };

    /// <summary>
    /// Builds a new event instead of editing the one given in, so the address as displayed does not
    /// overwrite the stored one. A missing URL action, or one without a URL, stays null.
    /// </summary>
    private static HistoryEvent AsShown(HistoryEvent stored) => new()
    {
        Id = stored.Id,
        TabId = stored.TabId,
        Timestamp = stored.Timestamp,
        Type = stored.Type,
        WindowId = stored.WindowId,
        UrlAction = stored.UrlAction is { } action
            ? new UrlAction(action.Url is { } url ? DisplayedAddress.ForAddressBar(url) : null, action.Title, action.Type)
            : null,
    };

    private void Respond(object response) => _webView.RespondToMessage(BridgeJson.Serialize(response));

    /// <summary>
    /// Serves both directions: a reply has the request's id and a null type, a pushed change has
    /// the type INPUT_DEVICES_CHANGED and a null id.
    /// </summary>
    private static InputDevicesMessage CurrentInputDevices(string? type, string? responseId) => new()
    {
        type = type,
        responseId = responseId,
        value = new InputDevicesMessageValue
        {
            connectedInputDevices = InputManager.ConnectedInputDevices.ToArray(),
            activePointer = InputManager.ActivePointerType,
        },
    };

    private void SendInputDevicesChanged()
    {
        // InputManager's events are static, so each tab still subscribed gets here whatever page
        // it shows; the authorization check keeps the device list from pages that may not request
        // it. The disposed check covers the time in Dispose between ending the web view and
        // unsubscribing.
        if (_disposed || !IsAuthorized())
        {
            return;
        }
        _webView.SendMessage(BridgeJson.Serialize(CurrentInputDevices(BridgeMessageType.INPUT_DEVICES_CHANGED, null)));
    }

    private void InputManager_ActivePointerTypeChanged(object? sender, EventArgs e) => SendInputDevicesChanged();

    private void InputManager_InputDevicesChanged(object? sender, EventArgs e) => SendInputDevicesChanged();
}
