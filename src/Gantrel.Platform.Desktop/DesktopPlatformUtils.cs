namespace Gantrel.Platform.Desktop;


/// <summary>The platform utilities on the desktop.</summary>
public sealed class DesktopPlatformUtils : IPlatformUtilsPlugin
{
    /// <summary>The desktop runs no Android apps, so no Android package (the VR keyboard's included) is installed.</summary>
    public bool IsAppInstalled(string packageName)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        return false;
    }
}
