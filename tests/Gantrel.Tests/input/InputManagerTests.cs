/*
 * Checks the static InputManager: which devices it lists, which pointer is active, when the
 * on-screen keyboard shows, how key and control events are forwarded, and how the cursor is
 * locked. An InputFixture supplies fake pointers and keyboards that write their calls to one
 * shared log, and ListenToManager adds the manager's events to it. Comparing the whole log
 * therefore checks the order of steps as well as the end state. Calling ListenToManager before
 * Init records the start-up events, calling it after Init leaves them out. The manager's state is
 * static, so each test disposes its fixture.
 */
using System.Numerics;

namespace Gantrel.Tests.Input;

using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;

/// <summary>
/// Covers the state and the sequence of calls that Init produces for each combination of connected
/// devices.
/// </summary>
public sealed class InputManagerStartTests : IDisposable
{
    /// <summary>
    /// Null until a test builds the fixture with the devices it needs, so Dispose has to cope with
    /// a test that failed before that.
    /// </summary>
    private InputFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    /// <summary>
    /// A connected controller takes over as pointer, and a hardware keyboard keeps the on-screen
    /// one hidden. The two rules are independent: with both devices, as in the last row, the
    /// controller points and the keyboard is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "GAZE_POINTER" }, "GAZE_POINTER", true)]
    [InlineData(true, false, new[] { "GAZE_POINTER", "CONTROLLER_POINTER" }, "CONTROLLER_POINTER", true)]
    [InlineData(false, true, new[] { "GAZE_POINTER", "HARDWARE_KEYBOARD" }, "GAZE_POINTER", false)]
    [InlineData(true, true, new[] { "GAZE_POINTER", "CONTROLLER_POINTER", "HARDWARE_KEYBOARD" }, "CONTROLLER_POINTER", false)]
    public void StartStateFollowsTheConnectedDevices(
        bool controller, bool keyboard, string[] devices, string pointer, bool onScreenKeyboardVisible)
    {
        _fixture = new InputFixture(controller, keyboard).Init();

        // The order counts too: gaze comes first, then the controller, then the hardware keyboard.
        Assert.Equal(devices, InputManager.ConnectedInputDevices);
        Assert.Equal(pointer, InputManager.ActivePointerType);
        Assert.Equal(onScreenKeyboardVisible, InputManager.OnScreenKeyboardIsVisible);
    }

    [Fact]
    public void StartWithoutControllerOrKeyboardStaysOnGazeWithoutAPointerEvent()
    {
        _fixture = new InputFixture().ListenToManager().Init();

        // The gaze pointer is taken as active without Activate(): its object starts active.
        Assert.Equal(
            new[] { "gaze.Init", "osk.Show", "event:OnScreenKeyboardVisibilityChanged(True)" },
            _fixture.Log.Entries);
        // Init asks the factory for an on-screen keyboard exactly once.
        Assert.Equal(1, _fixture.Factory.Calls);
    }

    [Fact]
    public void StartWithAControllerListsItThenActivatesItThenAnnouncesThePointer()
    {
        _fixture = new InputFixture(controllerConnected: true).ListenToManager().Init();

        // The controller must be listed before it is activated, and the new pointer runs before
        // gaze is switched off. ActivePointerTypeChanged comes only after the keyboard rule has
        // been applied. The last osk.Show has no event behind it because the keyboard is already
        // visible.
        Assert.Equal(
            new[]
            {
                "gaze.Init",
                "event:InputDevicesChanged",
                "controller.Activate",
                "gaze.Deactivate",
                "osk.Show",
                "event:OnScreenKeyboardVisibilityChanged(True)",
                "event:ActivePointerTypeChanged",
                "osk.Show",
            },
            _fixture.Log.Entries);
    }

