using System.Numerics;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;

/// <summary>
/// A real window on the test display with an engine drawing into it, and a camera at the origin looking
/// along +z. Opened only inside a test's own window process (<see cref="WindowProcess"/>): the window is
/// opened once per process, on its main thread.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private WindowSession(EngineHost engine, RaylibBackend backend, Camera camera)
    {
        Engine = engine;
        Backend = backend;
        Camera = camera;
    }

    public EngineHost Engine { get; }

    public RaylibBackend Backend { get; }

    public Camera Camera { get; }

    /// <param name="framesPerSecond">the frame cap; none by default, so that tests step as fast as they like</param>
    public static WindowSession Open(Color background, int framesPerSecond = 0)
    {
        RequireWindowProcess();
        Display.Require();
        var backend = new RaylibBackend(new RaylibBackendOptions { VSync = false, MaxFramesPerSecond = framesPerSecond });
        var engine = EngineHost.Create(new EngineOptions(), backend);
        engine.Scheduler.BindToCurrentThread();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = background;
        backend.Open(engine);
        return new WindowSession(engine, backend, camera);
    }

    /// <summary>Fails a test that would open the window in the test runner's own process.</summary>
    public static void RequireWindowProcess()
    {
        if (!WindowProcess.IsChild)
        {
            throw new InvalidOperationException("A real window is opened only in a test's window process: wrap the test's body in WindowProcess.Run.");
        }
    }

    public static Renderer Quad(string name, Vector3 position, float size, Material material)
    {
        var quad = new SceneObject(name);
        quad.Transform.LocalPosition = position;
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        var renderer = quad.AddComponent<Renderer>();
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Draws a frame and reads it back.</summary>
    public FrameCapture Capture()
    {
        Backend.RequestCapture();
        Engine.Step();
        return Backend.LastCapture ?? throw new InvalidOperationException("The frame was not read back.");
    }

    /// <summary>The window pixel where a point of a quad lands; (u, v) from the quad's top left to its bottom right.</summary>
    public (int X, int Y) PixelOf(Transform quad, float u, float v, FrameCapture frame)
    {
        var world = quad.TransformPoint(new Vector3(u - 0.5f, 0.5f - v, 0f));
        var screen = Camera.WorldToScreenPoint(world, frame.Width, frame.Height);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    /// <summary>Saves the frame next to the test binaries, for a look when a test fails.</summary>
    public static string Save(FrameCapture frame, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, $"{name}.png");
        Png.Write(path, frame.Pixels, frame.Width, frame.Height);
        return path;
    }

    public void Dispose() => Engine.Dispose();
}
