/*
 * Points at, presses and drags the parts of one window and checks the drag deltas, the cursor, the
 * load progress and the close button. The fixture supplies the engine, the viewer at the origin,
 * the pointer and a list of cursor changes, while the fake view raises progress events. With no
 * manager listening, a drag handle reports a delta but the window stays put unless the test moves
 * it. The lookup properties search the scene on each read, so they give the current state and
 * position.
 */
using System.Numerics;
using static Gantrel.Tests.Windowing.Geometry;

namespace Gantrel.Tests.Windowing;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Tests.Support;
using Gantrel.Widgets;
using Gantrel.Windowing;

/// <summary>The title bar, its progress strip and the drag handles of a window facing the viewer, without a manager.</summary>
public sealed class WindowDecorationsTests : IDisposable
{
    private static readonly Color Theme = UserSettings.ThemeColor;

    private readonly WindowingFixture _scene = new();
    private readonly Window _window;
    private readonly FakeWindowView _view;

    public WindowDecorationsTests()
    {
        (_window, _view) = _scene.CreateWindowFacingTheViewer();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Read it once before a drag when a fixed starting point is needed, because it follows the
    /// window.
    /// </summary>
    private Vector3 TitleBarMiddle => Find(_window, "WindowTitleBarView").Position;

    private WindowDragHandle TitleBarHandle =>
        Find(_window, "WindowTitleBarResizer").SceneObject.GetComponentInChildren<WindowDragHandle>()!;

    /// <summary>
    /// The point the latest pointer event hit, so it has to be copied right after the press, before
    /// the next move replaces it.
    /// </summary>
    private Vector3 CurrentHit => EventSystem.Current.Data.PointerCurrentRaycast.WorldPosition;

    private Color TitleBarColor => Find(_window, "WindowTitleBarView").SceneObject.GetComponent<Renderer>()!.Material.Color;

    private Renderer Strip => Find(_window, "WindowProgressBarView").SceneObject.GetComponent<Renderer>()!;

    /// <summary>
    /// Measured in world units with the parents' scales included, so it can be compared with the
    /// width of the title bar.
    /// </summary>
    private float StripWidth => WorldExtent(Strip.Transform, Vector3.UnitX);

    /// <summary>
    /// With the viewer at the origin, a ray through a point at depth start.Z meets the handle's
    /// plane at that point times grabbed.Z / start.Z. The expected deltas are therefore the pointer
    /// offsets times this factor: a plane 1 % deeper would turn 0.02 into 0.0202.
    /// </summary>
    [Fact]
    public void EachDragStepAsksForTheMoveFromTheGrabbedPointToWhereTheRayMeetsTheHandlesPlane()
    {
        var deltas = new List<Vector3>();
        TitleBarHandle.Dragged += (_, e) => deltas.Add(e.PositionDelta);
        var pointer = _scene.Pointer;

        var start = TitleBarMiddle;
        pointer.Press(start);
        var grabbed = CurrentHit;
        pointer.MoveTo(start + new Vector3(0.02f, 0, 0));
        // Off the bar and over the content, which lies deeper: still measured on the handle's plane.
        pointer.MoveTo(start + new Vector3(0.02f, -0.2f, 0));
        Assert.NotSame(TitleBarHandle.SceneObject, EventSystem.Current.CurrentRaycast.SceneObject);
        // Behind the viewer the ray never meets the plane: no step.
        pointer.PointAway();
        pointer.Release(start);

        // Nothing moved the window, so each step measures from the same grabbed point. The targets lie
        // in the bar's visible strip, and the grabbed point on the handle's face a little behind it.
        var scale = grabbed.Z / start.Z;
        // Two moves met the plane; neither pointing away nor the release may add a step.
        Assert.Equal(2, deltas.Count);
        AssertClose(new Vector3(0.02f, 0, 0) * scale, deltas[0], 1e-5f);
        AssertClose(new Vector3(0.02f, -0.2f, 0) * scale, deltas[1], 1e-5f);
    }

    [Fact]
    public void ADragStepMeasuresFromWhereTheGrabbedPointIsNowNotFromThePreviousHit()
    {
        var deltas = new List<Vector3>();
        TitleBarHandle.Dragged += (_, e) => deltas.Add(e.PositionDelta);
        var pointer = _scene.Pointer;

        var start = TitleBarMiddle;
        var target = start + new Vector3(0.02f, 0, 0);
        pointer.Press(start);
        pointer.MoveTo(target);
        // Whoever listens moves the window by half the step: the next step asks for the rest.
        _window.Transform.Position += deltas[0] / 2;
        // The pointer has not moved, but the grabbed point has come halfway, so the same target
        // now yields half the first delta. Measuring from the previous hit would yield zero.
        pointer.MoveTo(target);

        AssertClose(deltas[0] / 2, deltas[1], 1e-5f);
        // Once the window is where it was asked to be, a resting pointer asks for nothing more than rounding.
        _window.Transform.Position += deltas[1];
        pointer.MoveTo(target);
        pointer.Release(target);
        // Further steps may or may not have been reported; if there were any, they must be mere
        // rounding.
        Assert.All(deltas.Skip(2), d => Assert.True(d.Length() < 1e-5f, $"left over: {d}"));
    }

    /// <summary>
    /// Opposite corners share a diagonal cursor: top left and bottom right use NwseResize, the
    /// other two NeswResize.
    /// </summary>
    public static TheoryData<string, CursorType> HandleCursors => new()
    {
        { "WindowTitleBarResizer", CursorType.Move },
        { "BottomResizeHandle", CursorType.NsResize },
        { "LeftResizeHandle", CursorType.EwResize },
        { "RightResizeHandle", CursorType.EwResize },
        { "BottomRightResizeHandle", CursorType.NwseResize },
        { "TopLeftResizeHandle", CursorType.NwseResize },
        { "TopRightResizeHandle", CursorType.NeswResize },
        { "BottomLeftResizeHandle", CursorType.NeswResize },
    };

    [Theory]
    [MemberData(nameof(HandleCursors))]
    public void HoveringAHandleShowsItsCursorAndLeavingItRestoresTheDefault(string handleName, CursorType expected)
    {
        // The title bar's handle is aimed at through the middle of the visible bar; the others are
        // hit at their own position.
        var target = handleName == "WindowTitleBarResizer" ? TitleBarMiddle : Find(_window, handleName).Position;

        _scene.Pointer.MoveTo(target);
        Assert.Equal(new[] { expected }, _scene.Cursors);
        // Locked: the page under the pointer cannot take the cursor away.
        InputManager.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { expected }, _scene.Cursors);

        _scene.Pointer.PointAway();
        // The request made during the lock was dropped, not kept for later: leaving shows Default
        // and not Pointer.
        Assert.Equal(new[] { expected, CursorType.Default }, _scene.Cursors);
    }

