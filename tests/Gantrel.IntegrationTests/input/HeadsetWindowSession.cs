namespace Gantrel.IntegrationTests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;

/// <summary>
/// A real window with the headset emulation installed and the input manager set up on it, as the
/// desktop program does, with the camera (the viewer's head) at the origin looking along +z.
/// </summary>
internal sealed class HeadsetWindowSession : IDisposable
{
    public const string Title = "Gantrel pointing test";

    private HeadsetWindowSession(EngineHost engine, RaylibBackend backend, Camera camera, DesktopHeadset headset)
    {
        Engine = engine;
        Backend = backend;
        Camera = camera;
        Headset = headset;
    }

    public EngineHost Engine { get; }

    public RaylibBackend Backend { get; }

    public Camera Camera { get; }

    public DesktopHeadset Headset { get; }

    public static HeadsetWindowSession Open(string device = "Oculus")
    {
        WindowSession.RequireWindowProcess();
        Display.Require();
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, VSync = false, MaxFramesPerSecond = 60 });
        var engine = EngineHost.Create(new EngineOptions { LoadedDeviceName = device }, backend);
        engine.Scheduler.BindToCurrentThread();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        // Wide enough that a window at its default distance fits with its frame, as in the program.
        camera.FieldOfView = 90f;
        backend.Open(engine);

        var keyboards = new KeyboardDetectorOptions();
        KeyboardDetector.Register(keyboards);
        var headset = DesktopHeadset.Install(camera, new DesktopHeadsetSettings(), keyboards);
        InputManager.Init(new KeyboardMarker(), ControllerPointerFactory.GetInstance, KeyboardInputFactory.GetInstance);
        var session = new HeadsetWindowSession(engine, backend, camera, headset);
        session.Frame();
        return session;
    }

    /// <summary>One frame, paced like the program's loop.</summary>
    public void Frame() => Engine.Step(1f / 60f);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public FrameCapture Capture()
    {
        Backend.RequestCapture();
        Frame();
        return Backend.LastCapture ?? throw new InvalidOperationException("The frame was not read back.");
    }

    /// <summary>Runs xdotool commands against this window while frames go on.</summary>
    public void Drive(params string[] commands)
    {
        XdotoolScript.RunWhile(XdotoolScript.Start(commands), Frame, TimeSpan.FromSeconds(30));
        Frames(5);
    }

    public string WindowId => _windowId ??= XdotoolScript.WindowId(Title, Frame);

    private string? _windowId;

    public void Dispose()
    {
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        PluginRegistry.Clear();
        Engine.Dispose();
    }
}
