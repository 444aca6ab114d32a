/*
 * Hooks two events of a web view: address changes set Url, and each emitted message goes to Serve,
 * which picks an answer by the message's parsed type. Requests are answered through
 * RespondToMessage under their own response id, while device and pointer changes are pushed
 * through SendMessage with an empty one. Create it before the page loads: until a matching address
 * has been reported, messages are recorded but get no answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gantrel.IntegrationTests.pages;

/// <summary>
/// Answers a built-in page's requests the way a tab's private page services do, over the real history
/// and key command catalogue, and keeps a list of input devices with the pointer choice of its own.
/// Only pages at a "viewport://" address are served.
/// </summary>
internal sealed class PageServicesStandIn
{
    private readonly IWebView _webView;
    private readonly HistoryManager _history;
    private readonly WebBrowserKeyCommandManager _keyCommands = new();
    private readonly List<string> _devices = [InputDeviceType.GAZE_POINTER];
    /// <summary>
    /// Stays a member of _devices: it starts as the one device listed, nothing removes devices, and
    /// Serve refuses a pointer that isn't connected.
    /// </summary>
    private string _activePointer = InputDeviceType.GAZE_POINTER;

    public PageServicesStandIn(IWebView webView, HistoryManager history)
    {
        _webView = webView;
        _history = history;
        _webView.UrlChanged += (_, e) => Url = e.UrlAction.Url ?? "";
        _webView.MessageEmitted += (_, e) => Serve(e.Value);
    }

    /// <summary>The last address the page reported, in its "viewport://" form for packaged pages.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Every message the page sent, served or not.</summary>
    public List<string> Received { get; } = [];

    public IReadOnlyList<string> ConnectedInputDevices => _devices;

    public string ActivePointer => _activePointer;

    /// <summary>
    /// Filters lazily over the live list, so enumerating the result again also finds messages that
    /// came in since.
    /// </summary>
    public IEnumerable<string> ReceivedOfType(string type) => Received.Where(m => BridgeMessage.ParseType(m) == type);

    public void ConnectDevice(string device)
    {
        // A device already listed changes nothing and sends nothing. A new one is announced but
        // doesn't become the active pointer.
        if (!_devices.Contains(device))
        {
            _devices.Add(device);
            SendDevicesChanged();
        }
    }

    private void Serve(string message)
    {
        Received.Add(message);
        if (!Url.StartsWith("viewport://", StringComparison.Ordinal))
        {
            return;
        }
        switch (BridgeMessage.ParseType(message))
        {
            case "HISTORY_EVENTS_REQUEST":
                var request = JsonNode.Parse(message)!;
                // A request without page or search gets page 0 and an empty search:
                // {"search":"cat"} leads to GetEvents(0, "cat").
                var events = _history.GetEvents((int?)request["page"] ?? 0, (string?)request["search"] ?? "");
                Respond(new { responseId = RespondableBridgeMessage.ParseResponseId(message), value = events });
                break;
            case "DELETE_ALL_HISTORY_EVENTS_REQUEST":
                _history.ClearHistory();
                Respond(new { type = "", responseId = RespondableBridgeMessage.ParseResponseId(message) });
                break;
            case "KEY_COMMANDS_REQUEST":
                Respond(new { type = "", responseId = RespondableBridgeMessage.ParseResponseId(message), value = _keyCommands.GetDefinitions() });
                break;
            case "INPUT_DEVICES_REQUEST":
                Respond(new { type = "", responseId = RespondableBridgeMessage.ParseResponseId(message), value = Devices() });
                break;
            case "SET_ACTIVE_POINTER":
                var pointer = StringBridgeMessage.ParseValue(message);
                // Both tests are needed: a connected device that is no pointer is refused, and so
                // is the controller until ConnectDevice has added it.
                if (pointer is not (InputDeviceType.GAZE_POINTER or InputDeviceType.CONTROLLER_POINTER) || !_devices.Contains(pointer))
                {
                    throw new InvalidOperationException("Invalid input type can't be set as pointer: " + pointer);
                }
                // Choosing the current pointer again sends nothing. This message gets no response
                // of its own; the page learns of a change from the push.
                if (pointer != _activePointer)
                {
                    _activePointer = pointer;
                    SendDevicesChanged();
                }
                break;
        }
    }

    private object Devices() => new { connectedInputDevices = _devices.ToArray(), activePointer = _activePointer };

    private void SendDevicesChanged() =>
        _webView.SendMessage(JsonSerializer.Serialize(new { type = "INPUT_DEVICES_CHANGED", responseId = "", value = Devices() }, BridgeJson.Options));

    private void Respond(object answer) => _webView.RespondToMessage(JsonSerializer.Serialize(answer, BridgeJson.Options));
}
