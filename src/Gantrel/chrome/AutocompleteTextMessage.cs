namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>
/// A completion together with the typed text it answers. Answers travel while the user types on, and a
/// completion of an earlier, shorter text would otherwise run past what the user has typed since.
/// </summary>
public class AutocompleteTextMessage : StringBridgeMessage
{
    public string typed;

    public AutocompleteTextMessage(string value, string typed)
        : base(BrowserChromeMessageType.SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT, value)
    {
        this.typed = typed ?? throw new ArgumentNullException(nameof(typed));
    }
}
