namespace Gantrel.Tabs;

using Gantrel.Platform;

/// <summary>The answer to a site permissions request (or to forgetting one): every answer kept now.</summary>
public class SitePermissionsResponse
{
    public string? responseId;
    public SitePermissionAnswer[] value = Array.Empty<SitePermissionAnswer>();
}
