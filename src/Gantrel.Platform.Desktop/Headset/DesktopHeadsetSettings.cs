using Gantrel.Engine;

namespace Gantrel.Platform.Desktop;

/// <summary>How the desktop stands in for the headset: which device it pretends to be, and its controls.</summary>
public sealed record DesktopHeadsetSettings
{
    public const string OCULUS = "Oculus";
    public const string DAYDREAM = "daydream";

    /// <summary>The VR device name the engine reports: "Oculus", or "daydream" for the Daydream variants.</summary>
    public string DeviceName { get; init; } = OCULUS;

    /// <summary>The headset's product name on Oculus; "Oculus Go" shows the Go remote, anything else the Gear VR one.</summary>
    public string ProductName { get; init; } = "Oculus Go";

    /// <summary>Whether the controller is connected when the program starts.</summary>
    public bool ControllerConnectedAtStart { get; init; } = true;

    /// <summary>Connects or disconnects the controller. No key chord of the browser uses it.</summary>
    public KeyCode ConnectionKey { get; init; } = KeyCode.F2;

    /// <summary>The remote's Back button on Oculus, the app button on Daydream (besides the middle mouse button).</summary>
    public KeyCode BackOrAppKey { get; init; } = KeyCode.F3;

    /// <summary>Degrees the head turns per pixel of mouse movement while the right button is held.</summary>
    public float HeadTurnDegreesPerPixel { get; init; } = 0.2f;

    /// <summary>The engine options with this device name.</summary>
    public EngineOptions ApplyTo(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with { LoadedDeviceName = DeviceName };
    }

    /// <summary>
    /// Reads "--device NAME" (or "--device=NAME") and "--product NAME" from the program's arguments;
    /// everything else is left to the caller.
    /// </summary>
    public static DesktopHeadsetSettings FromArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var settings = new DesktopHeadsetSettings();
        for (var i = 0; i < args.Count; i++)
        {
            if (TryRead(args, ref i, "--device") is { } device)
            {
                settings = settings with { DeviceName = device };
            }
            else if (TryRead(args, ref i, "--product") is { } product)
            {
                settings = settings with { ProductName = product };
            }
        }
        return settings;
    }

    private static string? TryRead(IReadOnlyList<string> args, ref int i, string name)
    {
        var arg = args[i];
        if (arg.StartsWith(name + "=", StringComparison.Ordinal))
        {
            return arg[(name.Length + 1)..];
        }
        if (arg == name)
        {
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"{name} needs a value, for example {name} {(name == "--device" ? DAYDREAM : "\"Oculus Go\"")}.");
            }
            return args[++i];
        }
        return null;
    }
}
