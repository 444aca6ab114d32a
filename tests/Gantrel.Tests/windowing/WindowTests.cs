/*
 * Exercises a window's sizing, resizing, event forwarding and teardown by driving it with a
 * simulated pointer or direct calls, then reading back positions in the scene. Most tests take a
 * 1.75 by 1.25 window and its fake view from the fixture, press and move the pointer on a handle
 * through DragBy, and compare the content's edges before and after. Positions must be looked up
 * afresh after a resize, because the window's origin is expected to move to the new centre of its
 * content. The event tests subscribe a recorder first and compare the exact sequence of names.
 */
using System.Numerics;
using static Gantrel.Tests.Windowing.Geometry;

namespace Gantrel.Tests.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Widgets;
using Gantrel.Windowing;

/// <summary>A window without a manager, 1 unit in front of the viewer and facing it: +x is the viewer's right.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so a
    /// case starts with its own scene and Dispose tears it down afterwards.
    /// </summary>
    private readonly WindowingFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Y grows upwards, so Top is the larger value: the height is Top - Bottom, while the width is
    /// Right - Left.
    /// </summary>
    private readonly record struct Edges(float Left, float Right, float Top, float Bottom)
    {
        public Vector2 Centre => new((Left + Right) / 2, (Top + Bottom) / 2);
    }

    /// <summary>
    /// Reads two opposite corners and drops their Z. The result equals the content's width and
    /// height only while the window's edges run parallel to the X and Y axes; the test with a
    /// turned window therefore checks Width and Height instead.
    /// </summary>
    private static Edges ContentEdges(Window window)
    {
        // The position adjuster stands at the content's top-left corner; the bottom-right handle at the opposite one.
        var topLeft = Find(window, "WindowPositionAdjuster").Position;
        var bottomRight = window.Rect.BottomRight;
        return new Edges(topLeft.X, bottomRight.X, topLeft.Y, bottomRight.Y);
    }

    /// <summary>
    /// Holds the rule that resizing has to keep: after an edge moves, the origin moves by half as
    /// much. Widening by 0.1 on the right, for example, shifts the origin 0.05 to the right.
    /// </summary>
    private static void AssertOriginAtContentCentre(Window window)
    {
        var edges = ContentEdges(window);
        Assert.Equal(edges.Centre.X, window.Transform.Position.X, 4);
        Assert.Equal(edges.Centre.Y, window.Transform.Position.Y, 4);
    }

    /// <summary>Drags from the start point by the delta, in steps small enough for the handle to stay under the ray.</summary>
    private void DragBy(Vector3 start, Vector3 delta)
    {
        var pointer = _scene.Pointer;
        pointer.Press(start);
        // The grabbed point follows the pointer from the press on, the drag threshold's part included.
        var steps = (int)MathF.Ceiling(delta.Length() / 0.004f);
        for (var i = 1; i <= steps; i++)
        {
            // Each point is computed from the start rather than added to the last one, so rounding
            // does not pile up and the final step lands on start + delta, where the release
            // happens.
            pointer.MoveTo(start + delta * i / steps);
        }
        pointer.Release(start + delta);
    }

    [Fact]
    public void ANewWindowIsInitiallySizedAndGrowsRightAndDownFromTheTemplatesTopLeftCorner()
    {
        // Built by hand instead of through CreateWindow, because the template's corner has to be
        // measured before a view is set.
        var window = Window.Instantiate(_scene.Root.Transform);
        window.Transform.Position = new Vector3(0, 0, 1);
        window.Transform.LookAt(Vector3.Zero);
        // Must be read before SetView, which gives the window its initial size and moves the
        // origin to the new centre.
        var templateTopLeft = Find(window, "WindowPositionAdjuster").Position;
        var view = new FakeWindowView("view");

        window.SetView(view);

        var edges = ContentEdges(window);
        Assert.Equal(templateTopLeft.X, edges.Left, 4);
        Assert.Equal(templateTopLeft.Y, edges.Top, 4);
        Assert.Equal(1.75f, edges.Right - edges.Left, 4);
        Assert.Equal(1.25f, edges.Top - edges.Bottom, 4);
        // Comparing the whole list also proves that setting the view sizes it exactly once.
        Assert.Equal(new[] { (1.75f, 1.25f) }, view.Sizes);
        // The view hangs at the content's top-left corner.
        AssertClose(templateTopLeft, view.Root.Transform.Position);
        AssertOriginAtContentCentre(window);
        // The top corners sit above the content by a fraction of its height.
        Assert.Equal(edges.Top + 0.039f * 1.25f, window.Rect.Top.Y, 4);
    }

    /// <summary>
    /// Signs follow the edge, not the axis: dragging the left handle by -0.1 widens the window by
    /// 0.1. Side handles ignore the cross component, as in the row with 0.05 up and no height
    /// change. With the bottom fixed, a top corner is 1.039 times the height above it, so 0.1 up
    /// adds 0.1 / 1.039, about 0.096, to the height.
    /// </summary>
    public static TheoryData<string, float, float, float, float> ResizeDrags => new()
    {
        // handle, drag to the viewer's right, drag up, expected width change, expected height change
        { "RightResizeHandle", 0.1f, 0f, 0.1f, 0f },
        { "RightResizeHandle", -0.1f, 0.05f, -0.1f, 0f },
        { "LeftResizeHandle", -0.1f, 0f, 0.1f, 0f },
        { "LeftResizeHandle", 0.1f, 0f, -0.1f, 0f },
        { "BottomResizeHandle", 0.05f, -0.1f, 0f, 0.1f },
        { "BottomRightResizeHandle", 0.1f, -0.1f, 0.1f, 0.1f },
        // The top corners sit above the content by a share of its height, so they move that much more
        // than the height changes: the corner stays under the pointer.
        { "TopRightResizeHandle", 0.1f, 0.1f, 0.1f, 0.1f / 1.039f },
        { "BottomLeftResizeHandle", -0.1f, -0.1f, 0.1f, 0.1f },
        { "TopLeftResizeHandle", -0.1f, 0.1f, 0.1f, 0.1f / 1.039f },
        { "TopLeftResizeHandle", 0.1f, -0.1f, -0.1f, -0.1f / 1.039f },
    };

    [Theory]
    [MemberData(nameof(ResizeDrags))]
    public void DraggingAHandleMovesOnlyItsEdgesAndKeepsTheOriginAtTheContentsCentre(
        string handleName, float right, float up, float expectedWidthChange, float expectedHeightChange)
    {
        var (window, view) = CreateWindow();
        var before = ContentEdges(window);

        DragBy(Find(window, handleName).Position, new Vector3(right, up, 0));

        var after = ContentEdges(window);
        Assert.Equal(1.75f + expectedWidthChange, window.Width, 3);
        Assert.Equal(1.25f + expectedHeightChange, window.Height, 3);
        // Exact equality on purpose: the view must have last received the very values the window
        // reports, not merely close ones.
        Assert.Equal((window.Width, window.Height), view.Sizes[^1]);
        // The handle's name decides which edges may move. A corner name contains two of the words,
        // so BottomRightResizeHandle exempts the bottom and right edges and leaves left and top to
        // be checked.
        var movesLeft = handleName.Contains("Left");
        var movesTop = handleName.Contains("Top");
        var movesRight = handleName.Contains("Right");
        var movesBottom = handleName.Contains("Bottom");
        // The edges that were not dragged stay exactly where they were.
        if (!movesLeft)
        {
            Assert.Equal(before.Left, after.Left, 4);
        }
        if (!movesRight)
        {
            Assert.Equal(before.Right, after.Right, 4);
        }
        if (!movesTop)
        {
            Assert.Equal(before.Top, after.Top, 4);
        }
        if (!movesBottom)
        {
            Assert.Equal(before.Bottom, after.Bottom, 4);
        }
        AssertOriginAtContentCentre(window);
        // The window stays in its plane and keeps facing the viewer.
        Assert.Equal(1f, window.Transform.Position.Z, 4);
        AssertClose(new Vector3(0, 0, -1), window.Transform.Forward);
    }

    [Fact]
    public void AWindowUpAndToTheSideOfTheViewerGrowsByTheDragAlongItsOwnEdges()
    {
        var (window, _) = CreateWindow();
        // Turned about two axes, as a window up and to the left of the viewer that faces it is.
        window.Transform.Position = new Vector3(-0.8f, 0.55f, 0.25f);
        window.Transform.LookAt(Vector3.Zero);
        var corner = Find(window, "BottomRightResizeHandle").Position;
        // 0.1 to the viewer's right along the window's bottom edge and 0.05 down along its side
        // (the window's −x is the viewer's right).
        var drag = -window.Transform.Right * 0.1f - window.Transform.Up * 0.05f;

        DragBy(corner, drag);

        Assert.Equal(1.75f + 0.1f, window.Width, 3);
        Assert.Equal(1.25f + 0.05f, window.Height, 3);
    }

    [Fact]
    public void AfterASequenceOfResizesTheOriginIsStillTheContentsCentre()
    {
        var (window, _) = CreateWindow();

        // The start points are looked up between drags, since each resize moves the handles. The
        // widths add up to 1.75 + 0.05 - 0.2 - 0.07 = 1.53, the heights to about 1.25 + 0.077 -
        // 0.1 + 0.03 = 1.257.
        DragBy(Find(window, "TopLeftResizeHandle").Position, new Vector3(-0.05f, 0.08f, 0));
        DragBy(Find(window, "RightResizeHandle").Position, new Vector3(-0.2f, 0, 0));
        DragBy(Find(window, "BottomResizeHandle").Position, new Vector3(0, 0.1f, 0));
        DragBy(Find(window, "BottomLeftResizeHandle").Position, new Vector3(0.07f, -0.03f, 0));

        AssertOriginAtContentCentre(window);
        var edges = ContentEdges(window);
        Assert.Equal(window.Width, edges.Right - edges.Left, 4);
        Assert.Equal(window.Height, edges.Top - edges.Bottom, 4);
    }

    [Fact]
    public void ResizesBelowTheViewsMinimumAreClampedAndAResizeThatChangesNothingRaisesNoEvent()
    {
        var (window, view) = CreateWindow();
        var resized = 0;
        window.Resized += (_, _) => resized++;
        var rightEdge = ContentEdges(window).Right;

        // Only the width is below the minimum. Left names the moving edge, so the right edge has
        // to hold even though the width is clamped.
        window.Resize(0.1f, 1.25f, WindowResizeDirection.Left);

        Assert.Equal(view.MinWidth, window.Width);
        Assert.Equal(1.25f, window.Height);
        Assert.Equal(rightEdge, ContentEdges(window).Right, 4);
        Assert.Equal(1, resized);

        // The width is clamped to the minimum it already has, but the height shrinks to its own
        // minimum, so this still counts as a change and raises the second event.
        window.Resize(0.2f, 0f, WindowResizeDirection.TopLeft);
        Assert.Equal(view.MinHeight, window.Height);
        Assert.Equal(2, resized);

        var sizes = view.Sizes.Count;
        // Both values clamp to the current size, so neither the event nor a new view size may
        // follow. This relies on the fake view's minimums being at least 0.3 wide and 0.1 high.
        window.Resize(0.3f, 0.1f, WindowResizeDirection.BottomRight);
        Assert.Equal(2, resized);
        Assert.Equal(sizes, view.Sizes.Count);
        AssertOriginAtContentCentre(window);
    }

    [Fact]
    public void AfterAResizeTheStripsFollowTheSizeWhileTheHandlesKeepTheirThickness()
    {
        var (window, view) = CreateWindow();
        // Progress is set before the resize, so the bar has to reapply its share to the new width:
        // 0.5 * 1.2 = 0.6.
        view.RaiseProgressChanged(ProgressChangeType.Updated, 0.5f);
        var cornerBefore = WorldExtent(Find(window, "BottomRightResizeHandle"), Vector3.UnitX);

        window.Resize(1.2f, 0.9f, WindowResizeDirection.BottomRight);

        Assert.Equal(1.2f, WorldExtent(Find(window, "WindowTitleBarView"), Vector3.UnitX), 4);
        Assert.Equal(0.6f, WorldExtent(Find(window, "WindowProgressBarView"), Vector3.UnitX), 4);
        var thickness = WindowingTemplates.HANDLE_THICKNESS;
        Assert.Equal(1.2f, WorldExtent(Find(window, "BottomResizeHandle"), Vector3.UnitX), 4);
        Assert.Equal(thickness, WorldExtent(Find(window, "BottomResizeHandle"), Vector3.UnitY), 4);
        foreach (var side in new[] { "LeftResizeHandle", "RightResizeHandle" })
        {
            // Turned a quarter: their own x runs down the window's side.
            Assert.Equal(0.9f, WorldExtent(Find(window, side), Vector3.UnitX), 4);
            Assert.Equal(thickness, WorldExtent(Find(window, side), Vector3.UnitY), 4);
        }
        foreach (var corner in new[] { "BottomRightResizeHandle", "TopRightResizeHandle", "BottomLeftResizeHandle", "TopLeftResizeHandle" })
        {
            Assert.Equal(thickness, WorldExtent(Find(window, corner), Vector3.UnitX), 4);
            Assert.Equal(thickness, WorldExtent(Find(window, corner), Vector3.UnitY), 4);
            Assert.Equal(2 * WindowingTemplates.HANDLE_DEPTH, WorldExtent(Find(window, corner), Vector3.UnitZ), 4);
        }
        Assert.Equal(cornerBefore, WorldExtent(Find(window, "BottomRightResizeHandle"), Vector3.UnitX), 4);
    }

    [Fact]
    public void ViewEventsAreForwardedWithTheWindowAsSender()
    {
        var (window, view) = CreateWindow();
        // Recording starts after the window is set up, so events raised during creation are not in
        // the list.
        var events = RecordEvents(window);

        view.RaiseHovered();
        view.RaiseClicked();
        view.RaiseCursorTypeChanged(CursorType.Pointer);
        view.RaiseWindowsCloserRequested();
        view.RaiseWindowsFartherRequested();

        Assert.Equal(new[] { "Hovered", "Clicked", "CursorTypeChanged(Pointer)", "WindowsCloserRequested", "WindowsFartherRequested" }, events);
    }

    [Fact]
    public void ATitleBarDragRaisesDraggedThenClickedAndABorderResizeRaisesResizedThenClicked()
    {
        var (window, _) = CreateWindow();
        var events = RecordEvents(window);
        var titleBar = Find(window, "WindowTitleBarView").Position;

        DragBy(titleBar + new Vector3(0.2f, 0, 0), new Vector3(0.012f, 0, 0));
        // A copy is needed because the handlers keep writing to the same list, which is cleared
        // for the second drag.
        var titleBarEvents = events.ToList();
        events.Clear();
        DragBy(Find(window, "RightResizeHandle").Position, new Vector3(0.012f, 0, 0));

        AssertPairs(titleBarEvents, "Dragged", "Clicked");
        // Entering the border, whichever handle it is, also counts.
        Assert.Equal("PointerEntered", events[0]);
        AssertPairs(events.Skip(1).ToList(), "Resized", "Clicked");

        static void AssertPairs(List<string> events, string first, string second)
        {
            // Without this check an empty list would pass, as zero is even and the loop would not
            // run.
            Assert.NotEmpty(events);
            Assert.Equal(0, events.Count % 2);
            for (var i = 0; i < events.Count; i += 2)
            {
                // Even positions hold the first name and odd ones the second, so a missing, extra
                // or swapped event breaks a pair.
                Assert.Equal(new[] { first, second }, events.Skip(i).Take(2));
            }
        }
    }

    [Fact]
    public void TheCloseButtonAsksTheViewToClose()
    {
        var (window, view) = CreateWindow();
        var closeButton = window.SceneObject.GetComponentInChildren<Button>()!;

        _scene.Pointer.Click(closeButton.SceneObject.GetComponentInChildren<ButtonShape>()!.Transform.Position);

        Assert.Equal(new[] { "Close" }, view.Calls);
        Assert.Equal("·", closeButton.Text);
        Assert.Equal(new Vector3(-0.05f, 0, 0.006f), closeButton.Position);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), closeButton.Scale);
    }

    [Fact]
    public void FocusBlurAndInputAreForwardedToTheView()
    {
        var (window, view) = CreateWindow();
        var goBack = new ControlEvent(ControlEventType.GoBack);

        window.Focus();
        window.Blur();
        window.HandleInputDevicesChanged();
        window.HandleKeyboardInput("cmd+t");
        window.HandleControlEvent(goBack);

        Assert.Equal(new[] { "Focus", "Blur", "HandleInputDevicesChanged" }, view.Calls);
        Assert.Equal(new[] { "cmd+t" }, view.KeyboardInputs);
        // Checks identity: the view must receive the same event instance, and only once.
        Assert.Same(goBack, Assert.Single(view.ControlEvents));
        Assert.Same(view, window.View);
    }

    [Fact]
    public void DestroyRemovesTheWholeFrame()
    {
        var (window, _) = CreateWindow();
        // Fetched before the window is destroyed, so that its state can still be inspected
        // afterwards.
        var handle = Find(window, "TopLeftResizeHandle").SceneObject;

        window.Destroy();

        Assert.True(window.SceneObject.IsDestroyed);
        Assert.True(handle.IsDestroyed);
    }

    [Theory]
    [InlineData("WindowPositionAdjuster")]
    [InlineData("WindowTitleBarResizer")]
    [InlineData("WindowTitleBarView")]
    [InlineData("WindowProgressBarResizer")]
    [InlineData("WindowProgressBarView")]
    [InlineData("WindowProgressBar")]
    [InlineData("WindowResizingBorder")]
    public void ATemplateWithoutOneOfItsPartsFailsTheChildLookup(string missing)
    {
        // Builds a window whose frame lacks one named part: a complete one is instantiated, the
        // part renamed, the children moved to the new root and the emptied shell destroyed. The
        // children have to move first, or they would go down with the shell.
        Resources.Current.RegisterTemplate("Window/Broken", root =>
        {
            var complete = Resources.Current.Instantiate(Window.TemplateFilePath, root.Transform);
            // Rename rather than remove: the lookup goes by name.
            complete.SelfAndDescendants().First(o => o.Name == missing).Name = missing + "Gone";
            complete.GetComponent<Window>()!.Enabled = false;
            // The array is a snapshot, since SetParent changes the child collection being walked.
            foreach (var child in complete.Transform.Children.ToArray())
            {
                child.SetParent(root.Transform);
            }
            SceneObject.Destroy(complete);
            root.AddComponent<Window>();
        });
        var window = Resources.Current.Instantiate("Window/Broken").GetComponent<Window>()!;

        // Assert.Throws accepts only this exact exception type, not a derived one.
        var error = Assert.Throws<InvalidOperationException>(window.Init);

        Assert.Equal($"No child {missing} instance found.", error.Message);
    }

    private (Window Window, FakeWindowView View) CreateWindow() => _scene.CreateWindowFacingTheViewer();

    /// <summary>
    /// Returns the live list, which keeps growing as the window raises events. Names are added in
    /// the order raised, and an event not subscribed here stays invisible to the tests that compare
    /// sequences.
    /// </summary>
    private static List<string> RecordEvents(Window window)
    {
        var events = new List<string>();
        void Add(object? sender, string name)
        {
            // Checked at the moment of raising, so an event forwarded with the view as its sender
            // fails even if its name and order are right.
            Assert.Same(window, sender);
            events.Add(name);
        }
        window.Clicked += (s, _) => Add(s, "Clicked");
        window.CursorTypeChanged += (s, e) => Add(s, $"CursorTypeChanged({e.Value})");
        window.Dragged += (s, _) => Add(s, "Dragged");
        window.Hovered += (s, _) => Add(s, "Hovered");
        window.PointerEntered += (s, _) => Add(s, "PointerEntered");
        window.Resized += (s, _) => Add(s, "Resized");
        window.WindowsCloserRequested += (s, _) => Add(s, "WindowsCloserRequested");
        window.WindowsFartherRequested += (s, _) => Add(s, "WindowsFartherRequested");
        return events;
    }
}
