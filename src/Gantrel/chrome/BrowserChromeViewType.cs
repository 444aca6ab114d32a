namespace Gantrel.Chrome;


/// <summary>Which part of a window received the latest routed hover.</summary>
public enum BrowserChromeViewType
{
    BrowserChrome = 0,
    None = 1,
    Viewport = 2,
}
