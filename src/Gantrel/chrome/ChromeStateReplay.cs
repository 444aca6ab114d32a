namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>
/// The last message of each kind that sets what the chrome page shows (the tab's state, the tab labels,
/// whether dictation is offered). A chrome page that was loaded again after its renderer or the browser
/// died starts blank; these messages, sent once it is ready, bring it back to what it showed.
/// </summary>
internal sealed class ChromeStateReplay
{
    private static readonly string[] StateTypes =
    [
        BrowserChromeMessageType.VOICE_RECOGNITION_ENABLED,
        BrowserChromeMessageType.DISPLAY_TAB_STATE,
        BrowserChromeMessageType.UPDATE_TAB_LABELS,
    ];

    private readonly Dictionary<string, string> _latest = new();

    /// <summary>Notes a message on its way to the page.</summary>
    public void Remember(string serializedMessage)
    {
        string? type;
        try
        {
            type = BridgeMessage.ParseType(serializedMessage);
        }
        catch (System.Text.Json.JsonException)
        {
            return;
        }
        // Enabled and disabled are one setting.
        if (type == BrowserChromeMessageType.VOICE_RECOGNITION_DISABLED)
        {
            type = BrowserChromeMessageType.VOICE_RECOGNITION_ENABLED;
        }
        if (type != null && Array.IndexOf(StateTypes, type) >= 0)
        {
            _latest[type] = serializedMessage;
        }
    }

    /// <summary>The messages that bring a fresh page to the state shown, in a fixed order.</summary>
    public IEnumerable<string> Messages() =>
        StateTypes.Where(_latest.ContainsKey).Select(type => _latest[type]);
}
