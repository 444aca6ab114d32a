namespace Gantrel.Input;


/// <summary>
/// Decides which on-screen keyboard is in use now. The input manager asks at start and again
/// whenever the keyboard setting changes.
/// </summary>
public interface IOnScreenKeyboardInputFactory
{
    IOnScreenKeyboardInput GetInstance();
}
