namespace Gantrel;

/// <summary>What the tab strip shows of one tab.</summary>
public class WebBrowserTabLabel
{
    public bool IsActive;
    public string TabId;
    public string Title;

    public WebBrowserTabLabel(bool isActive, string tabId, string title)
    {
        IsActive = isActive;
        TabId = tabId;
        Title = title;
    }
}