    /// <summary>
    /// Leaving the handle normally restores the cursor, but during a drag that has to wait for the
    /// release. The final SetCursor shows that the lock is then gone.
    /// </summary>
    [Fact]
    public void ADragKeepsTheCursorLockedOutsideTheHandleUntilItEnds()
    {
        var handle = Find(_window, "BottomResizeHandle").Position;
        var pointer = _scene.Pointer;

        pointer.Press(handle);
        pointer.MoveTo(handle + new Vector3(0, -0.015f, 0));
        pointer.PointAway();
        InputManager.SetCursor(CursorType.Pointer);
        Assert.Equal(new[] { CursorType.NsResize }, _scene.Cursors);

        // A point behind the viewer, so the drag ends with the pointer off the handle and the
        // release itself must restore the cursor.
        pointer.Release(Vector3.UnitZ * -1);
        Assert.Equal(new[] { CursorType.NsResize, CursorType.Default }, _scene.Cursors);
        InputManager.SetCursor(CursorType.Pointer);
        Assert.Equal(CursorType.Pointer, _scene.Cursors[^1]);
    }

    [Fact]
    public void ADragThatEndsOverTheHandleKeepsTheCursorUntilThePointerLeaves()
    {
        var handle = Find(_window, "BottomResizeHandle").Position;
        var pointer = _scene.Pointer;

        pointer.Press(handle);
        pointer.MoveTo(handle + new Vector3(0.015f, 0, 0));
        pointer.Release(handle + new Vector3(0.015f, 0, 0));
        // The release happens over the handle, so it must not restore the default; the later exit
        // does.
        Assert.Equal(new[] { CursorType.NsResize }, _scene.Cursors);

        pointer.PointAway();
        Assert.Equal(new[] { CursorType.NsResize, CursorType.Default }, _scene.Cursors);
    }

    [Fact]
    public void ThePointerMovingFromOneHandleToAnotherHandsTheCursorOver()
    {
        _scene.Pointer.MoveTo(Find(_window, "BottomRightResizeHandle").Position);
        _scene.Pointer.MoveTo(Find(_window, "BottomResizeHandle").Position);

        // The old handle lets go before the new one takes over. In the opposite order the late
        // Default would wipe out the new handle's cursor.
        Assert.Equal(new[] { CursorType.NwseResize, CursorType.Default, CursorType.NsResize }, _scene.Cursors);
    }

