using System.Collections.ObjectModel;
using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Shared;

/// <summary>
/// The one process-wide hub of user input: owns the controller and gaze pointers and decides which
/// is active, keeps the list of connected input devices, owns the hardware keyboard and the current
/// on-screen keyboard, and forwards all typed input as one stream. Main thread only.
/// </summary>
public static class InputManager
{
    public const string GAZE_POINTER_INPUT_OBJECT_NAME = "GazePointerInput";
    public const string INVALID_POINTER_MESSAGE = "Invalid input type can't be set as pointer: ";
    public const string CURSOR_ALREADY_LOCKED_MESSAGE = "SetAndLockCursor() was invoked, but the cursor is already locked.";

    // Handlers never read the sender of these static events; this stands for the manager.
    private static readonly object Sender = typeof(InputManager);

    private static readonly List<string> _inputDevices = new() { InputDeviceType.GAZE_POINTER };
    private static readonly ReadOnlyCollection<string> _inputDevicesView = _inputDevices.AsReadOnly();

    // The same two actions every time, so that callers can compare or keep them freely.
    private static readonly Action _unlockCursor = () => _cursorIsLocked = false;
    private static readonly Action _keepCursorLocked = () => { };

    private static IPointerInput? _activePointer;
    private static bool _cursorIsLocked;
    private static IControllerPointer? _controllerPointerInput;
    private static IGazePointerInput? _gazePointerInput;
    private static IKeyboardInput? _keyboardInput;
    private static IOnScreenKeyboardInput? _onScreenKeyboardInput;
    private static IOnScreenKeyboardInputFactory? _onScreenKeyboardInputFactory;
    private static Vector3 _onScreenKeyboardPosition;
    private static string _pointerType = InputDeviceType.GAZE_POINTER;

    /// <summary>Raised after the active pointer changed.</summary>
    public static event EventHandler? ActivePointerTypeChanged;

    /// <summary>A control event from the controller pointer, unchanged.</summary>
    public static event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted;

    /// <summary>The connected-device list changed.</summary>
    public static event EventHandler? InputDevicesChanged;

    /// <summary>One typed character or one chord name, from any keyboard or from <see cref="DispatchKey"/>.</summary>
    public static event EventHandler<EventArgs<string>>? KeyboardInputReceived;

    public static event EventHandler<EventArgs<bool>>? OnScreenKeyboardVisibilityChanged;

    /// <summary>The live device list in the order the devices were detected; copy it, do not keep it.</summary>
    public static ReadOnlyCollection<string> ConnectedInputDevices => _inputDevicesView;

    /// <summary>Whether the current on-screen keyboard is shown; false before there is one.</summary>
    public static bool OnScreenKeyboardIsVisible => _onScreenKeyboardInput?.IsVisible ?? false;

    /// <summary>"GAZE_POINTER" or "CONTROLLER_POINTER".</summary>
    public static string ActivePointerType => _pointerType;

