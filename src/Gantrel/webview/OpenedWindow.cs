namespace Gantrel.WebView;

/// <summary>
/// A window a page opened, for a new tab: the browser's window to take over (keeping its opener), or,
/// without an id, only an address to load there. A background one opens behind the current tab.
/// </summary>
public sealed record OpenedWindow(string? Id, string Url, bool Background);