    [Fact]
    public void TheTitleBarShowsALoadWhiteWithAGrowingStripAndReturnsToTheThemeColourWhenDone()
    {
        ColorAssert.Equal(Theme, TitleBarColor);
        ColorAssert.Equal(Theme, Strip.Material.Color);

        _view.RaiseProgressChanged(ProgressChangeType.Started, 0f);
        ColorAssert.Equal(Color.White, TitleBarColor);
        Assert.True(Strip.Enabled);
        Assert.Equal(0f, StripWidth, 5);

        _view.RaiseProgressChanged(ProgressChangeType.Updated, 0.5f);
        Assert.Equal(WorldExtent(Find(_window, "WindowTitleBarView"), Vector3.UnitX) / 2, StripWidth, 4);
        // Half of the bar's width of 1.75, which the tests below rely on as a number.
        Assert.Equal(0.875f, StripWidth, 4);

        _view.RaiseProgressChanged(ProgressChangeType.Finished, 1f);
        ColorAssert.Equal(Theme, TitleBarColor);
        Assert.False(Strip.Enabled);
        // The last progress is still applied when the strip is hidden, so its width is the full
        // bar.
        Assert.Equal(1.75f, StripWidth, 4);
    }

    /// <summary>
    /// The kind decides whether the load shows, while the width follows the progress value for
    /// hidden kinds too: 1.75 × 0.3 = 0.525.
    /// </summary>
    [Theory]
    [InlineData(ProgressChangeType.Started, true)]
    [InlineData(ProgressChangeType.Resumed, true)]
    [InlineData(ProgressChangeType.Updated, true)]
    [InlineData(ProgressChangeType.Finished, false)]
    [InlineData(ProgressChangeType.Failed, false)]
    [InlineData(ProgressChangeType.Cancelled, false)]
    public void EachKindOfProgressShowsOrHidesTheLoad(ProgressChangeType type, bool shown)
    {
        // Start from the opposite state.
        _view.RaiseProgressChanged(shown ? ProgressChangeType.Finished : ProgressChangeType.Started, 0.2f);

        _view.RaiseProgressChanged(type, 0.3f);

        ColorAssert.Equal(shown ? Color.White : Theme, TitleBarColor);
        Assert.Equal(shown, Strip.Enabled);
        Assert.Equal(1.75f * 0.3f, StripWidth, 4);
    }

    [Theory]
    [InlineData(1.5f, "Invalid progress value: 1.5")]
    [InlineData(-0.25f, "Invalid progress value: -0.25")]
    public void AProgressOutsideZeroToOneIsRefusedAndChangesNothing(float progress, string message)
    {
        _view.RaiseProgressChanged(ProgressChangeType.Updated, 0.4f);

        // Finished would switch the bar to the theme colour and hide the strip, so finding both
        // unchanged proves that the value is checked before anything is applied. The strip keeps
        // its earlier width of 1.75 × 0.4 = 0.7.
        var error = Assert.Throws<ArgumentException>(() => _view.RaiseProgressChanged(ProgressChangeType.Finished, progress));

        Assert.Equal(message, error.Message);
        ColorAssert.Equal(Color.White, TitleBarColor);
        Assert.True(Strip.Enabled);
        Assert.Equal(1.75f * 0.4f, StripWidth, 4);
    }

    /// <summary>
    /// The close button subtracts the usual 0.15 and 0.3 from its colour channels but keeps alpha
    /// at 1, whereas a button's derived colours have alpha 0.
    /// </summary>
    [Fact]
    public void TheCloseButtonStaysOpaqueWhileHoveredAndClicked()
    {
        var shape = _window.SceneObject.GetComponentInChildren<ButtonShape>()!;
        var normal = WindowingTemplates.CloseButtonColor;

        _scene.Pointer.MoveTo(shape.Transform.Position);
        ColorAssert.Equal(new Color(normal.R - 0.15f, normal.G - 0.15f, normal.B - 0.15f, 1f), shape.Color);
        _scene.Pointer.Press(shape.Transform.Position);
        _scene.Pointer.Release(shape.Transform.Position);
        ColorAssert.Equal(new Color(normal.R - 0.3f, normal.G - 0.3f, normal.B - 0.3f, 1f), shape.Color);
    }

    [Fact]
    public void TheCloseButtonHasItsTemplateColourAndSitsInFrontOfTheTitleBar()
    {
        var button = _window.SceneObject.GetComponentInChildren<Button>()!;
        var shape = button.SceneObject.GetComponentInChildren<ButtonShape>()!;

        ColorAssert.Equal(_window.SceneObject.GetComponentInChildren<WindowTitleBar>()!.CloseButtonColor, shape.Color);
        ColorAssert.Equal(WindowingTemplates.CloseButtonColor, shape.Color);
        // Nearer to the viewer than the bar, and inside it, near the content's left edge.
        Physics.Raycast(new Ray(Vector3.Zero, shape.Transform.Position), out var hit);
        Assert.Same(shape.SceneObject, hit.SceneObject);
        Assert.True(shape.Transform.Position.Z < TitleBarMiddle.Z);
        Assert.Equal(Find(_window, "WindowPositionAdjuster").Position.X + 0.05f, shape.Transform.Position.X, 4);
    }
}
