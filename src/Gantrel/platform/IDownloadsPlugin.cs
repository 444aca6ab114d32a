namespace Gantrel.Platform;

/// <summary>The files pages download, saved into the user's download folder, and the list of them, kept from run to run.</summary>
public interface IDownloadsPlugin
{
    /// <summary>Raised on the main thread when a download starts, moves on or ends.</summary>
    event EventHandler<DownloadItem>? Changed;

    /// <summary>Where downloads are saved.</summary>
    string Folder { get; }

    /// <summary>Every download known, the newest first.</summary>
    IReadOnlyList<DownloadItem> Items { get; }

    /// <summary>Stops a download under way; what it had received is deleted.</summary>
    void Cancel(string id);

    /// <summary>Downloads the address of a cancelled or failed download again, as a new download.</summary>
    void Retry(string id);

    /// <summary>Saves what the web address serves, as a new download (an image the user chose to save).</summary>
    void Download(string url);

    /// <summary>Shows the download folder in the desktop's file manager.</summary>
    void OpenFolder();
}
