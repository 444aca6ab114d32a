/*
 * Runs a window manager with fake views and checks where windows stand, which one is active, how
 * they stack and where input and the on-screen keyboard go. The constructor creates the fixture
 * and the manager; AddWindows adds windows in order, and the last one added is active and in
 * front. Positions refer to the guide, a sphere around the viewer whose radius the closer and
 * farther chords change in steps of 0.05. Drags go through the real handles by way of the
 * fixture's pointer, and AssertFaces checks the turn that the chosen facing demands.
 */
using System.Numerics;
using static Gantrel.Tests.Windowing.Geometry;

namespace Gantrel.Tests.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Windowing;

/// <summary>The window manager around a viewer at the origin looking along +z.</summary>
public sealed class WindowManagerTests : IDisposable
{
    private const string Closer = "cmd+shift+=";
    private const string Farther = "cmd+shift+-";

    /// <summary>
    /// Not readonly, because the test of the smallest radius replaces the scene and the manager to
    /// get another display width. Dispose then releases the replacement.
    /// </summary>
    private WindowingFixture _scene = new();
    private WindowManager _manager;

    public WindowManagerTests()
    {
        _manager = _scene.CreateWindowManager();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Relies on the manager appending to Windows, so that the last entry belongs to the view just
    /// added.
    /// </summary>
    private Window Add(FakeWindowView view)
    {
        _manager.AddWindowForView(view);
        return _manager.Windows[^1];
    }

    /// <summary>
    /// ToList runs the additions at once and in the order of the names. Left lazy, the query would
    /// add further windows whenever it was enumerated.
    /// </summary>
    private List<(Window Window, FakeWindowView View)> AddWindows(params string[] names) =>
        names.Select(name =>
        {
            var view = new FakeWindowView(name);
            return (Add(view), view);
        }).ToList();

    /// <summary>
    /// Goes from the top edge through the bottom edge and a tenth of that height beyond. It works
    /// along the window's own edges, so it also holds for windows that are turned or tilted.
    /// </summary>
    private static Vector3 ExpectedKeyboardPosition(Window window)
    {
        var rect = window.Rect;
        return rect.Top + (rect.Bottom - rect.Top) * 1.1f;
    }

    /// <summary>
    /// A window's forward points out of its front towards the viewer. Negating the normalised
    /// position gives that direction only because the viewer stands at the origin.
    /// </summary>
    private static void AssertFacesTheViewer(Window window) =>
        AssertClose(-Vector3.Normalize(window.Transform.Position), window.Transform.Forward);

    /// <summary>Turned to the viewer's head, or parallel to the camera's image plane and upright with it.</summary>
    private static void AssertFaces(WindowFacing facing, Window window)
    {
        if (facing == WindowFacing.ViewerPosition)
        {
            AssertFacesTheViewer(window);
            return;
        }
        // Reads the camera instead of assuming +z, so the check also holds after a test has turned
        // the head.
        var head = Camera.Main!.Transform;
        AssertClose(-head.Forward, window.Transform.Forward);
        AssertClose(head.Up, window.Transform.Up);
    }

    // The top corner handles sit above the content by a share of its height.
    private static Vector3 ContentTopLeft(Window window) =>
        window.Rect.TopLeft - window.Transform.Up * (WindowResizingBorder.TOP_CORNER_HANDLES_Y_POSITION * window.Height);

    private Vector3 TitleBarMiddle(Window window) => Find(window, "WindowTitleBarView").Position;

    /// <summary>
    /// Drags in steps of at most 0.004, so that the window follows closely and the pointer stays
    /// near the bar. A delta of (-0.3, 0.1, 0) is 0.316 long and takes 80 steps. The start is fixed
    /// before the press, as the bar moves during the drag. A zero delta gives no steps, just a
    /// press and a release.
    /// </summary>
    private void DragTitleBar(Window window, Vector3 delta)
    {
        var start = TitleBarMiddle(window);
        var pointer = _scene.Pointer;
        pointer.Press(start);
        var steps = (int)MathF.Ceiling(delta.Length() / 0.004f);
        for (var i = 1; i <= steps; i++)
        {
            pointer.MoveTo(start + delta * i / steps);
        }
        pointer.Release(start + delta);
    }

    /// <summary>
    /// The count includes the step that reaches the smallest radius, so the loop sends one fewer:
    /// 18 × 0.05 takes 1.0 to 0.1, and 14 × 0.05 takes 0.8 to 0.1. The next step reaches 0.05, and
    /// further ones change nothing. Displays narrower than 1500 pixels start at 0.8.
    /// </summary>
    [Theory]
    [InlineData(2560, 1.0f, 19)]
    [InlineData(1500, 1.0f, 19)]
    [InlineData(1499, 0.8f, 15)]
    public void CloserStepsStopAtTheSmallestRadius(int displayWidth, float startRadius, int steps)
    {
        // The first scene is disposed before the next is built, so that two engines are not alive
        // together.
        _scene.Dispose();
        _scene = new WindowingFixture(displayWidth);
        _manager = _scene.CreateWindowManager();
        Assert.Equal(startRadius, _manager.GuideRadius);
        var (window, _) = AddWindows("a")[0];

        for (var i = 1; i < steps; i++)
        {
            InputManager.DispatchKey(Closer);
        }
        Assert.Equal(0.1f, _manager.GuideRadius, 4);
        InputManager.DispatchKey(Closer);
        var smallest = _manager.GuideRadius;
        Assert.Equal(0.05f, smallest, 5);
        InputManager.DispatchKey(Closer);
        InputManager.DispatchKey(Closer);

        Assert.Equal(smallest, _manager.GuideRadius);
        Assert.Equal(smallest, window.Transform.Position.Length(), 4);
    }

    /// <summary>
    /// A radius step shifts each window by 0.05 along its own line from the viewer and keeps its
    /// offset from the guide. Snapping the windows to the guide instead would lose the offsets, and
    /// the closer step could not bring them back.
    /// </summary>
    [Theory]
    [InlineData(WindowFacing.ViewerPosition)]
    [InlineData(WindowFacing.ImagePlane)]
    public void AFartherStepThenACloserStepReturnsEveryWindowToItsPlace(WindowFacing facing)
    {
        _manager.Facing = facing;
        var windows = AddWindows("a", "b", "c");
        DragTitleBar(windows[0].Window, new Vector3(-0.3f, 0.1f, 0));
        // Taken after the drag, so the comparison starts from a mix of windows: one that was
        // dragged and two standing where the manager placed them.
        var before = windows.Select(w => w.Window.Transform.Position).ToList();

        var turns = windows.Select(w => w.Window.Transform.Rotation).ToList();

        // Facing the viewer the dragged one is on the guide (parallel to the screen it was moved at its
        // depth); the two placed after it are still where they were placed.
        InputManager.DispatchKey(Farther);
        if (facing == WindowFacing.ViewerPosition)
        {
            Assert.Equal(1.05f, windows[0].Window.Transform.Position.Length(), 4);
        }
        for (var i = 0; i < windows.Count; i++)
        {
            Assert.Equal(before[i].Length() + 0.05f, windows[i].Window.Transform.Position.Length(), 4);
            AssertClose(Vector3.Normalize(before[i]), Vector3.Normalize(windows[i].Window.Transform.Position));
        }
        InputManager.DispatchKey(Closer);

        for (var i = 0; i < windows.Count; i++)
        {
            AssertClose(before[i], windows[i].Window.Transform.Position);
            // Compared exactly and not within a tolerance: a radius step must leave the rotation
            // untouched, not recompute it.
            Assert.Equal(turns[i], windows[i].Window.Transform.Rotation);
        }
        AssertFaces(facing, windows[0].Window);
    }

    [Fact]
    public void AWindowAResizeLeftOffTheGuideKeepsItsOffsetThroughFartherAndCloser()
    {
        var (window, _) = AddWindows("a")[0];
        var handle = Find(window, "RightResizeHandle").Position;
        // Widening by about 0.2 with the left edge held moves the centre about 0.1 sideways. That
        // takes it to a distance of √(1 + 0.01) ≈ 1.005, off the guide of radius 1.
        _scene.Pointer.Drag(handle, handle + new Vector3(0.1f, 0, 0), handle + new Vector3(0.2f, 0, 0));
        var before = window.Transform.Position;
        var turn = window.Transform.Rotation;
        Assert.True(before.Length() > 1.001f, $"the resize moved the centre sideways in the window's plane: {before}");

        InputManager.DispatchKey(Farther);
        Assert.Equal(before.Length() + 0.05f, window.Transform.Position.Length(), 4);
        AssertClose(Vector3.Normalize(before), Vector3.Normalize(window.Transform.Position));
        InputManager.DispatchKey(Closer);

        AssertClose(before, window.Transform.Position);
        Assert.Equal(turn, window.Transform.Rotation);
    }

    /// <summary>
    /// Kept apart from the Gestures table, because these rows also say whether the gesture raises
    /// the window; becoming active and coming to the front are separate effects.
    /// </summary>
    public static TheoryData<string, bool> StackingGestures => new()
    {
        // gesture on the lower window, whether it comes to the front
        { "view click", true },
        { "title bar drag", true },
        { "border resize", true },
        { "view hover", false },
        { "pointer enters the border", false },
    };

    [Theory]
    [MemberData(nameof(StackingGestures))]
    public void AClickDragOrResizeBringsAWindowToTheFrontWhilePointingOnlyMakesItActive(string gesture, bool raises)
    {
        var windows = AddWindows("a", "b");
        var (first, firstView) = windows[0];
        var second = windows[1].Window;
        // The end of Stack is the front, and a new window goes there.
        Assert.Equal(new[] { first, second }, _manager.Stack);

        switch (gesture)
        {
            case "view click":
                firstView.RaiseClicked();
                break;
            case "title bar drag":
                DragTitleBar(first, new Vector3(-0.05f, 0, 0));
                break;
            case "border resize":
                // A later window is placed down and to the right, so the left edge of the first
                // one stays free for the pointer.
                var edge = Find(first, "LeftResizeHandle").Position;
                _scene.Pointer.Drag(edge, edge + new Vector3(-0.03f, 0, 0));
                break;
            case "view hover":
                firstView.RaiseHovered();
                break;
            case "pointer enters the border":
                _scene.Pointer.MoveTo(Find(first, "LeftResizeHandle").Position);
                break;
        }

        Assert.Same(first, _manager.ActiveWindow);
        var expected = raises ? new[] { second, first } : new[] { first, second };
        Assert.Equal(expected, _manager.Stack);
        // The stack is what is drawn: each window in its own depth layer, higher up the stack drawn later.
        Assert.Equal(new[] { 1, 2 }, expected.Select(w => w.SceneObject.GetComponent<DepthLayer>()!.Order));
    }

    /// <summary>
    /// The stack would offer b as the next window, but the manager activates the earliest remaining
    /// one, a. It must then also be raised, or the active window would lie behind b.
    /// </summary>
    [Fact]
    public void ClosingTheWindowInFrontBringsTheWindowThatBecomesActiveToTheFront()
    {
        var windows = AddWindows("a", "b", "c");
        // Clicking b gives a, c, b, and clicking c then gives a, b, c, so the stacking order is
        // the order of adding again before c is closed.
        windows[1].View.RaiseClicked();
        windows[2].View.RaiseClicked();
        Assert.Equal(new[] { windows[0].Window, windows[1].Window, windows[2].Window }, _manager.Stack);

        _manager.RemoveWindowForView(windows[2].View);

        Assert.Same(windows[0].Window, _manager.ActiveWindow);
        Assert.Equal(new[] { windows[1].Window, windows[0].Window }, _manager.Stack);
    }

    [Fact]
    public void TheFirstWindowIsPlacedStraightAheadOnTheGuideFacingTheViewer()
    {
        var (window, _) = AddWindows("a")[0];

        AssertClose(new Vector3(0, 0, 1), window.Transform.Position);
        AssertClose(new Vector3(0, 0, -1), window.Transform.Forward);
        Assert.Same(window, _manager.ActiveWindow);
        // Focused once on being added, with no Blur before it.
        Assert.Equal(new[] { "Focus" }, ((FakeWindowView)window.View!).Calls);
    }

    [Fact]
    public void ANewWindowGoesDownRightAndSlightlyInFrontOfTheActiveOneWhereverItWasDragged()
    {
        var (first, _) = AddWindows("a")[0];
        DragTitleBar(first, new Vector3(-0.25f, 0.15f, 0));
        // Makes sure that the drag took effect; otherwise the placement would be tested from the
        // middle of the view, where a fixed position could pass as well.
        Assert.True(first.Transform.Position.X < -0.2f);

        var (second, _) = AddWindows("b")[0];

        // 0.4 to the viewer's right of the active one, 0.25 down and 0.01 nearer (the window's −x is the
        // viewer's right, its forward points at the viewer), turned as it is: parallel to it and off the
        // guide, so that on screen it looks like the window it came from, moved down and right.
        var place = first.Transform.Position + 0.4f * -first.Transform.Right - 0.25f * first.Transform.Up + 0.01f * first.Transform.Forward;
        AssertClose(place, second.Transform.Position);
        AssertClose(first.Transform.Forward, second.Transform.Forward);
        AssertClose(first.Transform.Up, second.Transform.Up);
        // The first window stands at radius 1 facing the viewer, so the offsets across it are at
        // right angles to that line: √(0.99² + 0.4² + 0.25²) ≈ 1.097.
        Assert.True(second.Transform.Position.Length() > 1.05f, $"not on the guide yet: {second.Transform.Position}");
        Assert.Same(second, _manager.ActiveWindow);

        // Its first drag puts it on the guide, facing the viewer.
        DragTitleBar(second, new Vector3(0.02f, 0, 0));
        Assert.Equal(1f, second.Transform.Position.Length(), 4);
        AssertFacesTheViewer(second);
    }

    public static TheoryData<string> Gestures => new() { "view click", "view hover", "pointer enters the border", "title bar drag" };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AGestureOnAnInactiveWindowMakesItActive(string gesture)
    {
        var windows = AddWindows("a", "b");
        var (first, firstView) = windows[0];
        var (second, secondView) = windows[1];
        Assert.Same(second, _manager.ActiveWindow);

        switch (gesture)
        {
            case "view click":
                firstView.RaiseClicked();
                break;
            case "view hover":
                firstView.RaiseHovered();
                break;
            case "pointer enters the border":
                // The left edge of the first window is not covered by the second.
                _scene.Pointer.MoveTo(Find(first, "LeftResizeHandle").Position);
                break;
            case "title bar drag":
                DragTitleBar(first, new Vector3(-0.05f, 0, 0));
                break;
        }

        Assert.Same(first, _manager.ActiveWindow);
        // The first view got Focus when added, Blur when the second window arrived, and Focus
        // again from the gesture. A drag consists of many events, yet it may not repeat the Focus.
        Assert.Equal(new[] { "Focus", "Blur", "Focus" }, firstView.Calls);
        Assert.Equal(new[] { "Focus", "Blur" }, secondView.Calls);
        AssertClose(ExpectedKeyboardPosition(first), _scene.OnScreenKeyboard.Positions[^1]);
    }

    /// <summary>
    /// Clicking and hovering the window that is already active must neither focus its view again
    /// nor move the keyboard.
    /// </summary>
    [Fact]
    public void AGestureOnTheActiveWindowChangesNothing()
    {
        var (window, view) = AddWindows("a")[0];
        var positions = _scene.OnScreenKeyboard.Positions.Count;

        view.RaiseClicked();
        view.RaiseHovered();

        Assert.Equal(new[] { "Focus" }, view.Calls);
        Assert.Same(window, _manager.ActiveWindow);
        Assert.Equal(positions, _scene.OnScreenKeyboard.Positions.Count);
    }

    [Fact]
    public void DraggingATitleBarSlidesTheWindowOverTheGuide()
    {
        var (window, _) = AddWindows("a")[0];

        DragTitleBar(window, new Vector3(0.2f, 0.1f, 0));

        // The drag itself runs in a flat plane, so a window that merely added the deltas would end
        // farther out than 1. Staying at 1 shows that its centre is put back on the sphere.
        Assert.Equal(1f, window.Transform.Position.Length(), 4);
        Assert.True(window.Transform.Position.X > 0.15f);
        Assert.True(window.Transform.Position.Y > 0.05f);
        AssertFacesTheViewer(window);
        AssertClose(ExpectedKeyboardPosition(window), _scene.OnScreenKeyboard.Positions[^1]);
    }

    public static TheoryData<WindowFacing, float, float> OffCentreDrags => new()
    {
        // facing, drag across, drag down (world units at the title bar, about a metre away)
        { WindowFacing.ViewerPosition, -0.7f, -0.25f },
        { WindowFacing.ImagePlane, -0.7f, -0.25f },
        { WindowFacing.ImagePlane, 0.8f, 0.3f },
        { WindowFacing.ImagePlane, 0f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(OffCentreDrags))]
    public void AWindowDraggedFarOffTheMiddleStaysOnTheGuideOrAtItsDepthTurnedAsTheFacingSays(WindowFacing facing, float across, float down)
    {
        // The default facing, checked before the row's own facing is set.
        Assert.Equal(WindowFacing.ViewerPosition, _manager.Facing);
        _manager.Facing = facing;
        var (window, _) = AddWindows("a")[0];
        var start = TitleBarMiddle(window);

        DragTitleBar(window, new Vector3(across, down, 0));

        // Facing the viewer the centre is on the guide towards where the drag took it; parallel to the
        // screen it stays at its depth, so that it keeps its size on screen.
        var centre = window.Transform.Position;
        if (facing == WindowFacing.ViewerPosition)
        {
            Assert.Equal(1f, centre.Length(), 4);
        }
        else
        {
            Assert.Equal(1f, centre.Z, 4);
            AssertClose(start + new Vector3(across, down, 0), TitleBarMiddle(window), 1e-3f);
        }
        // A purely vertical drag is exempt, because rounding may leave the centre with a tiny
        // sideways sign. The vertical sign needs no exemption, as no row has zero there.
        Assert.True(MathF.Sign(centre.X) == MathF.Sign(across) || across == 0, $"moved across with the drag: {centre}");
        Assert.True(MathF.Sign(centre.Y) == MathF.Sign(down), $"moved up or down with the drag: {centre}");
        // The grabbed point ends on the pointer's ray from the viewer.
        var grabbed = Vector3.Normalize(TitleBarMiddle(window));
        // Directions are compared instead of points, since on the guide the title bar ends at
        // another depth than the pointer's target. Both must still lie on one ray from the viewer.
        AssertClose(Vector3.Normalize(start + new Vector3(across, down, 0)), grabbed, 2e-3f);
        AssertFaces(facing, window);
        Assert.True(MathF.Abs(window.Transform.Right.Y) < 1e-5f, $"upright: right {window.Transform.Right}");
        // The window's forward stays (0, 0, -1), so the dot product below is the centre's depth
        // over its distance. A centre near (-0.7, -0.25, 1) gives about 1 / 1.25 = 0.8, well under
        // 0.95.
        if (facing == WindowFacing.ImagePlane)
        {
            // Off the middle, pointing at the viewer would have turned it well away from the screen's plane.
            Assert.True(Vector3.Dot(-Vector3.Normalize(centre), window.Transform.Forward) < 0.95f);
        }
    }

    [Fact]
    public void ParallelToTheScreenADraggedWindowKeepsItsSizeOnScreenFromItsFirstStepAndADragBackRestoresIt()
    {
        _manager.Facing = WindowFacing.ImagePlane;
        // The third of a cascade stands off the guide, farther than the first.
        var window = AddWindows("a", "b", "c")[2].Window;
        // Projects the left and right edges onto a 1920 × 1080 screen and takes the pixels between
        // them, which is the size the user sees and not the width in world units.
        float ScreenWidth()
        {
            var camera = Camera.Main!;
            var rect = window.Rect;
            return camera.WorldToScreenPoint(rect.Right, 1920, 1080).X - camera.WorldToScreenPoint(rect.Left, 1920, 1080).X;
        }
        var width = ScreenWidth();
        var place = window.Transform.Position;
        var start = TitleBarMiddle(window);
        var pointer = _scene.Pointer;
        var widths = new List<float>();

        pointer.Press(start);
        // Far to the right and back again, in small steps.
        var path = Enumerable.Range(1, 100).Select(i => 0.008f * i).Concat(Enumerable.Range(0, 101).Select(i => 0.8f - 0.008f * i));
        // The path runs 0.8 to the right in steps of 0.008 and back to exactly 0. Width is sampled
        // after each move, so a jump on the very first step would be caught even if the window
        // recovered later.
        foreach (var across in path)
        {
            pointer.MoveTo(start + new Vector3(across, 0.002f * MathF.Min(across, 0.4f), 0));
            widths.Add(ScreenWidth());
        }
        pointer.Release(start);

        Assert.All(widths, w => Assert.InRange(w, width * 0.99f, width * 1.01f));
        AssertClose(place, window.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The setting must reach windows that exist when it changes as well as windows added while it
    /// is on, and switching it off must remove the curve from both groups.
    /// </summary>
    [Fact]
    public void CurvedWindowsBendEveryWindowAndTheOnesAddedLaterUntilTheyAreFlatAgain()
    {
        var first = AddWindows("a")[0].Window;
        Assert.Null(CurvedSurface.Of(first.Transform));

        _manager.CurvedWindows = true;
        var second = AddWindows("b")[0].Window;

        Assert.NotNull(CurvedSurface.Of(first.Transform));
        // Asked of the title bar and not of the window itself: the curve has to be found from an
        // object inside the window too.
        Assert.NotNull(CurvedSurface.Of(Find(second, "WindowTitleBarView")));
        _manager.CurvedWindows = false;
        Assert.Null(CurvedSurface.Of(first.Transform));
        Assert.Null(CurvedSurface.Of(second.Transform));
    }

    [Fact]
    public void AfterTheHeadTurnsADragLaysTheWindowParallelToTheNewView()
    {
        _manager.Facing = WindowFacing.ImagePlane;
        var (window, _) = AddWindows("a")[0];
        var placed = window.Transform.Rotation;
        var head = Camera.Main!.Transform;

        // Turned right and tilted down, as the headset emulation turns it: no roll.
        head.Rotation = MathUtil.AngleAxis(35f, Vector3.UnitY) * MathUtil.AngleAxis(20f, Vector3.UnitX);
        // Lets a frame run after the head has turned. The rotation must still be the old one,
        // because windows do not follow the head by themselves; the drag is what turns them.
        _scene.Engine.Step();
        Assert.Equal(placed, window.Transform.Rotation);
        // Distance along the direction of view, not from the eye. This is what sets the size on
        // screen for a window parallel to the image plane.
        float Depth() => Vector3.Dot(window.Transform.Position - head.Position, head.Forward);
        var depth = Depth();

        DragTitleBar(window, new Vector3(0.3f, -0.1f, 0));

        // At the depth it had in the turned view: as large on screen as before the drag.
        Assert.Equal(depth, Depth(), 4);
        // Right along the turned view's plane, which runs partly towards the viewer.
        Assert.True(window.Transform.Position.X > 0.15f, $"moved right: {window.Transform.Position}");
        AssertFaces(WindowFacing.ImagePlane, window);
        // A horizontal right vector means no roll, which the tilted view could otherwise bring in.
        Assert.True(MathF.Abs(window.Transform.Right.Y) < 1e-5f, $"no roll: right {window.Transform.Right}");
    }

    [Theory]
    [InlineData(WindowFacing.ViewerPosition)]
    [InlineData(WindowFacing.ImagePlane)]
    public void AWindowHeldStillDuringADragStaysWhereItIs(WindowFacing facing)
    {
        _manager.Facing = facing;
        var (window, _) = AddWindows("a")[0];
        var start = TitleBarMiddle(window);
        // Kept in the window's own coordinates, so that the grabbed point can be found again after
        // the window has moved and turned.
        var grabbed = window.Transform.InverseTransformPoint(start);
        var pointer = _scene.Pointer;
        pointer.Press(start);
        for (var i = 1; i <= 10; i++)
        {
            pointer.MoveTo(start + new Vector3(-0.02f * i, -0.015f * i, 0));
        }
        var end = start + new Vector3(-0.2f, -0.15f, 0);

        // The pointer rests while the engine repeats drag steps: the window settles with the grabbed
        // point under the ray and does not run on by itself.
        for (var i = 0; i < 30; i++)
        {
            _scene.Engine.Step();
        }
        var settled = window.Transform.Position;
        // The first 30 frames let the window settle, and the next 30 must not move it. Drift would
        // show here if a repeated step added the same delta again instead of measuring what is
        // left.
        for (var i = 0; i < 30; i++)
        {
            _scene.Engine.Step();
        }

        AssertClose(settled, window.Transform.Position);
        AssertClose(Vector3.Normalize(end), Vector3.Normalize(window.Transform.TransformPoint(grabbed)), 1e-3f);
        // The distance that a drag preserves depends on the facing: the radius when facing the
        // viewer, the depth z when parallel to the image plane.
        Assert.Equal(1f, facing == WindowFacing.ViewerPosition ? window.Transform.Position.Length() : window.Transform.Position.Z, 4);
        AssertFaces(facing, window);
        pointer.Release(end);
    }

    [Fact]
    public void ClosingTheActiveWindowActivatesTheEarliestRemainingOne()
    {
        var windows = AddWindows("a", "b", "c");

        _manager.RemoveWindowForView(windows[2].View);

        Assert.True(windows[2].Window.SceneObject.IsDestroyed);
        Assert.Same(windows[0].Window, _manager.ActiveWindow);
        // The first window is focused again when it takes over; its Blur dates from the adding of
        // b.
        Assert.Equal(new[] { "Focus", "Blur", "Focus" }, windows[0].View.Calls);
        // Already cleared as the active window: not blurred on its way out.
        Assert.Equal(new[] { "Focus", "Blur", "Focus" }.Take(1), windows[2].View.Calls);
        AssertClose(ExpectedKeyboardPosition(windows[0].Window), _scene.OnScreenKeyboard.Positions[^1]);

        // A removed window's view no longer reaches the manager.
        windows[2].View.RaiseClicked();
        Assert.Same(windows[0].Window, _manager.ActiveWindow);
    }

    /// <summary>
    /// Closing a window that is not active must not touch focus: the active view still has the
    /// single Focus from its own adding, and the remaining windows keep their order.
    /// </summary>
    [Fact]
    public void ClosingAnInactiveWindowLeavesTheActiveOne()
    {
        var windows = AddWindows("a", "b", "c");

        _manager.RemoveWindowForView(windows[0].View);

        Assert.True(windows[0].Window.SceneObject.IsDestroyed);
        Assert.Same(windows[2].Window, _manager.ActiveWindow);
        Assert.Equal(new[] { "Focus" }, windows[2].View.Calls);
        Assert.Equal(new[] { windows[1].Window, windows[2].Window }, _manager.Windows);
    }

    [Fact]
    public void TheLastWindowIsNotClosed()
    {
        var windows = AddWindows("a", "b");
        _manager.RemoveWindowForView(windows[0].View);

        // The refusal has to come before anything is taken apart, since the checks below expect
        // the window alive, active and still listed.
        var error = Assert.Throws<LastWindowException>(() => _manager.RemoveWindowForView(windows[1].View));

        Assert.Equal("Can't close the last window, because the user wouldn't know what the heck to do.", error.Message);
        Assert.False(windows[1].Window.SceneObject.IsDestroyed);
        Assert.Same(windows[1].Window, _manager.ActiveWindow);
        Assert.Equal(new[] { windows[1].Window }, _manager.Windows);
    }

    /// <summary>
    /// An unknown view fails the lookup with KeyNotFoundException before the list or the active
    /// window changes.
    /// </summary>
    [Fact]
    public void RemovingAViewThatHasNoWindowFailsAndChangesNothing()
    {
        var windows = AddWindows("a", "b");

        Assert.Throws<KeyNotFoundException>(() => _manager.RemoveWindowForView(new FakeWindowView("stranger")));

        Assert.Equal(windows.Select(w => w.Window), _manager.Windows);
        Assert.Same(windows[1].Window, _manager.ActiveWindow);
    }

    [Fact]
    public void TheWindowChordsAreConsumedAndOtherInputGoesToTheActiveWindow()
    {
        var windows = AddWindows("a", "b");

        // One closer and two farther steps take the radius from 1.0 to 0.95 and then to 1.05. None
        // of the three chords may show up in a view's keyboard input, where "cmd+t" is then the
        // sole entry.
        InputManager.DispatchKey(Closer);
        Assert.Equal(0.95f, _manager.GuideRadius, 5);
        InputManager.DispatchKey(Farther);
        InputManager.DispatchKey(Farther);
        Assert.Equal(1.05f, _manager.GuideRadius, 5);
        InputManager.DispatchKey("cmd+t");
        var goBack = new ControlEvent(ControlEventType.GoBack);
        _scene.Controller.Emit(goBack);

        Assert.Empty(windows[0].View.KeyboardInputs);
        Assert.Equal(new[] { "cmd+t" }, windows[1].View.KeyboardInputs);
        Assert.Empty(windows[0].View.ControlEvents);
        // The very same event object is passed on, not a copy, and just to the active window.
        Assert.Same(goBack, Assert.Single(windows[1].View.ControlEvents));
    }

    [Fact]
    public void InputBeforeAnyWindowIsIgnored()
    {
        // Drops whatever was recorded so far, so that the check below sees just what this input
        // causes. With no active window, keys, control events and device changes must pass without
        // an exception.
        _scene.OnScreenKeyboard.Positions.Clear();
        InputManager.DispatchKey("a");
        _scene.Controller.Emit(new ControlEvent(ControlEventType.Help));
        _scene.Keyboard.PlugIn();

        Assert.Null(_manager.ActiveWindow);
        Assert.Empty(_scene.OnScreenKeyboard.Positions);
    }

    [Fact]
    public void ViewsCanAskForAllWindowsToMoveCloserOrFarther()
    {
        var windows = AddWindows("a", "b");

        var placed = windows[1].Window.Transform.Position.Length();

        // The request comes from the inactive window and still moves both. The second window
        // stands off the guide, so it is compared with its own earlier distance less 0.05 and not
        // with the radius.
        windows[0].View.RaiseWindowsCloserRequested();
        Assert.Equal(0.95f, _manager.GuideRadius, 5);
        Assert.Equal(0.95f, windows[0].Window.Transform.Position.Length(), 4);
        Assert.Equal(placed - 0.05f, windows[1].Window.Transform.Position.Length(), 4);

        windows[1].View.RaiseWindowsFartherRequested();
        windows[1].View.RaiseWindowsFartherRequested();
        Assert.Equal(1.05f, _manager.GuideRadius, 5);
    }

    [Fact]
    public void DeviceChangesMoveTheKeyboardAndReachTheActiveWindow()
    {
        var windows = AddWindows("a", "b");
        _scene.OnScreenKeyboard.Positions.Clear();

        _scene.Keyboard.PlugIn();
        // The inactive view hears nothing of the device change: its calls are still those from
        // adding the two windows.
        Assert.Equal(new[] { "Focus", "Blur" }, windows[0].View.Calls);
        Assert.Equal(new[] { "Focus", "HandleInputDevicesChanged" }, windows[1].View.Calls);
        AssertClose(ExpectedKeyboardPosition(windows[1].Window), Assert.Single(_scene.OnScreenKeyboard.Positions));

        // A controller that connects changes the devices and the pointer type: both are reported.
        _scene.Controller.ReportConnection(true);
        Assert.Equal(new[] { "Focus", "HandleInputDevicesChanged", "HandleInputDevicesChanged", "HandleInputDevicesChanged" },
            windows[1].View.Calls);
    }

    [Fact]
    public void OnlyTheActiveWindowChangesTheCursor()
    {
        var windows = AddWindows("a", "b");

        windows[0].View.RaiseCursorTypeChanged(CursorType.Pointer);
        // The request of an inactive window is dropped; the same request from the active one goes
        // through.
        Assert.Empty(_scene.Cursors);

        windows[1].View.RaiseCursorTypeChanged(CursorType.Pointer);
        Assert.Equal(new[] { CursorType.Pointer }, _scene.Cursors);
    }

    [Fact]
    public void TheKeyboardSitsJustBelowTheActiveWindowOnItsCentreLine()
    {
        AddWindows("a");

        // 1.25 high, its top corners 0.039 × 1.25 above the content: a tenth of that span below the bottom edge.
        var top = 0.625f + 0.039f * 1.25f;
        var bottom = -0.625f;
        // In numbers, the top is 0.67375 and the span 1.29875, so the keyboard sits at 0.67375 -
        // 1.1 × 1.29875 ≈ -0.755.
        AssertClose(new Vector3(0, top + (bottom - top) * 1.1f, 1), _scene.OnScreenKeyboard.Positions[^1]);
    }

    [Fact]
    public void AResizedWindowKeepsItsPlaneAndTheKeyboardFollowsItsBottomEdge()
    {
        var (window, _) = AddWindows("a")[0];
        var handle = Find(window, "BottomRightResizeHandle").Position;
        // Recorded before the resize as the fixed point to compare with. The plain top-left of
        // Rect would not do, because its offset above the content grows with the height.
        var contentTopLeft = ContentTopLeft(window);
        var forward = window.Transform.Forward;

        var pointer = _scene.Pointer;
        pointer.Press(handle);
        for (var i = 1; i <= 40; i++)
        {
            // 40 steps of 0.004 add up to the 0.16 at which the pointer is released.
            pointer.MoveTo(handle + new Vector3(0.004f * i, -0.004f * i, 0));
        }
        pointer.Release(handle + new Vector3(0.16f, -0.16f, 0));

        // The corner followed the pointer, the opposite one stayed: turned about its new centre to face
        // the viewer, the window would swing its top-left corner away.
        Assert.Equal(1.75f + 0.16f, window.Width, 2);
        Assert.Equal(1.25f + 0.16f, window.Height, 2);
        AssertClose(contentTopLeft, ContentTopLeft(window));
        // Unlike a title bar drag, a resize must not turn the window to the viewer, although its
        // centre has moved.
        AssertClose(forward, window.Transform.Forward);
        AssertClose(ExpectedKeyboardPosition(window), _scene.OnScreenKeyboard.Positions[^1]);
        Assert.True(_scene.OnScreenKeyboard.Positions[^1].Y < -0.75f);
    }

    [Fact]
    public void AProbeThatMissesTheGuideLeavesTheWindowsWhereTheyAre()
    {
        var (window, _) = AddWindows("a")[0];
        var before = window.Transform.Position;
        // Wider than the probe is long: the probe starts inside the sphere and cannot hit it.
        Find(_manager, WindowManager.WINDOW_POSITION_GUIDE_NAME).SceneObject.GetComponent<SphereCollider>()!.Radius = 150;

        // The step must cope with the miss by leaving the window in place, instead of moving it to
        // an empty hit position.
        InputManager.DispatchKey(Farther);

        AssertClose(before, window.Transform.Position);
    }

    [Fact]
    public void TheGuideIsCentredOnTheViewerAndIgnoredByThePointer()
    {
        var guide = Find(_manager, WindowManager.WINDOW_POSITION_GUIDE_NAME).SceneObject;

        // The sphere surrounds the viewer, so without this layer pointer rays could hit it as well
        // as the windows.
        Assert.Equal(Layers.IgnoreRaycast, guide.Layer);
        AssertClose(Camera.Main!.Transform.Position, guide.GetComponent<SphereCollider>()!.WorldCenter);
        Assert.Equal("WindowManager", _manager.Name);
    }
}