    [Fact]
    public void InitFindsTheGazePointerByItsObjectName()
    {
        _fixture = new InputFixture();
        // Renaming the object after the fixture has built it leaves the pointer in the scene, but
        // out of reach of a lookup by name.
        _fixture.Gaze.SceneObject.Name = "SomethingElse";

        var error = Assert.Throws<InvalidOperationException>(() => _fixture.Init());

        Assert.Contains("\"GazePointerInput\"", error.Message);
    }
}

/// <summary>
/// Covers SetPointer, the switch between gaze and controller, and where cursor requests go.
/// </summary>
public sealed class InputManagerPointerTests : IDisposable
{
    private InputFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    [Theory]
    [InlineData(false, "GAZE_POINTER")]
    [InlineData(true, "CONTROLLER_POINTER")]
    public void SettingTheActivePointerAgainDoesNothing(bool controller, string active)
    {
        _fixture = new InputFixture(controller).Init().ListenToManager();
        // Drops the calls made during Init, so that anything left in the log comes from
        // SetPointer.
        _fixture.Log.Clear();

        InputManager.SetPointer(active);

        Assert.Empty(_fixture.Log.Entries);
    }

    /// <summary>
    /// A hardware keyboard is refused even when connected, because it cannot point. The controller
    /// is refused while it is not connected. Unknown and empty names fail as well, and the
    /// lower-case row shows that the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(true, true, "HARDWARE_KEYBOARD")]
    [InlineData(false, true, "HARDWARE_KEYBOARD")]
    [InlineData(false, false, "CONTROLLER_POINTER")]
    [InlineData(true, true, "MOUSE")]
    [InlineData(true, true, "")]
    [InlineData(true, true, "gaze_pointer")]
    public void OnlyAConnectedPointerTypeCanBeSet(bool controller, bool keyboard, string type)
    {
        _fixture = new InputFixture(controller, keyboard).Init().ListenToManager();
        var pointerBefore = InputManager.ActivePointerType;
        var devicesBefore = InputManager.ConnectedInputDevices.ToArray();
        _fixture.Log.Clear();

        var error = Assert.Throws<ArgumentException>(() => InputManager.SetPointer(type));

        Assert.Equal("Invalid input type can't be set as pointer: " + type, error.Message);
        // A refused type must leave no trace: pointer, device list and log are all as they were
        // before the call.
        Assert.Equal(pointerBefore, InputManager.ActivePointerType);
        Assert.Equal(devicesBefore, InputManager.ConnectedInputDevices);
        Assert.Empty(_fixture.Log.Entries);
    }

    [Fact]
    public void SwitchingPointersActivatesTheNewOneBeforeDeactivatingTheOld()
    {
        _fixture = new InputFixture(controllerConnected: true).Init().ListenToManager();
        // Without this the keyboard would already be visible, and the switch would log osk.Show
        // without a visibility event.
        InputManager.HideOnScreenKeyboard();
        _fixture.Log.Clear();

        InputManager.SetPointer(InputDeviceType.GAZE_POINTER);

        // The visibility rule brings back a keyboard the user had hidden.
        Assert.Equal(
            new[]
            {
                "gaze.Activate",
                "controller.Deactivate",
                "osk.Show",
                "event:OnScreenKeyboardVisibilityChanged(True)",
                "event:ActivePointerTypeChanged",
            },
            _fixture.Log.Entries);
        Assert.Equal("GAZE_POINTER", InputManager.ActivePointerType);
    }

