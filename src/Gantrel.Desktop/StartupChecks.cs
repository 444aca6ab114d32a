namespace Gantrel.Desktop;

using Gantrel.Platform.Desktop;

/// <summary>
/// What must hold before the window opens: the files named on the command line exist, the data folder
/// is this user's and free, and a display answers. Each problem is one line for the user, never a
/// stack trace.
/// </summary>
internal static class StartupChecks
{
    /// <summary>The exit status for a bad command-line value or an unusable data folder.</summary>
    public const int BAD_USAGE = 2;

    /// <summary>The exit status when the program cannot run here at all (no display).</summary>
    public const int CANNOT_RUN = 1;

    /// <summary>Checks everything; on success returns null and the lock that holds the data folder.</summary>
    public static (int? ExitStatus, DataFolderLock? Lock) Run(DesktopOptions options, TextWriter error)
    {
        if (options.DeviceWarning is { } warning)
        {
            error.WriteLine(warning);
        }
        if (FileProblem(options) is { } fileProblem)
        {
            error.WriteLine(fileProblem);
            return (BAD_USAGE, null);
        }
        try
        {
            // A folder the user made earlier with looser rights is closed to others, and its files too.
            PrivateFolder.Ensure(options.DataFolder, tighten: true);
        }
        catch (PrivateFolderException e)
        {
            error.WriteLine(e.Message);
            return (BAD_USAGE, null);
        }
        var folderLock = DataFolderLock.TryAcquire(options.DataFolder);
        if (folderLock == null)
        {
            error.WriteLine($"Gantrel is already running with the data folder \"{options.DataFolder}\". Close it first, or give this one another folder with --data.");
            return (BAD_USAGE, null);
        }
        PrivateFolder.TightenFiles(options.DataFolder);
        if (XDisplayCheck.Problem() is { } displayProblem)
        {
            folderLock.Dispose();
            error.WriteLine(displayProblem);
            return (CANNOT_RUN, null);
        }
        return (null, folderLock);
    }

    /// <summary>A file named on the command line that is missing or unusable, said in one line; null when all are fine.</summary>
    internal static string? FileProblem(DesktopOptions options)
    {
        if (options.BrowserPath != null && !File.Exists(options.BrowserPath))
        {
            return $"The browser \"{options.BrowserPath}\" given with --browser does not exist.";
        }
        if (options.BrowserPath != null && !OperatingSystem.IsWindows()
            && (File.GetUnixFileMode(options.BrowserPath) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
        {
            return $"The browser \"{options.BrowserPath}\" given with --browser is not a program (it cannot be executed).";
        }
        if (options.AudioFile != null && !File.Exists(options.AudioFile))
        {
            return $"The recording \"{options.AudioFile}\" given with --audio-file does not exist.";
        }
        return null;
    }
}
