using System.Numerics;

namespace Gantrel.Tests.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;
using Gantrel.Tests.Support;
using Gantrel.Windowing;

/// <summary>
/// A headless scene with the input hub set up on fakes, the main camera at the viewer's head (the
/// origin, looking along +z), the windowing templates, and a pointer cast from the viewer's head.
/// </summary>
internal sealed class WindowingFixture : IDisposable
{
    private readonly InputFixture _input;

    public WindowingFixture(int displayWidth = 2560)
    {
        _input = new InputFixture(options: new EngineOptions { DisplayWidth = displayWidth }).Init();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        WindowingTemplates.Register();
        Root = new SceneObject("Root");
        Pointer = new Pointer(Engine, Vector3.Zero);
    }

    public EngineHost Engine => _input.Engine;

    public SceneObject Root { get; }

    public Pointer Pointer { get; }

    /// <summary>The cursors the active (gaze) pointer was given, in order.</summary>
    public List<CursorType> Cursors => _input.Gaze.Cursors;

    public FakeOnScreenKeyboard OnScreenKeyboard => _input.OnScreenKeyboard;

    public FakeControllerPointer Controller => _input.Controller;

    public FakeKeyboardInput Keyboard => _input.Keyboard;

    /// <summary>A window manager that has started, with its guide around the viewer.</summary>
    public WindowManager CreateWindowManager()
    {
        var manager = WindowingTemplates.InstantiateWindowManager(Root.Transform, Vector3.Zero);
        Engine.Step();
        return manager;
    }

    /// <summary>A window with a view, 1 unit in front of the viewer and facing it, without a manager.</summary>
    public (Window Window, FakeWindowView View) CreateWindowFacingTheViewer(string name = "view")
    {
        var window = Window.Instantiate(Root.Transform);
        window.Transform.Position = new Vector3(0, 0, 1);
        window.Transform.LookAt(Vector3.Zero);
        var view = new FakeWindowView(name);
        window.SetView(view);
        return (window, view);
    }

    public void Dispose() => _input.Dispose();
}
