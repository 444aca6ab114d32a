/*
 * Names the parts of a tab's state that can change.
 */
namespace Gantrel.Tabs;


public enum TabStateChangeType
{
    CanGoBack = 0,
    CanGoForward = 1,
    Title = 2,
    Url = 3,
}
