namespace Gantrel.Browser;

/// <summary>What the menu's entries that act on the window do; the window view supplies them.</summary>
internal sealed record WindowViewMenuActions(
    Action NewWindow,
    Action ViewHistory,
    Action Downloads,
    Action FindText,
    Action ZoomIn,
    Action ZoomOut,
    Action MoveCloser,
    Action MoveFarther,
    Action Help,
    Action ToggleCurvedWindows,
    Func<bool> WindowsAreCurved,
    Action SitePermissions);
