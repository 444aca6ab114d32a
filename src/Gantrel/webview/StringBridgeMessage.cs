namespace Gantrel.WebView;


public class StringBridgeMessage : BridgeMessage
{
    public string? value;

    public StringBridgeMessage()
    {
    }

    public StringBridgeMessage(string? type, string? value)
        : base(type)
    {
        this.value = value;
    }

    /// <summary>The message's "value" text, or null when it has none.</summary>
    public static string? ParseValue(string serializedMessage) =>
        BridgeJson.Deserialize<StringBridgeMessage>(serializedMessage).value;
}
