namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The web views' site permissions as the system sees them: read from the data folder when first
/// asked, and a forgotten answer is taken back from the running browser too, so that the site is asked again.
/// </summary>
internal sealed class FactorySitePermissions : ISitePermissionsPlugin
{
    private readonly DesktopWebViewFactory _factory;

    public FactorySitePermissions(DesktopWebViewFactory factory)
    {
        _factory = factory;
    }

    public IReadOnlyList<SitePermissionAnswer> All() =>
        _factory.SitePermissions?.All().Select(a => new SitePermissionAnswer(a.Origin, a.Permission, SitePermissions.Known[a.Permission], a.Allowed)).ToList()
        ?? (IReadOnlyList<SitePermissionAnswer>)Array.Empty<SitePermissionAnswer>();

    public void Forget(string origin, string permission)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(permission);
        if (!SitePermissions.Known.ContainsKey(permission))
        {
            return;
        }
        _factory.SitePermissions?.Forget(origin, permission);
        _factory.ResetPermission(origin, permission);
    }
}
