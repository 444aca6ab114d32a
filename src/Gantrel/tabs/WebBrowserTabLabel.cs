namespace Gantrel.Tabs;


/// <summary>What the chrome page draws for one tab of the strip.</summary>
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
