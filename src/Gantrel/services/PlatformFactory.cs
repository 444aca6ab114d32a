namespace Gantrel.Services;

using Gantrel.Engine.Services;

public static class PlatformFactory
{
    public const string OCULUS_DEVICE_NAME = "Oculus";

    /// <summary>The Oculus platform on "Oculus" (exact name), the plain platform on any other device.</summary>
    public static Platform GetInstance(SystemService systemService) =>
        Application.LoadedDeviceName == OCULUS_DEVICE_NAME ? new OculusPlatform(systemService) : new Platform();
}
