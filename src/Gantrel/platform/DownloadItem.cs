namespace Gantrel.Platform;

/// <summary>
/// One download: what was asked for, where it is saved (once it is), how far it got and how it stands
/// (a <see cref="DownloadState"/> value). The view is the scene object of the web view whose page started it, if known.
/// </summary>
public sealed record DownloadItem(
    string Id,
    string Url,
    string FileName,
    string? Path,
    long ReceivedBytes,
    long TotalBytes,
    string State,
    string? SourceView,
    DateTime StartedAt);

/// <summary>How a download stands.</summary>
public static class DownloadState
{
    public const string InProgress = "in progress";
    public const string Completed = "completed";
    public const string Cancelled = "cancelled";
    public const string Failed = "failed";
}
