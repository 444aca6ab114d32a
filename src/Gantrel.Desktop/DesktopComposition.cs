using System.Numerics;

namespace Gantrel.Desktop;

using Gantrel.App;
using Gantrel.Browser;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Keyboards;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Platform.Desktop.Immersive;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// Wires the desktop build: the desktop plug-ins behind the system's seams (web views, native
/// textures, utilities, keyboard detector, speech recognizer, analytics), then the scene: the
/// viewer's camera, the headset emulation with its pointers, the keyboards' scene objects, the
/// window manager, and the root component that builds and starts the browser in the first frame.
/// </summary>
internal static class DesktopComposition
{
    /// <summary>How much larger than in a headset the on-screen keyboard is drawn.</summary>
    public const float DESKTOP_KEYBOARD_SCALE = 1.25f;

    /// <summary>Builds everything; the result owns the browser processes and must be disposed when the program ends.</summary>
    public static IDisposable Build(DesktopOptions options, string webSearchUrlPrefix, ImmersiveSettings? immersive = null) =>
        Build(options, webSearchUrlPrefix, StartWebViews(options, immersive));

    /// <summary>
    /// Registers the web views and starts their browser in the background; needs no engine yet, so that
    /// the browser's launch overlaps the engine's set-up and the window's opening.
    /// </summary>
    public static DesktopWebViewFactory StartWebViews(DesktopOptions options, ImmersiveSettings? immersive = null)
    {
        var webViews = DesktopPlugins.RegisterWebViews(new DesktopWebViewOptions
        {
            BrowserPath = options.BrowserPath,
            DataFolder = options.DataFolder,
            DownloadFolder = options.DownloadFolder,
            Immersive = immersive ?? new ImmersiveSettings(),
        });
        webViews.StartBrowser();
        return webViews;
    }

    /// <summary>As <see cref="Build(DesktopOptions, string, ImmersiveSettings?)"/> around web views already started.</summary>
    public static IDisposable Build(DesktopOptions options, string webSearchUrlPrefix, DesktopWebViewFactory webViews)
    {
        DesktopSpeechRecognizer.Register(new DesktopSpeechOptions { AudioFile = options.AudioFile });
        LocalAnalyticsClient.Instantiate();
        var keyboards = new KeyboardDetectorOptions();
        KeyboardDetector.Register(keyboards);

        BuildScene(options, webSearchUrlPrefix, keyboards);
        return webViews;
    }

    /// <summary>The scene around the registered plug-ins; the root component starts the browser in the next frame.</summary>
    public static Desktop BuildScene(DesktopOptions options, string webSearchUrlPrefix, KeyboardDetectorOptions keyboards)
    {
        NoKeyboardSwitch.Install(keyboards);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = ViewFieldOfView.Degrees(AndroidTextureCreator.NUMBER_OF_PIXELS_PER_SCENE_UNIT, WindowManager.DEFAULT_WINDOW_DISTANCE);
        var headset = DesktopHeadset.Install(camera, new DesktopHeadsetSettings { DaydreamKeyboardInstalled = options.DaydreamKeyboard }, keyboards);
        var onScreenKeyboards = KeyboardTemplates.Instantiate();
        // Below a window the keyboard lies as the window does (see the window manager's facing below).
        onScreenKeyboards.Default.Facing = WindowFacing.ImagePlane;
        // Aimed at with a mouse, its keys are drawn at least 40 pixels high on a 1080-line display, and
        // it stays inside the view, which no head turn can widen.
        onScreenKeyboards.Default.Transform.LocalScale = new Vector3(DESKTOP_KEYBOARD_SCALE);
        onScreenKeyboards.Default.KeepInView = true;
        if (headset.VrKeyboard != null)
        {
            headset.VrKeyboard.KeyboardDelegate = onScreenKeyboards.Daydream;
        }

        WindowingTemplates.Register();
        WebBrowserTemplates.Register();
        var root = new SceneObject("Desktop");
        var windowManager = WindowingTemplates.InstantiateWindowManager(root.Transform, camera.Transform.Position);
        // On a flat screen with a view this wide, a window turned to face the eye from off the middle
        // is drawn stretched and skewed; kept parallel to the screen it is only scaled by its depth.
        windowManager.Facing = WindowFacing.ImagePlane;
        windowManager.CurvedWindows = options.CurvedWindows;
        var desktop = root.AddComponent<Desktop>();
        desktop.WebSearchUrlPrefix = webSearchUrlPrefix;
        desktop.KeepSession = true;
        desktop.RestoreSession = !options.NewSession;
        return desktop;
    }
}
