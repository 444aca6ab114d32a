/*
 * Fills the static InputManager with devices that do nothing except for one keyboard, whose
 * arrival a test can trigger. The constructor installs them, PlugInKeyboard raises the keyboard's
 * event, and Dispose resets the manager so that the next test starts without them. Create it
 * before the tabs that should hear of the change, and keep only one alive at a time, since the
 * manager is shared by the whole process.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// The input hub set up with stand-in devices, so a test can plug a hardware keyboard in and out; the
/// pages and tabs it reaches are real.
/// </summary>
internal sealed class InputDeviceStandIns : IDisposable
{
    private readonly Keyboard _keyboard = new();

    public InputDeviceStandIns()
    {
        // Init is given no gaze pointer, so the component is put in the scene beforehand, on an
        // object with the name the manager defines for it.
        new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME).AddComponent<Gaze>();
        // The keyboard delegate hands out the same instance that PlugInKeyboard acts on; a new one
        // per call would leave the manager listening to a keyboard that is never plugged in.
        InputManager.Init(new OnScreenKeyboardFactory(), () => new Controller(), () => _keyboard);
    }

    public void PlugInKeyboard() => _keyboard.PlugIn();

    public void Dispose() => InputManager.ResetForTests();

    private sealed class Gaze : Component, IGazePointerInput
    {
        public void Init()
        {
        }

        public void Activate()
        {
        }

        public void Deactivate()
        {
        }

        public void SetCursor(CursorType cursorType)
        {
        }
    }

    private sealed class Controller : IControllerPointer
    {
        /// <summary>
        /// Empty accessors accept a handler and drop it, since this event is never raised.
        /// </summary>
        public event EventHandler? AppButtonPressed { add { } remove { } }

        public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted { add { } remove { } }

        public event EventHandler? ConnectionStateChanged { add { } remove { } }

        public bool IsConnected => false;

        public void Activate()
        {
        }

        public void Deactivate()
        {
        }

        public void SetCursor(CursorType cursorType)
        {
        }
    }

    private sealed class Keyboard : IKeyboardInput
    {
        public event EventHandler<EventArgs<string>>? InputReceived { add { } remove { } }

        public event EventHandler? KeyboardDetected;

        public event EventHandler? NoKeyboardDetected { add { } remove { } }

        public bool HardwareKeyboardConnected { get; private set; }

        public void PlugIn()
        {
            // Set before the event is raised, so a handler that reads the property already sees
            // the keyboard as connected.
            HardwareKeyboardConnected = true;
            KeyboardDetected?.Invoke(this, EventArgs.Empty);
        }
    }

    private sealed class OnScreenKeyboardFactory : IOnScreenKeyboardInputFactory
    {
        public IOnScreenKeyboardInput GetInstance() => new OnScreenKeyboard();
    }

    private sealed class OnScreenKeyboard : IOnScreenKeyboardInput
    {
        public event EventHandler<EventArgs<string>>? InputReceived { add { } remove { } }

        public event EventHandler<EventArgs<bool>>? VisibilityChanged { add { } remove { } }

        public bool IsVisible { get; private set; }

        public void Hide() => IsVisible = false;

        public void SetPosition(Vector3 position)
        {
        }

        public void Show() => IsVisible = true;

        public void ToggleVisibility() => IsVisible = !IsVisible;
    }
}