    /// <summary>
    /// One-time set-up: the gaze pointer found in the scene, the hardware keyboard, the on-screen
    /// keyboard the factory chooses and the controller pointer, then the connection rules once.
    /// </summary>
    /// <param name="onScreenKeyboardInputFactory">chooses the on-screen keyboard, now and on every reset</param>
    /// <param name="controllerPointerFactory">creates the device's controller pointer (called once)</param>
    /// <param name="keyboardInputFactory">creates the hardware keyboard source (called once)</param>
    public static void Init(
        IOnScreenKeyboardInputFactory onScreenKeyboardInputFactory,
        Func<IControllerPointer> controllerPointerFactory,
        Func<IKeyboardInput> keyboardInputFactory)
    {
        ArgumentNullException.ThrowIfNull(onScreenKeyboardInputFactory);
        ArgumentNullException.ThrowIfNull(controllerPointerFactory);
        ArgumentNullException.ThrowIfNull(keyboardInputFactory);
        if (_onScreenKeyboardInputFactory != null)
        {
            throw new InvalidOperationException("The input manager is already initialised; Init runs once, at start-up.");
        }

        _onScreenKeyboardInputFactory = onScreenKeyboardInputFactory;

        // The gaze pointer's object starts active, so it is taken as the active pointer without Activate().
        var gazeObject = SceneObject.Find(GAZE_POINTER_INPUT_OBJECT_NAME)
            ?? throw new InvalidOperationException(
                $"No active scene object named \"{GAZE_POINTER_INPUT_OBJECT_NAME}\" was found; the scene must provide the gaze pointer before the input manager starts.");
        _gazePointerInput = gazeObject.GetComponent<IGazePointerInput>()
            ?? throw new InvalidOperationException(
                $"The scene object \"{GAZE_POINTER_INPUT_OBJECT_NAME}\" has no gaze pointer input component.");
        _gazePointerInput.Init();
        _activePointer = _gazePointerInput;

        _keyboardInput = keyboardInputFactory() ?? throw new InvalidOperationException("The keyboard input factory returned nothing.");
        _keyboardInput.InputReceived += KeyboardInput_InputReceived;
        _keyboardInput.KeyboardDetected += KeyboardInput_KeyboardDetected;
        _keyboardInput.NoKeyboardDetected += KeyboardInput_NoKeyboardDetected;

        ResetOnScreenKeyboardInstance();

        _controllerPointerInput = controllerPointerFactory() ?? throw new InvalidOperationException("The controller pointer factory returned nothing.");
        _controllerPointerInput.AppButtonPressed += ControllerPointerInput_AppButtonPressed;
        _controllerPointerInput.ConnectionStateChanged += ControllerPointerInput_ConnectionStateChanged;
        _controllerPointerInput.ControlEventEmitted += ControllerPointerInput_ControlEventEmitted;

        ApplyControllerConnectionRule();
        ApplyHardwareKeyboardRule();
        ApplyOnScreenKeyboardVisibilityRule();
    }

    /// <summary>Raises <see cref="KeyboardInputReceived"/> with the text exactly as if it had been typed.</summary>
    public static void DispatchKey(string keyCharacter) => OnKeyboardInputReceived(keyCharacter);

    public static void HideOnScreenKeyboard() => RequireOnScreenKeyboard().Hide();

    public static void ShowOnScreenKeyboard() => RequireOnScreenKeyboard().Show();

    /// <summary>Asks the factory again which on-screen keyboard to use and moves all wiring to it.</summary>
    public static void ResetOnScreenKeyboardInstance()
    {
        var factory = _onScreenKeyboardInputFactory
            ?? throw new InvalidOperationException("The input manager is not initialised yet; call InputManager.Init at start-up first.");
        if (_onScreenKeyboardInput != null)
        {
            // Not hidden here: the factory decides which keyboard is shown.
            _onScreenKeyboardInput.InputReceived -= OnScreenKeyboardInput_InputReceived;
            _onScreenKeyboardInput.VisibilityChanged -= OnScreenKeyboardInput_VisibilityChanged;
        }
        _onScreenKeyboardInput = factory.GetInstance()
            ?? throw new InvalidOperationException("The on-screen keyboard factory returned no keyboard.");
        _onScreenKeyboardInput.InputReceived += OnScreenKeyboardInput_InputReceived;
        _onScreenKeyboardInput.VisibilityChanged += OnScreenKeyboardInput_VisibilityChanged;
        SetOnScreenKeyboardPosition(_onScreenKeyboardPosition);
    }

    /// <summary>
    /// Sets the cursor and ignores every other cursor change until the returned action is called. The
    /// action does not restore a cursor: set the one you want afterwards.
    /// </summary>
    public static Action SetAndLockCursor(CursorType cursorType)
    {
        if (_cursorIsLocked)
        {
            Log.Warning(CURSOR_ALREADY_LOCKED_MESSAGE);
            return _keepCursorLocked;
        }
        SetCursor(cursorType);
        _cursorIsLocked = true;
        return _unlockCursor;
    }

