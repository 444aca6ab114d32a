using Gantrel.Engine;
using Gantrel.Engine.Raylib;

namespace Gantrel.DesktopProgram;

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
            return 2;
        }
        if (options.ShowUsage)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        Directory.CreateDirectory(options.DataFolder);
        string searchUrlPrefix;
        try
        {
            searchUrlPrefix = options.SearchUrlPrefix ?? SettingsFile.Read(options.DataFolder).SearchUrlPrefix ?? AppConfig.DEFAULT_WEB_SEARCH_URL_PREFIX;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var engine = EngineHost.Create(options.ToEngineOptions(), new RaylibBackend());
        using var browser = DesktopComposition.Build(options, searchUrlPrefix);
        engine.Run();
        return 0;
    }
}
