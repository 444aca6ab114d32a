/*
 * Steps a headless engine with a fixed frame time and reads its signals: NeedsDraw tells whether
 * the frame has something new to show, IsIdle whether the loop may sleep, and Wake whether work
 * has arrived from outside a frame. The constructor builds a small scene of a camera, a quad with
 * a collider, and a label parented to the quad. Tests usually call Settle before they act, so that
 * what they see afterwards comes from the one change they make. The components at the end of the
 * class move an object, request frames or count pointer events.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Input;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;

/// <summary>Which frames have something to draw, which keep the loop running, and what wakes it.</summary>
public sealed class DrawOnDemandTests : IDisposable
{
    /// <summary>
    /// Seconds of engine time passed to each Step, so ten steps make one second however fast the
    /// test runs. Frame counts and limits below are worked out from it.
    /// </summary>
    private const float FRAME = 0.1f;
    /// <summary>
    /// Limit for real waits on threads and timers. A wait returns as soon as the signal comes; a
    /// wake that never comes fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan WakeTimeout = TimeSpan.FromSeconds(5);

    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly Renderer _quad;
    private readonly TextLabel _label;
    private readonly Camera _camera;

    public DrawOnDemandTests()
    {
        _camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var quad = new SceneObject("Quad");
        // Two units along the z axis, where a pointer ray from the origin straight ahead meets the
        // collider.
        quad.Transform.Position = new Vector3(0, 0, 2);
        _quad = quad.AddComponent<Renderer>();
        quad.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        _label = new SceneObject("Label", quad.Transform).AddComponent<TextLabel>();
        _label.Text = "Caption";
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, Action<DrawOnDemandTests>> Changes => new()
    {
        { "position", t => t._quad.Transform.Position += new Vector3(0.1f, 0, 0) },
        { "rotation", t => t._quad.Transform.LocalEulerAngles = new Vector3(0, 10, 0) },
        { "scale", t => t._quad.Transform.LocalScale = new Vector3(2, 1, 1) },
        { "parent", t => t._label.Transform.SetParent(null) },
        { "object hidden", t => t._quad.SceneObject.SetActive(false) },
        { "renderer disabled", t => t._quad.Enabled = false },
        { "sorting order", t => t._quad.SortingOrder = 3 },
        { "material colour", t => t._quad.Material.Color = Color.Red },
        { "material vector", t => t._quad.Material.SetVector("_CropRect", new Vector4(0, 0, 0.5f, 1)) },
        { "material texture", t => t._quad.Material.MainTexture = Texture.Create(4, 4) },
        { "material assigned", t => t._quad.Material = new Material("Cursor") { Color = Color.Green } },
        { "label text", t => t._label.Text = "Another caption" },
        { "label colour", t => t._label.Color = Color.Blue },
        { "camera field of view", t => t._camera.FieldOfView = 75 },
        { "component added", t => t._quad.SceneObject.AddComponent<SphereCollider>() },
        { "object destroyed", t => SceneObject.Destroy(t._label.SceneObject) },
        { "redraw requested", t => t._engine.RequestRedraw() },
    };

    [Fact]
    public void AStillSceneIsDrawnOnceAndThenTheLoopMaySleep()
    {
        // Building the scene counts as a change, so the first frame has something to draw.
        _engine.Step(FRAME);
        Assert.True(_engine.NeedsDraw);

        for (var i = 0; i < 5; i++)
        {
            _engine.Step(FRAME);
            Assert.False(_engine.NeedsDraw);
        }
        Assert.True(_engine.IsIdle);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeInTheSceneIsDrawnAndKeepsTheNextFrameComing(string what, Action<DrawOnDemandTests> change)
    {
        Settle();

        change(this);
        _engine.Step(FRAME);

        Assert.True(_engine.NeedsDraw, what);
        // The frame that draws the change still asks for one more. That next frame finds nothing
        // new, and only then may the loop sleep.
        Assert.False(_engine.IsIdle, what);
        _engine.Step(FRAME);
        Assert.False(_engine.NeedsDraw, what);
        Assert.True(_engine.IsIdle, what);
    }

    [Fact]
    public void AChangeMadeInAFrameHookIsDrawnInThatFrame()
    {
        var mover = new SceneObject("Mover").AddComponent<EveryFrameMover>();
        mover.Target = _quad.Transform;
        // Step is still zero here, so the mover writes back an unchanged position in every frame
        // and the scene can settle.
        Settle();

        mover.Step = new Vector3(0, 0.01f, 0);
        _engine.Step(FRAME);
        // The position changes during the step itself, so the engine has to decide about drawing
        // after the components' Update has run.
        Assert.True(_engine.NeedsDraw);
        _engine.Step(FRAME);
        Assert.True(_engine.NeedsDraw);
        Assert.False(_engine.IsIdle);

        mover.Step = Vector3.Zero;
        _engine.Step(FRAME);
        Assert.False(_engine.NeedsDraw);
        Assert.True(_engine.IsIdle);
    }

    [Fact]
    public void SettingWhatIsAlreadySetIsNoChange()
    {
        // Components that place the cursor, the laser or a follower every frame must not keep the loop awake.
        Settle();

        _quad.Transform.Position = _quad.Transform.Position;
        _quad.Transform.Rotation = _quad.Transform.Rotation;
        _quad.Transform.LocalScale = _quad.Transform.LocalScale;
        _quad.Enabled = true;
        _quad.SceneObject.SetActive(true);
        _quad.Material.Color = _quad.Material.Color;
        // Builds a new string with the same characters, so the text has to be compared by content
        // and not by reference.
        _label.Text = new string("Caption".ToCharArray());
        // Another instance that differs only in its name: what counts is how the material looks,
        // not which object it is. The coloured material in Changes is the opposite case.
        _quad.Material = new Material("Same look, other name");
        _camera.FieldOfView = _camera.FieldOfView;
        _engine.Step(FRAME);

        Assert.False(_engine.NeedsDraw);
        Assert.True(_engine.IsIdle);
    }

    /// <summary>
    /// Ways for work to reach the engine from outside a frame. The texture row passes 16 bytes for
    /// 2 × 2 pixels, so four bytes a pixel.
    /// </summary>
    public static TheoryData<string, Action<EngineHost>> WorkFromOtherThreads => new()
    {
        { "posted work", e => MainThread.Post(() => { }) },
        { "by-name call", e => MainThread.SendMessage("Quad", "Nothing", "") },
        { "input event", e => e.Input.Enqueue(InputEvent.Down(KeyCode.A)) },
        { "texture frame", e => e.Textures.Publish(e.Textures.Create(2, 2), new byte[16], 2, 2) },
    };

    [Theory]
    [MemberData(nameof(WorkFromOtherThreads))]
    public void WorkFromAnotherThreadWakesTheLoopAndKeepsItsFrame(string what, Action<EngineHost> arrive)
    {
        Settle();
        // The signal must be clear beforehand, or the wait below would succeed on an older one.
        Assert.False(_engine.Wake.IsSet, what);

        OnWorkerThread(() => arrive(_engine));

        Assert.True(_engine.Wake.Wait(WakeTimeout), what);
        _engine.Step(FRAME);
        // One step takes in the arrived work and leaves the signal clear, so the next arrival can
        // be noticed again.
        Assert.False(_engine.Wake.IsSet, what);
    }

    [Fact]
    public void AnIntervalTimerThatOnlyFlipsAFlagStillWakesTheLoop()
    {
        Settle();
        var flag = 0;
        using var timer = new IntervalTimer(20, autoReset: false);
        // The handler touches no engine object, so it gives the loop no reason of its own to wake.
        timer.Elapsed += (_, _) => Volatile.Write(ref flag, 1);

        timer.Start();

        // Another test's timer may wake the loop first: what matters is the wake that follows the flag.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref flag) == 1, WakeTimeout));
        Assert.True(_engine.Wake.Wait(WakeTimeout));
    }

    [Fact]
    public void ANewFrameOfAShownTextureIsDrawnAndOneOfAHiddenTextureIsNot()
    {
        var shown = Texture.Create(2, 2);
        _quad.Material.MainTexture = shown;
        var hidden = new SceneObject("Hidden").AddComponent<Renderer>();
        hidden.Material.MainTexture = Texture.Create(2, 2);
        hidden.Enabled = false;
        Settle();

        // The texture is named by its handle only, so the outcome depends on whether a renderer
        // that is shown uses it. This one's renderer is disabled, so its new pixels cause neither
        // a draw nor another frame.
        _engine.Textures.Publish(hidden.Material.MainTexture.NativeHandle, new byte[16], 2, 2);
        _engine.Step(FRAME);
        Assert.False(_engine.NeedsDraw);
        Assert.True(_engine.IsIdle);

        _engine.Textures.Publish(shown.NativeHandle, new byte[16], 2, 2);
        _engine.Step(FRAME);
        Assert.True(_engine.NeedsDraw);
    }

    [Fact]
    public void InputKeepsFramesComingForTheSettleTimeThenTheLoopMaySleep()
    {
        Settle();

        _engine.Input.Enqueue(InputEvent.MouseWheeled(new Vector2(0, 1)));
        var busyFrames = 0;
        do
        {
            _engine.Step(FRAME);
            // Counts the steps after which the engine is still busy; the idle step that ends the
            // loop adds nothing. The limit of 50 stops the loop if the engine never goes idle.
            busyFrames += _engine.IsIdle ? 0 : 1;
        }
        while (!_engine.IsIdle && busyFrames < 50);

        // Nothing in the scene moved, so nothing is drawn, but frames run while what the input set going settles.
        Assert.False(_engine.NeedsDraw);
        // The settle time divided by the frame time gives the expected number of busy frames, with
        // one frame of slack either way. A settle time of one second, for example, would allow 9
        // to 11.
        Assert.InRange(busyFrames, EngineHost.INPUT_SETTLE_SECONDS / FRAME - 1, EngineHost.INPUT_SETTLE_SECONDS / FRAME + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldKeyOrButtonKeepsFramesComingUntilItIsReleased(bool key)
    {
        // A chord repeats in every frame while it is held, past its hold delay; nothing of that shows in the scene.
        Settle();
        _engine.Input.Enqueue(key ? InputEvent.Down(KeyCode.DownArrow) : InputEvent.MouseDown(0));

        // Thirty frames are three seconds of engine time. Settle has to succeed within as many
        // frames after an input, so the settle time alone could not keep the loop busy through all
        // of these.
        for (var i = 0; i < 30; i++)
        {
            _engine.Step(FRAME);
            Assert.False(_engine.IsIdle);
        }

        _engine.Input.Enqueue(key ? InputEvent.Up(KeyCode.DownArrow) : InputEvent.MouseUp(0));
        // Asserts by itself that the engine goes idle once the key or button is up.
        Settle();
    }

    [Fact]
    public void DelayedCallsDoNotKeepTheLoopAwakeButTellItWhenToWake()
    {
        var ran = false;
        MainThread.Invoke(() => ran = true, 1f);
        // Due earlier than the other call but cancelled, so it must not shorten the wait reported
        // below.
        MainThread.Invoke(() => { }, 0.3f).Cancel();
        Settle();

        Assert.False(ran);
        var wait = _engine.Scheduler.SecondsUntilNextDue(_engine.TimeSinceStart);
        Assert.NotNull(wait);
        // The call was made before the first step, so it is due at 1 on the engine's clock. After
        // two steps, for example, 0.8 seconds would remain.
        Assert.Equal(1 - _engine.TimeSinceStart, wait!.Value, 6);

        // Twenty frames are two seconds, twice the delay, so the loop ends even if the call never
        // runs. Idleness is checked before each step, to show that a waiting call does not hold
        // the loop awake.
        for (var i = 0; i < 20 && !ran; i++)
        {
            Assert.True(_engine.IsIdle);
            _engine.Step(FRAME);
        }
        Assert.True(ran);
        // The frame that ran the call asks for one more, in case the call changed something; after
        // that no call is left to wait for.
        Assert.False(_engine.IsIdle);
        _engine.Step(FRAME);
        Assert.True(_engine.IsIdle);
        Assert.Null(_engine.Scheduler.SecondsUntilNextDue(_engine.TimeSinceStart));
    }

    [Fact]
    public void PointerEventsOtherThanHoverKeepTheLoopRunning()
    {
        var handler = _quad.SceneObject.AddComponent<PointerRecorder>();
        var pointer = new ManualPointerInput { Ray = new Ray(Vector3.Zero, Vector3.UnitZ) };
        _engine.EventSystem.InputModule = pointer;
        Settle();

        // Hover comes every frame while the pointer rests on something: it must not keep the loop awake.
        var hovers = handler.Hovers;
        _engine.Step(FRAME);
        // Compared with the count taken after Settle, because the pointer was already hovering
        // while the scene settled.
        Assert.True(handler.Hovers > hovers);
        Assert.True(_engine.IsIdle);

        // A scroll (inertia goes on by itself) changes nothing in the scene, only the page behind it.
        pointer.Scroll = new Vector2(0, 3);
        _engine.Step(FRAME);
        Assert.Equal(1, handler.Scrolls);
        Assert.False(_engine.NeedsDraw);
        Assert.False(_engine.IsIdle);
    }

    [Fact]
    public void AComponentThatCountsFramesKeepsThemComingForAsLongAsItAsks()
    {
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();
        counter.FramesToCount = 10;
        Settle();

        // Settle stops at the first idle frame with nothing to draw. A count of zero therefore
        // shows that the requests kept the engine busy for all ten frames, which fit within
        // Settle's limit of thirty.
        Assert.Equal(0, counter.FramesToCount);
        _engine.Step(FRAME);
        Assert.True(_engine.IsIdle);
    }

    [Fact]
    public void WorkPostedByAFrameHookRunsInTheNextFrameWithoutSleepingFirst()
    {
        Settle();
        var ran = 0;
        // The outer call runs in the first step and posts the inner one, which has to wait for the
        // second. The engine must not report itself idle in between.
        MainThread.Post(() => MainThread.Post(() => ran++));

        _engine.Step(FRAME);
        Assert.False(_engine.IsIdle);
        _engine.Step(FRAME);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AKeyPressedAndReleasedInOneFrameKeepsTheFrameThatReleasesIt()
    {
        Settle();
        _engine.Input.Enqueue(InputEvent.Down(KeyCode.A));
        _engine.Input.Enqueue(InputEvent.Up(KeyCode.A));

        _engine.Step(FRAME);

        // The release is put off so that this frame sees the key held. Were the loop to sleep now,
        // the key would stay down until something else woke it.
        Assert.True(_engine.Input.HasDeferredReleases);
        Assert.False(_engine.IsIdle);
    }

    /// <summary>
    /// Steps until the engine is idle with nothing to draw, for at most thirty frames, and takes no
    /// step if it already is. The closing assertion makes a scene that never calms down fail here,
    /// before it can confuse the test's own checks.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 30 && !(_engine.IsIdle && !_engine.NeedsDraw); i++)
        {
            _engine.Step(FRAME);
        }
        Assert.True(_engine.IsIdle && !_engine.NeedsDraw, "the scene settles");
    }

    /// <summary>
    /// Runs the action on a thread of its own and waits for it to end, so the work has fully
    /// arrived when this returns.
    /// </summary>
    private static void OnWorkerThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Writes the target's position in every frame, even when Step is zero. That makes it show both
    /// that a real move is drawn and that an unchanged write is not.
    /// </summary>
    public sealed class EveryFrameMover : Component
    {
        public Transform? Target { get; set; }

        public Vector3 Step { get; set; }

        protected internal override void Update()
        {
            if (Target != null)
            {
                Target.Position += Step;
            }
        }
    }

    public sealed class FrameCounter : Component
    {
        public int FramesToCount { get; set; }

        protected internal override void Update()
        {
            if (FramesToCount > 0)
            {
                FramesToCount--;
                // The request is renewed in each frame while the count is above zero, so the
                // frames stop coming once it runs out.
                EngineHost.Current.RequestFrame();
            }
        }
    }

    /// <summary>
    /// Only counts events and changes nothing in the scene, so when the loop stays busy the cause
    /// is the event itself.
    /// </summary>
    public sealed class PointerRecorder : Component, IPointerHoverHandler, IScrollHandler
    {
        public int Hovers { get; private set; }

        public int Scrolls { get; private set; }

        public void OnPointerHover(PointerEventData eventData) => Hovers++;

        public void OnScroll(PointerEventData eventData) => Scrolls++;
    }
}
