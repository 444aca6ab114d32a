namespace Gantrel.Tabs;

using Gantrel.Shared;

/// <summary>The outcome of a step through a tab's back/forward list.</summary>
public sealed class TabHistoryNavigatorStatus
{
    public TabHistoryNavigatorStatus(UrlAction currentEvent, bool canGoBackChanged, bool canGoForwardChanged)
    {
        CurrentEvent = currentEvent;
        CanGoBackChanged = canGoBackChanged;
        CanGoForwardChanged = canGoForwardChanged;
    }

    /// <summary>The entry to show now; its type says how to restore it (load or in-page navigation).</summary>
    public UrlAction CurrentEvent { get; }

    public bool CanGoBackChanged { get; }

    public bool CanGoForwardChanged { get; }
}
