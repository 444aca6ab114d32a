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
        using var engine = EngineHost.Create(options.ToEngineOptions(), new RaylibBackend());
        using var browser = DesktopComposition.Build(options);
        engine.Run();
        return 0;
    }
}
