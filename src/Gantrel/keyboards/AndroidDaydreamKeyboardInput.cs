using System.Numerics;

namespace Gantrel.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The platform's VR keyboard as an on-screen keyboard. The platform keyboard edits a text field of
/// its own; this keeps that field at a one-character placeholder and turns each change into the
/// browser's input: the typed character, "Backspace" or "Enter".
/// </summary>
public class AndroidDaydreamKeyboardInput : EnhancedComponent, IOnScreenKeyboardInput, IGvrKeyboardDelegate
{
    public const string OBJECT_NAME = "AndroidDaydreamKeyboardInput";
    public const string KEYBOARD_MANAGER_OBJECT_NAME = "GvrKeyboardManager";
    public const string DAYDREAM_KEYBOARD_APP_URI = DaydreamKeyboardApp.APP_URI;
    public const string TEXT_PLACEHOLDER_CHARACTER = "_";
    public const string AVAILABILITY_CHECK_FAILED_MESSAGE = DaydreamKeyboardApp.AVAILABILITY_CHECK_FAILED_MESSAGE;
    public const string UNEXPECTED_TEXT_WARNING_FORMAT =
        "On-screen keyboard emitted text that is {0} characters: {1}. This should only happen on the first keyboard update.";
    public const string KEYBOARD_ERROR_MESSAGE = "The Daydream keyboard emitted an error: ";

    private const string SHOW_ACTION = "Show";
    private const string HIDE_ACTION = "Hide";

    private IGvrKeyboard? _keyboard;
    private bool _keyboardInitialized;
    private bool _keyboardShown = true;
    private Transform? _keyboardTransform;
    private Vector3 _keyboardPosition;
    private string? _postInitializationAction;

    public event EventHandler<EventArgs<string>>? InputReceived;

    public event EventHandler<EventArgs<bool>>? VisibilityChanged;

    /// <summary>Part of the platform's delegate contract; never raised.</summary>
    public event EventHandler? KeyboardHidden
    {
        add { }
        remove { }
    }

    /// <summary>Part of the platform's delegate contract; never raised.</summary>
    public event EventHandler? KeyboardShown
    {
        add { }
        remove { }
    }

    /// <summary>Whether the keyboard is believed to be shown (true until it is first hidden).</summary>
    public bool IsVisible => _keyboardShown;

    /// <summary>
    /// True only on Daydream and Cardboard devices with the VR keyboard app installed. A failing check
    /// is logged and counts as not available.
    /// </summary>
    public static bool IsAvailable => DaydreamKeyboardApp.IsAvailable;

    /// <summary>Takes the component on the scene object "AndroidDaydreamKeyboardInput" and initialises it.</summary>
    public static AndroidDaydreamKeyboardInput Instantiate()
    {
        var sceneObject = SceneObject.Find(OBJECT_NAME)
            ?? throw new InvalidOperationException($"No scene object named \"{OBJECT_NAME}\" was found; the scene must provide the VR keyboard's delegate.");
        var input = sceneObject.GetComponent<AndroidDaydreamKeyboardInput>()
            ?? throw new InvalidOperationException($"The scene object \"{OBJECT_NAME}\" has no {nameof(AndroidDaydreamKeyboardInput)} component.");
        input.Init();
        return input;
    }

    /// <summary>Connects to the platform keyboard; requests made before it is ready wait for it.</summary>
    public void Init()
    {
        if (_keyboard != null)
        {
            throw new InvalidOperationException("The VR keyboard input is already initialised.");
        }
        var manager = SceneObject.Find(KEYBOARD_MANAGER_OBJECT_NAME)
            ?? throw new InvalidOperationException($"No scene object named \"{KEYBOARD_MANAGER_OBJECT_NAME}\" was found.");
        _keyboard = manager.GetComponent<IGvrKeyboard>()
            ?? throw new InvalidOperationException($"The scene object \"{KEYBOARD_MANAGER_OBJECT_NAME}\" has no VR keyboard component.");
        _keyboardTransform = manager.Transform;
        if (_keyboard.IsInitialized)
        {
            RunPostInitializationAction();
        }
        else
        {
            _keyboard.Initialized += Keyboard_Initialized;
        }
    }

    public void OnKeyboardShow()
    {
        _keyboardShown = true;
        ResetEditorText();
    }

    public void OnKeyboardHide() => _keyboardShown = false;

    public void OnKeyboardUpdate(string text)
    {
        text ??= "";
        if (text.Length == 0)
        {
            // The placeholder was deleted.
            OnInputReceived(new EventArgs<string>(Shortcut.Backspace));
        }
        else if (text.Length == 2)
        {
            OnInputReceived(new EventArgs<string>(text[1].ToString()));
        }
        else
        {
            Log.Warning(string.Format(UNEXPECTED_TEXT_WARNING_FORMAT, text.Length, text));
        }
        ResetEditorText();
    }

    public void OnKeyboardEnterPressed(string text) => OnInputReceived(new EventArgs<string>(Shortcut.Enter));

    public void OnKeyboardError(GvrKeyboardError errorCode) => Log.Error(KEYBOARD_ERROR_MESSAGE + errorCode);

    public override void Hide()
    {
        if (!_keyboardInitialized)
        {
            _postInitializationAction = HIDE_ACTION;
            return;
        }
        _keyboardShown = false;
        _keyboard!.Hide();
        OnVisibilityChanged(new EventArgs<bool>(false));
    }

    /// <summary>Turns the keyboard towards the position; the platform itself keeps placing it.</summary>
    public void SetPosition(Vector3 position)
    {
        _keyboardPosition = position;
        if (_keyboardShown)
        {
            _keyboardTransform?.LookAt(position);
        }
    }

    public override void Show()
    {
        if (!_keyboardInitialized)
        {
            _postInitializationAction = SHOW_ACTION;
            return;
        }
        _keyboardShown = true;
        _keyboard!.Show();
        SetPosition(_keyboardPosition);
        OnVisibilityChanged(new EventArgs<bool>(true));
    }

    public void ToggleVisibility()
    {
        if (_keyboardShown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected virtual void OnInputReceived(EventArgs<string> e) => InputReceived?.Invoke(this, e);

    protected virtual void OnVisibilityChanged(EventArgs<bool> e) => VisibilityChanged?.Invoke(this, e);

    // The platform may call back before this is initialised, when it is wired as the delegate in the scene.
    private void ResetEditorText()
    {
        if (_keyboard != null)
        {
            _keyboard.EditorText = TEXT_PLACEHOLDER_CHARACTER;
        }
    }

    private void Keyboard_Initialized(object? sender, EventArgs e)
    {
        _keyboard!.Initialized -= Keyboard_Initialized;
        RunPostInitializationAction();
    }

    private void RunPostInitializationAction()
    {
        _keyboardInitialized = true;
        var action = _postInitializationAction;
        _postInitializationAction = null;
        if (action == HIDE_ACTION)
        {
            Hide();
        }
        else if (action == SHOW_ACTION)
        {
            Show();
        }
    }
}
