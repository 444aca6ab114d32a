namespace Gantrel;

/// <summary>What a tab shows at one moment: its address, title and whether it can go back or forward.</summary>
public class TabState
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
