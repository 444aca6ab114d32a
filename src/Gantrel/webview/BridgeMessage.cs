namespace Gantrel.WebView;


/// <summary>The envelope of every message between the application and a page: its "type".</summary>
public class BridgeMessage
{
    public string? type;

    public BridgeMessage()
    {
    }

    public BridgeMessage(string? type)
    {
        this.type = type;
    }

    /// <summary>The message's "type", or null when it has none. Throws when the text is not a JSON object.</summary>
    public static string? ParseType(string serializedMessage) =>
        BridgeJson.Deserialize<BridgeMessage>(serializedMessage).type;
}
