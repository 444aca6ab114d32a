/*
 * Covers the Android hardware keyboard as the input manager uses it, from plug-in messages to
 * events and typed input. Start builds an InputFixture, registers the fake detector and lets the
 * manager create the keyboard through its real factory. Report then imitates the plug-in by
 * sending a count to the named scene object, and typing tests queue engine input events and step
 * one frame. Connection events gather in _events, in the order raised.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Scheduling;
using Gantrel.Input;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Tests.Input.Fakes;

public sealed class AndroidKeyboardInputTests : IDisposable
{
    private readonly FakeKeyboardDetectorPlugin _detector = new();
    /// <summary>
    /// Null until Start runs, because the controller's initial state differs between tests.
    /// </summary>
    private InputFixture? _fixture;
    private AndroidKeyboardInput? _keyboard;
    private readonly List<string> _events = new();

    public void Dispose() => _fixture?.Dispose();

    [Fact]
    public void TheManagerCreatesTheKeyboardOnItsNamedObjectListeningToThePlugIn()
    {
        Start(controllerConnected: false);

        Assert.Equal("AndroidKeyboardInput", _keyboard!.SceneObject.Name);
        Assert.Equal(new[] { "AndroidKeyboardInput" }, _detector.Listeners);
        Assert.False(_keyboard.HardwareKeyboardConnected);
    }

    /// <summary>
    /// A connected controller is itself counted as a keyboard, so one is subtracted: a count of 2
    /// leaves 1 and is connected, 1 leaves 0 and is not. A count of 0 with a controller must also
    /// read as not connected.
    /// </summary>
    [Theory]
    [InlineData(false, "0", false)]
    [InlineData(false, "1", true)]
    [InlineData(false, "3", true)]
    [InlineData(true, "1", false)]
    [InlineData(true, "2", true)]
    [InlineData(true, "0", false)]
    public void OneReportedKeyboardIsDiscountedWhileAControllerIsConnected(bool controller, string count, bool connected)
    {
        Start(controller);

        Report(count);

        Assert.Equal(connected, _keyboard!.HardwareKeyboardConnected);
        Assert.Equal(connected, InputManager.ConnectedInputDevices.Contains(InputDeviceType.HARDWARE_KEYBOARD));
        // The on-screen keyboard is the counterpart of the hardware one: it shows exactly when
        // none is connected.
        Assert.Equal(!connected, InputManager.OnScreenKeyboardIsVisible);
        Assert.Equal(connected ? new[] { "KeyboardDetected" } : Array.Empty<string>(), _events);
    }

    [Fact]
    public void TheRemoteGoingAwayRevealsTheKeyboardItHid()
    {
        Start(controllerConnected: true);
        Report("1");
        Assert.Empty(_events);

        // The count of 1 is kept and judged again when the controller changes. Without the
        // controller nothing is subtracted, so the keyboard appears with no new message from the
        // plug-in, and it vanishes again on reconnection.
        _fixture!.Controller.ReportConnection(false);

        Assert.Equal(new[] { "KeyboardDetected" }, _events);
        Assert.Equal(new[] { "GAZE_POINTER", "HARDWARE_KEYBOARD" }, InputManager.ConnectedInputDevices);

        _fixture.Controller.ReportConnection(true);

        Assert.Equal(new[] { "KeyboardDetected", "NoKeyboardDetected" }, _events);
        Assert.Equal(new[] { "GAZE_POINTER", "CONTROLLER_POINTER" }, InputManager.ConnectedInputDevices);
    }

    [Fact]
    public void TheSameCountTwiceRaisesNothingTheSecondTime()
    {
        Start(controllerConnected: false);
        Report("1");
        Report("1");
        // Going from 1 to 2 changes the count but not whether a keyboard is connected, so this
        // raises nothing either.
        Report("2");

        Assert.Equal(new[] { "KeyboardDetected" }, _events);

        Report("0");
        Report("0");

        Assert.Equal(new[] { "KeyboardDetected", "NoKeyboardDetected" }, _events);
    }

    [Fact]
    public void AMalformedCountFailsAndKeepsTheStoredCount()
    {
        Start(controllerConnected: false);
        Report("2");

        // Called directly rather than by message, so that the exception reaches the assertion.
        Assert.Throws<FormatException>(() => _keyboard!.HandleNumberOfConnectedKeyboardsChanged("two"));

        // Still two: one is discounted for the controller and one remains.
        _fixture!.Controller.ReportConnection(true);
        // Had the failed message reset the count to 0, the controller would leave no keyboard and
        // NoKeyboardDetected would follow.
        Assert.True(_keyboard!.HardwareKeyboardConnected);
        Assert.Equal(new[] { "KeyboardDetected" }, _events);
    }

    [Fact]
    public void NoKeyboardDetectedFromThePlugInClearsTheConnection()
    {
        Start(controllerConnected: false);
        Report("1");

        // This message carries no count; it clears the stored connection of 1 and raises the same
        // event as a reported 0.
        MainThread.SendMessage("AndroidKeyboardInput", "HandleNoKeyboardDetected", "");
        _fixture!.Engine.Step();

        Assert.False(_keyboard!.HardwareKeyboardConnected);
        Assert.Equal(new[] { "KeyboardDetected", "NoKeyboardDetected" }, _events);
        Assert.DoesNotContain(InputDeviceType.HARDWARE_KEYBOARD, InputManager.ConnectedInputDevices);
        Assert.True(InputManager.OnScreenKeyboardIsVisible);
    }

    /// <summary>
    /// Backspace and newline characters are dropped because their keys report them as chords. The
    /// escape character becomes "Escape" only when it is the whole text of the frame: two in one
    /// frame come through as raw characters.
    /// </summary>
    [Theory]
    [InlineData("hi", new[] { "h", "i" })]
    [InlineData("\u001b", new[] { "Escape" })]
    [InlineData("a\b", new[] { "a" })]
    [InlineData("\b", new string[0])]
    [InlineData("\n", new string[0])]
    [InlineData("x\ny", new[] { "x", "y" })]
    [InlineData("\u001b\u001b", new[] { "\u001b", "\u001b" })]
    [InlineData("é漢", new[] { "é", "漢" })]
    [InlineData("", new string[0])]
    public void TheCharactersOfAFrameAreRaisedOneByOne(string typed, string[] expected)
    {
        Start(controllerConnected: false);
        var received = ListenToManagerInput();

        foreach (var c in typed)
        {
            // All characters are queued before the single step, so they arrive as the text of one
            // frame.
            _fixture!.Engine.Input.Enqueue(InputEvent.Typed(c));
        }
        _fixture!.Engine.Step();

        Assert.Equal(expected, received);
    }

    /// <summary>
    /// Each row holds the keys pressed, the characters they type and the input expected. Return
    /// yields one "Enter" because its newline character is dropped. Control with T yields the
    /// control character and then "cmd+t", while Shift with A forms no chord and yields only the
    /// character.
    /// </summary>
    public static TheoryData<KeyCode[], string, string[]> KeysWithCharacters => new()
    {
        { new[] { KeyCode.Return }, "\n", new[] { "Enter" } },
        { new[] { KeyCode.Backspace }, "\b", new[] { "Backspace" } },
        { new[] { KeyCode.LeftControl, KeyCode.T }, "\u0014", new[] { "\u0014", "cmd+t" } },
        { new[] { KeyCode.LeftShift, KeyCode.A }, "A", new[] { "A" } },
        // The Escape key yields its character and its chord in the same frame.
        { new[] { KeyCode.Escape }, "\u001b", new[] { "Escape", "Escape" } },
    };

    [Theory]
    [MemberData(nameof(KeysWithCharacters))]
    public void ChordsFollowTheCharactersOfTheirFrame(KeyCode[] keys, string typed, string[] expected)
    {
        Start(controllerConnected: false);
        var received = ListenToManagerInput();

        foreach (var key in keys)
        {
            // Keys are queued ahead of the characters, yet the expected output has characters
            // first: the order comes from the keyboard, not from the queue.
            _fixture!.Engine.Input.Enqueue(InputEvent.Down(key));
        }
        foreach (var c in typed)
        {
            _fixture!.Engine.Input.Enqueue(InputEvent.Typed(c));
        }
        _fixture!.Engine.Step();

        Assert.Equal(expected, received);
    }

    /// <summary>
    /// Every test calls this once before anything else; the helpers below rely on the fixture and
    /// keyboard it sets.
    /// </summary>
    private void Start(bool controllerConnected)
    {
        _fixture = new InputFixture(controllerConnected);
        // Registered before Init, which creates the keyboard and thereby asks for the detector.
        // InputFixture.Dispose clears the registry again.
        PluginRegistry.KeyboardDetectors = () => _detector;
        InputManager.Init(_fixture.Factory, () => _fixture.Controller, KeyboardInputFactory.GetInstance);
        _keyboard = SceneObject.Find("AndroidKeyboardInput")!.GetComponent<AndroidKeyboardInput>()!;
        // The component exists only after Init, so events raised during initialisation are not
        // recorded.
        _keyboard.KeyboardDetected += (_, _) => _events.Add("KeyboardDetected");
        _keyboard.NoKeyboardDetected += (_, _) => _events.Add("NoKeyboardDetected");
        _fixture.Engine.Step();
    }

    /// <summary>
    /// Addresses the object and method by name, as the plug-in does, and steps the engine so the
    /// message has been handled when this returns.
    /// </summary>
    private void Report(string count)
    {
        MainThread.SendMessage("AndroidKeyboardInput", "HandleNumberOfConnectedKeyboardsChanged", count);
        _fixture!.Engine.Step();
    }

    /// <summary>
    /// Returns the live list, which keeps filling as the manager raises input, so call it before
    /// typing.
    /// </summary>
    private List<string> ListenToManagerInput()
    {
        var received = new List<string>();
        InputManager.KeyboardInputReceived += (_, e) => received.Add(e.Value);
        return received;
    }
}
