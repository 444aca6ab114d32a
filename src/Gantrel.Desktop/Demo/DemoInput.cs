using Gantrel.Engine;
using Gantrel.Platform.Desktop;

namespace Gantrel.Desktop.Demo;

/// <summary>
/// Sets up the input hub for the demo: the real keyboard of this computer, the mouse as the pointer
/// and as the cursor, no controller, and a marker where the on-screen keyboard would be.
/// </summary>
internal static class DemoInput
{
    public static void Init(KeyboardDetectorOptions keyboardOptions)
    {
        ArgumentNullException.ThrowIfNull(keyboardOptions);
        KeyboardDetector.Register(keyboardOptions);
        new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME).AddComponent<DemoCursor>();
        InputManager.Init(new DemoKeyboardMarker(), () => new DemoController());
        EventSystem.Current.InputModule = new DemoMousePointer();
    }
}
