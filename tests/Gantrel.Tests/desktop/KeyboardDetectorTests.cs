/*
 * Checks how keyboards are counted and how a changed count reaches listeners, first on the
 * detector alone and then through InputManager. The tests set _devices or flip a switch on the
 * shared options object, then step the engine until the expected count or state shows up, since
 * reports are delivered on the main thread while frames run. Detectors are collected in _detectors
 * so that Dispose stops them after the test.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Keyboards;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Tests.Input.Fakes;

public sealed class KeyboardDetectorTests : IDisposable
{
    private static readonly TimeSpan FramePause = TimeSpan.FromMilliseconds(10);

    private readonly List<KeyboardDetector> _detectors = new();
    /// <summary>
    /// Read through the detector's delegate at each count, so a later change is picked up; volatile
    /// makes the test's write visible if that read happens on another thread.
    /// </summary>
    private volatile int _devices;

    public void Dispose()
    {
        foreach (var detector in _detectors)
        {
            detector.Dispose();
        }
    }

    /// <summary>
    /// The window's keyboard stands in when no device is found and is not added to real ones: 0
    /// devices give 1, but 2 devices stay 2. Simulating no keyboard removes both, and the remote is
    /// added last, so 3 devices with both switches on give 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true, 1)]
    [InlineData(0, false, false, false, 0)]
    [InlineData(2, false, false, true, 2)]
    [InlineData(2, true, false, true, 0)]
    [InlineData(1, false, true, true, 2)]
    [InlineData(3, true, true, true, 1)]
    [InlineData(0, false, true, false, 1)]
    public void TheCountIsTheKeyboardsPlusTheEmulatedRemote(int devices, bool simulateNone, bool remote, bool window, int count)
    {
        _devices = devices;
        var options = new KeyboardDetectorOptions { SimulateNoKeyboard = simulateNone, RemoteConnected = remote, WindowHasKeyboard = window };

        Assert.Equal(count, Detector(options).CountKeyboards());
    }

    [Fact]
    public void ListenersHearTheCountAndEveryChangeOnTheMainThread()
    {
        using var engine = EngineHost.CreateHeadless();
        var listener = new SceneObject("Listener").AddComponent<RecordingKeyboardListener>();
        var options = new KeyboardDetectorOptions { PollInterval = TimeSpan.FromMilliseconds(20) };
        var detector = Detector(options);

        detector.AddKeyboardChangeListener("Listener");
        Assert.True(engine.StepUntil(() => listener.Last == "1", 500, FramePause));

        _devices = 3;
        Assert.True(engine.StepUntil(() => listener.Last == "3", 500, FramePause));

        Assert.All(listener.Reports, r => Assert.True(r.OnMainThread));
        // Polling goes on every 20 ms, yet an unchanged count is not reported again, so exactly
        // two reports are expected.
        Assert.Equal(new[] { "1", "3" }, listener.Reports.Select(r => r.Count));
    }

    [Fact]
    public void FlippingASwitchIsReportedWithoutWaitingForTheNextPoll()
    {
        using var engine = EngineHost.CreateHeadless();
        var listener = new SceneObject("Listener").AddComponent<RecordingKeyboardListener>();
        // With an hour between polls, the later reports can come only from the switches
        // themselves.
        var options = new KeyboardDetectorOptions { PollInterval = TimeSpan.FromHours(1) };
        Detector(options).AddKeyboardChangeListener("Listener");
        Assert.True(engine.StepUntil(() => listener.Last == "1", 500, FramePause));

        options.SimulateNoKeyboard = true;
        Assert.True(engine.StepUntil(() => listener.Last == "0", 500, FramePause));

        // SimulateNoKeyboard is still on, so this 1 is the remote alone.
        options.RemoteConnected = true;
        Assert.True(engine.StepUntil(() => listener.Last == "1", 500, FramePause));
    }

    [Fact]
    public void SimulatingNoKeyboardShowsTheOnScreenKeyboardOfTheRunningSystem()
    {
        using var fixture = new InputFixture(controllerConnected: true);
        var options = new KeyboardDetectorOptions { RemoteConnected = true };
        KeyboardDetector.Register(options);
        // Register has to run first, because the wrapper calls the factory it installed. The
        // wrapper records the detector that InputManager creates, for disposal and for the final
        // check that just one was made, so it must be in place before Init.
        var create = PluginRegistry.KeyboardDetectors;
        PluginRegistry.KeyboardDetectors = () =>
        {
            var detector = (KeyboardDetector)create();
            _detectors.Add(detector);
            return detector;
        };
        InputManager.Init(fixture.Factory, () => fixture.Controller, KeyboardInputFactory.GetInstance);

        // The remote is discounted, the window's keyboard remains.
        Assert.True(fixture.Engine.StepUntil(
            () => InputManager.ConnectedInputDevices.Contains(InputDeviceType.HARDWARE_KEYBOARD), 500, FramePause));
        Assert.False(InputManager.OnScreenKeyboardIsVisible);

        // The count falls from 2 to 1, not to 0: what is left is the remote, which must not pass
        // for a hardware keyboard.
        options.SimulateNoKeyboard = true;

        Assert.True(fixture.Engine.StepUntil(
            () => !InputManager.ConnectedInputDevices.Contains(InputDeviceType.HARDWARE_KEYBOARD), 500, FramePause));
        Assert.True(InputManager.OnScreenKeyboardIsVisible);
        Assert.Single(_detectors);
    }

    private KeyboardDetector Detector(KeyboardDetectorOptions options)
    {
        var detector = new KeyboardDetector(options, () => _devices);
        _detectors.Add(detector);
        return detector;
    }
}
