/*
 * Tells the chrome page the tab's address and whether it can go back or forward; a null address
 * becomes empty text.
 */
namespace Gantrel.Chrome;

using Gantrel.WebView;

public class DisplayTabStateMessage : BridgeMessage
{
    public string url;
    public bool canGoBack;
    public bool canGoForward;

    public DisplayTabStateMessage(string url, bool canGoBack, bool canGoForward)
        : base(BrowserChromeMessageType.DISPLAY_TAB_STATE)
    {
        this.url = url ?? "";
        this.canGoBack = canGoBack;
        this.canGoForward = canGoForward;
    }
}