    [Fact]
    public void AControllerThatDisconnectsHandsOverToGazeAndTakesOverAgainWhenItReturns()
    {
        _fixture = new InputFixture(controllerConnected: true).Init().ListenToManager();
        _fixture.Log.Clear();

        _fixture.Controller.ReportConnection(false);

        Assert.Equal(new[] { "GAZE_POINTER" }, InputManager.ConnectedInputDevices);
        Assert.Equal("GAZE_POINTER", InputManager.ActivePointerType);
        // Only the two ends of the sequence are fixed here: listeners hear of the changed device
        // list first and of the new pointer last.
        Assert.Equal("event:InputDevicesChanged", _fixture.Log.Entries[0]);
        Assert.Equal("event:ActivePointerTypeChanged", _fixture.Log.Entries[^1]);

        _fixture.Controller.ReportConnection(true);
        // Choosing gaze by hand is not remembered. The controller disconnects while gaze is
        // active, and its return still makes it the pointer.
        InputManager.SetPointer(InputDeviceType.GAZE_POINTER);
        _fixture.Controller.ReportConnection(false);
        _fixture.Controller.ReportConnection(true);

        Assert.Equal("CONTROLLER_POINTER", InputManager.ActivePointerType);
        Assert.Equal(new[] { "GAZE_POINTER", "CONTROLLER_POINTER" }, InputManager.ConnectedInputDevices);
    }

    [Fact]
    public void ARepeatedConnectionReportChangesNothing()
    {
        _fixture = new InputFixture(controllerConnected: true).Init().ListenToManager();
        _fixture.Log.Clear();

        // The controller is already listed as connected, so the manager must drop the report
        // without touching the pointers or the keyboard.
        _fixture.Controller.ReportConnection(true);

        Assert.Empty(_fixture.Log.Entries);
    }

    [Fact]
    public void TheCursorGoesToTheActivePointer()
    {
        _fixture = new InputFixture(controllerConnected: true).Init();

        InputManager.SetCursor(CursorType.Pointer);
        InputManager.SetPointer(InputDeviceType.GAZE_POINTER);
        InputManager.SetCursor(CursorType.Move);

        // Each pointer receives only what was set while it was active. Switching to gaze does not
        // pass on the earlier Pointer shape.
        Assert.Equal(new[] { CursorType.Pointer }, _fixture.Controller.Cursors);
        Assert.Equal(new[] { CursorType.Move }, _fixture.Gaze.Cursors);
    }
}

/// <summary>
/// Covers the hardware and on-screen keyboards: plugging in and out, visibility, the merged key
/// stream, and replacing the on-screen instance.
/// </summary>
public sealed class InputManagerKeyboardTests : IDisposable
{
    private InputFixture? _fixture;

    public void Dispose() => _fixture?.Dispose();

    [Fact]
    public void UnpluggingTheKeyboardOnGazeWithAControllerSwitchesToTheController()
    {
        _fixture = new InputFixture(controllerConnected: true, keyboardConnected: true).Init();
        // Init made the controller the pointer, so the test has to move to gaze first for the
        // unplugging to have something to switch.
        InputManager.SetPointer(InputDeviceType.GAZE_POINTER);
        _fixture.ListenToManager();
        _fixture.Log.Clear();

        _fixture.Keyboard.Unplug();

        // The keyboard appears and the device change is announced before the pointer switches. The
        // switch applies the visibility rule again, which gives the second osk.Show, but no second
        // visibility event since nothing changes.
        Assert.Equal(
            new[]
            {
                "osk.Show",
                "event:OnScreenKeyboardVisibilityChanged(True)",
                "event:InputDevicesChanged",
                "controller.Activate",
                "gaze.Deactivate",
                "osk.Show",
                "event:ActivePointerTypeChanged",
            },
            _fixture.Log.Entries);
        Assert.Equal("CONTROLLER_POINTER", InputManager.ActivePointerType);
        Assert.Equal(new[] { "GAZE_POINTER", "CONTROLLER_POINTER" }, InputManager.ConnectedInputDevices);
        Assert.True(InputManager.OnScreenKeyboardIsVisible);
    }

    [Fact]
    public void UnpluggingTheKeyboardWithoutAControllerStaysOnGaze()
    {
        _fixture = new InputFixture(keyboardConnected: true).Init().ListenToManager();
        _fixture.Log.Clear();

        _fixture.Keyboard.Unplug();

        // The same start of the sequence as with a controller, but with no controller to hand over
        // to, it ends after the device event.
        Assert.Equal(
            new[] { "osk.Show", "event:OnScreenKeyboardVisibilityChanged(True)", "event:InputDevicesChanged" },
            _fixture.Log.Entries);
        Assert.Equal("GAZE_POINTER", InputManager.ActivePointerType);
    }

