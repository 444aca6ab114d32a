namespace Gantrel.Chrome;

using Gantrel.Tabs;
using Gantrel.WebView;

/// <summary>Every tab's label, sent in full each time; the page redraws its whole tab strip from it.</summary>
public class UpdateTabLabelsMessage : BridgeMessage
{
    public WebBrowserTabLabel[] tabLabels;

    public UpdateTabLabelsMessage(WebBrowserTabLabel[] tabLabels)
        : base(BrowserChromeMessageType.UPDATE_TAB_LABELS)
    {
        this.tabLabels = tabLabels ?? throw new ArgumentNullException(nameof(tabLabels));
    }
}
