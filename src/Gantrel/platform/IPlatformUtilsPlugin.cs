namespace Gantrel.Platform;


public interface IPlatformUtilsPlugin
{
    /// <summary>Whether the app with this package name is installed on the device.</summary>
    bool IsAppInstalled(string packageName);
}