    [Fact]
    public void AConnectedKeyboardKeepsTheOnScreenKeyboardHiddenAcrossPointerSwitches()
    {
        _fixture = new InputFixture(controllerConnected: true).Init();

        // Plugging in hides the on-screen keyboard that Init had shown, and adds the keyboard to
        // the end of the device list.
        _fixture.Keyboard.PlugIn();
        Assert.False(InputManager.OnScreenKeyboardIsVisible);
        Assert.Equal(new[] { "GAZE_POINTER", "CONTROLLER_POINTER", "HARDWARE_KEYBOARD" }, InputManager.ConnectedInputDevices);

        // A pointer switch normally shows the on-screen keyboard. Both directions are tried, since
        // either one could bring it back.
        InputManager.SetPointer(InputDeviceType.GAZE_POINTER);
        InputManager.SetPointer(InputDeviceType.CONTROLLER_POINTER);

        Assert.False(InputManager.OnScreenKeyboardIsVisible);
    }

    [Fact]
    public void ARepeatedKeyboardReportRaisesNothing()
    {
        _fixture = new InputFixture(keyboardConnected: true).Init().ListenToManager();
        _fixture.Log.Clear();

        _fixture.Keyboard.PlugIn();

        Assert.Empty(_fixture.Log.Entries);
    }

    [Fact]
    public void EveryKeyboardSourceEndsInOneStream()
    {
        _fixture = new InputFixture().Init().ListenToManager();

        _fixture.Keyboard.Type("a");
        _fixture.OnScreenKeyboard.Type("b");
        // DispatchKey passes its text on whole: "hello world" arrives as one entry, not as eleven
        // characters.
        InputManager.DispatchKey("hello world");
        _fixture.Keyboard.Type(Shortcut.Cmd_T);

        Assert.Equal(new[] { "a", "b", "hello world", "cmd+t" }, _fixture.KeyboardInputs);
    }

    [Fact]
    public void TheAppButtonTogglesTheOnScreenKeyboard()
    {
        _fixture = new InputFixture(controllerConnected: true).Init().ListenToManager();
        _fixture.Log.Clear();

        // The keyboard is visible after Init, so the first press reports False and the second
        // True.
        _fixture.Controller.PressAppButton();
        _fixture.Controller.PressAppButton();

        Assert.Equal(
            new[]
            {
                "osk.ToggleVisibility",
                "event:OnScreenKeyboardVisibilityChanged(False)",
                "osk.ToggleVisibility",
                "event:OnScreenKeyboardVisibilityChanged(True)",
            },
            _fixture.Log.Entries);
    }

    [Fact]
    public void ControlEventsArePassedOnUnchanged()
    {
        _fixture = new InputFixture(controllerConnected: true).Init();
        var received = new List<ControlEvent>();
        InputManager.ControlEventEmitted += (_, e) => received.Add(e.Value);
        var goBack = new ControlEvent(ControlEventType.GoBack);

        _fixture.Controller.Emit(goBack);

        // Compared by reference: listeners must get the very object that the controller emitted,
        // not an equal copy.
        Assert.Same(goBack, Assert.Single(received));
    }

