namespace Gantrel.Tabs;

using Gantrel.Platform;
using Gantrel.WebView;

/// <summary>The answer to the downloads page: where downloads go and every download known, the newest first.</summary>
public class DownloadsResponse : RespondableBridgeMessage
{
    public DownloadsValue? value;
}

public class DownloadsValue
{
    public string? folder;
    public DownloadItem[]? downloads;
}

/// <summary>One download that started, moved on or ended, for the downloads page.</summary>
public class DownloadChangedMessage : BridgeMessage
{
    public DownloadItem? value;

    public DownloadChangedMessage()
    {
    }

    public DownloadChangedMessage(DownloadItem item)
        : base(PageMessageType.DOWNLOAD_CHANGED)
    {
        value = item;
    }
}
