namespace Gantrel.Core;

using Gantrel.Engine.Services;
using Gantrel.Platform;

/// <summary>The application name and version reported with every usage event.</summary>
public static class Analytics
{
    public const string APP_NAME_FORMAT = "Gantrel for Android ({0})";

    /// <summary>"Gantrel for Android (Oculus Go)", "… (Gear VR)" or "… (Daydream)", by the loaded device.</summary>
    public static string AppName => string.Format(APP_NAME_FORMAT, DeviceName());

    public static string AppVersion => Application.Version;

    private static string DeviceName()
    {
        var device = Application.LoadedDeviceName;
        if (device == "Oculus")
        {
            // Both Oculus headsets load the same device; only the runtime knows which one this is.
            return HeadsetRuntime.Current.ProductName == "Oculus Go" ? "Oculus Go" : "Gear VR";
        }
        return device.Length == 0 ? device : char.ToUpperInvariant(device[0]) + device[1..];
    }
}
