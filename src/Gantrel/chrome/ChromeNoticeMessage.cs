namespace Gantrel.Chrome;

using Gantrel.WebView;

/// <summary>A notice the chrome shows above the page: its text, and the label of the one thing it offers, if any.</summary>
public class ChromeNoticeMessage : BridgeMessage
{
    public string? id;
    public string? text;
    public string? action;

    public ChromeNoticeMessage()
    {
    }

    public ChromeNoticeMessage(string id, string text, string? action)
        : base(BrowserChromeMessageType.SHOW_NOTICE)
    {
        this.id = id;
        this.text = text;
        this.action = action;
    }
}
