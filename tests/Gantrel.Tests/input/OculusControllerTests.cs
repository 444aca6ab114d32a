/*
 * Drives the controller frame by frame in a headless engine, with a fake runtime standing for the
 * headset. The constructor installs the fake, builds two remotes and a cursor, creates the
 * controller, subscribes to its events and runs one frame. A test then changes fields of the fake,
 * steps the engine so that the change is noticed, and checks the controller's state or the
 * recorded events. The current runtime is shared static state, so Dispose clears it before the
 * next test installs its own.
 */
using System.Numerics;

namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Tests.Input.Fakes;

public sealed class OculusControllerTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly FakeOculusRuntime _runtime = new();
    private readonly TrackedRemote _left;
    private readonly TrackedRemote _right;
    private readonly OculusController _controller;
    private readonly Renderer _cursor;
    private readonly List<ControlEvent> _controlEvents = new();
    private int _connectionEvents;

    public OculusControllerTests()
    {
        // Installed before any component exists, so whatever reads the current runtime from here
        // on sees the values set by the test.
        HeadsetRuntime.Current = _runtime;
        _left = AddRemote(OculusController.LEFT_TRACKED_REMOTE_NAME, OculusRemote.LTrackedRemote);
        _right = AddRemote(OculusController.RIGHT_TRACKED_REMOTE_NAME, OculusRemote.RTrackedRemote);
        _cursor = new SceneObject(OculusController.CURSOR_OBJECT_NAME).AddComponent<Renderer>();
        // Nothing passes the remotes or the cursor to the controller, so they have to be in the
        // scene under its name constants before it is created.
        _controller = OculusController.Instantiate();
        _controller.ControlEventEmitted += (_, e) => _controlEvents.Add(e.Value);
        _controller.ConnectionStateChanged += (sender, _) =>
        {
            Assert.Same(_controller, sender);
            _connectionEvents++;
        };
        // This frame runs with no remote connected and must raise no connection event, because the
        // counts asserted later start from zero.
        _engine.Step();
    }

    public void Dispose()
    {
        HeadsetRuntime.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// The axis runs from -1 to 1 with y pointing up, while the result runs from 0 to 1 with y
    /// pointing down: x becomes (x + 1) / 2 and y becomes (1 - y) / 2, so (1, -1) gives (1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.5f, 0f)]
    [InlineData(-1f, 0f, 0f, 0.5f)]
    [InlineData(1f, -1f, 1f, 1f)]
    public void TouchpadAxisMapsToFractionsFromTheLeftAndTopEdges(float x, float y, float expectedX, float expectedY)
    {
        _runtime.TouchpadPosition = new Vector2(x, y);

        // No frame is stepped in between, so the position has to be computed from the runtime when
        // it is read.
        Assert.Equal(new Vector2(expectedX, expectedY), _controller.TouchPos);
    }

    [Fact]
    public void TouchingFollowsTouchDownAndTouchUp()
    {
        _runtime.TouchpadTouchedDown = true;
        _engine.Step();
        Assert.True(_controller.IsTouching);

        // Touch-down is a signal for one frame. Its end does not mean that the finger left, so the
        // touching state must hold until the release signal arrives.
        _runtime.TouchpadTouchedDown = false;
        _engine.Step();
        Assert.True(_controller.IsTouching);

        _runtime.TouchpadTouchReleased = true;
        _engine.Step();
        Assert.False(_controller.IsTouching);
    }

    [Fact]
    public void ReleasingBackEmitsOneGoBack()
    {
        _runtime.BackButtonReleased = true;
        _engine.Step();
        // The second frame, with the signal gone, would expose an event that is emitted again.
        _runtime.BackButtonReleased = false;
        _engine.Step();

        var e = Assert.Single(_controlEvents);
        Assert.Equal(ControlEventType.GoBack, e.Type);
    }

    [Theory]
    [InlineData(OculusRemote.LTrackedRemote)]
    [InlineData(OculusRemote.RTrackedRemote)]
    public void EitherRemoteAloneConnectsTheControllerWithOneEventEachWay(OculusRemote remote)
    {
        _runtime.Connected.Add(remote);
        _engine.Step();
        // A further frame with the same connection state must not raise the event again; the same
        // holds after the disconnection below.
        _engine.Step();
        Assert.True(_controller.IsConnected);
        Assert.Equal(1, _connectionEvents);

        _runtime.Connected.Clear();
        _engine.Step();
        _engine.Step();
        Assert.False(_controller.IsConnected);
        Assert.Equal(2, _connectionEvents);
    }

    [Fact]
    public void ARemoteThatReconnectsWhileTheControllerIsInactiveIsNoticed()
    {
        _runtime.Connected.Add(OculusRemote.RTrackedRemote);
        _engine.Step();
        _controller.Activate();
        _runtime.Connected.Clear();
        _engine.Step();
        // The input manager hands over to gaze, which switches the remotes' objects off.
        _controller.Deactivate();
        _engine.Step();

        // The remotes' objects are switched off at this point, so noticing the connection cannot
        // depend on those objects being active.
        _runtime.Connected.Add(OculusRemote.RTrackedRemote);
        _engine.Step();

        Assert.True(_controller.IsConnected);
        // One event each for the connection, the loss and the reconnection.
        Assert.Equal(3, _connectionEvents);
    }

    [Fact]
    public void ActivationShowsTheRemotesAndTheCursor()
    {
        _controller.Activate();
        Assert.True(_controller.IsActive);
        Assert.True(_left.SceneObject.ActiveSelf && _right.SceneObject.ActiveSelf);
        Assert.True(_cursor.Enabled);

        _controller.Deactivate();
        Assert.False(_controller.IsActive);
        Assert.False(_left.SceneObject.ActiveSelf || _right.SceneObject.ActiveSelf);
        Assert.False(_cursor.Enabled);
    }

    [Theory]
    [InlineData("Oculus Go", true)]
    [InlineData("Gear VR", false)]
    public void TheConnectedRemoteShowsTheModelOfTheHeadset(string product, bool oculusGo)
    {
        // Objects created from here on are driven by this second engine and not by the one from
        // the constructor, so this is the one to step.
        using var engine = EngineHost.CreateHeadless();
        _runtime.ProductName = product;
        var remote = AddRemote(OculusController.RIGHT_TRACKED_REMOTE_NAME, OculusRemote.RTrackedRemote);
        var go = remote.m_modelOculusGoController!;
        var gear = remote.m_modelGearVrController!;

        engine.Step();
        Assert.False(go.ActiveSelf || gear.ActiveSelf);
        // True although no remote is connected: the flag tells that a connection state has been
        // recorded, not that the state was "connected".
        Assert.True(remote.m_prevControllerConnectedCached);

        _runtime.Connected.Add(OculusRemote.RTrackedRemote);
        engine.Step();
        Assert.Equal(oculusGo, go.ActiveSelf);
        Assert.Equal(!oculusGo, gear.ActiveSelf);
        Assert.Same(oculusGo ? go : gear, remote.VisibleModel);

        _runtime.Connected.Clear();
        engine.Step();
        Assert.False(go.ActiveSelf || gear.ActiveSelf);
    }

    [Fact]
    public void InstantiateHandsTheControllerToThePointerInputModule()
    {
        using var engine = EngineHost.CreateHeadless();
        // The module has to exist before Instantiate runs, as that call is what links the two; no
        // frame is stepped before the checks.
        var module = new SceneObject("Module").AddComponent<OculusPointerInputModule>();

        var controller = OculusController.Instantiate();

        Assert.Same(module, EventSystem.Current.InputModule);
        Assert.Same(controller, module.Controller);
        Assert.Equal(OculusController.OBJECT_NAME, controller.SceneObject.Name);
    }

    private static TrackedRemote AddRemote(string name, OculusRemote which)
    {
        var obj = new SceneObject(name);
        var remote = obj.AddComponent<TrackedRemote>();
        // Set right after the component is added and before any frame runs, so the first update
        // already knows which remote to ask about. The two models are children of the remote's
        // object and are switched separately from it.
        remote.m_controller = which;
        remote.m_modelOculusGoController = new SceneObject("Go", obj.Transform);
        remote.m_modelGearVrController = new SceneObject("GearVr", obj.Transform);
        return remote;
    }
}
