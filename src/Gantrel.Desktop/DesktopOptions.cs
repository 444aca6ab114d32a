namespace Gantrel.Desktop;

using Gantrel.Engine.Raylib;
using Gantrel.Engine.Services;

/// <summary>The settings of the desktop build, from its command line.</summary>
internal sealed record DesktopOptions
{
    public const string Usage = """
        usage: Gantrel.Desktop [--device NAME] [--data FOLDER] [--browser PATH] [--audio-file FILE] [--search URL-PREFIX] [--downloads FOLDER] [--daydream-keyboard] [--window-size WxH] [--fullscreen] [--curved-windows] [--new-session]
          --device NAME      the VR device the headset emulation reports: "Oculus" (default) or another name such as "daydream"
          --data FOLDER      where the history database lives (default ~/.local/share/gantrel)
          --browser PATH     the Chromium program to render pages with (default: chromium found on PATH)
          --audio-file FILE  speech is read from this recording (16 kHz mono WAV) instead of the microphone
          --search URL-PREFIX  the web search engine: typed text is searched at URL-PREFIX/search?q=TEXT
                             (default https://www.google.com, or "search" in FOLDER/settings.json)
          --downloads FOLDER where downloads are saved (default: the desktop's download folder, ~/Downloads,
                             or "downloads" in the data folder's settings.json)
          --daydream-keyboard  the emulated Daydream headset has the VR keyboard app installed
          --window-size WxH  open the window this many pixels wide and high (default: the size of the display)
          --fullscreen       open over the whole display (F11 switches full screen on and off)
          --curved-windows   draw windows curved around you (or "curvedWindows": true in FOLDER/settings.json)
          --new-session      start with one home tab instead of the windows and tabs open when the browser last ended
        """;

    /// <summary>The device names the headset emulation knows; any other name is taken as a device other than Oculus.</summary>
    public static readonly IReadOnlyList<string> KnownDeviceNames = new[] { "Oculus", "daydream" };

    public string DeviceName { get; init; } = "Oculus";

    /// <summary>What to tell the user about a device name that is none of the known ones (such as "oculus"); null for a known one.</summary>
    public string? DeviceWarning => KnownDeviceNames.Contains(DeviceName, StringComparer.Ordinal)
        ? null
        : $"The device \"{DeviceName}\" is not a known one; the known devices are \"Oculus\" and \"daydream\" (exactly so written). Going on with \"{DeviceName}\", which counts as a device other than Oculus.";

    public string DataFolder { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "gantrel");

    public string? BrowserPath { get; init; }

    public string? AudioFile { get; init; }

    /// <summary>Scheme and host of the web search engine; null when the command line names none.</summary>
    public string? SearchUrlPrefix { get; init; }

    /// <summary>Where downloads are saved; null when the command line names no folder.</summary>
    public string? DownloadFolder { get; init; }

    public bool DaydreamKeyboard { get; init; }

    /// <summary>The window's size in pixels; null opens it at the size of the display.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Windows drawn as sections of a cylinder around the viewer instead of flat.</summary>
    public bool CurvedWindows { get; init; }

    /// <summary>Start without opening the saved session again.</summary>
    public bool NewSession { get; init; }

    public bool ShowUsage { get; init; }

    /// <summary>Reads the flags; an unknown flag or one without its value is an error that says which.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--device":
                    options = options with { DeviceName = ValueOf(args, ref i) };
                    break;
                case "--data":
                    options = options with { DataFolder = Path.GetFullPath(ValueOf(args, ref i)) };
                    break;
                case "--browser":
                    options = options with { BrowserPath = Path.GetFullPath(ValueOf(args, ref i)) };
                    break;
                case "--audio-file":
                    options = options with { AudioFile = Path.GetFullPath(ValueOf(args, ref i)) };
                    break;
                case "--search":
                    options = options with { SearchUrlPrefix = WebSearchSetting.Normalize(ValueOf(args, ref i), "--search") };
                    break;
                case "--downloads":
                    options = options with { DownloadFolder = Path.GetFullPath(ValueOf(args, ref i)) };
                    break;
                case "--daydream-keyboard":
                    options = options with { DaydreamKeyboard = true };
                    break;
                case "--window-size":
                    options = options with { WindowSize = WindowSizeOption.Parse(ValueOf(args, ref i)) };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--curved-windows":
                    options = options with { CurvedWindows = true };
                    break;
                case "--new-session":
                    options = options with { NewSession = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowUsage = true };
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{args[i]}\".\n{Usage}");
            }
        }
        return options;
    }

    public EngineOptions ToEngineOptions() => new()
    {
        LoadedDeviceName = DeviceName,
        PersistentDataPath = DataFolder,
    };

    /// <summary>How the program's window opens: at the size asked for, or filling the display.</summary>
    public RaylibBackendOptions ToWindowOptions() => WindowSize is { } size
        ? new RaylibBackendOptions { Width = size.Width, Height = size.Height, Fullscreen = Fullscreen }
        : new RaylibBackendOptions { FitDisplay = true, Fullscreen = Fullscreen };

    private static string ValueOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            throw new ArgumentException($"The option {args[i]} needs a value.\n{Usage}");
        }
        i++;
        return args[i];
    }
}
