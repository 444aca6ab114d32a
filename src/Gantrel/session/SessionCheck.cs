namespace Gantrel.Session;

/// <summary>Whether a session read from the disk can be laid out: numbers finite, indexes in range, every tab with an entry.</summary>
internal static class SessionCheck
{
    private const float MAX_COORDINATE = 1000;
    // Far beyond any browser's zoom stops; a larger number is a damaged file, and each step is a call.
    private const int MAX_ZOOM_STEPS = 50;

    /// <summary>What is wrong with the snapshot, or null when it is sound.</summary>
    public static string? FindProblem(SessionSnapshot snapshot)
    {
        if (snapshot.Version != SessionSnapshot.CURRENT_VERSION)
        {
            return $"version {snapshot.Version} is not {SessionSnapshot.CURRENT_VERSION}";
        }
        if (snapshot.Windows is not { Count: > 0 } windows)
        {
            return "it has no window";
        }
        if (!IsUsable(snapshot.WindowDistance) || snapshot.WindowDistance <= 0)
        {
            return "the window distance is not a positive number";
        }
        if (snapshot.ActiveWindow < 0 || snapshot.ActiveWindow >= windows.Count)
        {
            return "the active window is not one of its windows";
        }
        foreach (var window in windows)
        {
            if (window?.Position is not { Length: 3 } position || window.Rotation is not { Length: 4 } rotation
                || !position.Concat(rotation).All(IsUsable) || !IsUsable(window.Width) || !IsUsable(window.Height)
                || window.Width <= 0 || window.Height <= 0 || rotation.Sum(r => r * r) < 0.01f)
            {
                return "a window has no usable place or size";
            }
            if (window.Tabs is not { Count: > 0 } tabs || window.ActiveTab < 0 || window.ActiveTab >= tabs.Count)
            {
                return "a window has no tabs, or its active tab is not one of them";
            }
            foreach (var tab in tabs)
            {
                if (tab?.Entries is not { Count: > 0 } entries || tab.CurrentEntry < 0 || tab.CurrentEntry >= entries.Count
                    || entries.Any(e => e == null || string.IsNullOrEmpty(e.Url)) || string.IsNullOrEmpty(tab.Type)
                    || Math.Abs(tab.Zoom) > MAX_ZOOM_STEPS)
                {
                    return "a tab has no address to show";
                }
            }
        }
        return null;
    }

    private static bool IsUsable(float value) => float.IsFinite(value) && Math.Abs(value) < MAX_COORDINATE;
}