    /// <summary>Sets the active pointer's cursor; ignored (not queued) while the cursor is locked.</summary>
    public static void SetCursor(CursorType cursorType)
    {
        if (_cursorIsLocked)
        {
            return;
        }
        RequireActivePointer().SetCursor(cursorType);
    }

    /// <summary>Makes the named pointer active. Only a connected pointer type is accepted.</summary>
    public static void SetPointer(string inputDeviceType)
    {
        if (inputDeviceType == _pointerType)
        {
            return;
        }
        if (!_inputDevices.Contains(inputDeviceType)
            || (inputDeviceType != InputDeviceType.GAZE_POINTER && inputDeviceType != InputDeviceType.CONTROLLER_POINTER))
        {
            // No parameter name: the message is shown as it is.
            throw new ArgumentException(INVALID_POINTER_MESSAGE + inputDeviceType);
        }
        var gaze = _gazePointerInput
            ?? throw new InvalidOperationException("The input manager is not initialised yet; call InputManager.Init at start-up first.");
        IPointerInput newPointer = inputDeviceType == InputDeviceType.CONTROLLER_POINTER
            ? _controllerPointerInput ?? throw new InvalidOperationException("The input manager has no controller pointer yet.")
            : gaze;

        _pointerType = inputDeviceType;
        var oldPointer = _activePointer;
        _activePointer = newPointer;

        newPointer.Activate();
        oldPointer?.Deactivate();

        ApplyOnScreenKeyboardVisibilityRule();
        OnActivePointerTypeChanged();
    }

    /// <summary>Remembers where the on-screen keyboard belongs and moves the current one there.</summary>
    public static void SetOnScreenKeyboardPosition(Vector3 position)
    {
        _onScreenKeyboardPosition = position;
        RequireOnScreenKeyboard().SetPosition(position);
    }

    /// <summary>Back to the state of a fresh process, detached from every source (tests only).</summary>
    internal static void ResetForTests()
    {
        if (_keyboardInput != null)
        {
            _keyboardInput.InputReceived -= KeyboardInput_InputReceived;
            _keyboardInput.KeyboardDetected -= KeyboardInput_KeyboardDetected;
            _keyboardInput.NoKeyboardDetected -= KeyboardInput_NoKeyboardDetected;
        }
        if (_onScreenKeyboardInput != null)
        {
            _onScreenKeyboardInput.InputReceived -= OnScreenKeyboardInput_InputReceived;
            _onScreenKeyboardInput.VisibilityChanged -= OnScreenKeyboardInput_VisibilityChanged;
        }
        if (_controllerPointerInput != null)
        {
            _controllerPointerInput.AppButtonPressed -= ControllerPointerInput_AppButtonPressed;
            _controllerPointerInput.ConnectionStateChanged -= ControllerPointerInput_ConnectionStateChanged;
            _controllerPointerInput.ControlEventEmitted -= ControllerPointerInput_ControlEventEmitted;
        }
        ActivePointerTypeChanged = null;
        ControlEventEmitted = null;
        InputDevicesChanged = null;
        KeyboardInputReceived = null;
        OnScreenKeyboardVisibilityChanged = null;
        _activePointer = null;
        _cursorIsLocked = false;
        _controllerPointerInput = null;
        _gazePointerInput = null;
        _inputDevices.Clear();
        _inputDevices.Add(InputDeviceType.GAZE_POINTER);
        _keyboardInput = null;
        _onScreenKeyboardInput = null;
        _onScreenKeyboardInputFactory = null;
        _onScreenKeyboardPosition = Vector3.Zero;
        _pointerType = InputDeviceType.GAZE_POINTER;
    }

    private static void ApplyControllerConnectionRule()
    {
        var controller = _controllerPointerInput!;
        var isConnected = controller.IsConnected;
        var listed = _inputDevices.Contains(InputDeviceType.CONTROLLER_POINTER);
        if (isConnected && !listed)
        {
            _inputDevices.Add(InputDeviceType.CONTROLLER_POINTER);
            OnInputDevicesChanged();
        }
        else if (!isConnected && listed)
        {
            _inputDevices.Remove(InputDeviceType.CONTROLLER_POINTER);
            OnInputDevicesChanged();
        }
        // A controller that (re)connects always takes over, even from a user who chose gaze.
        SetPointer(isConnected ? InputDeviceType.CONTROLLER_POINTER : InputDeviceType.GAZE_POINTER);
    }

