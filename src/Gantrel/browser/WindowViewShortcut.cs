namespace Gantrel.Browser;


/// <summary>What a browser window does for one of its keyboard shortcuts.</summary>
public enum WindowViewShortcut
{
    NewWindow,
    Reload,
    NewTab,
    CloseTab,
    ViewHistory,
    GoBack,
    GoForward,
    PreviousTab,
    NextTab,
    /// <summary>The chrome takes the focus and the chord itself: its page decides (find, find previous, address bar, Escape).</summary>
    Chrome,
    ZoomIn,
    ZoomOut,
    ResetZoom,
}