    [Fact]
    public void ResettingTheOnScreenKeyboardMovesTheWiringAndThePosition()
    {
        _fixture = new InputFixture().Init().ListenToManager();
        var position = new Vector3(0.5f, -0.75f, 2f);
        // Set before the reset, so that the replacement can only have received this position from
        // what the manager kept.
        InputManager.SetOnScreenKeyboardPosition(position);
        var first = _fixture.OnScreenKeyboard;
        var second = new FakeOnScreenKeyboard(_fixture.Log, "second", isVisible: true);
        // The manager picks up the replacement when it asks the factory again during the reset,
        // not at this assignment.
        _fixture.Factory.Current = second;
        _fixture.Log.Clear();

        InputManager.ResetOnScreenKeyboardInstance();

        // Nothing is hidden or shown: that is the factory's choice.
        Assert.Empty(_fixture.Log.Entries);
        // The old instance must lose its handlers. Otherwise "old", typed below, would still reach
        // the manager's listeners.
        Assert.False(first.HasSubscribers);
        Assert.Equal(position, second.Positions[^1]);
        Assert.True(InputManager.OnScreenKeyboardIsVisible);

        first.Type("old");
        second.Type("new");
        InputManager.HideOnScreenKeyboard();

        Assert.Equal(new[] { "new" }, _fixture.KeyboardInputs);
        Assert.Equal(new[] { "second.Hide", "event:OnScreenKeyboardVisibilityChanged(False)" }, _fixture.Log.Entries);
        // The Hide call went only to the second keyboard, and the first keeps the visibility it
        // had.
        Assert.True(first.IsVisible);
    }

    [Fact]
    public void TheKeyboardPositionIsPassedOnAndKept()
    {
        _fixture = new InputFixture().Init();

        InputManager.SetOnScreenKeyboardPosition(new Vector3(1, 2, 3));

        // The leading zero vector is the starting position that Init hands to the keyboard.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 2, 3) }, _fixture.OnScreenKeyboard.Positions);
    }
}

/// <summary>
/// Covers SetAndLockCursor, which returns a delegate that releases the lock. While the lock is
/// held, requests are dropped rather than queued.
/// </summary>
public sealed class InputManagerCursorLockTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so Init is finished before warnings are
    /// recorded.
    /// </summary>
    private readonly InputFixture _fixture = new InputFixture().Init();
    private readonly List<string> _warnings = new();

    public InputManagerCursorLockTests()
    {
        Log.MessageLogged += RecordWarning;
    }

    public void Dispose()
    {
        // MessageLogged is static. A handler left on it would keep this instance alive and go on
        // collecting warnings from later tests.
        Log.MessageLogged -= RecordWarning;
        _fixture.Dispose();
    }

    [Fact]
    public void ALockedCursorIgnoresChangesUntilUnlocked()
    {
        var unlock = InputManager.SetAndLockCursor(CursorType.Move);
        InputManager.SetCursor(CursorType.Pointer);

        Assert.Equal(new[] { CursorType.Move }, _fixture.Gaze.Cursors);

        unlock();
        InputManager.SetCursor(CursorType.Pointer);

        // Unlocking restores nothing: only the request after it shows.
        Assert.Equal(new[] { CursorType.Move, CursorType.Pointer }, _fixture.Gaze.Cursors);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ASecondLockWarnsAndItsUnlockDoesNothing()
    {
        var unlock = InputManager.SetAndLockCursor(CursorType.Move);
        // The refused call must not change the shape either: EwResize never appears among the gaze
        // cursors checked below.
        var noOp = InputManager.SetAndLockCursor(CursorType.EwResize);

        Assert.Equal("SetAndLockCursor() was invoked, but the cursor is already locked.", Assert.Single(_warnings));
        Assert.NotSame(unlock, noOp);

        // Only the first caller holds the lock, so the delegate given to the second must not
        // release it. The Pointer request that follows is still ignored.
        noOp();
        InputManager.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { CursorType.Move }, _fixture.Gaze.Cursors);

        unlock();
        // Calling the same unlock twice must be harmless, and the cursor simply stays unlocked.
        unlock();
        InputManager.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { CursorType.Move, CursorType.Pointer }, _fixture.Gaze.Cursors);

        // The two delegates are reused: a lock that succeeds returns the same unlock as before,
        // and one that is refused returns the same no-op.
        Assert.Same(unlock, InputManager.SetAndLockCursor(CursorType.Move));
        Assert.Same(noOp, InputManager.SetAndLockCursor(CursorType.Move));
    }

    private void RecordWarning(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            _warnings.Add(message);
        }
    }
}
