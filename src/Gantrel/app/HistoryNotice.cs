using System.Net;

namespace Gantrel.App;

/// <summary>What the user is told when the browsing history is not being kept.</summary>
public static class HistoryNotice
{
    public const string HEADING = "<h1>History is not being kept</h1>";

    /// <summary>The history file could not be opened at start: this run keeps its visits in memory only.</summary>
    /// <param name="reason">why, in words; it may name a path, so it is shown as text</param>
    public static string AtStart(string reason) =>
        HEADING + $"<p>Pages you visit are kept only until the browser ends: {WebUtility.HtmlEncode(reason)}.</p><p>Browsing works as ever. Put the file right (or remove it) and start the browser again to keep your history.</p>";

    /// <summary>Writing a visit failed (a full disk, a read-only file): later visits are tried again.</summary>
    public static string WriteFailed(string reason) =>
        HEADING + $"<p>Pages you visit are not recorded: {WebUtility.HtmlEncode(reason)}.</p><p>Browsing works as ever. Recording starts again by itself once the file can be written.</p>";
}
