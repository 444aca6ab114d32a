namespace Gantrel.WebView;


/// <summary>
/// A request that expects an answer, or the answer itself: the page picks the "responseId" and matches
/// the answer to its request by it.
/// </summary>
public class RespondableBridgeMessage : BridgeMessage
{
    public string? responseId;

    public RespondableBridgeMessage()
    {
    }

    public RespondableBridgeMessage(string? type, string? responseId)
        : base(type)
    {
        this.responseId = responseId;
    }

    /// <summary>The message's "responseId", or null when it has none.</summary>
    public static string? ParseResponseId(string serializedMessage) =>
        BridgeJson.Deserialize<RespondableBridgeMessage>(serializedMessage).responseId;
}
