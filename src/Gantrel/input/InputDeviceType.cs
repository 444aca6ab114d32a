namespace Gantrel.Input;


/// <summary>The input devices the browser knows of, as the strings pages see them.</summary>
public static class InputDeviceType
{
    public const string CONTROLLER_POINTER = "CONTROLLER_POINTER";
    public const string HARDWARE_KEYBOARD = "HARDWARE_KEYBOARD";
    public const string GAZE_POINTER = "GAZE_POINTER";
}
