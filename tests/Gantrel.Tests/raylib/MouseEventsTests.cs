/*
 * Checks how MouseEvents passes buttons, motion and the wheel on to InputState, and how X11 button
 * numbers translate. Events show in the getters only after BeginFrame, so tests send events first,
 * then begin a frame and assert.
 */
using System.Numerics;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Input;
using Gantrel.Engine.Raylib;

public sealed class MouseEventsTests
{
    private readonly MouseEvents _mouse = new();
    private readonly InputState _input = new();

    /// <summary>
    /// X11 counts the middle button before the right one, so 2 gives 2 and 3 gives 1. Button 4 is a
    /// wheel step and gives -1, as does 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(4, -1)]
    [InlineData(10, -1)]
    public void X11ButtonsMapToEngineButtons(int x11Button, int engineButton) =>
        Assert.Equal(engineButton, MouseEvents.ButtonOfX11(x11Button));

    /// <summary>
    /// A number that is no wheel step, such as 1, gives a zero vector.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1)]
    [InlineData(5, 0, -1)]
    [InlineData(6, 1, 0)]
    [InlineData(7, -1, 0)]
    [InlineData(1, 0, 0)]
    public void X11WheelButtonsAreWheelSteps(int x11Button, float x, float y) =>
        Assert.Equal(new Vector2(x, y), MouseEvents.WheelOfX11(x11Button));

    [Fact]
    public void AClickWithinOneFrameIsAPressThatFrameAndAReleaseTheNext()
    {
        _mouse.Pressed(0, pointerOverWindow: true, _input);
        _mouse.Released(0, _input);
        _input.BeginFrame();

        Assert.True(_input.GetMouseButtonDown(0));
        Assert.True(_input.GetMouseButton(0));

        // The release arrived together with the press but is held back to this second frame;
        // otherwise the click would never be seen as held.
        _input.BeginFrame();
        Assert.True(_input.GetMouseButtonUp(0));
    }

    [Fact]
    public void APressOutsideTheWindowIsNotOursAndNeitherIsItsRelease()
    {
        _mouse.Pressed(0, pointerOverWindow: false, _input);
        _mouse.Released(0, _input);
        // A release that follows a press in the same frame shows only one frame later, so two are
        // begun before looking for it.
        _input.BeginFrame();
        _input.BeginFrame();

        Assert.False(_input.GetMouseButtonDown(0));
        Assert.False(_input.GetMouseButtonUp(0));
    }

    [Fact]
    public void ADragThatLeavesTheWindowStillEnds()
    {
        _mouse.Pressed(1, pointerOverWindow: true, _input);
        _input.BeginFrame();
        _mouse.Moved(new Vector2(-20, 300), _input);
        // Released takes no pointer flag: the press over the window is what lets this release
        // through, although the pointer is now at x -20.
        _mouse.Released(1, _input);
        _input.BeginFrame();

        Assert.True(_input.GetMouseButtonUp(1));
        Assert.Equal(new Vector2(-20, 300), _input.MousePosition);
    }

    [Fact]
    public void TheWheelCountsOnlyOverTheWindowAndAddsUpWithinAFrame()
    {
        // Two steps over the window add up to 2, and the third, outside it, is dropped.
        _mouse.Wheeled(new Vector2(0, 1), pointerOverWindow: true, _input);
        _mouse.Wheeled(new Vector2(0, 1), pointerOverWindow: true, _input);
        _mouse.Wheeled(new Vector2(0, 1), pointerOverWindow: false, _input);
        _input.BeginFrame();

        Assert.Equal(new Vector2(0, 2), _input.MouseScrollDelta);
    }
}
