namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Input;

/// <summary>
/// How the desktop stands in for the headset. Which device it is comes from the engine's loaded
/// device name ("Oculus", or another name such as "daydream" for the Daydream variants).
/// </summary>
public sealed record DesktopHeadsetSettings
{
    /// <summary>The headset's product name on Oculus; "Oculus Go" shows the Go remote, anything else the Gear VR one.</summary>
    public string ProductName { get; init; } = "Oculus Go";

    /// <summary>Whether the controller is connected when the program starts.</summary>
    public bool ControllerConnectedAtStart { get; init; } = true;

    /// <summary>Connects or disconnects the controller. No key chord of the browser uses it.</summary>
    public KeyCode ConnectionKey { get; init; } = KeyCode.F2;

    /// <summary>The remote's Back button on Oculus, the app button on Daydream (besides the middle mouse button).</summary>
    public KeyCode BackOrAppKey { get; init; } = KeyCode.F3;

    /// <summary>Whether the Daydream headset has the VR keyboard app installed, so that its keyboard can be chosen.</summary>
    public bool DaydreamKeyboardInstalled { get; init; }

    /// <summary>Degrees the head turns per pixel of mouse movement while the right button is held.</summary>
    public float HeadTurnDegreesPerPixel { get; init; } = 0.2f;
}
