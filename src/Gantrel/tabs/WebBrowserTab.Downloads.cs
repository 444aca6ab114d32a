/*
 * Connects the downloads page to the platform's downloads plug-in, which may be absent. Requests
 * come from the tab's message switch and are answered from the plug-in's list; changes go the
 * other way, from the plug-in's event to the page. The tab subscribes in its constructor and
 * unsubscribes in Dispose.
 */
namespace Gantrel.Tabs;

using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.WebView;

/// <summary>The downloads page's services (the list, cancel, retry, the folder), and its news of every change.</summary>
public partial class WebBrowserTab
{
    private const string DOWNLOADS_PAGE_URL = "viewport://downloads";

    /// <summary>The scene object of the tab's web view: the plug-in names downloads' pages by it.</summary>
    public string? WebViewObjectName => _webView is Component component ? component.SceneObject.Name : null;

    private static IDownloadsPlugin? Downloads => PluginRegistry.Downloads;

    /// <summary>
    /// Runs as the default case of WebView_MessageEmitted, so the type has already passed Gate.
    /// Without a plug-in a list request is still answered, with an empty folder and list, while the
    /// other requests do nothing.
    /// </summary>
    private void HandleDownloadsMessage(string type, string message)
    {
        var downloads = Downloads;
        switch (type)
        {
            case PageMessageType.DOWNLOADS_REQUEST:
                Respond(new DownloadsResponse
                {
                    responseId = RespondableBridgeMessage.ParseResponseId(message),
                    value = new DownloadsValue { folder = downloads?.Folder ?? "", downloads = downloads?.Items.ToArray() ?? Array.Empty<DownloadItem>() },
                });
                break;
            case PageMessageType.DOWNLOAD_CANCEL_REQUESTED:
                downloads?.Cancel(StringBridgeMessage.ParseValue(message) ?? "");
                break;
            case PageMessageType.DOWNLOAD_RETRY_REQUESTED:
                downloads?.Retry(StringBridgeMessage.ParseValue(message) ?? "");
                break;
            case PageMessageType.DOWNLOADS_FOLDER_OPEN_REQUESTED:
                downloads?.OpenFolder();
                break;
        }
    }

    private void SubscribeToDownloads()
    {
        if (Downloads is { } downloads)
        {
            downloads.Changed += Downloads_Changed;
        }
    }

    private void UnsubscribeFromDownloads()
    {
        if (Downloads is { } downloads)
        {
            downloads.Changed -= Downloads_Changed;
        }
    }

    private void Downloads_Changed(object? sender, DownloadItem item)
    {
        // The disposed check is needed because Dispose ends the web view before it unsubscribes,
        // so a change raised in between would reach a disposed view.
        if (!_disposed && _reportedUrl.StartsWith(DOWNLOADS_PAGE_URL, StringComparison.Ordinal) && IsAuthorized())
        {
            _webView.SendMessage(BridgeJson.Serialize(new DownloadChangedMessage(item)));
        }
    }
}
