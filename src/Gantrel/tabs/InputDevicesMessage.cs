namespace Gantrel.Tabs;

using Gantrel.WebView;

/// <summary>The connected input devices and the active pointer: an answer, or the "INPUT_DEVICES_CHANGED" notice.</summary>
public class InputDevicesMessage : RespondableBridgeMessage
{
    public InputDevicesMessageValue value = new();
}
