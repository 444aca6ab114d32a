namespace Gantrel.Input;

using Gantrel.Engine.Services;

public static class ControllerPointerFactory
{
    public const string OCULUS_DEVICE_NAME = "Oculus";

    /// <summary>A new controller pointer: the Oculus remote on "Oculus", the Daydream controller on any other device.</summary>
    public static IControllerPointer GetInstance() =>
        Application.LoadedDeviceName == OCULUS_DEVICE_NAME ? OculusController.Instantiate() : new DaydreamController();
}
