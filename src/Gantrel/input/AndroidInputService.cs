using Gantrel.Engine;

namespace Gantrel;

/// <summary>The input service of the headsets: adds whether the platform's VR keyboard can be used.</summary>
public class AndroidInputService : InputService
{
    public const string DAYDREAM_KEYBOARD_APP_URI = "com.google.android.vr.inputmethod";
    public const string AVAILABILITY_CHECK_FAILED_MESSAGE = "An error occurred while checking if the Daydream Keyboard app is installed: ";

    /// <summary>
    /// True only on Daydream and Cardboard devices with the VR keyboard app installed. A failing check
    /// is logged and counts as not available.
    /// </summary>
    public bool DaydreamKeyboardIsAvailable
    {
        get
        {
            var device = Application.LoadedDeviceName;
            if (device != "cardboard" && device != "daydream")
            {
                return false;
            }
            try
            {
                return PluginRegistry.Utils.IsAppInstalled(DAYDREAM_KEYBOARD_APP_URI);
            }
            catch (Exception e)
            {
                Log.Error(AVAILABILITY_CHECK_FAILED_MESSAGE + e.Message);
                return false;
            }
        }
    }
}
