namespace Gantrel.Tabs;

using Gantrel.WebView;

/// <summary>The site permissions page asks to forget one answer.</summary>
public class SitePermissionForgetRequest : RespondableBridgeMessage
{
    public string? origin;
    public string? permission;
}
