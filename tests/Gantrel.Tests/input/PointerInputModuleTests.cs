/*
 * Tests the path from headset input to scene objects: the module picks a ray from the remote or
 * from the head, places cursor and laser, and sends presses, clicks and scrolls to whatever the
 * ray hits. Each test builds its scene with a wall as the thing to hit, sets buttons and poses on
 * the fakes, and steps the engine. A button signal is set before one step and cleared before a
 * later one, because press and release are noticed in separate frames. The Daydream tests use
 * another module with its own pointers. The runtimes are static and are cleared in Dispose.
 */
using System.Numerics;

namespace Gantrel.Tests.Input;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Tests.Input.Fakes;

public sealed class PointerInputModuleTests : IDisposable
{
    /// <summary>
    /// Off the camera's axis to the right and below, so a ray from the remote can be told apart
    /// from one from the eyes.
    /// </summary>
    private static readonly Vector3 RemotePosition = new(0.2f, -0.3f, 0f);

    private readonly EngineHost _engine;
    private readonly FakeOculusRuntime _oculus = new();
    private readonly FakeDaydreamControllerApi _daydream = new();
    private readonly Transform _camera;

    public PointerInputModuleTests()
    {
        _engine = EngineHost.CreateHeadless();
        HeadsetRuntime.Current = _oculus;
        HeadsetRuntime.Daydream = _daydream;
        // The tests hand no camera to the modules; the tag is what marks this one as the main
        // camera.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _camera = camera.Transform;
    }

