namespace Gantrel.Platform;


/// <summary>The errors the platform's VR keyboard reports to its delegate.</summary>
public enum GvrKeyboardError
{
    UNKNOWN = 0,
    SERVICE_NOT_CONNECTED = 1,
    NO_LOCALES_FOUND = 2,
    SDK_LOAD_FAILED = 3,
}
