/*
 * Drives the emulated headset with mouse and keys through HeadsetRig and checks what reaches the
 * input system and the scene. A test creates a rig for a device, places panels with click targets
 * where needed, sends input, steps the engine and reads the active pointer, control events or
 * click counts. The mouse aims the controller while one is connected, and without it the gaze from
 * the head does the pointing. F2 switches that connection, and dragging with the right button
 * turns the head. Each rig is disposed at the end of its test.
 */
using System.Numerics;

namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Headset;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;

public sealed class HeadsetEmulationTests
{
    [Theory]
    [InlineData("Oculus")]
    [InlineData("daydream")]
    public void TheControllerPointsFromTheHeadThroughTheMouseAndTheLeftButtonClicks(string device)
    {
        using var rig = new HeadsetRig(device);
        var mouse = new Vector2(200, 500);
        var ray = rig.Camera.ScreenPointToRay(mouse, 1280, 720);
        var target = HeadsetRig.Panel(ray.GetPoint(1.5f), 0.2f).AddComponent<ClickTarget>();
        // A second panel lies straight ahead. If the click followed the head and not the mouse, it
        // would land there and the target would count 0.
        HeadsetRig.Panel(new Vector3(0, 0, 1.5f), 0.2f).AddComponent<ClickTarget>();

        rig.MoveMouse(mouse);
        rig.Click();

        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);
        Assert.Equal(1, target.Clicks);
        var pose = rig.Headset.Emulation.ControllerPose;
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows about a quarter of a degree.
        Assert.True(Vector3.Dot(ray.Direction, pose.Forward) > 0.99999f);
    }

    [Fact]
    public void OnOculusReleasingTheMiddleButtonOrTheKeyIsOneGoBack()
    {
        using var rig = new HeadsetRig();

        rig.Press(HeadsetEmulation.BACK_OR_APP_BUTTON);
        rig.Step(10);
        // Holding the button for ten steps gives no event; it comes only with the release.
        Assert.Empty(rig.ControlEvents);
        rig.Release(HeadsetEmulation.BACK_OR_APP_BUTTON);
        rig.Step(10);
        // Ten further steps show that one release gives exactly one event and does not repeat.
        Assert.Equal(new[] { ControlEventType.GoBack }, rig.ControlEvents);

        rig.Key(KeyCode.F3);
        Assert.Equal(2, rig.ControlEvents.Count);
    }

    [Fact]
    public void OnDaydreamTheMiddleButtonIsTheAppButtonThatTogglesTheKeyboard()
    {
        using var rig = new HeadsetRig("daydream");
        // The starting state is remembered, so the test holds whether the keyboard begins shown or
        // hidden.
        var visible = rig.OnScreenKeyboard.IsVisible;

        rig.Click(HeadsetEmulation.BACK_OR_APP_BUTTON);

        Assert.Equal(!visible, rig.OnScreenKeyboard.IsVisible);
        // The same button that means GoBack on Oculus must not raise a control event here.
        Assert.Empty(rig.ControlEvents);
    }

    [Theory]
    [InlineData("Oculus")]
    [InlineData("daydream")]
    public void TheConnectionKeyHandsThePointerToGazeAndBack(string device)
    {
        using var rig = new HeadsetRig(device);

        rig.Key(KeyCode.F2);
        Assert.Equal(InputDeviceType.GAZE_POINTER, InputManager.ActivePointerType);
        Assert.Equal(new[] { InputDeviceType.GAZE_POINTER }, InputManager.ConnectedInputDevices);

        rig.Key(KeyCode.F2);
        // A controller may need more than one step to come back; on Daydream it passes through
        // Connecting first.
        rig.Step(3);
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);
        // Gaze stays in the list when the controller is connected; only the active pointer
        // changes.
        Assert.Equal(new[] { InputDeviceType.GAZE_POINTER, InputDeviceType.CONTROLLER_POINTER }, InputManager.ConnectedInputDevices);
        Assert.Equal(new[] { InputDeviceType.GAZE_POINTER, InputDeviceType.CONTROLLER_POINTER }, rig.PointerChanges);
    }

    [Fact]
    public void TheKeyboardDetectorCountsTheControllerWhileItIsConnected()
    {
        var keyboards = new KeyboardDetectorOptions();
        // The rig is given this options object and the headset updates it in place, so the test
        // reads the flag from its own reference.
        using var rig = new HeadsetRig(keyboards: keyboards);
        Assert.True(keyboards.RemoteConnected);

        rig.Key(KeyCode.F2);
        Assert.False(keyboards.RemoteConnected);
        rig.Key(KeyCode.F2);
        Assert.True(keyboards.RemoteConnected);
    }

    [Fact]
    public void TheDaydreamControllerReportsConnectingBeforeConnected()
    {
        // The rig starts without a controller, so the F2 press below connects it, and the handler
        // added in between sees both reports.
        using var rig = new HeadsetRig("daydream", connected: false);
        var reports = new List<DaydreamConnectionState>();
        HeadsetRuntime.Daydream.StateChanged += (_, e) => reports.Add(e.NewState);

        rig.Key(KeyCode.F2);
        rig.Step(2);

        Assert.Equal(new[] { DaydreamConnectionState.Connecting, DaydreamConnectionState.Connected }, reports);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    // A right drag turns the head and asks for no menu.
    [InlineData(60, 0)]
    public void ARightClickThatDoesNotMoveIsAContextClickWhereThePointerIs(float travel, int expected)
    {
        using var rig = new HeadsetRig();
        var mouse = new Vector2(640, 360);
        var ray = rig.Camera.ScreenPointToRay(mouse, 1280, 720);
        var target = HeadsetRig.Panel(ray.GetPoint(1.5f), 0.5f).AddComponent<ContextClickTarget>();
        rig.MoveMouse(mouse);
        rig.Step();

        rig.Press(HeadsetEmulation.HEAD_TURN_BUTTON);
        rig.Step();
        rig.MoveMouse(mouse + new Vector2(travel, 0));
        rig.Step();
        // The mouse returns to its starting point before the release, so even the 60 pixel case
        // ends with no net movement. It must still count as a drag, which means the travel along
        // the way decides, not the distance at the end.
        rig.MoveMouse(mouse);
        rig.Release(HeadsetEmulation.HEAD_TURN_BUTTON);
        rig.Step();

        Assert.Equal(expected, target.ContextClicks);
    }

    private sealed class ContextClickTarget : Component, IPointerContextClickHandler
    {
        public int ContextClicks { get; private set; }

        public void OnPointerContextClick(PointerEventData eventData) => ContextClicks++;
    }

    [Fact]
    public void DraggingWithTheRightButtonTurnsTheHeadAndTheGazeWithIt()
    {
        using var rig = new HeadsetRig(connected: false);
        // The panel stands 20 degrees to the right at distance 2, at about (0.68, 0, 1.88), so the
        // gaze meets it only after the head has turned.
        var right = HeadsetRig.Panel(new Vector3(MathF.Sin(20 * MathUtil.Deg2Rad), 0, MathF.Cos(20 * MathUtil.Deg2Rad)) * 2f, 0.3f)
            .AddComponent<ClickTarget>();

        rig.Press(HeadsetEmulation.HEAD_TURN_BUTTON);
        rig.Step();
        rig.MoveMouse(HeadsetRig.Centre + new Vector2(100, 0));
        rig.Step();
        rig.Release(HeadsetEmulation.HEAD_TURN_BUTTON);
        rig.Step();

        // The drag of 100 pixels gives 20 degrees, or 0.2 degrees per pixel.
        Assert.Equal(20f, rig.Headset.Emulation.HeadAngles.X, 0.01f);
        // Without a controller the left button is the headset's own button, which clicks where the head looks.
        rig.Click();
        Assert.Equal(1, right.Clicks);
    }

    [Fact]
    public void TheQuitConfirmationAppearsAheadAndItsButtonsCancelOrQuit()
    {
        using var rig = new HeadsetRig();
        var dialog = rig.Headset.QuitDialog!;

        HeadsetRuntime.Oculus.ShowQuitConfirmation();
        rig.Step();
        Assert.True(dialog.IsShown);
        // The dialog must be on screen and stepped before this, because the aim is taken from the
        // button's position in the scene.
        AssertPointsAt(rig, dialog.CancelButton!.SceneObject);
        rig.Click();
        Assert.False(dialog.IsShown);
        // Cancel only hides the dialog; the quit request is set by the other button, after the
        // dialog has been shown a second time.
        Assert.False(rig.Engine.QuitRequested);

        HeadsetRuntime.Oculus.ShowQuitConfirmation();
        rig.Step();
        AssertPointsAt(rig, dialog.QuitButton!.SceneObject);
        rig.Click();
        Assert.True(rig.Engine.QuitRequested);
    }

    [Fact]
    public void EveryCursorTypeShowsItsOwnPictureOnBothPointers()
    {
        using var rig = new HeadsetRig();
        var cursor = SceneObject.Find(OculusController.CURSOR_OBJECT_NAME)!.GetComponent<Renderer>()!;
        // A set keeps equal texture handles once, so a cursor type that reused another's picture
        // would add nothing to the count.
        var controllerPictures = new HashSet<int>();
        foreach (var type in Enum.GetValues<CursorType>())
        {
            InputManager.SetCursor(type);
            controllerPictures.Add(cursor.Material.MainTexture!.NativeHandle);
        }
        Assert.Equal(7, controllerPictures.Count);

        // Disconnecting the controller makes gaze the active pointer, whose cursor is looked up
        // below the camera.
        rig.Key(KeyCode.F2);
        // The rotation is part of the key, so one texture shown at two different angles counts as
        // two pictures. It is rounded to whole degrees so that small float differences do not
        // count.
        var gazePictures = new HashSet<(int, int)>();
        foreach (var type in Enum.GetValues<CursorType>())
        {
            InputManager.SetCursor(type);
            rig.Step();
            var shown = rig.Camera.SceneObject.SelfAndDescendants()
                .Select(o => o.GetComponent<Renderer>())
                .Where(r => r is { IsActiveAndEnabled: true })
                .ToList();
            // Exactly one renderer under the camera may be visible; the previous type's picture
            // must be hidden by now.
            var picture = Assert.Single(shown)!;
            gazePictures.Add((picture.Material.MainTexture!.NativeHandle, (int)MathF.Round(picture.Transform.LocalEulerAngles.Z)));
        }
        Assert.Equal(7, gazePictures.Count);
    }

    /// <summary>
    /// Projects the button's position onto the 1280 by 720 screen and moves the mouse there. The
    /// step lets the event system cast its ray again, so the caller can click straight afterwards
    /// knowing that the button is what gets hit.
    /// </summary>
    private static void AssertPointsAt(HeadsetRig rig, SceneObject button)
    {
        var screen = rig.Camera.WorldToScreenPoint(button.Transform.Position, 1280, 720);
        rig.MoveMouse(new Vector2(screen.X, screen.Y));
        rig.Step();
        Assert.Same(button, EventSystem.Current.CurrentRaycast.SceneObject);
    }
}
