namespace Gantrel.Input;

using Gantrel.Engine.Services;

public static class GazePointerFactory
{
    public const string OCULUS_DEVICE_NAME = "Oculus";

    /// <summary>
    /// The platform's gaze reticle: the vendor's on "Oculus", the Google VR reticle on any other device;
    /// null when the scene lacks it.
    /// </summary>
    public static IGazePointer? GetInstance() =>
        Application.LoadedDeviceName == OCULUS_DEVICE_NAME
            ? SceneLookup.Find(OculusGazePointer.OBJECT_NAME)?.GetComponent<OculusGazePointer>()
            : SceneLookup.Find(GvrReticlePointer.OBJECT_NAME)?.GetComponent<GvrReticlePointer>();
}
