namespace Gantrel.Chrome;

/// <summary>What the user is told when the pages had to be loaded again.</summary>
public static class PageRecoveryNotice
{
    public const string BROWSER_RESTARTED =
        "<h1>The page engine stopped unexpectedly</h1><p>It was started again, and every window and tab was loaded again at its address. Text typed into a page but not sent may be lost.</p>";

    public const string CHROME_RELOADED =
        "<h1>The browser controls stopped unexpectedly</h1><p>They were loaded again, showing what they showed before.</p>";

    /// <param name="reason">what died: "browser", or "renderer" for the page's own renderer</param>
    public static string For(string? reason) => reason == "browser" ? BROWSER_RESTARTED : CHROME_RELOADED;
}
