namespace Gantrel.Keyboards;

using Gantrel.Input;

public static class KeyboardInputFactory
{
    /// <summary>Creates the hardware keyboard source; the input manager does this once.</summary>
    public static IKeyboardInput GetInstance() => AndroidKeyboardInput.Instantiate();
}
