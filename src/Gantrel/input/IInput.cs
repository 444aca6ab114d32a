namespace Gantrel.Input;


/// <summary>A second trigger for the pointer: the keyboard click.</summary>
public interface IInput
{
    /// <summary>The keyboard click is held.</summary>
    bool GetMouseButton();

    /// <summary>The keyboard click began in this frame.</summary>
    bool GetMouseButtonDown();
}
