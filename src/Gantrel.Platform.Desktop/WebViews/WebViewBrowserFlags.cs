namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>The flags the web views' browser gets besides the common ones and the configured extras.</summary>
internal static class WebViewBrowserFlags
{
    /// <summary>
    /// The omnibox pop-up is a WebUI renderer of its own that a headless browser starts but never shows;
    /// it costs more than half of the idle browser's CPU and 10–17 MB for every page.
    /// </summary>
    public static readonly IReadOnlyList<string> Defaults = new[] { "--disable-features=WebUIOmniboxPopup,WebUIOmniboxAimPopup" };

    /// <summary>The defaults, then the configured flags, which win where the browser reads one flag once.</summary>
    public static IReadOnlyList<string> With(IReadOnlyList<string> extra) => Defaults.Concat(extra).ToArray();
}
