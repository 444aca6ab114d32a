/*
 * Resolves the path of the browser binary without starting it. Find checks a configured path alone
 * and searches the folders only when that path is blank. Both routes test files with IsExecutable,
 * and finding nothing throws BrowserNotFoundException rather than returning null.
 */
namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>Finds the Chromium binary: the configured path if there is one, otherwise the first known name on PATH.</summary>
internal static class BrowserLocator
{
    public static readonly IReadOnlyList<string> CandidateNames = new[] { "chromium", "chromium-browser", "google-chrome" };

    public const string INSTALL_HINT =
        "Install the chromium package (for example `apt-get install chromium`) or set DesktopWebViewOptions.BrowserPath to a Chromium or Chrome binary.";

    /// <param name="configuredPath">a path from the settings, used alone when given</param>
    /// <param name="searchPath">the PATH to search, in its usual colon-separated form</param>
    public static string Find(string? configuredPath, string? searchPath)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            // A configured path that fails the test throws instead of falling through to the
            // search, so a wrong setting stays visible.
            if (IsExecutable(configuredPath))
            {
                return Path.GetFullPath(configuredPath);
            }
            throw new BrowserNotFoundException(
                $"The configured browser \"{configuredPath}\" does not exist or is not executable. {INSTALL_HINT}");
        }
        var folders = (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        // Names form the outer loop, so their order outranks folder order: chromium in the last
        // folder wins over google-chrome in the first.
        foreach (var name in CandidateNames)
        {
            foreach (var folder in folders)
            {
                var candidate = Path.Combine(folder, name);
                if (IsExecutable(candidate))
                {
                    return candidate;
                }
            }
        }
        throw new BrowserNotFoundException(
            $"No Chromium browser was found: none of {string.Join(", ", CandidateNames)} is on PATH. {INSTALL_HINT}");
    }

    private static bool IsExecutable(string path)
    {
        // A file whose mode cannot be read counts as not executable, so the search goes on to the
        // next candidate.
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                return true;
            }
            var mode = File.GetUnixFileMode(path);
            // One execute bit of the three is enough: mode 755 passes, 644 does not.
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
