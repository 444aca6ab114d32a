namespace Gantrel.Tabs;


/// <summary>A tab's new state and which parts of it changed.</summary>
public class TabStateChangeEventArgs : EventArgs
{
    private static readonly TabStateChangeType[] AllTypes =
    {
        TabStateChangeType.CanGoBack, TabStateChangeType.CanGoForward, TabStateChangeType.Title, TabStateChangeType.Url,
    };

    public TabStateChangeEventArgs(TabStateChangeType type, TabState state)
        : this(new List<TabStateChangeType> { type }, state)
    {
    }

    public TabStateChangeEventArgs(List<TabStateChangeType> types, TabState state)
    {
        Types = types ?? throw new ArgumentNullException(nameof(types));
        State = state ?? throw new ArgumentNullException(nameof(state));
    }

    /// <summary>A whole new state to show (a tab switch): every type counts as changed.</summary>
    public TabStateChangeEventArgs(TabState state)
        : this(new List<TabStateChangeType>(AllTypes), state)
    {
    }

    public TabState State { get; }

    public List<TabStateChangeType> Types { get; }
}
