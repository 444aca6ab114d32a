namespace Gantrel.Tabs;


/// <summary>
/// The model behind a window's tab strip: the tabs in opening order, the selected one, and the labels the
/// chrome page draws, with an event whenever they must be drawn again.
/// </summary>
public class WebBrowserTabBar
{
    private readonly List<WebBrowserTab> _tabs = new();
    private WebBrowserTab? _selectedTab;

    public event EventHandler? TabLabelsChanged;

    /// <summary>In opening order; only the bar changes it.</summary>
    public IReadOnlyList<WebBrowserTab> Tabs => _tabs;

    /// <summary>Writing raises <see cref="TabLabelsChanged"/>, also when the same tab is written again.</summary>
    public WebBrowserTab? SelectedTab
    {
        get => _selectedTab;
        set
        {
            _selectedTab = value;
            OnTabLabelsChanged(EventArgs.Empty);
        }
    }

    public List<WebBrowserTabLabel> TabLabels =>
        _tabs.Select(tab => new WebBrowserTabLabel(tab == _selectedTab, tab.Id, tab.State.Title)).ToList();

    /// <summary>The tab after the selected one, wrapping around; with one tab, that tab.</summary>
    public WebBrowserTab? NextTab => Neighbour(+1);

    /// <summary>The tab before the selected one, wrapping around; with one tab, that tab.</summary>
    public WebBrowserTab? PreviousTab => Neighbour(-1);

    /// <param name="index">where the tab goes; at the end without one</param>
    public void AddTab(WebBrowserTab tab, int? index = null)
    {
        ArgumentNullException.ThrowIfNull(tab);
        _tabs.Insert(Math.Clamp(index ?? _tabs.Count, 0, _tabs.Count), tab);
        tab.StateChanged += Tab_StateChanged;
        OnTabLabelsChanged(EventArgs.Empty);
    }

    public void RemoveTab(WebBrowserTab tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (tab == _selectedTab)
        {
            _selectedTab = null;
        }
        _tabs.Remove(tab);
        tab.StateChanged -= Tab_StateChanged;
        OnTabLabelsChanged(EventArgs.Empty);
    }

    protected virtual void OnTabLabelsChanged(EventArgs e) => TabLabelsChanged?.Invoke(this, e);

    private WebBrowserTab? Neighbour(int step)
    {
        if (_tabs.Count == 1)
        {
            return _selectedTab;
        }
        if (_tabs.Count == 0)
        {
            return null;
        }
        var index = _selectedTab == null ? -1 : _tabs.IndexOf(_selectedTab);
        if (index < 0)
        {
            return step > 0 ? _tabs[0] : _tabs[^1];
        }
        return _tabs[(index + step + _tabs.Count) % _tabs.Count];
    }

    private void Tab_StateChanged(object? sender, TabStateChangeEventArgs e)
    {
        if (e.Types.Contains(TabStateChangeType.Title))
        {
            OnTabLabelsChanged(EventArgs.Empty);
        }
    }
}
