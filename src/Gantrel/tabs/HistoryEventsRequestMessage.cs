namespace Gantrel.Tabs;

using Gantrel.WebView;

/// <summary>A built-in page asks for one page of the browsing history, optionally filtered.</summary>
public class HistoryEventsRequestMessage : RespondableBridgeMessage
{
    public string? search;
    public int page;
}
