namespace Gantrel.Tabs;

using Gantrel.Shared;

/// <summary>One tab's back/forward list, apart from the browsing history in the database.</summary>
public class TabHistoryNavigator
{
    public const string CANT_GO_BACK_MESSAGE = "Can't go back.";
    public const string CANT_GO_FORWARD_MESSAGE = "Can't go forward.";

    private readonly List<UrlAction> _urlActions = new();
    private int _currentEventIndex;
    private int _previousEventIndex;

    public bool CanGoBack => _currentEventIndex > 0;

    public bool CanGoForward => _currentEventIndex < _urlActions.Count - 1;

    /// <summary>Records a new navigation; whatever lay ahead of the current entry is dropped.</summary>
    public TabHistoryNavigatorStatus Add(UrlAction urlAction)
    {
        ArgumentNullException.ThrowIfNull(urlAction);
        var wasBack = _currentEventIndex > 0;
        var wasForward = CanGoForward;
        if (CanGoForward)
        {
            _urlActions.RemoveRange(_currentEventIndex + 1, _urlActions.Count - _currentEventIndex - 1);
        }
        _urlActions.Add(urlAction);
        _previousEventIndex = _currentEventIndex;
        _currentEventIndex = _urlActions.Count - 1;
        return Status(wasBack, wasForward);
    }

    public TabHistoryNavigatorStatus GoBack()
    {
        if (_currentEventIndex <= 0)
        {
            throw new InvalidOperationException(CANT_GO_BACK_MESSAGE);
        }
        var wasForward = CanGoForward;
        _previousEventIndex = _currentEventIndex;
        _currentEventIndex--;
        return Status(true, wasForward);
    }

    public TabHistoryNavigatorStatus GoForward()
    {
        if (!CanGoForward)
        {
            throw new InvalidOperationException(CANT_GO_FORWARD_MESSAGE);
        }
        var wasBack = _currentEventIndex > 0;
        _previousEventIndex = _currentEventIndex;
        _currentEventIndex++;
        return Status(wasBack, true);
    }

    /// <summary>The entries, oldest first.</summary>
    internal IReadOnlyList<UrlAction> Entries => _urlActions;

    /// <summary>The index of the entry shown.</summary>
    internal int CurrentIndex => _currentEventIndex;

    /// <summary>
    /// Puts back a list saved earlier, showing the given entry. The restored document has no in-page
    /// history of its own, so every entry is reached by a load.
    /// </summary>
    internal void Restore(IEnumerable<(string Url, string Title)> entries, int currentIndex)
    {
        _urlActions.Clear();
        _urlActions.AddRange(entries.Select(e => new UrlAction(e.Url, e.Title, UrlActionType.Load)));
        _currentEventIndex = Math.Clamp(currentIndex, 0, Math.Max(0, _urlActions.Count - 1));
        _previousEventIndex = _currentEventIndex;
    }

    /// <summary>The page shown now got its title (titles mostly arrive after the URL).</summary>
    public void SetCurrentTitle(string title)
    {
        if (_urlActions.Count > 0)
        {
            _urlActions[_currentEventIndex].Title = title;
        }
    }

    private TabHistoryNavigatorStatus Status(bool wasBack, bool wasForward) =>
        new(CurrentEvent(), CanGoBack != wasBack, CanGoForward != wasForward);

    // Stepping back over an entry restores by the way that entry was reached: a pushState or hash change
    // is undone in the page, a full load by loading the older URL again.
    private UrlAction CurrentEvent()
    {
        var current = _urlActions[_currentEventIndex];
        string? type;
        if (_previousEventIndex < _currentEventIndex)
        {
            type = current.Type;
        }
        else if (_currentEventIndex < _previousEventIndex)
        {
            type = _urlActions[_previousEventIndex].Type;
        }
        else
        {
            type = UrlActionType.Load;
        }
        return new UrlAction(current.Url, current.Title, type);
    }
}