    public void Dispose()
    {
        HeadsetRuntime.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// A hit nearer than two metres sets the distance. A wall at 3 is beyond that limit and counts
    /// like no wall at all, so both give 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 2f)]
    [InlineData(null, 2f)]
    public void TheActiveRemotesRayPlacesTheCursorAtTheHitOrAtTwoMetres(float? wallDistance, float cursorDistance)
    {
        var (module, controller, cursor, laser) = OculusScene();
        // Tilts the head away from the remote's direction; with both pointing the same way, the
        // orientation checks below could not tell which one the cursor follows.
        _camera.Rotation = MathUtil.AngleAxis(10, Vector3.UnitX);
        // The remote points straight ahead from below the eyes.
        _oculus.Connected.Add(OculusRemote.RTrackedRemote);
        _oculus.Poses[OculusRemote.RTrackedRemote] = new TrackedPose(RemotePosition, Quaternion.Identity);
        if (wallDistance is { } d)
        {
            // Wall takes a depth in the world, so the remote's own depth is added to get a
            // distance from the remote.
            Wall(RemotePosition.Z + d, out _);
        }
        controller.Activate();

        _engine.Step();

        Assert.True(module.IsRayFromController);
        AssertClose(RemotePosition + new Vector3(0, 0, cursorDistance), cursor.Transform.Position);
        // Facing the camera: parallel to the view and upright, whatever the turn of the head.
        AssertClose(_camera.Forward, cursor.Transform.Forward);
        AssertClose(_camera.Up, cursor.Transform.Up);
        Assert.True(laser.Enabled);
        // The laser's position is its middle, hence half its length along the ray. The tolerance
        // is wider than for the cursor.
        AssertClose(RemotePosition + new Vector3(0, 0, OculusPointerInputModule.LASER_LENGTH / 2), laser.Transform.Position, 0.01f);
    }

    [Fact]
    public void WhileTheControllerIsInactiveTheHeadsGazeIsTheRayAndTheLaserIsOff()
    {
        var (module, controller, _, laser) = OculusScene();
        _oculus.Connected.Add(OculusRemote.RTrackedRemote);
        // The remote is connected but turned 90 degrees aside, so a click on the wall can come
        // from the gaze alone.
        _oculus.Poses[OculusRemote.RTrackedRemote] = new TrackedPose(RemotePosition, MathUtil.AngleAxis(90, Vector3.UnitY));
        Wall(2f, out var wall);
        controller.Deactivate();

        // Held for one frame and let go in the next: the two steps together make one click.
        _oculus.IsHeadsetButtonHeld = true;
        _engine.Step();
        _oculus.IsHeadsetButtonHeld = false;
        _engine.Step();

        Assert.False(module.IsRayFromController);
        Assert.False(laser.Enabled);
        Assert.Equal(1, wall.Clicks);
    }

    [Fact]
    public void TheTriggerOfTheActiveRemoteClicksWhatItPointsAt()
    {
        // Here the left remote is the connected one, so the ray must come from it and not from a
        // fixed hand.
        var (_, controller, _, _) = OculusScene();
        _oculus.Connected.Add(OculusRemote.LTrackedRemote);
        _oculus.Poses[OculusRemote.LTrackedRemote] = new TrackedPose(RemotePosition, Quaternion.Identity);
        Wall(2f, out var wall);
        controller.Activate();

        _oculus.IsTriggerHeld = true;
        _engine.Step();
        _oculus.IsTriggerHeld = false;
        _engine.Step();

        Assert.Equal(1, wall.Clicks);
    }

    [Fact]
    public void TheModuleScrollsWhatThePointerIsOver()
    {
        var (module, controller, _, _) = OculusScene();
        _oculus.Connected.Add(OculusRemote.RTrackedRemote);
        _oculus.Poses[OculusRemote.RTrackedRemote] = new TrackedPose(Vector3.Zero, Quaternion.Identity);
        var wall = Wall(2f, out _);
        // The target sits on the object that carries the collider, which is the object the ray
        // reports and the scroll input tracks.
        var target = wall.SceneObject.AddComponent<ScrollTarget>();
        controller.Activate();

        _oculus.TouchpadTouchedDown = true;
        // The axis value -0.8 is 0.9 of the way down the pad. Each of the ten steps adds 0.16, or
        // 0.08 of the pad, and the stroke ends at 0.1. The third step, at 0.24, is the first past
        // the vertical dead zone.
        _oculus.TouchpadPosition = new Vector2(0, -0.8f);
        _engine.Step();
        _oculus.TouchpadTouchedDown = false;
        for (var i = 1; i <= 10; i++)
        {
            _oculus.TouchpadPosition = new Vector2(0, -0.8f + 0.16f * i);
            _engine.Step();
        }

        Assert.NotEmpty(target.Deltas);
        // The finger moves up, which scrolls with negative y.
        Assert.All(target.Deltas, d => Assert.True(d.Y < 0));
        Assert.Same(wall.SceneObject, module.ScrollInput.ScrollingObjects.Single());
    }

    [Fact]
    public void AFlickOverTheChromeSlowsDownAndEnds()
    {
        // Takes inertia and rate from the chrome's own component rather than from copied numbers,
        // so a change there to a rate that does not slow down fails this test.
        IScrollSettings chrome = new SceneObject("chrome settings").AddComponent<BrowserChromePointerLayer>();
        var (module, target) = FlickAndPointAway(chrome.InertiaOverride, chrome.DecelerationRateOverride, frames: 1);
        var afterRelease = target.Deltas.Count;
        _engine.Step();
        Assert.True(target.Deltas.Count > afterRelease, "a flick keeps scrolling after the release, wherever the pointer goes");

        // Ten seconds at 60 frames a second leave ample time for the decay to reach the stop
        // speed.
        for (var i = 0; i < 60 * 10; i++)
        {
            _engine.Step();
        }

        Assert.Empty(module.ScrollInput.ScrollingObjects);
        var ended = target.Deltas.Count;
        // One more frame shows that the target gets nothing after it has left the list.
        _engine.Step();
        Assert.Equal(ended, target.Deltas.Count);
    }

    [Fact]
    public void KeyboardInputEndsAFlickThatWouldKeepItsSpeed()
    {
        // Inertia that never slows down.
        var (module, target) = FlickAndPointAway(inertia: true, decelerationRate: 1.0f, frames: 30);
        var whileFlicking = target.Deltas.Count;
        // Proves that the flick is still running after its 30 frames; without this the final check
        // could pass on a scroll that had ended by itself.
        _engine.Step();
        Assert.Equal(whileFlicking + 1, target.Deltas.Count);

        try
        {
            InputManager.DispatchKey("ArrowUp");
            for (var i = 0; i < 30; i++)
            {
                _engine.Step();
            }
        }
        finally
        {
            // The input manager's state is static, so it is reset even when a step throws, or it
            // would leak into later tests.
            InputManager.ResetForTests();
        }

        // The extra one is the frame counted before the key. The key must therefore stop the
        // scroll before another delta is sent.
        Assert.Equal(whileFlicking + 1, target.Deltas.Count);
        Assert.Empty(module.ScrollInput.ScrollingObjects);
    }

    /// <summary>A quick upward stroke on the remote's pad over a wall with the given scroll settings, released, then the remote turned away for some frames.</summary>
    private (OculusPointerInputModule Module, ScrollTarget Target) FlickAndPointAway(bool inertia, float decelerationRate, int frames)
    {
        var (module, controller, _, _) = OculusScene();
        _oculus.Connected.Add(OculusRemote.RTrackedRemote);
        _oculus.Poses[OculusRemote.RTrackedRemote] = new TrackedPose(Vector3.Zero, Quaternion.Identity);
        var wall = Wall(2f, out _);
        // Sits on the same object as the target, so the scroll input finds these settings for what
        // the pointer is over.
        var settings = wall.SceneObject.AddComponent<FixedScrollSettings>();
        settings.InertiaOverride = inertia;
        settings.DecelerationRateOverride = decelerationRate;
        var target = wall.SceneObject.AddComponent<ScrollTarget>();
        controller.Activate();
        _oculus.TouchpadTouchedDown = true;
        _oculus.TouchpadPosition = new Vector2(0, -0.8f);
        _engine.Step();
        _oculus.TouchpadTouchedDown = false;
        for (var i = 1; i <= 10; i++)
        {
            _oculus.TouchpadPosition = new Vector2(0, -0.8f + 0.16f * i);
            _engine.Step();
        }
        // The release frame runs while the remote still points at the wall. The pose changes
        // afterwards, so the flick belongs to the wall and goes on without the pointer over it.
        _oculus.TouchpadTouchReleased = true;
        _engine.Step();
        _oculus.TouchpadTouchReleased = false;
        _oculus.Poses[OculusRemote.RTrackedRemote] = new TrackedPose(Vector3.Zero, MathUtil.AngleAxis(90, Vector3.UnitY));
        for (var i = 0; i < frames; i++)
        {
            _engine.Step();
        }
        return (module, target);
    }

    [Theory]
    [InlineData(KeyCode.LeftShift)]
    [InlineData(KeyCode.RightControl)]
    public void OnDaydreamTheKeyboardClickPressesAndClicksLikeTheTrigger(KeyCode modifier)
    {
        var module = new SceneObject("Module").AddComponent<GvrPointerInputModule>();
        var reticle = new SceneObject(GvrReticlePointer.OBJECT_NAME, _camera).AddComponent<GvrReticlePointer>();
        Wall(2f, out var wall);
        // The first frame connects the reticle to the module without any assignment, and nothing
        // is pressed yet.
        _engine.Step();
        Assert.Same(reticle, module.Pointer);

        // The modifier goes down a frame before Return and is not released in this test, so it is
        // held during both the press and the release.
        _engine.Input.Enqueue(InputEvent.Down(modifier));
        _engine.Step();
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.Return));
        _engine.Step();
        // The press must arrive on key down, before the click that follows on key up.
        Assert.Equal(1, wall.Downs);
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.Return));
        _engine.Step();

        Assert.Equal(1, wall.Clicks);
    }

    [Fact]
    public void OnDaydreamTheLaserCastsFromTheControllerAndKeepsTheReticleOnItsRay()
    {
        var module = new SceneObject("Module").AddComponent<GvrPointerInputModule>();
        var pointer = new SceneObject(DaydreamController.CONTROLLER_POINTER_OBJECT_NAME);
        var laser = new SceneObject("Laser", pointer.Transform).AddComponent<GvrLaserPointer>();
        var reticle = new SceneObject(GvrLaserPointer.RETICLE_OBJECT_NAME, pointer.Transform);
        var line = new SceneObject(GvrLaserPointer.LASER_LINE_OBJECT_NAME, pointer.Transform);
        _daydream.State = DaydreamConnectionState.Connected;
        _daydream.Pose = new TrackedPose(RemotePosition, Quaternion.Identity);
        Wall(RemotePosition.Z + 1.2f, out var wall);
        // Unlike the reticle in the test above, the laser is assigned by hand, before the first
        // frame.
        module.Pointer = laser;

        _daydream.ClickButton = true;
        _engine.Step();
        _daydream.ClickButton = false;
        _engine.Step();

        Assert.Equal(1, wall.Clicks);
        AssertClose(RemotePosition + new Vector3(0, 0, 1.2f), reticle.Transform.Position);
        // The line is centred between the laser's origin and the reticle, so it has to be placed
        // from the reticle's position of this frame.
        AssertClose((laser.Transform.Position + reticle.Transform.Position) / 2, line.Transform.Position);
    }

    private (OculusPointerInputModule Module, OculusController Controller, Renderer Cursor, Renderer Laser) OculusScene()
    {
        // Order matters: the module, cursor, laser and remotes exist under their expected names
        // before Instantiate looks for its partners. The remotes have no models here.
        var module = new SceneObject("Module").AddComponent<OculusPointerInputModule>();
        var cursor = new SceneObject(OculusController.CURSOR_OBJECT_NAME).AddComponent<Renderer>();
        var laser = new SceneObject(OculusPointerInputModule.LASER_OBJECT_NAME).AddComponent<Renderer>();
        new SceneObject(OculusController.LEFT_TRACKED_REMOTE_NAME).AddComponent<TrackedRemote>().m_controller = OculusRemote.LTrackedRemote;
        new SceneObject(OculusController.RIGHT_TRACKED_REMOTE_NAME).AddComponent<TrackedRemote>().m_controller = OculusRemote.RTrackedRemote;
        var controller = OculusController.Instantiate();
        return (module, controller, cursor, laser);
    }

    // A flat panel across the view at depth z that counts clicks.
    private static BoxCollider Wall(float z, out ClickTarget clicks)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, z);
        clicks = wall.AddComponent<ClickTarget>();
        var collider = wall.AddComponent<BoxCollider>();
        // Zero depth puts the surface exactly at z, so hit distances need no correction for
        // thickness. Six metres across also covers rays from the offset remote.
        collider.Size = new Vector3(6, 6, 0);
        return collider;
    }

    /// <summary>
    /// Compares the straight-line distance between the points, not the components one by one.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
