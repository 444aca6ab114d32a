namespace Gantrel.Tabs;

using Gantrel.Input;

public class InputDevicesMessageValue
{
    /// <summary><see cref="InputDeviceType"/> names in the input manager's order.</summary>
    public string[] connectedInputDevices = Array.Empty<string>();
    public string? activePointer;
}
