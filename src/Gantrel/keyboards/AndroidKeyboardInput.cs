using System.Globalization;

namespace Gantrel.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The hardware keyboard: follows the plug-in's keyboard detector and, every frame, turns what was
/// typed into input strings: the characters of the frame, then at most one chord name.
/// </summary>
public sealed class AndroidKeyboardInput : EnhancedComponent, IKeyboardInput
{
    public const string OBJECT_NAME = "AndroidKeyboardInput";

    private const char ESCAPE_CHARACTER = (char)27;
    private const char BACKSPACE_CHARACTER = (char)8;
    private const char LINE_FEED_CHARACTER = (char)10;

    private bool _hardwareKeyboardConnected;
    private int _numberOfConnectedKeyboards;
    private IKeyboardDetectorPlugin? _keyboardDetector;
    private readonly KeyCommandDetector _keyCommandDetector = new();
    private readonly List<string> _collectedInputs = new();
    private readonly List<PageKey?> _collectedKeys = new();
    private bool _subscribedToInputDevices;

    public event EventHandler<EventArgs<string>>? InputReceived;

    public event EventHandler? KeyboardDetected;

    public event EventHandler? NoKeyboardDetected;

    /// <summary>Set when <see cref="KeyboardDetected"/> is raised, cleared when <see cref="NoKeyboardDetected"/> is.</summary>
    public bool HardwareKeyboardConnected { get; private set; }

    /// <summary>Creates the scene object "AndroidKeyboardInput" with this component, listening to the plug-in.</summary>
    public static AndroidKeyboardInput Instantiate()
    {
        var sceneObject = new SceneObject(OBJECT_NAME);
        var input = sceneObject.AddComponent<AndroidKeyboardInput>();
        input.Init(sceneObject.Name);
        return input;
    }

    /// <summary>Starts listening; the plug-in's callbacks go to the scene object with this name.</summary>
    public void Init(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        if (_keyboardDetector != null)
        {
            throw new InvalidOperationException("The hardware keyboard input is already initialised.");
        }
        _keyboardDetector = PluginRegistry.KeyboardDetectors();
        _keyboardDetector.AddKeyboardChangeListener(objectName);
        InputManager.InputDevicesChanged += InputManager_InputDevicesChanged;
        _subscribedToInputDevices = true;
    }

    /// <summary>Plug-in callback: the number of keyboard devices now connected, as decimal text.</summary>
    public void HandleNumberOfConnectedKeyboardsChanged(string number)
    {
        // A malformed count throws before anything is stored.
        _numberOfConnectedKeyboards = int.Parse(number, NumberStyles.Integer, CultureInfo.InvariantCulture);
        EvaluateConnectionState();
    }

    /// <summary>Plug-in callback: no keyboard is connected any more. The count is left as it was.</summary>
    public void HandleNoKeyboardDetected(string ignored)
    {
        HardwareKeyboardConnected = false;
        OnNoKeyboardDetected();
    }

    protected override void Update()
    {
        _collectedInputs.Clear();
        _collectedKeys.Clear();
        var typed = Input.InputString;
        if (typed.Length == 1 && typed[0] == ESCAPE_CHARACTER)
        {
            Collect(Shortcut.Escape, null);
        }
        else
        {
            var keys = Input.InputStringKeys;
            var shiftHeld = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            // By code point: the two halves of an emoji are one character, not two broken ones.
            var index = 0;
            foreach (var c in typed.EnumerateRunes())
            {
                // Backspace and Return reach the browser as the chord names from the detector instead.
                if (c.Value != BACKSPACE_CHARACTER && c.Value != LINE_FEED_CHARACTER)
                {
                    var text = c.ToString();
                    var key = index < keys.Count ? KeyMap.Typed(text, keys[index], shiftHeld) : null;
                    Collect(text, key);
                }
                index += c.Utf16SequenceLength;
            }
        }

        var command = _keyCommandDetector.CheckForCommand();
        if (command != null)
        {
            Collect(command, null);
        }

        for (var i = 0; i < _collectedInputs.Count; i++)
        {
            if (_collectedKeys[i] is { } key)
            {
                using (TypedKeys.Dispatching(_collectedInputs[i], key))
                {
                    OnInputReceived(_collectedInputs[i]);
                }
            }
            else
            {
                OnInputReceived(_collectedInputs[i]);
            }
        }
    }

    private void Collect(string input, PageKey? key)
    {
        _collectedInputs.Add(input);
        _collectedKeys.Add(key);
    }

    protected override void OnDestroy()
    {
        if (_subscribedToInputDevices)
        {
            InputManager.InputDevicesChanged -= InputManager_InputDevicesChanged;
            _subscribedToInputDevices = false;
        }
    }

    private void EvaluateConnectionState()
    {
        var count = _numberOfConnectedKeyboards;
        // The Oculus remote shows up as one of the keyboard devices while it is connected.
        if (InputManager.ConnectedInputDevices.Contains(InputDeviceType.CONTROLLER_POINTER))
        {
            count--;
        }
        var connected = count > 0;
        if (connected == _hardwareKeyboardConnected)
        {
            return;
        }
        _hardwareKeyboardConnected = connected;
        if (connected)
        {
            HardwareKeyboardConnected = true;
            OnKeyboardDetected();
        }
        else
        {
            HardwareKeyboardConnected = false;
            OnNoKeyboardDetected();
        }
    }

    private void InputManager_InputDevicesChanged(object? sender, EventArgs e) => EvaluateConnectionState();

    private void OnInputReceived(string input) => InputReceived?.Invoke(this, new EventArgs<string>(input));

    private void OnKeyboardDetected() => KeyboardDetected?.Invoke(this, EventArgs.Empty);

    private void OnNoKeyboardDetected() => NoKeyboardDetected?.Invoke(this, EventArgs.Empty);
}