    private static void ApplyHardwareKeyboardRule()
    {
        var connected = _keyboardInput!.HardwareKeyboardConnected;
        var listed = _inputDevices.Contains(InputDeviceType.HARDWARE_KEYBOARD);
        if (connected && !listed)
        {
            _inputDevices.Add(InputDeviceType.HARDWARE_KEYBOARD);
        }
        else if (!connected && listed)
        {
            _inputDevices.Remove(InputDeviceType.HARDWARE_KEYBOARD);
        }
        else
        {
            return;
        }
        ApplyOnScreenKeyboardVisibilityRule();
        OnInputDevicesChanged();
    }

    // Not remembered anywhere: a keyboard the user hid comes back with the next pointer switch.
    private static void ApplyOnScreenKeyboardVisibilityRule()
    {
        var keyboard = RequireOnScreenKeyboard();
        if (_inputDevices.Contains(InputDeviceType.HARDWARE_KEYBOARD))
        {
            keyboard.Hide();
        }
        else
        {
            keyboard.Show();
        }
    }

    private static IOnScreenKeyboardInput RequireOnScreenKeyboard() =>
        _onScreenKeyboardInput
        ?? throw new InvalidOperationException("The input manager is not initialised yet; call InputManager.Init at start-up first.");

    private static IPointerInput RequireActivePointer() =>
        _activePointer
        ?? throw new InvalidOperationException("The input manager is not initialised yet; call InputManager.Init at start-up first.");

    private static void KeyboardInput_InputReceived(object? sender, EventArgs<string> e) => OnKeyboardInputReceived(e.Value);

    private static void KeyboardInput_KeyboardDetected(object? sender, EventArgs e) => ApplyHardwareKeyboardRule();

    private static void KeyboardInput_NoKeyboardDetected(object? sender, EventArgs e)
    {
        ApplyHardwareKeyboardRule();
        // Without a keyboard the user needs a pointer to type with, and the controller is the better one.
        if (_pointerType == InputDeviceType.GAZE_POINTER && _inputDevices.Contains(InputDeviceType.CONTROLLER_POINTER))
        {
            SetPointer(InputDeviceType.CONTROLLER_POINTER);
        }
    }

    private static void OnScreenKeyboardInput_InputReceived(object? sender, EventArgs<string> e) => OnKeyboardInputReceived(e.Value);

    private static void OnScreenKeyboardInput_VisibilityChanged(object? sender, EventArgs<bool> e) => OnOnScreenKeyboardVisibilityChanged(e);

    private static void ControllerPointerInput_AppButtonPressed(object? sender, EventArgs e) => RequireOnScreenKeyboard().ToggleVisibility();

    private static void ControllerPointerInput_ConnectionStateChanged(object? sender, EventArgs e) => ApplyControllerConnectionRule();

    private static void ControllerPointerInput_ControlEventEmitted(object? sender, EventArgs<ControlEvent> e) => OnControlEventEmitted(e);

    private static void OnActivePointerTypeChanged() => ActivePointerTypeChanged?.Invoke(Sender, EventArgs.Empty);

    private static void OnControlEventEmitted(EventArgs<ControlEvent> e) => ControlEventEmitted?.Invoke(Sender, e);

    private static void OnInputDevicesChanged() => InputDevicesChanged?.Invoke(Sender, EventArgs.Empty);

    private static void OnKeyboardInputReceived(string input)
    {
        var handlers = KeyboardInputReceived;
        if (handlers != null)
        {
            handlers(Sender, new EventArgs<string>(input));
        }
    }

    private static void OnOnScreenKeyboardVisibilityChanged(EventArgs<bool> e) => OnScreenKeyboardVisibilityChanged?.Invoke(Sender, e);
}
