/*
 * Builds the scene for gaze cursor tests in its constructor: engine, fake runtimes, main camera,
 * then the input module and reticle that match the device name, and last the gaze input with its
 * cursors. Tests act on the exposed fakes and components and read Shown to see what draws. The
 * fakes are published through the static HeadsetRuntime, so the rig must be disposed before
 * another test relies on that state.
 */
using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;

/// <summary>
/// A camera with the device's gaze reticle and the gaze pointer input with its three cursor objects
/// in front of it, and the device's pointer input module, on a headless engine.
/// </summary>
internal sealed class GazeRig : IDisposable
{
    public GazeRig(string device)
    {
        Engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device });
        // Property initialisers run before the constructor body, so both fakes exist here. They
        // are published before any headset component is added, which lets those components find
        // them from the start.
        HeadsetRuntime.Current = Oculus;
        HeadsetRuntime.Daydream = Daydream;
        var camera = new SceneObject("Main Camera") { Tag = global::Gantrel.Engine.Rendering.Camera.MainCameraTag };
        camera.AddComponent<global::Gantrel.Engine.Rendering.Camera>();
        Camera = camera.Transform;

        // Only the exact name "Oculus" selects the Oculus module and reticle; every other name
        // gets the Google VR pair.
        if (device == "Oculus")
        {
            new SceneObject("Module").AddComponent<OculusPointerInputModule>();
            var reticle = new SceneObject(OculusGazePointer.OBJECT_NAME, Camera);
            ReticleRenderer = reticle.AddComponent<Renderer>();
            reticle.AddComponent<OculusGazePointer>();
        }
        else
        {
            new SceneObject("Module").AddComponent<GvrPointerInputModule>();
            var reticle = new SceneObject(GvrReticlePointer.OBJECT_NAME, Camera);
            ReticleRenderer = reticle.AddComponent<Renderer>();
            reticle.AddComponent<GvrReticlePointer>();
        }

        var gaze = new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME, Camera);
        // Five units ahead of the camera in its local space, so the gaze object and its cursor
        // children follow the head.
        gaze.Transform.LocalPosition = new Vector3(0, 0, 5);
        Gaze = gaze.AddComponent<GazePointerInput>();
        PointerCursor = AddCursor(gaze, GazePointerInput.POINTER_CURSOR_NAME);
        MoveCursor = AddCursor(gaze, GazePointerInput.MOVE_CURSOR_NAME);
        ResizeCursor = AddCursor(gaze, GazePointerInput.RESIZE_CURSOR_NAME);
    }

    public EngineHost Engine { get; }

    public FakeOculusRuntime Oculus { get; } = new();

    public FakeDaydreamControllerApi Daydream { get; } = new();

    public Transform Camera { get; }

    public GazePointerInput Gaze { get; }

    public Renderer ReticleRenderer { get; }

    public Renderer PointerCursor { get; }

    public Renderer MoveCursor { get; }

    public Renderer ResizeCursor { get; }

    /// <summary>Which of the reticle and the three cursors draw, in that order.</summary>
    public bool[] Shown => new[] { ReticleRenderer.IsActiveAndEnabled, PointerCursor.Enabled, MoveCursor.Enabled, ResizeCursor.Enabled };

    /// <summary>
    /// Each cursor is a child object whose name is one of the GazePointerInput constants, with
    /// nothing but a renderer added.
    /// </summary>
    private static Renderer AddCursor(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent<Renderer>();

    public void Dispose()
    {
        // The runtimes are static and would otherwise stay visible to the next test.
        HeadsetRuntime.Clear();
        Engine.Dispose();
    }
}
