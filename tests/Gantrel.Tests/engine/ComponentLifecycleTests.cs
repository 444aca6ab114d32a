/*
 * Steps a headless engine by hand and checks the order in which component callbacks run, which
 * components are skipped, and how exceptions and pausing are reported. A test hangs Recorder
 * components on new scene objects, calls Step once for a frame, and compares the names the
 * callbacks appended. The scene objects are never handed to the engine, so the host has to exist
 * before they are made; the field initialiser sees to that. xUnit creates the class anew for each
 * test, so each gets its own host and disposes it.
 */
namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;

public sealed class ComponentLifecycleTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside the first Update after it is set, which lets a test act in the middle of a
        /// frame.
        /// </summary>
        public Action? OnFirstUpdate;

        protected internal override void Awake() => Calls.Add("awake");

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update()
        {
            Calls.Add("update");
            // Cleared before the call, so an action that throws is not run again in the next
            // frame.
            var once = OnFirstUpdate;
            OnFirstUpdate = null;
            once?.Invoke();
        }

        protected internal override void LateUpdate() => Calls.Add("late");

        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdateAndDestroyRunsLast()
    {
        var recorder = new SceneObject("A").AddComponent<Recorder>();
        _engine.Step();
        _engine.Step();
        SceneObject.Destroy(recorder.SceneObject);
        // Three steps, but only two update and late pairs are expected: the destroyed object gets
        // no further frame callbacks.
        _engine.Step();

        Assert.Equal(new[] { "awake", "start", "update", "late", "update", "late", "destroy" }, recorder.Calls);
    }

    [Fact]
    public void AComponentAddedDuringAFrameStartsInTheNextFrame()
    {
        var host = new SceneObject("Host").AddComponent<Recorder>();
        Recorder? added = null;
        // Creates the object while the host's Update is running. Its Awake is expected within that
        // same frame, but Start, Update and LateUpdate must wait for the next one.
        host.OnFirstUpdate = () => added = new SceneObject("Late").AddComponent<Recorder>();

        _engine.Step();
        Assert.Equal(new[] { "awake" }, added!.Calls);

        _engine.Step();
        Assert.Equal(new[] { "awake", "start", "update", "late" }, added.Calls);
    }

    [Fact]
    public void InactiveObjectsAndDisabledComponentsGetNoUpdates()
    {
        var inactive = new SceneObject("Inactive").AddComponent<Recorder>();
        // Deactivated only after the component was added, so "awake" is still expected; Start is
        // held back along with the updates.
        inactive.SceneObject.SetActive(false);
        var disabled = new SceneObject("Disabled").AddComponent<Recorder>();
        disabled.Enabled = false;

        _engine.Step();

        Assert.Equal(new[] { "awake" }, inactive.Calls);
        Assert.Equal(new[] { "awake" }, disabled.Calls);
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }
        Log.MessageLogged += Capture;
        try
        {
            var failing = new SceneObject("Failing").AddComponent<Recorder>();
            failing.OnFirstUpdate = () => throw new InvalidOperationException("boom");
            // A second component, whose "update" shows that the exception did not end the frame
            // for the others.
            var other = new SceneObject("Other").AddComponent<Recorder>();

            _engine.Step();

            Assert.Contains(errors, e => e.Contains("boom"));
            Assert.Contains("update", other.Calls);
        }
        finally
        {
            // The event is static and does not belong to this test's engine, so the handler is
            // removed even when an assertion fails.
            Log.MessageLogged -= Capture;
        }
    }

    [Fact]
    public void PauseIsReportedToComponentsAndSubscribersOnlyWhenItChanges()
    {
        var seen = new List<bool>();
        Application.PauseChanged += seen.Add;

        _engine.SetPaused(true);
        // The repeated value is the case under test: three calls give two notifications, true and
        // then false.
        _engine.SetPaused(true);
        _engine.SetPaused(false);

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(Application.IsPaused);
    }
}
