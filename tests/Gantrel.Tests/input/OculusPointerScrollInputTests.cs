/*
 * Tests touchpad scrolling through a rig that plays one frame per call: Touch puts the finger at a
 * point, Slide moves it in equal steps, Release lifts it and Idle lets frames pass. Positions are
 * fractions of the pad with y growing downwards, and a full pad length is 1000 scroll units. The
 * target records the deltas it receives, and the tests read that list. Without inertia a delta is
 * the finger's own step; with inertia it follows a filtered speed that may go on after the
 * release. Flick prepares the tests that need such a running scroll.
 */
using System.Numerics;

namespace Gantrel.Tests.Input;

using Gantrel.Tests.Input.Fakes;

public sealed class OculusPointerScrollInputTests : IDisposable
{
    private const float Dt = OculusScrollRig.Dt;
    private readonly OculusScrollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.14f, false)]
    [InlineData(0.15f, true)]
    public void SidewaysScrollingStartsAtTheHorizontalDeadZoneWithTheLastFramesDisplacement(float distance, bool scrolls)
    {
        var target = ScrollTarget.Create("Page", inertia: false);
        var start = new Vector2(0.3f, 0.5f);

        _rig.Touch(start, target);
        // This frame stays inside the dead zone of 0.15. In the second row the finger goes from
        // 0.14 to 0.15, so the scroll starts with that last step: 0.01 × 1000 = 10 units.
        _rig.Touch(start + new Vector2(distance - 0.01f, 0), target);
        _rig.Touch(start + new Vector2(distance, 0), target);

        if (scrolls)
        {
            // Measured from the previous frame (0.01 of the pad), not from where the finger landed.
            var delta = Assert.Single(target.Deltas);
            Assert.Equal(10f, delta.X, 0.01f);
            Assert.Equal(0f, delta.Y);
        }
        else
        {
            Assert.Empty(target.Deltas);
        }
    }

    /// <summary>
    /// The rows lie on both sides of the vertical dead zone of 0.165. The 0.16 that fails here
    /// would be enough sideways.
    /// </summary>
    [Theory]
    [InlineData(0.16f, false)]
    [InlineData(0.17f, true)]
    public void VerticalScrollingNeedsTheLargerVerticalDeadZone(float distance, bool scrolls)
    {
        var target = ScrollTarget.Create("Page", inertia: false);
        var start = new Vector2(0.5f, 0.8f);

        _rig.Touch(start, target);
        // With just two frames the previous position is the landing point, so the first delta
        // covers the whole distance: 0.17 gives -170.
        _rig.Touch(start - new Vector2(0, distance), target);

        if (scrolls)
        {
            // A finger moving up scrolls with negative y.
            var delta = Assert.Single(target.Deltas);
            Assert.Equal(-distance * 1000f, delta.Y, 0.05f);
            Assert.Equal(0f, delta.X);
        }
        else
        {
            Assert.Empty(target.Deltas);
        }
    }

    [Fact]
    public void AfterKeysStopTheScrollTheFingerStillOnThePadScrollsAgainOnlyOnceLiftedAndPutBack()
    {
        var target = ScrollTarget.Create("Page", inertia: false);
        _rig.Touch(new Vector2(0.5f, 0.9f), target);
        _rig.Touch(new Vector2(0.5f, 0.7f), target);
        Assert.Single(target.Deltas);

        // Stopping has to disarm the current touch as well as clear the running scroll; otherwise
        // the next 0.4 of the stroke would pass the dead zone again and add deltas.
        _rig.Scroll.StopScrolling();
        // The rest of the stroke, farther than a dead zone from where it was stopped.
        _rig.Slide(new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.3f), 8, target);
        Assert.Single(target.Deltas);
        Assert.Empty(_rig.Scroll.ScrollingObjects);

        // Lifting the finger arms scrolling again, and the same 0.2 stroke then adds the second
        // delta.
        _rig.Release(target);
        _rig.Touch(new Vector2(0.5f, 0.9f), target);
        _rig.Touch(new Vector2(0.5f, 0.7f), target);
        Assert.Equal(2, target.Deltas.Count);
    }

    [Fact]
    public void ADiagonalMovePastBothDeadZonesScrollsOnBothAxes()
    {
        var target = ScrollTarget.Create("Page", inertia: false);

        _rig.Touch(new Vector2(0.2f, 0.2f), target);
        // Both axes move 0.2 in one frame, which exceeds 0.15 and 0.165 alike, so neither axis may
        // lock out the other.
        _rig.Touch(new Vector2(0.4f, 0.4f), target);

        var delta = Assert.Single(target.Deltas);
        Assert.Equal(200f, delta.X, 0.05f);
        Assert.Equal(200f, delta.Y, 0.05f);
    }

    [Fact]
    public void WithInertiaOffEachTouchingFrameSendsItsDisplacementAndNothingFollowsTheRelease()
    {
        var target = ScrollTarget.Create("Page", inertia: false);
        // Six positions give five deltas, as the first touch merely sets the starting point. The
        // step from 0.9 to 0.7, for example, gives -200.
        var ys = new[] { 0.9f, 0.7f, 0.65f, 0.55f, 0.54f, 0.3f };

        foreach (var y in ys)
        {
            _rig.Touch(new Vector2(0.5f, y), target);
        }
        _rig.Release(target);
        // Half a second without a finger, in which any leftover motion would show up as extra
        // deltas.
        _rig.Idle(30, target);

        // The dead zone is passed on the second frame (0.2 ≥ 0.165); from then on every frame sends
        // the step it moved, a frame that did not move included.
        var expected = new[] { -200f, -50f, -100f, -10f, -240f };
        Assert.Equal(expected.Length, target.Deltas.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], target.Deltas[i].Y, 0.05f);
            Assert.Equal(0f, target.Deltas[i].X);
        }
        Assert.Empty(_rig.Scroll.ScrollingObjects);
    }

    [Fact]
    public void WhileTheFingerSlidesInertialScrollingFollowsItsSpeedWithoutDecay()
    {
        var target = ScrollTarget.Create("Page");
        _rig.Touch(new Vector2(0.5f, 0.9f), target);
        // 5 units a frame, steadily, well past the dead zone.
        _rig.Slide(new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.4f), 100, target);

        // The speed is filtered, so the last delta is checked, after 100 equal steps have let it
        // settle at 0.005 × 1000 = 5 units a frame.
        Assert.Equal(-5f, target.Deltas[^1].Y, 0.01f);
    }

    [Fact]
    public void ASlowReleaseStopsAtOnce()
    {
        var target = ScrollTarget.Create("Page");
        // 2.5 units a frame is 150 units a second: over the stop speed, under the inertia threshold.
        _rig.Touch(new Vector2(0.5f, 0.9f), target);
        _rig.Slide(new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.65f), 100, target);
        var whileTouching = target.Deltas.Count;

        _rig.Release(target);
        _rig.Idle(60, target);

        Assert.True(whileTouching > 0, "inertial scrolling follows the finger while it touches");
        Assert.Equal(whileTouching, target.Deltas.Count);
        // A null result means that the target is no longer tracked at all, not that it is tracked
        // with zero speed.
        Assert.Null(_rig.Scroll.GetScrollInfo(target.SceneObject));
    }

    [Fact]
    public void AFlickDecaysByTheRatePerSecondUntilFiftyUnitsPerSecond()
    {
        var target = ScrollTarget.Create("Page");
        var releaseSpeed = Flick(target);
        // Flick has already released the finger, so this count includes the release frame and the
        // free deltas begin with the first idle frame.
        var sentBeforeRelease = target.Deltas.Count;

        _rig.Idle(600, target);

        // Turns the negative per-frame deltas of an upward swipe into positive speeds in units per
        // second.
        var free = target.Deltas.Skip(sentBeforeRelease).Select(d => -d.Y / Dt).ToList();
        Assert.True(free.Count > 60);
        // Each frame keeps 0.05^dt of the speed: 5 % after one second.
        Assert.Equal(0.05f, free[60] / free[0], 0.001f);
        Assert.Equal(MathF.Pow(0.05f, Dt), free[1] / free[0], 0.0001f);
        // It stops in the frame after the speed reached 50 units per second.
        Assert.InRange(free[^1], 50f * MathF.Pow(0.05f, Dt), 50f);
        // Solves releaseSpeed × 0.05^t = 50 for t and divides by the frame time. A release at 3000
        // units a second takes about 1.37 seconds, or 82 frames; the range below allows two frames
        // either way for rounding and for the frame that stops.
        var expectedFrames = MathF.Log(50f / releaseSpeed) / MathF.Log(0.05f) / Dt;
        Assert.InRange(free.Count, expectedFrames - 2, expectedFrames + 2);
        Assert.Empty(_rig.Scroll.ScrollingObjects);
    }

    [Fact]
    public void AtRateOneAFlickKeepsItsSpeedUntilTheNextTouchOverTheTarget()
    {
        // A rate of 1 keeps 1^dt = 1 of the speed in each frame, so the scroll cannot end by decay
        // and needs an outside event.
        var target = ScrollTarget.Create("Chrome", inertia: true, decelerationRate: 1.0f);
        Flick(target);
        var sentBeforeRelease = target.Deltas.Count;

        _rig.Idle(600, target);
        var free = target.Deltas.Skip(sentBeforeRelease).ToList();
        Assert.Equal(600, free.Count);
        Assert.All(free, d => Assert.Equal(free[0].Y, d.Y, 0.001f));

        var beforeTouch = target.Deltas.Count;
        // Touching the moving target has to stop it within that same frame, since the count may
        // not grow even by one.
        _rig.Touch(new Vector2(0.5f, 0.5f), target);
        _rig.Idle(30, target);
        Assert.Equal(beforeTouch, target.Deltas.Count);
    }

    [Fact]
    public void TouchingDownOverAnotherTargetLeavesTheFirstScrollingAndDecaying()
    {
        var first = ScrollTarget.Create("First");
        var second = ScrollTarget.Create("Second");
        Flick(first);
        _rig.Idle(5, first);
        var before = first.Deltas.Count;

        _rig.Touch(new Vector2(0.5f, 0.5f), second);
        _rig.Idle(10, second);

        // Starts one delta early to have a ratio across the touch-down: 1 delta before it, 1 from
        // the touch frame and 10 idle ones make 12. An equal ratio between neighbours shows that
        // the decay was neither paused nor restarted.
        var after = first.Deltas.Skip(before - 1).Select(d => d.Y).ToList();
        Assert.Equal(12, after.Count);
        for (var i = 1; i < after.Count; i++)
        {
            Assert.Equal(MathF.Pow(0.05f, Dt), after[i] / after[i - 1], 0.0001f);
        }
        Assert.Empty(second.Deltas);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunningInertialScrollsAdvanceWithoutAConnectedController(bool controllerMissing)
    {
        var target = ScrollTarget.Create("Page");
        Flick(target);
        var before = target.Deltas.Count;

        // Two ways to lose the controller: none is handed to the scroll input, or it is handed
        // over but no remote is connected.
        if (controllerMissing)
        {
            _rig.PassController = false;
        }
        else
        {
            _rig.Runtime.Connected.Clear();
        }
        _rig.Idle(10, target);

        // One delta per idle frame, so no frame may be skipped while the controller is away.
        Assert.Equal(before + 10, target.Deltas.Count);
    }

    // A quick upward swipe released over the target; returns the filtered speed at release.
    private float Flick(ScrollTarget target)
    {
        _rig.Touch(new Vector2(0.5f, 0.9f), target);
        _rig.Slide(new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.3f), 12, target);
        // Has to be read before the release. The slide covers 0.05 of the pad, or 50 units, a
        // frame, so the filtered speed heads for 3000 units a second.
        var speed = _rig.Scroll.GetScrollInfo(target.SceneObject)!.scrollVelocity.Length();
        _rig.Release(target);
        // Makes sure that the scroll outlived the release, so that callers do not go on to test
        // one that has already ended.
        Assert.NotNull(_rig.Scroll.GetScrollInfo(target.SceneObject));
        return speed;
    }
}
