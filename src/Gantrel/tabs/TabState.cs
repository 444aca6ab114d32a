namespace Gantrel.Tabs;


/// <summary>What the chrome shows of a tab: its URL, title and whether it can go back or forward.</summary>
public sealed class TabState
{
    public TabState(string url, string title, bool canGoBack, bool canGoForward)
    {
        Url = url;
        Title = title;
        CanGoBack = canGoBack;
        CanGoForward = canGoForward;
    }

    public string Url { get; }

    public string Title { get; }

    public bool CanGoBack { get; }

    public bool CanGoForward { get; }
}
