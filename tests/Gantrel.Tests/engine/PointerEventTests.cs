/*
 * Aims a hand-driven pointer at panels in a headless engine and checks which object it meets and
 * which events the handlers receive. PointAt sets the ray and the trigger and runs one frame, so a
 * list of PointAt calls reads as a pointer's path over time. Handlers write to one shared log,
 * which gives the order of events across objects. The last test swaps in a pointer driven by the
 * mouse button, to cover the way from the input queue to a click.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Input;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

public sealed class PointerEventTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly ManualPointerInput _pointer = new();
    /// <summary>
    /// Shared by the handlers of a test, so that events on different objects keep their relative
    /// order.
    /// </summary>
    private readonly List<string> _log = new();

    public PointerEventTests()
    {
        _engine.EventSystem.InputModule = _pointer;
    }

    public void Dispose() => _engine.Dispose();

    private sealed class Handler : Component, IPointerEnterHandler, IPointerExitHandler, IPointerHoverHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// Filled in by AddHandler straight after the component is added. A Handler added in any
        /// other way would fail on its first event.
        /// </summary>
        public List<string> Log = null!;
        public List<PointerEventData> Clicks = new();
        public List<Vector3> DragPoints = new();

        public void OnPointerEnter(PointerEventData d) => Log.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData d) => Log.Add($"{Name}:exit");

        public void OnPointerHover(PointerEventData d) => Log.Add($"{Name}:hover");

        public void OnPointerClick(PointerEventData d)
        {
            Log.Add($"{Name}:click");
            Clicks.Add(d);
        }

        public void OnBeginDrag(PointerEventData d) => Log.Add($"{Name}:begin");

        public void OnDrag(PointerEventData d)
        {
            Log.Add($"{Name}:drag");
            // Stays at zero for a drag step in which the pointer meets nothing.
            DragPoints.Add(d.PointerCurrentRaycast.WorldPosition);
        }

        public void OnEndDrag(PointerEventData d) => Log.Add($"{Name}:end");

        public void OnScroll(PointerEventData d) => Log.Add($"{Name}:scroll {d.ScrollDelta.X},{d.ScrollDelta.Y}");
    }

    private Handler AddHandler(SceneObject obj)
    {
        var handler = obj.AddComponent<Handler>();
        handler.Log = _log;
        return handler;
    }

    /// <summary>
    /// The ray runs from the origin through (x, y, 1), so x and y are the point met on a panel at
    /// depth 1; at depth 2 the same ray passes through (2x, 2y). Each call is one frame, with the
    /// trigger held only if pressed is given.
    /// </summary>
    private void PointAt(float x, float y, bool pressed = false)
    {
        _pointer.Ray = new Ray(Vector3.Zero, new Vector3(x, y, 1));
        _pointer.Pressed = pressed;
        _engine.Step();
    }

    [Fact]
    public void ThePointerMeetsTheHighestDepthLayerItCrossesFirstAndTheNearestWithinIt()
    {
        var back = new SceneObject("BackWindow");
        back.AddComponent<DepthLayer>().Order = 1;
        var front = new SceneObject("FrontWindow");
        front.AddComponent<DepthLayer>().Order = 2;
        // Where two windows cross, a part of the lower one may stand nearer: it is drawn under the
        // higher layer there, so the pointer must not meet it.
        var backPanel = RaycastTests.MakePanel("BackPanel", 1f, back.Transform);
        var frontPanel = RaycastTests.MakePanel("FrontPanel", 2f, front.Transform);
        var frontButton = RaycastTests.MakePanel("FrontButton", 1.9f, front.Transform);
        // Scaled to a fifth, at depth 1.9. The ray through 0.05 crosses it 0.095 from the centre
        // on each axis and hits; the ray through 0.2 crosses at 0.38, misses it, and goes on to
        // the panel behind.
        frontButton.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        // The nearest panel of all, but in no depth layer, so it is met only once the layered ones
        // are out of the way.
        var ground = RaycastTests.MakePanel("Ground", 0.5f);

        PointAt(0.05f, 0.05f);
        Assert.Same(frontButton, _engine.EventSystem.CurrentRaycast.SceneObject);
        PointAt(0.2f, 0.2f);
        Assert.Same(frontPanel, _engine.EventSystem.CurrentRaycast.SceneObject);

        front.SetActive(false);
        PointAt(0.2f, 0.2f);
        Assert.Same(backPanel, _engine.EventSystem.CurrentRaycast.SceneObject);
        // Unlike the deactivated front window, the back panel stays in the scene and merely loses
        // its layer. Distance then decides, and the ground at 0.5 comes before the panel at 1.
        back.GetComponent<DepthLayer>()!.Enabled = false;
        PointAt(0.2f, 0.2f);
        Assert.Same(ground, _engine.EventSystem.CurrentRaycast.SceneObject);
    }

    [Fact]
    public void EnterHoverAndExitFollowThePointerAcrossAHierarchy()
    {
        var window = new SceneObject("Window");
        AddHandler(window);
        var button = RaycastTests.MakePanel("Button", 1, window.Transform);
        button.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        AddHandler(button);
        // Slightly behind the button, so the button is met first where the two overlap.
        var body = RaycastTests.MakePanel("Body", 1.01f, window.Transform);

        PointAt(0.4f, 0.4f); // over the body (no handler of its own) inside the window
        PointAt(0, 0); // over the button
        PointAt(0, 0);
        PointAt(0.4f, 0.4f); // back over the body
        PointAt(5, 5); // nothing

        // Moving onto the button sends the window no exit, since the pointer is still within its
        // hierarchy. Hover goes only to the nearest handler, so the window gets none while the
        // button has it.
        Assert.Equal(new[]
        {
            "Window:enter", "Window:hover",
            "Button:enter", "Button:hover",
            "Button:hover",
            "Button:exit", "Window:hover",
            "Window:exit",
        }, _log);
        Assert.NotNull(body);
    }

    [Fact]
    public void AClickCarriesThePressHitAndNeedsTheReleaseOnTheSameObject()
    {
        var a = AddHandler(RaycastTests.MakePanel("A", 1));
        var b = RaycastTests.MakePanel("B", 1);
        // Moved aside at the same depth, so that the ray through (3, 0) meets B and not A.
        b.Transform.Position = new Vector3(3, 0, 1);
        AddHandler(b);

        PointAt(0.1f, 0.1f, pressed: true);
        PointAt(0.1f, 0.1f, pressed: false);
        var click = Assert.Single(a.Clicks);
        TransformTests.AssertClose(new Vector3(0.1f, 0.1f, 1), click.PointerPressRaycast.WorldPosition);

        // Pressed on A, released on B: no click anywhere.
        PointAt(0, 0, pressed: true);
        PointAt(3, 0, pressed: false);
        // Still the one click from the first press and release.
        Assert.Single(a.Clicks);
        Assert.DoesNotContain("B:click", _log);
    }

    [Fact]
    public void DraggingSendsBeginDragEveryStepAndEndEvenOffTheObject()
    {
        var handle = AddHandler(RaycastTests.MakePanel("Handle", 1));

        PointAt(0, 0, pressed: true);
        // The press alone starts no drag: the first move sends the begin and the first drag, and
        // each later pressed frame one more drag.
        PointAt(0.1f, 0, pressed: true);
        PointAt(0.2f, 0, pressed: true);
        PointAt(5, 0, pressed: true); // off the handle: the drag goes on with no hit
        PointAt(5, 0, pressed: false);

        // Drops the hover, enter and exit entries but would keep a click, so the comparison also
        // shows that a release off the handle does not click.
        var dragEvents = _log.Where(e => !e.EndsWith("hover") && !e.EndsWith("enter") && !e.EndsWith("exit")).ToArray();
        Assert.Equal(new[] { "Handle:begin", "Handle:drag", "Handle:drag", "Handle:drag", "Handle:end" }, dragEvents);
        TransformTests.AssertClose(new Vector3(0.1f, 0, 1), handle.DragPoints[0]);
        Assert.Equal(Vector3.Zero, handle.DragPoints[^1]);
        Assert.Contains("Handle:exit", _log);
    }

    [Fact]
    public void ScrollGoesToTheNearestHandlerUpTheHierarchyWithItsDelta()
    {
        var page = new SceneObject("Page");
        AddHandler(page);
        // Has no handler of its own, so the scroll has to climb to the page.
        RaycastTests.MakePanel("Text", 1, page.Transform);

        _pointer.Scroll = new Vector2(0, -6);
        PointAt(0, 0);
        PointAt(0, 0); // the scroll was for one frame only

        Assert.Single(_log, e => e.StartsWith("Page:scroll"));
        Assert.Contains("Page:scroll 0,-6", _log);
    }

    [Fact]
    public void APressAndReleaseQueuedWithinOneFrameStillClick()
    {
        var target = AddHandler(RaycastTests.MakePanel("Target", 1));
        _engine.EventSystem.InputModule = new MouseButtonPointer();
        _engine.Input.Enqueue(InputEvent.MouseDown(0));
        _engine.Input.Enqueue(InputEvent.MouseUp(0));

        // The first step sees the button held, although its release is already queued; the second
        // sees it released and completes the click.
        _engine.Step();
        _engine.Step();

        Assert.Single(target.Clicks);
    }

    /// <summary>A pointer straight ahead whose trigger is the left mouse button.</summary>
    private sealed class MouseButtonPointer : IPointerInputModule
    {
        /// <summary>
        /// Reads whether the button is held and not its press or release flag, so a quick press
        /// shows up only if it stays held for a whole frame.
        /// </summary>
        public PointerSample? Sample() => new PointerSample(new Ray(Vector3.Zero, Vector3.UnitZ), Input.GetMouseButton(0));
    }
}
