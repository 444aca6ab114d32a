namespace Gantrel.Input;


/// <summary>The input service of the headsets: adds whether the platform's VR keyboard can be used.</summary>
public class AndroidInputService : InputService
{
    public const string DAYDREAM_KEYBOARD_APP_URI = DaydreamKeyboardApp.APP_URI;
    public const string AVAILABILITY_CHECK_FAILED_MESSAGE = DaydreamKeyboardApp.AVAILABILITY_CHECK_FAILED_MESSAGE;

    /// <summary>
    /// True only on Daydream and Cardboard devices with the VR keyboard app installed. A failing check
    /// is logged and counts as not available.
    /// </summary>
    public bool DaydreamKeyboardIsAvailable => DaydreamKeyboardApp.IsAvailable;
}
