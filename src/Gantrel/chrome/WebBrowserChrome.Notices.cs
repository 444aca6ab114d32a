using System.Globalization;

namespace Gantrel.Chrome;

using Gantrel.App;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>What the chrome tells the user in passing: notices above the page, and the zoom level for a moment.</summary>
public partial class WebBrowserChrome
{
    /// <summary>The user chose what a notice offered; the value is the notice's id.</summary>
    public event EventHandler<EventArgs<string>>? NoticeActionChosen;

    /// <summary>Shows the notice above the page, in place of the one shown, until the user closes it or chooses its action.</summary>
    public void ShowNotice(string id, string text, string? action) =>
        _sendMessage(new ChromeNoticeMessage(id, text, action));

    public void HideNotice(string id) =>
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.HIDE_NOTICE, id));

    /// <summary>Shows the page's zoom level next to the address for a moment.</summary>
    public void ShowZoomLevel(int percent) =>
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.SHOW_ZOOM_LEVEL, percent.ToString(CultureInfo.InvariantCulture) + " %"));

    private void HandleNoticeActionChosen(string noticeId) =>
        NoticeActionChosen?.Invoke(this, new EventArgs<string>(noticeId));
}
