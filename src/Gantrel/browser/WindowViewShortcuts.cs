namespace Gantrel.Browser;


/// <summary>
/// The chords a browser window acts on itself. Comparison is exact: a chord in other letter case is
/// not a shortcut and goes to whatever has the focus. The two chords that move all windows never get
/// here; the window manager takes them.
/// </summary>
public static class WindowViewShortcuts
{
    private static readonly Dictionary<string, WindowViewShortcut> Table = new(StringComparer.Ordinal)
    {
        ["cmd+n"] = WindowViewShortcut.NewWindow,
        ["cmd+r"] = WindowViewShortcut.Reload,
        ["F5"] = WindowViewShortcut.Reload,
        ["cmd+t"] = WindowViewShortcut.NewTab,
        ["cmd+w"] = WindowViewShortcut.CloseTab,
        ["cmd+y"] = WindowViewShortcut.ViewHistory,
        ["ctrl+h"] = WindowViewShortcut.ViewHistory,
        ["cmd+["] = WindowViewShortcut.GoBack,
        ["cmd+]"] = WindowViewShortcut.GoForward,
        ["cmd+shift+["] = WindowViewShortcut.PreviousTab,
        ["ctrl+shift+tab"] = WindowViewShortcut.PreviousTab,
        ["cmd+shift+]"] = WindowViewShortcut.NextTab,
        ["ctrl+tab"] = WindowViewShortcut.NextTab,
        ["cmd+f"] = WindowViewShortcut.Chrome,
        ["cmd+shift+g"] = WindowViewShortcut.Chrome,
        ["cmd+l"] = WindowViewShortcut.Chrome,
        ["Escape"] = WindowViewShortcut.Chrome,
        ["cmd+="] = WindowViewShortcut.ZoomIn,
        ["cmd+-"] = WindowViewShortcut.ZoomOut,
        ["cmd+0"] = WindowViewShortcut.ResetZoom,
    };

    /// <summary>Every shortcut chord and its action.</summary>
    public static IReadOnlyDictionary<string, WindowViewShortcut> All => Table;

    public static bool TryGet(string? input, out WindowViewShortcut shortcut)
    {
        if (input == null)
        {
            shortcut = default;
            return false;
        }
        return Table.TryGetValue(input, out shortcut);
    }
}
