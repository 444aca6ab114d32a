/*
 * Runs the desktop program from its arguments to its exit status. The options are parsed first,
 * then StartupChecks takes the data folder's lock, then the settings file is read and merged into
 * the options, and only then are the web views, engine and browser started. Bad options or
 * settings are printed to standard error and end in BAD_USAGE.
 */
namespace Gantrel.Desktop;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return StartupChecks.BAD_USAGE;
        }
        if (options.ShowUsage)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        var (exitStatus, folderLock) = StartupChecks.Run(options, Console.Error);
        if (exitStatus != null)
        {
            return exitStatus.Value;
        }
        // Held until the block ends: the usings inside are disposed in reverse order, browser then
        // engine, before the lock is.
        using (folderLock)
        {
            string searchUrlPrefix;
            SettingsFile settings;
            try
            {
                settings = SettingsFile.Read(options.DataFolder);
                searchUrlPrefix = options.SearchUrlPrefix ?? settings.SearchUrlPrefix ?? AppConfig.DEFAULT_WEB_SEARCH_URL_PREFIX;
                options = options with { DownloadFolder = options.DownloadFolder ?? settings.DownloadFolder };
                // Either source can turn curving on; false in the file does not undo the flag.
                options = options with { CurvedWindows = options.CurvedWindows || settings.CurvedWindows };
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return StartupChecks.BAD_USAGE;
            }

            var webViews = DesktopComposition.StartWebViews(options, settings.Immersive);
            using var engine = EngineHost.Create(options.ToEngineOptions(), new RaylibBackend(options.ToWindowOptions()));
            using var browser = DesktopComposition.Build(options, searchUrlPrefix, webViews);
            engine.Run();
        }
        return 0;
    }
}
