/*
 * Carries a page's address change as JSON, which BridgeMessageHandler turns into a UrlChanged
 * event.
 */
namespace Gantrel.WebView;

using Gantrel.Shared;

/// <summary>"URL_CHANGED": where the page went and how.</summary>
public class UrlChangedMessage : BridgeMessage
{
    /// <summary>
    /// Null when the key is missing; BridgeMessageHandler then throws JsonException.
    /// </summary>
    public UrlAction? urlAction;

    public UrlChangedMessage()
    {
    }

    public UrlChangedMessage(UrlAction? urlAction)
        : base(BridgeMessageType.URL_CHANGED)
    {
        this.urlAction = urlAction;
    }
}
