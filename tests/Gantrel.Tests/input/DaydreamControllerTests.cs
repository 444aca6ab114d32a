/*
 * Drives a DaydreamController through a fake controller API and checks what it makes of connection
 * reports, app button updates and activation. The fake is installed in HeadsetRuntime before a
 * controller is built, since the controller takes its starting state from it. Tests then change
 * the fake, let it report, and watch the controller's events or the scene objects. One test puts
 * the controller behind InputManager to show which reports the manager filters out. The manager
 * and the runtime are static, so Dispose resets both.
 */
namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Tests.Input.Fakes;

public sealed class DaydreamControllerTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = "daydream" });
    private readonly FakeDaydreamControllerApi _api = new();

    public DaydreamControllerTests()
    {
        HeadsetRuntime.Daydream = _api;
    }

    public void Dispose()
    {
        InputManager.ResetForTests();
        HeadsetRuntime.Clear();
        _engine.Dispose();
    }

    [Theory]
    [InlineData(DaydreamConnectionState.Connected, true)]
    [InlineData(DaydreamConnectionState.Connecting, false)]
    public void TheControllerStartsWithTheApisCurrentState(DaydreamConnectionState state, bool connected)
    {
        // The state has to be set before construction, because the test reads IsConnected without
        // any report having been sent.
        _api.State = state;

        Assert.Equal(connected, new DaydreamController().IsConnected);
    }

    [Fact]
    public void EveryStateReportRaisesConnectionStateChanged()
    {
        var controller = new DaydreamController();
        var seen = new List<bool>();
        // Reading IsConnected inside the handler shows that the property is already up to date
        // when the event is raised.
        controller.ConnectionStateChanged += (_, _) => seen.Add(controller.IsConnected);

        _api.Report(DaydreamConnectionState.Scanning);
        _api.Report(DaydreamConnectionState.Connecting);
        _api.Report(DaydreamConnectionState.Connected);
        // The second Connected report still raises the event, so four reports give four entries.
        // Dropping repeats is left to InputManager.
        _api.Report(DaydreamConnectionState.Connected);

        Assert.Equal(new[] { false, false, true, true }, seen);
    }

    [Fact]
    public void TheAppButtonGoingDownRaisesAppButtonPressed()
    {
        var controller = new DaydreamController();
        var presses = 0;
        controller.AppButtonPressed += (_, _) => presses++;

        // The three updates see the button up, down and up again. Only the middle one may count,
        // so presses ends at 1.
        _api.RaiseInputUpdated();
        _api.AppButtonDown = true;
        _api.RaiseInputUpdated();
        _api.AppButtonDown = false;
        _api.RaiseInputUpdated();

        Assert.Equal(1, presses);
    }

    [Fact]
    public void ThroughTheInputManagerTheAppButtonTogglesTheKeyboardAndRepeatedReportsChangeNothing()
    {
        using var fixture = new InputFixture(options: new EngineOptions { LoadedDeviceName = "daydream" });
        HeadsetRuntime.Daydream = _api;
        _api.State = DaydreamConnectionState.Connected;
        var controller = new DaydreamController();
        InputManager.Init(fixture.Factory, () => controller, () => fixture.Keyboard);
        var managerEvents = 0;
        InputManager.InputDevicesChanged += (_, _) => managerEvents++;
        InputManager.ActivePointerTypeChanged += (_, _) => managerEvents++;
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);

        // The controller raises its event for this repeat, but the manager already lists the
        // controller and must stay quiet.
        _api.Report(DaydreamConnectionState.Connected);
        Assert.Equal(0, managerEvents);

        var visible = fixture.OnScreenKeyboard.IsVisible;
        _api.AppButtonDown = true;
        _api.RaiseInputUpdated();
        Assert.Equal(!visible, fixture.OnScreenKeyboard.IsVisible);
    }

    [Fact]
    public void ActivationFindsTheSceneObjectsEvenWhenTheyCameLaterAndMakesTheLaserThePointer()
    {
        var module = new SceneObject("Module").AddComponent<GvrPointerInputModule>();
        var controller = new DaydreamController();
        // Nothing exists in the scene yet. This call must neither throw nor keep the later
        // Activate from finding the objects.
        controller.Activate();

        var main = new SceneObject(DaydreamController.CONTROLLER_MAIN_OBJECT_NAME);
        var pointer = new SceneObject(DaydreamController.CONTROLLER_POINTER_OBJECT_NAME);
        var laserObject = new SceneObject("Laser", pointer.Transform);
        var laser = laserObject.AddComponent<GvrLaserPointer>();
        // The laser, its parent and the main object are switched off, so the second Activate has
        // to find inactive objects as well.
        laserObject.SetActive(false);
        main.SetActive(false);
        pointer.SetActive(false);

        controller.Activate();
        Assert.True(main.ActiveSelf && pointer.ActiveSelf);
        Assert.Same(laser, module.Pointer);

        controller.Deactivate();
        Assert.False(main.ActiveSelf || pointer.ActiveSelf);
    }
}
