namespace Gantrel.App;

using Gantrel.History;

/// <summary>What the application stage of start-up built: the browser application, and the history database it keeps open.</summary>
public record AppDependencies(WebBrowserApp WebBrowserApp, WebBrowserDatabase Database)
{
    /// <summary>The history service every window shares.</summary>
    public HistoryManager? History { get; init; }
}
