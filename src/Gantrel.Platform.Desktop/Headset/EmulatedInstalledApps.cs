/*
 * Answers install queries from a fixed set of package names first and then from the wrapped
 * plugin, so it can add apps but not hide one.
 */
namespace Gantrel.Platform.Desktop.Headset;


/// <summary>The apps the emulated headset has installed, on top of what the desktop answers.</summary>
public sealed class EmulatedInstalledApps : IPlatformUtilsPlugin
{
    private readonly IPlatformUtilsPlugin _desktop;
    private readonly HashSet<string> _installed;

    public EmulatedInstalledApps(IPlatformUtilsPlugin desktop, IEnumerable<string> installedPackages)
    {
        _desktop = desktop ?? throw new ArgumentNullException(nameof(desktop));
        // Copied into a set, so later changes to the caller's sequence have no effect; ordinal
        // comparison makes case count.
        _installed = new HashSet<string>(installedPackages ?? throw new ArgumentNullException(nameof(installedPackages)), StringComparer.Ordinal);
    }

    public bool IsAppInstalled(string packageName)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        return _installed.Contains(packageName) || _desktop.IsAppInstalled(packageName);
    }
}
