using Gantrel.DesktopProgram.Demo;
using Gantrel.Engine;
using Gantrel.DesktopPlatform;

namespace Gantrel.DesktopProgram;

/// <summary>
/// Wires the desktop build: the desktop plug-ins behind the system's seams (web views, native
/// textures, utilities, keyboard detector, speech recognizer), the viewer's camera, the
/// headset emulation with its pointers, the input hub, and the scene of windows.
/// </summary>
internal static class DesktopComposition
{
    /// <summary>Builds the scene; the result owns the browser and must be disposed when the program ends.</summary>
    public static IDisposable Build(DesktopOptions options)
    {
        var webViews = DesktopPlugins.RegisterWebViews(new DesktopWebViewOptions
        {
            BrowserPath = options.BrowserPath,
            DataFolder = options.DataFolder,
        });
        DesktopSpeechRecognizer.Register(new DesktopSpeechOptions { AudioFile = options.AudioFile });

        var keyboards = new KeyboardDetectorOptions();
        KeyboardDetector.Register(keyboards);
        NoKeyboardSwitch.Install(keyboards);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Wide enough that a window at its default distance fits with its frame.
        camera.FieldOfView = 90f;
        var headset = DesktopHeadset.Install(camera, new DesktopHeadsetSettings { DaydreamKeyboardInstalled = options.DaydreamKeyboard }, keyboards);
        var onScreenKeyboards = KeyboardTemplates.Instantiate();
        if (headset.VrKeyboard != null)
        {
            headset.VrKeyboard.KeyboardDelegate = onScreenKeyboards.Daydream;
        }

        var windowManager = DemoWindowsScene.CreateManager(camera);
        var systemService = DemoSystemServices.Build(windowManager);
        InputManager.Init(new OnScreenKeyboardInputFactory(new AppConfig(isDevEnvironment: false), systemService), ControllerPointerFactory.GetInstance);
        DemoKeyboardChoiceSwitch.Install(systemService);
        DemoWindowsScene.AddWindows(windowManager);
        return webViews;
    }
}
