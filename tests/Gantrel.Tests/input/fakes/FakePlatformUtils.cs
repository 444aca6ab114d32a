/*
 * Answers whether an app is installed from a set of names, or throws a prepared exception.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Platform;

internal sealed class FakePlatformUtils : IPlatformUtilsPlugin
{
    public HashSet<string> Installed { get; } = new();

    public Exception? Failure { get; set; }

    public List<string> Asked { get; } = new();

    public bool IsAppInstalled(string packageName)
    {
        // Recorded before the throw, so failed queries are listed too.
        Asked.Add(packageName);
        if (Failure != null)
        {
            throw Failure;
        }
        return Installed.Contains(packageName);
    }
}
