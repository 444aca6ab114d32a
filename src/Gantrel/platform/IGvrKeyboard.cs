namespace Gantrel.Platform;


/// <summary>
/// The platform's VR keyboard component (on the scene object "GvrKeyboardManager"). It edits a text
/// field of its own and tells its delegate about every change; the platform places it in front of the
/// user.
/// </summary>
public interface IGvrKeyboard
{
    /// <summary>Raised once, when the keyboard service has finished its set-up.</summary>
    event EventHandler? Initialized;

    bool IsInitialized { get; }

    /// <summary>The keyboard's text field. Setting it does not call the delegate back.</summary>
    string EditorText { get; set; }

    /// <summary>Who hears of the keyboard's changes; wired when the scene is built.</summary>
    IGvrKeyboardDelegate? KeyboardDelegate { get; set; }

    void Show();

    void Hide();
}
