namespace Gantrel.Platform;


/// <summary>What the platform's VR keyboard calls back, on the main thread.</summary>
public interface IGvrKeyboardDelegate
{
    event EventHandler? KeyboardHidden;

    event EventHandler? KeyboardShown;

    void OnKeyboardShow();

    void OnKeyboardHide();

    /// <summary>The text field after the user's action.</summary>
    void OnKeyboardUpdate(string text);

    void OnKeyboardEnterPressed(string text);

    void OnKeyboardError(GvrKeyboardError errorCode);
}
