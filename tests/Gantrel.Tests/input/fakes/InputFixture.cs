namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;

/// <summary>
/// A headless engine with a gaze pointer in the scene and fake controller and keyboards, and a log
/// in which the manager's events appear between the calls it makes.
/// </summary>
internal sealed class InputFixture : IDisposable
{
    public InputFixture(bool controllerConnected = false, bool keyboardConnected = false, EngineOptions? options = null)
    {
        Engine = EngineHost.CreateHeadless(options);
        Gaze = new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME).AddComponent<FakeGazePointerInput>();
        Gaze.Log = Log;
        Controller = new FakeControllerPointer(Log, controllerConnected);
        Keyboard = new FakeKeyboardInput(keyboardConnected);
        OnScreenKeyboard = new FakeOnScreenKeyboard(Log);
        Factory = new FakeOnScreenKeyboardFactory(OnScreenKeyboard);
    }

    public EngineHost Engine { get; }

    public CallLog Log { get; } = new();

    public FakeGazePointerInput Gaze { get; }

    public FakeControllerPointer Controller { get; }

    public FakeKeyboardInput Keyboard { get; }

    public FakeOnScreenKeyboard OnScreenKeyboard { get; }

    public FakeOnScreenKeyboardFactory Factory { get; }

    public List<string> KeyboardInputs { get; } = new();

    /// <summary>Logs every manager event as "event:Name", so its place among the calls shows.</summary>
    public InputFixture ListenToManager()
    {
        InputManager.ActivePointerTypeChanged += (_, _) => Log.Add("event:ActivePointerTypeChanged");
        InputManager.InputDevicesChanged += (_, _) => Log.Add("event:InputDevicesChanged");
        InputManager.OnScreenKeyboardVisibilityChanged += (_, e) => Log.Add($"event:OnScreenKeyboardVisibilityChanged({e.Value})");
        InputManager.KeyboardInputReceived += (_, e) => KeyboardInputs.Add(e.Value);
        return this;
    }

    public InputFixture Init()
    {
        InputManager.Init(Factory, () => Controller, () => Keyboard);
        return this;
    }

    public void Dispose()
    {
        InputManager.ResetForTests();
        PluginRegistry.Clear();
        Engine.Dispose();
    }
}
