namespace Gantrel.WebView;

/// <summary>A window a page tried to open without the user's click; the site is what the user may allow.</summary>
public sealed record BlockedPopup(string Site, string Url);
