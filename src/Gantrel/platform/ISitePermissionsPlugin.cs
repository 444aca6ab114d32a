namespace Gantrel.Platform;

/// <summary>The user's answers to sites' permission questions, as the device keeps them.</summary>
public interface ISitePermissionsPlugin
{
    /// <summary>Every answer, by site and permission.</summary>
    IReadOnlyList<SitePermissionAnswer> All();

    /// <summary>Forgets the answer: the site is asked again the next time it wants the permission.</summary>
    void Forget(string origin, string permission);
}
