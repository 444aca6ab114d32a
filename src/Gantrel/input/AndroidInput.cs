namespace Gantrel.Input;

using Gantrel.Engine.Input;

/// <summary>
/// The keyboard click: Shift+Enter or Ctrl+Enter acts as the pointer's trigger button.
/// </summary>
public sealed class AndroidInput : IInput
{
    /// <summary>The key code that some Bluetooth keyboards report for Return.</summary>
    public const KeyCode BLUETOOTH_RETURN = KeyCode.LineFeed;

    public bool GetMouseButton() => ReturnHeld && (ShiftHeld || ControlHeld);

    public bool GetMouseButtonDown() =>
        PairWentDown(ShiftHeld, ShiftDown) || PairWentDown(ControlHeld, ControlDown);

    private static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static bool ShiftDown => Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift);

    private static bool ControlHeld => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    private static bool ControlDown => Input.GetKeyDown(KeyCode.LeftControl) || Input.GetKeyDown(KeyCode.RightControl);

    private static bool ReturnHeld => Input.GetKey(KeyCode.Return) || Input.GetKey(BLUETOOTH_RETURN);

    private static bool ReturnDown => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(BLUETOOTH_RETURN);

    // The pair became complete in this frame: both went down, or one went down while the other was held.
    private static bool PairWentDown(bool modifierHeld, bool modifierDown)
    {
        var returnDown = ReturnDown;
        return (returnDown && modifierDown)
            || (modifierDown && ReturnHeld)
            || (returnDown && modifierHeld);
    }
}
