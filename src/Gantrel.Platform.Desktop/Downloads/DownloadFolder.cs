namespace Gantrel.Platform.Desktop.Downloads;

/// <summary>The user's download folder: the one set, else the desktop's XDG download directory, else ~/Downloads.</summary>
public static class DownloadFolder
{
    /// <param name="configured">the folder the user set, or null</param>
    /// <param name="home">the home folder</param>
    /// <param name="configHome">$XDG_CONFIG_HOME, or null for ~/.config</param>
    public static string Resolve(string? configured, string home, string? configHome)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }
        var userDirs = Path.Combine(string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome, "user-dirs.dirs");
        return FromUserDirs(userDirs, home) ?? Path.Combine(home, "Downloads");
    }

    /// <summary>The folder the desktop's own settings give.</summary>
    public static string ResolveForUser(string? configured) =>
        Resolve(configured, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));

    /// <summary>XDG_DOWNLOAD_DIR="$HOME/…" or an absolute path in user-dirs.dirs; null when absent or unusable.</summary>
    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_DOWNLOAD_DIR=", StringComparison.Ordinal))
                {
                    continue;
                }
                var value = line["XDG_DOWNLOAD_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                {
                    value = home + value["$HOME".Length..];
                }
                // The home folder itself is what the desktop says when it has no download folder.
                return Path.IsPathRooted(value) && Path.GetFullPath(value).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/') ? Path.GetFullPath(value) : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
