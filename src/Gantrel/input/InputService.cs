namespace Gantrel.Input;

using Gantrel.Shared;

/// <summary>
/// The on-screen keyboard part of the input manager, as an instance for consumers that are handed
/// the system services. It has no state of its own.
/// </summary>
public class InputService
{
    public bool OnScreenKeyboardIsVisible => InputManager.OnScreenKeyboardIsVisible;

    /// <summary>Subscribing here subscribes the same handler to the input manager's event.</summary>
    public event EventHandler<EventArgs<bool>>? OnScreenKeyboardVisibilityChanged
    {
        add => InputManager.OnScreenKeyboardVisibilityChanged += value;
        remove => InputManager.OnScreenKeyboardVisibilityChanged -= value;
    }

    public void HideOnScreenKeyboard() => InputManager.HideOnScreenKeyboard();

    public void ShowOnScreenKeyboard() => InputManager.ShowOnScreenKeyboard();
}
