using System.Numerics;

namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Tests.Input.Fakes;

/// <summary>
/// A headless engine with the headset emulation installed around a camera at the origin and the
/// input manager set up on it, as the desktop program does; mouse and keys are queued like a window
/// would queue them.
/// </summary>
internal sealed class HeadsetRig : IDisposable
{
    public HeadsetRig(string device = "Oculus", bool connected = true, KeyboardDetectorOptions? keyboards = null)
    {
        Engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = device });
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = camera.AddComponent<Camera>();
        Headset = DesktopHeadset.Install(Camera, new DesktopHeadsetSettings { ControllerConnectedAtStart = connected }, keyboards);
        OnScreenKeyboard = new FakeOnScreenKeyboard(new CallLog());
        InputManager.Init(new FakeOnScreenKeyboardFactory(OnScreenKeyboard), ControllerPointerFactory.GetInstance, () => new FakeKeyboardInput(false));
        MoveMouse(Centre);
        // The remotes report their connection in their first frame, so the Oculus controller takes over then.
        Engine.Step();
        InputManager.ControlEventEmitted += (_, e) => ControlEvents.Add(e.Value.Type);
        InputManager.ActivePointerTypeChanged += (_, _) => PointerChanges.Add(InputManager.ActivePointerType);
    }

    public static Vector2 Centre => new(640, 360);

    public EngineHost Engine { get; }

    public Camera Camera { get; }

    public DesktopHeadset Headset { get; }

    public FakeOnScreenKeyboard OnScreenKeyboard { get; }

    public List<ControlEventType> ControlEvents { get; } = new();

    public List<string> PointerChanges { get; } = new();

    public void MoveMouse(Vector2 pixel) => Engine.Input.Enqueue(InputEvent.MouseMoved(pixel));

    public void Press(int button) => Engine.Input.Enqueue(InputEvent.MouseDown(button));

    public void Release(int button) => Engine.Input.Enqueue(InputEvent.MouseUp(button));

    public void Click(int button = 0)
    {
        Press(button);
        Step();
        Release(button);
        Step();
    }

    public void Key(KeyCode key)
    {
        Engine.Input.Enqueue(InputEvent.Down(key));
        Step();
        Engine.Input.Enqueue(InputEvent.Up(key));
        Step();
    }

    public void Wheel(float notches) => Engine.Input.Enqueue(InputEvent.MouseWheeled(new Vector2(0, notches)));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>A flat panel facing the viewer whose centre is at <paramref name="centre"/>.</summary>
    public static SceneObject Panel(Vector3 centre, float size = 1f)
    {
        var panel = new SceneObject("Panel");
        panel.Transform.Position = centre;
        panel.AddComponent<BoxCollider>().Size = new Vector3(size, size, 0);
        return panel;
    }

    public void Dispose()
    {
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        Engine.Dispose();
    }
}
