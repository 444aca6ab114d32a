namespace Gantrel.Input;

using Gantrel.Engine.Services;
using Gantrel.Platform;

/// <summary>
/// The platform's VR keyboard app: whether this headset has it. The input service answers from here,
/// and the keyboard that drives the app builds on it.
/// </summary>
public static class DaydreamKeyboardApp
{
    public const string APP_URI = "com.google.android.vr.inputmethod";
    public const string AVAILABILITY_CHECK_FAILED_MESSAGE = "An error occurred while checking if the Daydream Keyboard app is installed: ";

    /// <summary>
    /// True only on Daydream and Cardboard devices with the VR keyboard app installed. A failing check
    /// is logged and counts as not available.
    /// </summary>
    public static bool IsAvailable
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
                return PluginRegistry.Utils.IsAppInstalled(APP_URI);
            }
            catch (Exception e)
            {
                Log.Error(AVAILABILITY_CHECK_FAILED_MESSAGE + e.Message);
                return false;
            }
        }
    }
}
